// One dinosaur of a benchmark herd: placed on the mesh near a clearing, facing a random way, in
// one of three roles (0 hunting the player, 1 patrolling three waypoints near it, 2 watching).
using TalonRidge.Game.Data;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Bench.AI;

internal static class HerdPlacement
{
    /// <summary>Makes dinosaur <paramref name="index"/> of the herd; false when the mesh had no point near the clearing.</summary>
    public static bool Place(Runtime r, SpeciesData species, Clearing around, NavMesh mesh, GameRandom rng, int index, int role,
        Action<SceneObject, DinoAI>? placed = null)
    {
        if (!mesh.RandomPointInRadius(around.Center, around.Radius + 30f, rng, out var at)) return false;
        WaypointGroup? route = null;
        if (role == 1)
        {
            route = r.CreateObject("Route" + index).AddComponent<WaypointGroup>();
            for (int k = 0; k < 3; k++)
                if (mesh.RandomPointInRadius(at, 25f, rng, out var wp)) route.AddWaypoint(wp);
        }
        r.Templates.Instantiate(species.Id, o =>
        {
            o.Transform.SetPositionAndRotation(at, MathEx.FromEuler(0f, rng.Range(0f, 360f), 0f));
            var ai = o.GetComponent<DinoAI>()!;
            ai.huntPlayer = role == 0;
            ai.standWatch = role == 2;
            ai.waypointGroup = route;
            placed?.Invoke(o, ai);
        });
        return true;
    }
}
