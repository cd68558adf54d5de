/*
 * Plays a close fight in the real gameplay scene: the player is moved next to the level's first
 * raptor, the raptor is left to come and bite, and the aim is then tested in two ways. First, rays
 * are cast from the camera at each of the raptor's hit shapes; then the player looks at its pelvis
 * and fires through the normal input. The bite has to come first, since it is what brings the
 * animal into the close, low position that both checks depend on.
 */
using TalonRidge.Tests.Scenes;
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

/// <summary>
/// A raptor that has reached the player and bites from below the crosshair: every part of it the
/// player can put the crosshair on takes the shot from the view, and a hip shot at its body kills it.
/// </summary>
public sealed class CloseShotTests : IDisposable
{
    readonly RuntimeAssembly assembly = GameRuntime.Assemble();
    readonly Runtime rt;

    public CloseShotTests() => rt = assembly.Runtime;

    public void Dispose() => assembly.Dispose();

    /// <summary>
    /// Terrain, obstacles and cover are included, so anything standing between the eye and the
    /// raptor stops the ray and is reported as a miss.
    /// </summary>
    static readonly int ShotMask = LayerMask.Of(Layers.Default, Layers.Terrain, Layers.Obstacles, Layers.Ragdoll, Layers.Cover, Layers.NPC);

    /// <summary>
    /// Walks the tree depth first, parent before children, and adds to the caller's list each
    /// transform whose object has a collider, the starting one included.
    /// </summary>
    static void Bones(Transform t, List<Transform> into)
    {
        if (t.SceneObject.GetComponent<Collider>() != null) into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Bones(t.GetChild(i), into);
    }

    [Fact]
    public void ABitingRaptorBelowTheCrosshairIsHitWhereTheCrosshairShowsAndDies()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var fps = run.GetComponent<FpsPlayer>()!;
        var raptor = run.Enemy[0].Transform.GetChild(0).SceneObject;
        run.GetComponent<FpsWalker>()!.MovePlayer(raptor.Transform.Position + new Vector3(0f, 0f, 3f), Quaternion.Identity);
        // Waits at most 100 steps of 0.1 s and stops at the first loss of health from 100.
        for (int i = 0; i < 100 && fps.HitPoints >= 100f; i++) rt.Run(0.1f);
        Assert.True(fps.HitPoints < 100f, "the raptor came and bit");

        var cam = rt.FindObjectOfType<ViewCamera>()!.Transform;
        var pelvis = raptor.Transform.Find("Pelvis") ?? throw new InvalidOperationException("no pelvis");
        // Guards the premise: if the raptor stood far off or level with the eye, the checks below
        // would prove nothing about close shots.
        Assert.True(pelvis.Position.Y < cam.Position.Y - 0.4f && Vector3.Distance(pelvis.Position, cam.Position) < 3f,
            $"the raptor stands close, below eye height (pelvis {pelvis.Position}, eye {cam.Position})");

        // Every part with a hit shape, at its joint and a hand along it, as the crosshair would sit on it.
        var scan = rt.Services.Get<IHitScan>()!;
        var bones = new List<Transform>();
        Bones(raptor.Transform, bones);
        Assert.True(bones.Count >= 10, $"the raptor has its hit volumes ({bones.Count})");
        var missed = new List<string>();
        foreach (var b in bones)
        {
            // Thighs and shins run down their own -Up axis while the other parts extend along
            // Forward, so the second point, 0.12 m from the joint, stays on the part.
            bool limb = b.SceneObject.Name.Contains("Thigh") || b.SceneObject.Name.Contains("Shin");
            foreach (var point in new[] { b.Position, b.Position + (limb ? -b.Up : b.Forward) * 0.12f })
            {
                var dir = Vector3.Normalize(point - cam.Position);
                // The player's own object is left out of the cast. Striking another part of the
                // same raptor counts as a hit, because the owner is found through the
                // CharacterDamage above the struck object.
                if (!scan.Cast(cam.Position, dir, 100f, ShotMask, fps.SceneObject, out var hit) || hit.Object.GetComponentInParent<CharacterDamage>()?.SceneObject != raptor)
                    missed.Add($"{b.SceneObject.Name} -> {hit.Object?.Name ?? "nothing"}");
            }
        }
        Assert.True(missed.Count == 0, "shots from the view at the raptor's parts went elsewhere: " + string.Join(", ", missed));

        // Look down at its body and fire from the hip.
        var look = rt.FindObjectOfType<MouseLook>()!;
        var toBody = Vector3.Normalize(pelvis.Position - cam.Position);
        // Yaw 0 looks along +z and looking down is a negative pitch: a direction of (0, -0.6, 0.8)
        // gives yaw 0 and pitch -36.9.
        look.Yaw = MathF.Atan2(toBody.X, toBody.Z) * MathEx.Rad2Deg;
        look.Pitch = MathF.Asin(toBody.Y) * MathEx.Rad2Deg;
        rt.Run(0.05f);
        var damage = raptor.GetComponent<CharacterDamage>()!;
        var input = run.GetComponent<InputControl>()!;
        for (int shot = 0; shot < 3 && !damage.Dead; shot++)
        {
            // The trigger is held for one frame and then released, so each round is a separate
            // pull, with 1.6 s for the weapon to be ready again.
            input.FireHeld = true; rt.Frame(TestRuntime.Dt);
            input.FireHeld = false; rt.Run(1.6f);
        }
        Assert.True(damage.Dead, $"hip shots at the raptor at the player's feet kill it (hit points {damage.hitPoints})");
    }
}
