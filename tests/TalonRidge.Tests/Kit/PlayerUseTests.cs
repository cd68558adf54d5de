/*
 * Checks that pressing use commands the creature the player looks at, and only if it may be
 * commanded. The constructor lines up an eye at height 1.6, a body collider of the player just
 * ahead of it and the creature's neck box behind that. The use ray therefore has to pass the
 * player's own collider before it can reach the creature. Use then plays one press through the
 * runtime, and TestNpc counts the commands.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class PlayerUseTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly InputControl input;
    readonly TestNpc npc;

    public PlayerUseTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        var player = rt.CreateObject("Player");
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        var fps = player.AddComponent<FpsPlayer>();
        fps.Input = input;
        var eye = rt.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        fps.AimOrigin = eye.Transform;
        // A collider of the player that is not under the player object, right in front of the eye.
        var body = rt.CreateObject("PlayerBody");
        body.Layer = Layers.PlayerBody;
        // PartOf ties this separate object to the player; the hierarchy alone would not show that
        // the collider is his.
        body.AddComponent<PartOf>().Owner = player;
        body.Transform.Position = new Vector3(0f, 1.6f, 0.5f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);

        var creature = rt.CreateObject("Creature");
        creature.Transform.Position = new Vector3(0f, 0f, 2.5f);
        npc = creature.AddComponent<TestNpc>();
        var box = rt.CreateObject("Neck", creature.Transform);
        box.Layer = Layers.Ragdoll;
        // The neck is at eye height and spans z 2 to 3, so a level ray along z meets it.
        box.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
    }

    public void Dispose()
    {
        assembly.Dispose();
    }

    void Use()
    {
        input.UsePressed = true;
        rt.Frame(TestRuntime.Dt);
        // The release gets its own frame, so a command repeated or delayed after the press would
        // be counted too.
        input.UsePressed = false;
        rt.Frame(TestRuntime.Dt);
    }

    /// <summary>
    /// The first row meets all conditions; each other row breaks exactly one: faction, followOnUse
    /// or the enabled state.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, 1)]
    [InlineData(2, true, true, 0)]
    [InlineData(1, false, true, 0)]
    [InlineData(1, true, false, 0)]
    public void UseCommandsOnlyAnEnabledFriendlyCreatureThatFollowsOnUse(int faction, bool followOnUse, bool enabled, int commands)
    {
        npc.factionNum = faction;
        npc.followOnUse = followOnUse;
        npc.Enabled = enabled;
        Use();
        Assert.Equal(commands, npc.Commands);
    }
}
