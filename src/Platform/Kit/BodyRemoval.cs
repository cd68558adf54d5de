// Removes a dead character's body a stay time after it was switched on. Off until then, so
// it ticks only while it has work.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Destroys its character's object once the body stay time has passed since it was switched on.</summary>
public class BodyRemoval : Component
{
    float removeAt = float.PositiveInfinity; // game time

    /// <summary>Game time the body goes; infinite while switched off.</summary>
    public float RemoveAt => removeAt;

    /// <summary>True while the removal is counting down.</summary>
    public bool SwitchedOn => Enabled && float.IsFinite(removeAt);

    protected override void Awake() => Enabled = false;

    /// <summary>Starts the countdown: the body goes <paramref name="stayTimeSeconds"/> of game time from now.</summary>
    public void SwitchOn(float stayTimeSeconds)
    {
        removeAt = Time.Now + MathF.Max(0f, stayTimeSeconds);
        Enabled = true;
    }

    /// <summary>Stops any countdown: the body stays.</summary>
    public void SwitchOff()
    {
        removeAt = float.PositiveInfinity;
        Enabled = false;
    }

    protected override void Update()
    {
        if (Time.Now < removeAt) return;
        DetachPickups();
        Destroy(SceneObject);
        Enabled = false;
    }

    // A weapon pickup the body carries stays in the world.
    void DetachPickups()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.CompareTag("Usable")) child.SetParent(null);
        }
    }
}
