// What every first-person scene shares: the valley with its colliders, the player at a place
// with the HUD, the cursor captured for mouse look and the back key to the main menu, and
// the autoplay bot when the run asks for one, and the valley's ambience.
using TalonRidge.Game.Data;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Player;
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game;

/// <summary>The valley and the player, as the first-person scenes build them.</summary>
public sealed class HuntingGround
{
    public const int ValleySeed = 7;

    public required WorldDescription World { get; init; }
    public required PlayerParts Player { get; init; }

    /// <summary>Ground height at a point of the valley.</summary>
    public float Ground(float x, float z) => World.Terrain.HeightAt(x, z);

    /// <summary>Builds the valley and puts the player's feet on the ground at <paramref name="place"/>; <paramref name="backToMenu"/> lets the back key leave for the main menu.</summary>
    public static HuntingGround Build(Runtime runtime, GameContentContext content, Func<WorldDescription, Vector2> place, bool backToMenu = true)
    {
        var world = WorldBuilder.Build(runtime, new WorldOptions { Seed = ValleySeed });
        if (runtime.Services.Get<PhysicsWorld>() != null) WorldColliders.Add(runtime, world);
        var navigation = ValleyNavigation.StartBake(runtime, world, content.Options.DataDir);
        var xz = place(world);
        var feet = new Vector3(xz.X, world.Terrain.HeightAt(xz.X, xz.Y), xz.Y);
        var player = PlayerRig.Build(runtime, feet, 0f, content.Weapons, _ => world.WaterLevel);
        Hud.Build(runtime, player);
        runtime.CreateObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>().playerObj = player.Player; // the dinosaurs' registry
        TouchLayer.Build(runtime, content.Options.Touch);
        runtime.CreateObject("CursorLock").AddComponent<CursorLock>();
        if (backToMenu) runtime.CreateObject("Back").AddComponent<LeaveOnBack>();
        if (content.Options.Autoplay)
        {
            var bot = runtime.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
            bot.Input = player.Input;
            bot.Look = player.Look;
            bot.Weapons = player.Weapons;
            bot.Eye = player.Camera.Transform;
        }
        AmbienceObject.Build(runtime, player.Camera.Transform, SoundManager.Instance?.MusicSource); // the manager outlives scenes: built at boot
        runtime.CreateObject("NavMeshDebugView").AddComponent<NavMeshDebugView>().Focus = player.Camera.Transform;
        // Creatures come after this returns: the mesh must be there before any agent is enabled.
        navigation.WaitForBake();
        return new HuntingGround { World = world, Player = player };
    }
}
