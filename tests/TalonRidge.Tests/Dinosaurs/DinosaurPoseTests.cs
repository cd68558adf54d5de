/*
 * Checks the pose that an animated dinosaur takes, by building species from species.json in a bare
 * runtime and stepping frames by hand. The tests set the animator's AnimState or triggers, step,
 * then read bone transforms and state names. Nothing else walks the animal here, so a test that
 * needs ground speed moves the root itself before each frame. The species list is static and
 * shared, while every test case gets its own runtime.
 */
using System.Numerics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Dinosaurs;

public sealed class DinosaurPoseTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    /// <summary>
    /// Static because the member data below is read before any test instance exists.
    /// </summary>
    static readonly IReadOnlyList<SpeciesData> All =
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Two rows per species; the second value is both the gait and the AnimState number, 1 for walk
    /// and 2 for run.
    /// </summary>
    public static IEnumerable<object[]> Gaits() =>
        All.SelectMany(s => new[] { new object[] { s.Id, 1 }, new object[] { s.Id, 2 } });

    /// <summary>
    /// The sole is the far end of the shin: its length down the bone's local -y, taken to world
    /// space.
    /// </summary>
    static Vector3 Sole(DinosaurBones b, int leg) => b.Shins[leg].TransformPoint(new Vector3(0f, -b.ShinLengths[leg], 0f));

    // Walked straight ahead at the species' walk (or run) speed, every foot stays where it was put
    // for as long as it bears weight.
    [Theory]
    [MemberData(nameof(Gaits))]
    public void FeetStayPlantedWhileTheAnimalWalksOrRunsAtItsOwnSpeed(string id, int gait)
    {
        var s = All.Single(x => x.Id == id);
        var dino = DinosaurRig.Build(rt, s, Vector3.Zero, 30f);
        var pose = dino.GetComponent<DinosaurPose>()!;
        var animator = dino.GetComponent<Animator>()!;
        animator.SetInteger("AnimState", gait);
        float speed = gait == 1 ? s.WalkSpeed : s.RunSpeed;
        var forward = dino.Transform.Forward;
        void Step()
        {
            // The root moves first, so the soles read after the frame belong to a pose made at the
            // new position.
            dino.Transform.Position += forward * speed * TestRuntime.Dt;
            rt.Frame(TestRuntime.Dt);
        }
        for (int i = 0; i < 90; i++) Step(); // past the cross-fade from idle

        var b = pose.Bones;
        float stride = gait == 1 ? b.StrideLength : b.RunStrideLength;
        float lift = 0.001f; // metres: the sole is on the ground
        float worst = 0f;
        int planted = 0;
        // One entry per leg; null means the foot was in the air in the previous frame, so there is
        // no contact point to compare with.
        var last = new Vector3?[b.Shins.Length];
        for (int f = 0; f < 240; f++)
        {
            Step();
            for (int leg = 0; leg < b.Shins.Length; leg++)
            {
                var sole = Sole(b, leg);
                // Forgetting the point on lift-off keeps the swing to the next foothold from being
                // measured as a slide.
                if (sole.Y > lift) { last[leg] = null; continue; }
                if (last[leg] is { } before)
                {
                    worst = MathF.Max(worst, new Vector2(sole.X - before.X, sole.Z - before.Z).Length());
                    planted++;
                }
                last[leg] = sole;
            }
        }
        // Without this the slide check would pass for feet that never touch down, because worst
        // would stay 0.
        Assert.True(planted > 60, $"feet should spend time on the ground ({planted} planted frames)");
        Assert.True(worst < 0.003f, $"a planted foot slid {worst * 1000f:0.0} mm in one frame (stride {stride:0.00} m, body {speed / 60f * 1000f:0} mm a frame)");
        // The animator's own estimate of ground speed must agree with the speed the root was moved
        // at, within one percent.
        Assert.InRange(animator.GroundSpeed, speed * 0.99f, speed * 1.01f);
        Assert.Equal(gait == 1 ? "Walk" : "Run", animator.CurrentState());
    }

    [Theory]
    [MemberData(nameof(SpeciesIds))]
    public void EverySpeciesHasTheWholeSetOfClipsAndReachesEach(string id)
    {
        var s = All.Single(x => x.Id == id);
        var dino = DinosaurRig.Build(rt, s, Vector3.Zero, 0f);
        var a = dino.GetComponent<Animator>()!;
        var pose = dino.GetComponent<DinosaurPose>()!;
        foreach (var state in new[] { "Idle", "Walk", "Run", "Death", "None", "Attack", "Roar", "Flinch" })
            Assert.NotNull(a.GetState(state));
        rt.Frame(TestRuntime.Dt);

        // The order covers walk to run and back, and idle to and from both. The new name must show
        // after a single frame; the half second that follows gives the blend time before the next
        // change.
        foreach (var (value, name) in new[] { (1, "Walk"), (2, "Run"), (1, "Walk"), (0, "Idle"), (2, "Run"), (0, "Idle") })
        {
            a.SetInteger("AnimState", value);
            rt.Frame(TestRuntime.Dt);
            Assert.Equal(name, a.CurrentState());
            rt.Run(0.5f);
        }

        var head = pose.Bones.Head;
        var jaw = pose.Bones.Jaw;
        // Kept as a value before any trigger fires, as the baseline for both the lunge and the
        // roar.
        var restHead = head.Position;
        a.SetTrigger("Attack");
        rt.Frame(TestRuntime.Dt);
        Assert.Equal("Attack", a.CurrentState(1));
        rt.Run(0.2f);
        // The dot product with identity is the cosine of half the rotation angle, so below 0.995
        // means the jaw has turned more than about 11 degrees.
        Assert.True(Quaternion.Dot(jaw.LocalRotation, Quaternion.Identity) < 0.995f, "the jaws open for the bite");
        rt.Run(0.2f);
        // The required reach grows with the species' head size, so one bound suits small and large
        // animals.
        Assert.True(Vector3.Dot(head.Position - restHead, dino.Transform.Forward) > 0.03f * s.HeadSize, "the head lunges forward");
        // A little over 0.4 s has played, so this holds the attack clip to roughly 0.5 to 0.7 s.
        // The next half second is then enough for layer 1 to fall back to None.
        Assert.InRange(a.GetCurrentNormalizedTime(1), 0.6f, 0.8f);
        rt.Run(0.5f);
        Assert.Equal("None", a.CurrentState(1));

        a.SetTrigger("Roar");
        rt.Run(0.5f);
        Assert.Equal("Roar", a.CurrentState(1));
        Assert.True(head.Position.Y > restHead.Y, "the head comes up to roar");
        rt.Run(1.5f);
        Assert.Equal("None", a.CurrentState(1));
    }

    public static IEnumerable<object[]> SpeciesIds() => All.Select(s => new object[] { s.Id });

    [Fact]
    public void AHitMakesALivingAnimalFlinch()
    {
        var dino = DinosaurRig.Build(rt, All[0], Vector3.Zero, 0f);
        rt.Frame(TestRuntime.Dt);
        var damage = dino.GetComponent<CharacterDamage>()!;
        // A single point of damage, so that the animal is hurt and not killed; a death would not
        // show the flinch.
        damage.ApplyDamage(new DamageInfo(1f, dino.Transform.Position, Vector3.UnitX, 10f, DamageSource.Player, null, false));
        rt.Frame(TestRuntime.Dt);
        Assert.Equal("Flinch", dino.GetComponent<Animator>()!.CurrentState(1));
    }

    [Fact]
    public void WithItsControllerSwitchedOffTheAnimalHoldsItsPose()
    {
        var dino = DinosaurRig.Build(rt, All[0], Vector3.Zero, 0f);
        var a = dino.GetComponent<Animator>()!;
        var b = dino.GetComponent<DinosaurPose>()!.Bones;
        a.SetInteger("AnimState", 1);
        for (int i = 0; i < 60; i++) { dino.Transform.Position += Vector3.UnitZ * 0.04f; rt.Frame(TestRuntime.Dt); }
        // Switched off in mid-stride, so that there is a moving pose to freeze.
        a.Enabled = false;
        var thigh = b.Thighs[0].LocalRotation;
        var neck = b.Neck[0].LocalRotation;
        // The root keeps moving at the same pace, so legs still driven by distance travelled would
        // turn and fail the exact comparison below.
        for (int i = 0; i < 60; i++) { dino.Transform.Position += Vector3.UnitZ * 0.04f; rt.Frame(TestRuntime.Dt); }
        Assert.Equal(thigh, b.Thighs[0].LocalRotation);
        Assert.Equal(neck, b.Neck[0].LocalRotation);
    }
}
