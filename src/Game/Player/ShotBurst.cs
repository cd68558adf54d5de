// One burst of a shot's effect each time its object is shown: the muzzle flash along the barrel,
// or a brass shell thrown out to the right. The fire manager hides and shows the object to restart it;
// it hides itself the next frame.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Player;

/// <summary>Which effect a burst makes.</summary>
public enum ShotBurstKind { MuzzleFlash, Shell }

/// <summary>Emits its effect when enabled.</summary>
public sealed class ShotBurst : Component
{
    public ShotBurstKind Kind;

    static readonly Rgba32 Brass = new(214, 170, 76);

    protected override void OnEnable()
    {
        var particles = Runtime.Services.Get<Particles>();
        if (particles == null) return;
        if (Kind == ShotBurstKind.MuzzleFlash) particles.MuzzleFlash(Transform.Position, Transform.Forward);
        else particles.Emit(1, Transform.Position, Transform.Right + Transform.Up * 0.6f, Brass, 2.2f, 0.6f, 15f, 0.03f, -9.81f, 0.2f);
    }

    // Hidden again the frame after, so showing the weapon later does not fire it.
    protected override void Update() => SceneObject.SetActive(false);
}
