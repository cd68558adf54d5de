// Draws the navigation mesh around a focus and every agent's path through the debug draw (F3).
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Navigation;

/// <summary>Queues the mesh near <see cref="Focus"/> and all agents' paths into the debug draw while it is on.</summary>
public sealed class NavMeshDebugView : Component
{
    /// <summary>Where the mesh is drawn around (the player's camera); the object itself when unset.</summary>
    public Transform? Focus;
    /// <summary>Metres around the focus within which polygons are drawn.</summary>
    public float Radius = 45f;

    protected override void LateUpdate()
    {
        var debug = Runtime.Services.Get<DebugDraw>();
        if (debug == null || !debug.Enabled) return;
        NavMeshSurface.Of(Runtime).DrawDebug(debug, (Focus ?? Transform).Position, Radius);
    }
}
