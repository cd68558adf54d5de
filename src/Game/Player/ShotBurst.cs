// One burst of a shot's effect each time its object is shown: the muzzle flash at the muzzle,
// or a spent case thrown out to the right. The fire manager hides and shows the object to restart it;
// it hides itself the next frame.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>Which effect a burst makes.</summary>
public enum ShotBurstKind { MuzzleFlash, Shell }

/// <summary>Emits its effect when enabled.</summary>
public sealed class ShotBurst : Component
{
    public ShotBurstKind Kind;
    /// <summary>The hunter's body; while it is shown (third person) the burst comes from <see cref="HeldMuzzle"/>.</summary>
    public PlayerCharacter? Body;
    /// <summary>The muzzle of the copy of this weapon in the hunter's hands.</summary>
    public Transform? HeldMuzzle;

    protected override void OnEnable()
    {
        var particles = Runtime.Services.Get<Particles>();
        if (particles == null) return;
        if (Body is { BodyShown: true } && HeldMuzzle != null)
        {
            // Third person: the first-person weapon is hidden, so the burst leaves the held copy, drawn in the world.
            var held = HeldMuzzle.Parent ?? HeldMuzzle;
            if (Kind == ShotBurstKind.MuzzleFlash) particles.MuzzleFlash(HeldMuzzle.Position, HeldMuzzle.Forward);
            else particles.Case(held.Position, held.Right + held.Up * 0.6f);
            return;
        }
        // Both belong to the first-person weapon: drawn with it, so they leave its own muzzle and action.
        if (Kind == ShotBurstKind.MuzzleFlash) particles.MuzzleFlash(Transform.Position, Transform.Forward, viewModel: true);
        else particles.Case(Transform.Position, Transform.Right + Transform.Up * 0.6f, viewModel: true);
    }

    // Hidden again the frame after, so showing the weapon later does not fire it.
    protected override void Update() => SceneObject.SetActive(false);
}
