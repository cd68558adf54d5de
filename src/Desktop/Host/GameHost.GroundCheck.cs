// --ground-check: after every frame, the player's feet must not be below the ground under them.
// A fall through the terrain is otherwise silent (the player drops out of the world and the level
// plays on), so a seeded random-key run with this check is how CI finds one.
using System.Globalization;
using System.Numerics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    const float GroundCheckToleranceMetres = 0.5f; // deeper than any step, slope or snap error
    const float GroundCheckRayHeightMetres = 500f; // above the highest ground

    FpsWalker? checkedWalker;
    float lowestClearance = float.PositiveInfinity;
    Vector3 checkStart;   // where the level put the player (the last direct move)
    int checkMoves = -1;  // the walker's MoveCount at checkStart
    float farthestMetres; // walked from checkStart

    void CheckGround()
    {
        if (!options.GroundCheck || quit) return;
        if (!Platform.Engine.Component.Live(checkedWalker))
            checkedWalker = runtime.FindWithTag("Player")?.GetComponent<FpsWalker>();
        var walker = checkedWalker;
        var physics = assembly.Physics;
        if (walker == null || physics == null || !walker.SceneObject.ActiveInHierarchy) return;
        var feet = walker.Transform.Position;
        if (walker.MoveCount != checkMoves) { checkMoves = walker.MoveCount; checkStart = feet; }
        farthestMetres = MathF.Max(farthestMetres, Vector3.Distance(feet, checkStart));
        if (!float.IsFinite(feet.X + feet.Y + feet.Z)) { FailGroundCheck($"the player's position is not finite ({Format(feet)})"); return; }
        var from = new Vector3(feet.X, feet.Y + GroundCheckRayHeightMetres, feet.Z);
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, 2f * GroundCheckRayHeightMetres, LayerMask.Of(Layers.Terrain))) return; // off the terrain
        float clearance = feet.Y - hit.Point.Y;
        lowestClearance = MathF.Min(lowestClearance, clearance);
        if (clearance < -GroundCheckToleranceMetres)
            FailGroundCheck($"the player fell through the ground: feet at {Format(feet)}, {-clearance:0.00} m below the terrain at y {hit.Point.Y:0.00} (frame {runtime.Time.FrameCount})");
    }

    void FailGroundCheck(string why)
    {
        Console.Error.WriteLine($"talon-ridge: ground check: {why}");
        log.Engine.Warn($"ground check: {why}");
        exitCode = 1;
        quit = true;
    }

    void ReportGroundCheck()
    {
        if (options.GroundCheck && exitCode == 0)
            log.Engine.Info(float.IsPositiveInfinity(lowestClearance)
                ? "ground check: the player was never over the terrain"
                : $"ground check: passed, the feet were at least {lowestClearance:0.00} m above the terrain, the player went as far as {farthestMetres:0.0} m from the start");
    }

    static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
