// Sways the weapon model against the look motion and lets it trail behind quick turns; feeds
// the iron sights' sideways sway, which the camera rig turns into look roll.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Sways the weapon model against the look motion, on the weapon object.</summary>
public class GunSway : Component
{
    /// <summary>Input whose look axes drive the sway.</summary>
    public InputControl? Input;

    /// <summary>The sights whose sideways sway this writes.</summary>
    public Ironsights? Sights;

    /// <summary>Metres of sway per unit of look input, and the largest offset.</summary>
    public float Amount = 0.004f, MaxOffset = 0.04f;

    /// <summary>How fast the model settles, 1/s.</summary>
    public float Smoothing = 9f;

    /// <summary>Offset applied this frame (the weapon holder adds it to the model's rest place).</summary>
    public Vector2 LocalSide;

    /// <summary>Raise of the model this frame, metres.</summary>
    public float LocalRaise;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Input == null) return;
        var look = Input.Look;
        var target = new Vector2(Math.Clamp(-look.X * Amount, -MaxOffset, MaxOffset), Math.Clamp(-look.Y * Amount, -MaxOffset, MaxOffset));
        float k = Math.Clamp(Smoothing * dt, 0f, 1f);
        LocalSide += (target - LocalSide) * k;
        if (Sights != null) Sights.Side = Math.Clamp(look.X * 0.1f, -1f, 1f);
    }

    protected override void OnDisable()
    {
        LocalSide = Vector2.Zero;
        LocalRaise = 0f;
    }
}
