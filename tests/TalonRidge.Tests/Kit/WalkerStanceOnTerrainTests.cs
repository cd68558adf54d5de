using System.Numerics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Physics;

namespace TalonRidge.Tests.Kit;

/// <summary>The walker on the real character motor, driven by its stance keys the way a player presses them.</summary>
public sealed class WalkerStanceOnTerrainTests
{
    // Prone, crawl into the foot of a steep hillside, then crouch and keep walking at it: the
    // key sequence that dropped the player through the valley's ground.
    [Theory]
    [InlineData(true, false)]  // prone, then crouch
    [InlineData(false, true)]  // prone, then stand up by jumping twice
    public void ProneThenCrouchOrStandAtAHillsideNeverDropsThePlayerThroughTheGround(bool crouchKey, bool jumpKey)
    {
        using var w = new PhysicsTestWorld();
        w.Terrain(65, 1f, (x, z) => z > 2f ? (z - 2f) * 3f : 0f, -32f, -32f);
        var player = w.Runtime.CreateObject("Player");
        player.Layer = Layers.Player;
        var input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        var walker = player.AddComponent<FpsWalker>();
        walker.Input = input;
        var body = w.Runtime.CreateObject("PlayerBody");
        body.Layer = Layers.PlayerBody;
        var motor = body.AddComponent<KinematicCharacterMotor>();
        motor.StandHeight = walker.StandHeight;
        motor.CrouchHeight = walker.CrouchHeight;
        motor.ProneHeight = walker.ProneHeight;
        motor.FeetPosition = Vector3.Zero;
        walker.Motor = new PhysicsCharacterMotor(motor, w.Physics);
        w.Step(10);

        void Tap(Action<bool> key) { key(true); w.Step(); key(false); }
        Tap(v => input.PronePressed = v);
        Assert.True(walker.Prone);
        input.Move = new Vector2(0f, 1f);
        w.Step(300);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 6; i++)
        {
            if (crouchKey) Tap(v => input.CrouchPressed = v);
            if (jumpKey) { Tap(v => input.JumpPressed = v); Tap(v => input.JumpPressed = v); }
            for (int f = 0; f < 100; f++) { w.Step(); lowest = MathF.Min(lowest, player.Transform.Position.Y); }
        }
        Assert.True(lowest > -0.05f, $"the player stays on the ground at the foot of the hill, lowest feet y {lowest}");
        Assert.True(walker.Prone, "no room to rise against the hillside: the player stays prone");
    }
}
