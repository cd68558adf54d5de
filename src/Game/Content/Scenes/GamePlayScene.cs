// The gameplay scene as it stands until the level run is built: the valley, the player with
// the four weapons and the HUD, and dinosaurs of several species ambling round the clearings.
// The back key returns to the main menu.
using System.Numerics;
using TalonRidge.Game.Content.Autoplay;
using TalonRidge.Game.Content.Creatures;
using TalonRidge.Game.Content.Player;
using TalonRidge.Game.Content.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Content.Scenes;

/// <summary>Builds the "GamePlay" scene.</summary>
public static class GamePlayScene
{
    public static void Build(Runtime runtime, GameContentContext content)
    {
        var world = WorldBuilder.Build(runtime, new WorldOptions { Seed = RangeScene.ValleySeed });
        if (runtime.Services.Get<PhysicsWorld>() != null) WorldColliders.Add(runtime, world);
        var terrain = world.Terrain;
        float Ground(float x, float z) => terrain.HeightAt(x, z);

        int level = Math.Clamp(GameManager.Instance?.levelIndex ?? 1, 1, GameUtils.TOTAL_LEVELS);
        var start = world.Clearings[(level - 1) % world.Clearings.Count];
        var feet = new Vector3(start.Center.X, Ground(start.Center.X, start.Center.Z), start.Center.Z);
        var player = PlayerRig.Build(runtime, feet, 0f, content.Weapons, _ => world.WaterLevel);
        Hud.Build(runtime, player);
        runtime.CreateObject("CursorLock").AddComponent<CursorLock>();
        runtime.CreateObject("Back").AddComponent<LeaveOnBack>();

        // One animal per species, each round a clearing other than the player's.
        int i = 0;
        foreach (var species in content.Species)
        {
            var c = world.Clearings[(level + i) % world.Clearings.Count];
            float angle = i * 1.7f;
            var at = c.Center + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * c.Radius * 0.5f;
            at.Y = Ground(at.X, at.Z);
            var dino = DinosaurRig.Build(runtime, species, at, angle * MathEx.Rad2Deg + 90f);
            var wander = dino.AddComponent<CreatureWander>();
            wander.Centre = c.Center;
            wander.Radius = c.Radius * 0.5f;
            wander.Speed = species.WalkSpeed;
            wander.GroundHeight = Ground;
            i++;
        }

        if (content.Options.Autoplay)
        {
            var bot = runtime.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
            bot.Input = player.Input;
            bot.Look = player.Look;
            bot.Weapons = player.Weapons;
            bot.Eye = player.Camera.Transform;
        }
    }
}
