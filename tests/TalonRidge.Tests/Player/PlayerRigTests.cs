/*
 * Builds the whole player rig on a physics runtime and checks how rays and shots meet its hit
 * volumes. The constructor lays a ground slab, builds the rig on it and turns device reading off,
 * so the tests write the input fields themselves. After that each physics test runs half a second
 * before it measures, and SightHit casts the rays that show which object is met first.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

public sealed class PlayerRigTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly PlayerParts parts;

    public PlayerRigTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        var ground = rt.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        // The slab is 1 m thick with its centre at -0.5, so its top face lies at height 0, where
        // the rig is built.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        parts = PlayerRig.Build(rt, Vector3.Zero, 0f, Array.Empty<WeaponData>());
        parts.Input.ReadDevices = false;
    }

    public void Dispose()
    {
        assembly.Dispose();
    }

    /// <summary>
    /// Returns the first object on the sight mask, or null when the ray meets none. The ray runs 1
    /// m past the end point, so a surface just behind that point still counts. The two points must
    /// differ, or the direction cannot be normalised.
    /// </summary>
    SceneObject? SightHit(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return physics.Raycast(from, Vector3.Normalize(d), out var hit, d.Length() + 1f, LayerMask.Sight) ? hit.SceneObject : null;
    }

    [Fact]
    public void TheCameraRigNamesTheWeaponObjectBeforeItsFirstFrame() =>
        Assert.Same(parts.FpsPlayer.WeaponObj, parts.Rig.weaponObj);

    [Fact]
    public void ASightRayMeetsTheBodyCapsuleAndTheLeanColliderAsPartsOfThePlayer()
    {
        rt.Run(0.5f);
        var walker = parts.Walker;
        Assert.NotNull(walker.BodyCapsule);
        var chest = SightHit(new Vector3(0f, 1f, 10f), new Vector3(0f, 1f, 0f));
        Assert.Same(walker.BodyCapsule!.SceneObject, chest);
        Assert.True(KitParts.IsPartOf(chest, parts.Player), "the body capsule is part of the player's body");

        // Leaning right puts the head beside the body, where a ray from that side meets it first.
        parts.Input.LeanRightHeld = true;
        rt.Run(0.5f);
        var lean = walker.LeanPoint!;
        Assert.True(walker.LeanPos > 0.3f);
        // The ray comes from 10 m to the right at the height of the lean point, so the lean
        // collider is in front of the body capsule on its way.
        var leanHit = SightHit(lean.Transform.Position + new Vector3(10f, 0f, 0f), lean.Transform.Position);
        Assert.Same(walker.LeanCollider!.SceneObject, leanHit);
        Assert.True(KitParts.IsPartOf(leanHit, lean));
    }

    [Fact]
    public void TheBodyCapsuleShrinksWithTheStance()
    {
        rt.Run(0.5f);
        // The height is picked to tell the stances apart: at 1.45 m the ray meets the standing
        // capsule and passes over the crouched one.
        var from = new Vector3(0f, 1.45f, 10f);
        Assert.Same(parts.Walker.BodyCapsule!.SceneObject, SightHit(from, new Vector3(0f, 1.45f, 0f)));
        parts.Input.CrouchPressed = true;
        rt.Frame(TestRuntime.Dt);
        // The test clears the flag itself, so the press lasts a single frame, and the 0.2 s that
        // follow give the capsule time to shrink.
        parts.Input.CrouchPressed = false;
        rt.Run(0.2f);
        Assert.True(parts.Walker.Crouched);
        Assert.Equal(parts.Walker.CapsuleHeight, parts.Walker.BodyCapsule!.Height);
        Assert.Null(SightHit(from, new Vector3(0f, 1.45f, 0f)));
    }

    // The shot starts at the camera, inside the player's own hit capsule: it must pass through it
    // (and the lean collider) to the creature in front.
    [Fact]
    public void APlayersShotFromTheCameraPassesItsOwnHitBoxesAndMeetsWhatIsInFront()
    {
        rt.Run(0.5f);
        var target = rt.CreateObject("Target");
        target.Layer = Layers.Ragdoll;
        target.Transform.Position = new Vector3(0f, 1.5f, 8f);
        // A 1 m cube centred 8 m ahead has its near face at 7.5 m, well inside the 50 m range of
        // the cast.
        target.AddComponent<BoxCollider>().Size = Vector3.One;
        var eye = parts.Camera.Transform;
        var scan = rt.Services.Get<IHitScan>()!;
        Assert.True(scan.Cast(eye.Position, Vector3.Normalize(target.Transform.Position - eye.Position), 50f, LayerMask.Of(Layers.Ragdoll), eye.Root.SceneObject, out var hit));
        Assert.Same(target, hit.Object);
        Assert.Same(parts.Player, KitParts.OwnerOf(eye.SceneObject));
    }
}
