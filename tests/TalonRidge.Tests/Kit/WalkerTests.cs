/*
 * Drives an FpsWalker one frame at a time over a hand-written motor, so stance, speed, jump, lean
 * and swim results depend on plain numbers instead of a physics world. The constructor joins
 * input, walker and motor; tests then write the InputControl fields, advance the runtime and read
 * the walker's public state. Move and the Held fields keep acting until a test changes them, while
 * a Pressed field is set for one frame and cleared by the test itself. xUnit builds a new instance
 * for each test case, so runtime and motor state do not carry over.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class WalkerTests : IDisposable
{
    /// <summary>A flat floor, an optional low ceiling and settable water depth.</summary>
    sealed class FloorMotor : ICharacterMotor
    {
        public float Floor = 0f;
        public float? Ceiling;
        public float Water;
        public Vector3 FootPosition { get; set; }
        public bool Grounded { get; private set; } = true;
        public Vector3 GroundNormal => Vector3.UnitY;
        public float Height { get; private set; } = 1.8f;
        public float WaterDepth => Water;
        public Vector3 Move(Vector3 d, bool snap)
        {
            var start = FootPosition;
            var p = start + d;
            // Snapping pulls down a move that ends less than 0.3 m above the floor: with the floor
            // at 0, an end height of 0.2 becomes 0 and grounded, while 0.5 stays airborne. Without
            // the snap flag the same 0.2 would count as airborne.
            if (snap && p.Y > Floor && p.Y - Floor < 0.3f) p.Y = Floor;
            if (p.Y <= Floor) { p.Y = Floor; Grounded = true; } else Grounded = false;
            FootPosition = p;
            // Returns the movement that really happened after clamping, not the one asked for:
            // from y 0.1 a request of -0.5 gives back -0.1.
            return p - start;
        }
        public bool TrySetHeight(float h)
        {
            // The ceiling is tested for growth only, so a lower stance is granted even under a
            // ceiling that blocks standing up.
            if (Ceiling is float c && h > Height && Floor + h > c) return false;
            Height = h;
            return true;
        }
        public float ProbeSide(Vector3 eye, Vector3 dir, float distance) => 1f;
    }

    readonly Runtime rt = TestRuntime.Create();
    readonly FpsWalker walker;
    readonly InputControl input;
    readonly FloorMotor motor = new();

    public WalkerTests()
    {
        var player = rt.CreateObject("Player");
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        walker = player.AddComponent<FpsWalker>();
        walker.Input = input;
        walker.Motor = motor;
        // One frame runs with the motor already attached, so tests start from a walker that has
        // been updated once.
        rt.Frame(TestRuntime.Dt);
    }

    public void Dispose() => rt.Dispose();

    [Fact]
    public void MovePlayerPutsBodyObjectAndLookAtThePlaceAtOnceAndStaysThere()
    {
        var pivot = rt.CreateObject("LookPivot");
        var look = pivot.AddComponent<MouseLook>();
        walker.Look = look;
        input.Move = new(0f, 1f);
        rt.Run(0.5f);
        input.Move = Vector2.Zero;
        // Taken after the half second of walking, so the later check proves that MovePlayer alone
        // adds exactly one to the count.
        int moves = walker.MoveCount;
        var target = new Vector3(120f, 0f, -40f);
        walker.MovePlayer(target, MathEx.FromEuler(0f, 135f, 0f));
        Assert.Equal(target, motor.FootPosition);
        Assert.Equal(target, walker.Transform.Position);
        Assert.Equal(Vector3.Zero, walker.Velocity);
        Assert.Equal(135f, look.Yaw, 3);
        Assert.Equal(moves + 1, walker.MoveCount);
        Assert.Equal(target, walker.MovedTo);
        // Move is zero by now, so a drift in this half second could only come from the walker or
        // motor returning to the old place.
        rt.Run(0.5f);
        Assert.True(Vector3.Distance(target, walker.Transform.Position) < 0.01f, "the motor does not walk the player back");
        Assert.Equal(135f, walker.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void WalkingReachesWalkSpeedAndSprintingIsFasterOnlyForwards()
    {
        input.Move = new(0f, 1f);
        rt.Run(1f);
        Assert.Equal(walker.WalkSpeed, walker.Velocity.Length(), 1);
        Assert.True(walker.Moving);
        input.SprintHeld = true;
        rt.Run(1f);
        Assert.True(walker.Sprinting);
        Assert.Equal(walker.SprintSpeed, walker.Velocity.Length(), 1);
        input.Move = new(1f, 0f);   // strafing does not sprint
        rt.Run(1f);
        Assert.False(walker.Sprinting);
    }

    [Fact]
    public void StancesChangeEyeHeightAndACeilingKeepsThePlayerDown()
    {
        input.CrouchPressed = true;
        rt.Frame(TestRuntime.Dt);
        input.CrouchPressed = false;
        Assert.True(walker.Crouched);
        Assert.Equal(walker.CrouchEye, walker.EyeHeight);
        // At 1.5 m the motor refuses its 1.8 m starting height, yet still accepts the step down to
        // prone further on.
        motor.Ceiling = 1.5f;
        input.CrouchPressed = true;    // try to stand up under a 1.5 m ceiling
        rt.Frame(TestRuntime.Dt);
        input.CrouchPressed = false;
        Assert.True(walker.Crouched);
        input.PronePressed = true;
        rt.Frame(TestRuntime.Dt);
        input.PronePressed = false;
        Assert.True(walker.Prone);
        Assert.Equal(walker.ProneEye, walker.EyeHeight);
    }

    [Fact]
    public void AJumpRisesAboutTheJumpHeightAndFallingDistanceCountsFromThePeak()
    {
        input.JumpPressed = true;
        rt.Frame(TestRuntime.Dt);
        input.JumpPressed = false;
        Assert.True(walker.Jumping);
        float peak = 0f, fallAtLanding = 0f;
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(TestRuntime.Dt);
            peak = MathF.Max(peak, walker.Transform.Position.Y);
            // Keeps the value of the last airborne frame, because FallingDistance is back at 0
            // once the walker lands. That frame is still a little above the floor, hence the
            // allowed range of 80 to 100 percent of the peak.
            if (!walker.Grounded) fallAtLanding = walker.FallingDistance;
        }
        Assert.InRange(peak, walker.JumpHeight * 0.9f, walker.JumpHeight * 1.1f);
        Assert.InRange(fallAtLanding, peak * 0.8f, peak);
        Assert.True(walker.Grounded && !walker.Jumping);
        Assert.Equal(0f, walker.FallingDistance);
    }

    [Fact]
    public void LeaningMovesTheLeanOffsetToTheSideAndBackAndNotWhileSprinting()
    {
        input.LeanRightHeld = true;
        rt.Run(0.5f);
        Assert.Equal(walker.LeanDistance, walker.LeanPos, 3);
        Assert.Equal(1f, walker.LeanAmt);
        input.LeanRightHeld = false;
        input.LeanLeftHeld = true;
        rt.Run(0.5f);
        Assert.Equal(-walker.LeanDistance, walker.LeanPos, 3);
        // Lean left stays held here, so the offset returning to 0 is the work of sprinting and not
        // of a released key.
        input.Move = new(0f, 1f);
        input.SprintHeld = true;
        rt.Run(0.5f);
        Assert.Equal(0f, walker.LeanPos, 3);
    }

    [Fact]
    public void DeepWaterMakesThePlayerSwim()
    {
        // 2 m is deeper than the motor's 1.8 m body height. The speed check below leaves out Y, so
        // rising or sinking does not count.
        motor.Water = 2f;
        rt.Frame(TestRuntime.Dt);
        Assert.True(walker.Swimming);
        input.Move = new(0f, 1f);
        rt.Run(1f);
        Assert.Equal(walker.SwimSpeed, new Vector2(walker.Velocity.X, walker.Velocity.Z).Length(), 1);
    }
}
