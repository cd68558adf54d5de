/*
 * Runs one AI from the rig against a player placed in front of it for ten steps of 0.15, printing
 * its movement and senses before each; with no assertion, it fails only on an exception.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace TalonRidge.Tests.AI;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Smoke()
    {
        using var rig = new AiRig();
        rig.PlacePlayer(new Vector3(8.9f, 0f, 18f));
        var ai = rig.Dino(new Vector3(0f, 0f, 0f), 180f, a => { a.factionNum = 2; });
        for (int i = 0; i < 10; i++)
        {
            output.WriteLine($"{rig.Rt.Time.Now:0.00} pos {ai.Transform.Position} fwd {ai.Transform.Forward} target {ai.target?.Name} vis {ai.targetVisible} speed {ai.speedAmt} turning {ai.turning} heard {ai.heardPlayer}");
            rig.Run(0.15f);
        }
    }
}
