using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>A view into the world from its object's transform; the main camera is the one tagged "MainCamera".</summary>
public sealed class ViewCamera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance in metres of the near clip plane.</summary>
    public float nearClipPlane = 0.1f;
    /// <summary>Distance in metres of the far clip plane (the quality level's draw distance can cut it shorter).</summary>
    public float farClipPlane = 1000f;
    /// <summary>Drawing order among cameras, lowest first (the world renderer draws the main camera only).</summary>
    public float depth;
    /// <summary>Vertical field of view in degrees of the view-model pass.</summary>
    public float viewModelFieldOfView = 55f;
    /// <summary>Near plane in metres of the view-model pass.</summary>
    public float viewModelNearClipPlane = 0.01f;

    /// <summary>The live, active camera on an object tagged "MainCamera", or null.</summary>
    public static ViewCamera? Main(Runtime runtime)
    {
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.CompareTag(MainCameraTag) || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<ViewCamera>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }
}
