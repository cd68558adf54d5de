// One burst of a shot's effect each time its object is shown: the muzzle flash at the muzzle,
// or a spent case thrown out to the right. The fire manager hides and shows the object to restart it;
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

    protected override void OnEnable()
    {
        var particles = Runtime.Services.Get<Particles>();
        if (particles == null) return;
        // Both belong to the first-person weapon: drawn with it, so they leave its own muzzle and action.
        if (Kind == ShotBurstKind.MuzzleFlash) particles.MuzzleFlash(Transform.Position, Transform.Forward, viewModel: true);
        else particles.Case(Transform.Position, Transform.Right + Transform.Up * 0.6f, viewModel: true);
    }

    // Hidden again the frame after, so showing the weapon later does not fire it.
    protected override void Update() => SceneObject.SetActive(false);
}
