// The gameplay scene as it stands until the level run is built: the valley, the player with
// the four weapons and the HUD, and dinosaurs of several species ambling round the clearings.
// The back key returns to the main menu.
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Animation;
using TalonRidge.Game.World;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Creatures;
using TalonRidge.Game.Player;
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Content.Creatures;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content.Scenes;

/// <summary>Builds the "GamePlay" scene.</summary>
public static class GamePlayScene
{
    public static void Build(Runtime runtime, GameContentContext content)
    {
        int level = Math.Clamp(GameManager.Instance?.levelIndex ?? 1, 1, GameUtils.TOTAL_LEVELS);
        var ground = HuntingGround.Build(runtime, content, w =>
        {
            var c = w.Clearings[(level - 1) % w.Clearings.Count].Center;
            return new Vector2(c.X, c.Z);
        });
        var world = ground.World;

        // One animal per species, each round a clearing other than the player's.
        int i = 0;
        foreach (var species in content.Species)
        {
            var c = world.Clearings[(level + i) % world.Clearings.Count];
            float angle = i * 1.7f;
            var at = c.Center + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * c.Radius * 0.5f;
            at.Y = ground.Ground(at.X, at.Z);
            var dino = DinosaurRig.Build(runtime, species, at, angle * MathEx.Rad2Deg + 90f);
            var wander = dino.AddComponent<CreatureWander>();
            wander.Centre = c.Center;
            wander.Radius = c.Radius * 0.5f;
            wander.Speed = species.WalkSpeed;
            wander.GroundHeight = ground.Ground;
            i++;
        }
    }
}
