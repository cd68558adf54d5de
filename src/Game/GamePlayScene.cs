// The "GamePlay" scene: the valley, the player with the level run on its object, the gameplay
// interface, the ten levels and the free hunt's spawn points. Each level is an object holding its
// group of dinosaurs (the first three shown, the rest hidden until the level run brings them in),
// in its own part of the valley; every level object starts hidden and the level run shows the
// current one. Only the level being played gets its dinosaurs (in free mode they stay hidden): the
// scene is loaded again for every level, so the others' groups stay empty and cost nothing.
// Dinosaurs are made from the species templates by id.
using System.Globalization;
using System.Numerics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Game;

/// <summary>Builds the "GamePlay" scene.</summary>
public static class GamePlayScene
{
    public static void Build(Runtime runtime, GameContentContext content)
    {
        var levels = content.Levels ?? throw new ContentException("levels.json: not loaded; the gameplay scene needs the ten levels and the free hunt");
        var game = GameManager.Instance;
        bool free = GameUtils.IsMode(game?.currentSelectedMode, GameUtils.FREE_MODE);
        int level = Math.Clamp(game?.levelIndex ?? 1, 1, levels.Levels.Count);
        var start = free ? levels.FreeMode.Start : levels.Levels[level - 1].Start;

        // A copy of the game state for a run started in this scene; beside the live one it removes itself.
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
        var ground = HuntingGround.Build(runtime, content, _ => new Vector2(start.X, start.Z), backToMenu: false);
        var player = ground.Player;
        player.Walker.MovePlayer(player.Player.Transform.Position, MathEx.FromEuler(0f, start.Yaw, 0f));
        DinosaurTemplates.Register(runtime, content.Species, ground.Ground);

        var current = levels.Levels[level - 1];
        var ui = free ? GamePlayPanels.Build(runtime, "FREE HUNT", levels.FreeMode.Briefing)
                      : GamePlayPanels.Build(runtime, string.Create(CultureInfo.InvariantCulture, $"LEVEL {level}  ·  {current.Name.ToUpperInvariant()}"), current.Briefing);
        player.Weapons.btn = ui.LevelFailed;

        var levelsRoot = runtime.CreateObject("Levels");
        var startsRoot = runtime.CreateObject("LevelStarts");
        int count = levels.Levels.Count;
        var levelObjects = new SceneObject[count];
        var groups = new SceneObject[count];
        var starts = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var data = levels.Levels[i];
            var levelObject = runtime.CreateObject($"Level {i + 1}", levelsRoot.Transform);
            levelObject.SetActive(false);
            var group = runtime.CreateObject($"Level {i + 1} Dinosaurs", levelObject.Transform);
            // Routes live beside the group, never in it: the level is complete when the group is empty.
            var routes = runtime.CreateObject($"Level {i + 1} Routes", levelObject.Transform);
            // The free hunt keeps the current level's group too, hidden with its level: the level run
            // completes a level whose group is empty, and would end the free hunt at its first frame.
            int built = i == level - 1 ? data.Dinosaurs.Count : 0;
            for (int j = 0; j < built; j++)
            {
                var entry = data.Dinosaurs[j];
                var at = new Vector3(entry.X, ground.Ground(entry.X, entry.Z), entry.Z);
                var kind = Species(content, entry.Species);
                CheckOnMesh(runtime, kind, at, $"levels[{i}].dinosaurs[{j}]", "x, z");
                // Face away from the level's centre, looking out over the approaches.
                float yaw = MathF.Atan2(entry.X - data.Area.X, entry.Z - data.Area.Y) * MathEx.Rad2Deg;
                var route = entry.Post == PostKind.Patrol ? PatrolRoute(runtime, routes.Transform, ground.Ground, at, data.Area, entry.RoamMetres) : null;
                if (route != null)
                    for (int k = 1; k < route.wayPoints.Count; k++)
                        CheckOnMesh(runtime, kind, route.wayPoints[k]!.Transform.Position, $"levels[{i}].dinosaurs[{j}]", "roamMetres (patrol waypoint " + k + ")");
                var rotation = MathEx.FromEuler(0f, yaw, 0f);
                var dino = runtime.Templates.Instantiate(entry.Species, o =>
                {
                    o.Transform.SetPositionAndRotation(at, rotation);
                    if (route != null && o.GetComponent<NpcAI>() is { } ai) ai.waypointGroup = route;
                });
                dino.Name = $"L{i + 1} {j + 1} {dino.Name}";
                dino.Transform.SetParent(group.Transform);
                if (j >= 3) dino.SetActive(false);
            }
            var s = runtime.CreateObject($"Level {i + 1} Start", startsRoot.Transform);
            s.Transform.Position = new Vector3(data.Start.X, ground.Ground(data.Start.X, data.Start.Z), data.Start.Z);
            s.Transform.Rotation = MathEx.FromEuler(0f, data.Start.Yaw, 0f);
            levelObjects[i] = levelObject;
            groups[i] = group;
            starts[i] = s.Transform;
        }

        var modesObject = runtime.CreateObject("GameModes");
        var spawnParent = runtime.CreateObject("FreeSpawnPoints");
        var freeRoutes = runtime.CreateObject("FreeSpawnRoutes");
        var spawnRoutes = new List<WaypointGroup?>();
        var freeStart = new Vector3(levels.FreeMode.Start.X, levels.FreeMode.Start.Z, 0f); // x, z as the rosters' area
        float widest = 0f;
        foreach (var id in levels.FreeMode.Templates) if (Species(content, id) is { } kind) widest = MathF.Max(widest, DinosaurTemplates.AgentRadius(kind));
        var freeMesh = NavMeshSurface.Of(runtime).MeshFor(widest);
        for (int k = 0; k < levels.FreeMode.SpawnPoints.Count; k++)
        {
            var p = levels.FreeMode.SpawnPoints[k];
            var at = new Vector3(p.X, ground.Ground(p.X, p.Y), p.Y);
            runtime.CreateObject("Spawn Point", spawnParent.Transform).Transform.Position = at;
            var route = PatrolRoute(runtime, freeRoutes.Transform, ground.Ground, at, freeStart, FreeRoamMetres);
            // Made here rather than read from the content, so a point that misses the widest template's mesh is pulled onto it.
            if (freeMesh != null)
                for (int w = 1; w < route.wayPoints.Count; w++)
                {
                    var point = route.wayPoints[w]!.Transform;
                    if (float.IsNaN(freeMesh.HeightAt(point.Position.X, point.Position.Z)) && freeMesh.FindNearestPoint(point.Position, new Vector3(8f, 8f, 8f), out var on)) point.Position = on;
                }
            spawnRoutes.Add(route);
            foreach (var id in levels.FreeMode.Templates)
            {
                CheckOnMesh(runtime, Species(content, id), at, $"freeMode.spawnPoints[{k}]", "x, z");
                for (int w = 1; w < route.wayPoints.Count; w++)
                    CheckOnMesh(runtime, Species(content, id), route.wayPoints[w]!.Transform.Position, $"freeMode.spawnPoints[{k}]", "x, z (patrol waypoint " + w + ")");
            }
        }
        var modes = modesObject.AddComponent<GameModesManager>();
        modes.spawnPointsParent = spawnParent;
        modes.spawnRoutes = spawnRoutes;
        modes.enemyPrefabs = new List<string>(levels.FreeMode.Templates);
        foreach (var l in levels.Levels) modes.levelTime.Add(l.TimeLimit);
        modes.timerBar = ui.TimerBar;

        var run = player.Player.AddComponent<LevelManager>();
        run.spawnPoint = starts;
        run.levelsNumber = levelObjects;
        run.Enemy = groups;
        run.levelCompleteMenuBtn = ui.LevelComplete;
        run.levelNumber = ui.LevelNumber;
        run.totalEnemy = ui.TotalEnemy;
        run.killedEnemy = ui.KilledEnemy;
        run.totalDinos = new List<SceneObject?>(new SceneObject?[levels.LargestRoster]);
        run.loading = ui.Loading;
        ui.Cleared.Run = run;
    }
    // How far a free-hunt animal strays from its spawn point on its patrol.
    const float FreeRoamMetres = 6f;

    static SpeciesData? Species(GameContentContext content, string id)
    {
        foreach (var s in content.Species) if (s.Id == id) return s;
        return null;
    }

    // A place where a dinosaur is put or walks to must lie on the mesh of its body size (or within
    // SnapMetres of it, which its agent closes unseen); a bad one is named in one line (file,
    // entry, field) and the animal is placed all the same (its agent takes the nearest mesh point,
    // or stays put when there is none near).
    const float SnapMetres = 1f;
    static void CheckOnMesh(Runtime runtime, SpeciesData? species, Vector3 at, string entry, string field)
    {
        if (species == null) return;
        var mesh = NavMeshSurface.Of(runtime).MeshFor(DinosaurTemplates.AgentRadius(species));
        if (mesh == null || !float.IsNaN(mesh.HeightAt(at.X, at.Z))) return;
        bool any = mesh.FindNearestPoint(at, new Vector3(8f, 8f, 8f), out var p);
        float off = any ? Vector2.Distance(new(at.X, at.Z), new(p.X, p.Z)) : float.PositiveInfinity;
        if (off <= SnapMetres) return; // the agent takes the nearest mesh point without a visible jump
        string near = any ? string.Create(CultureInfo.InvariantCulture, $"the nearest point on it is {off:0.0} m away") : "none of it within 8 m";
        runtime.Log.Engine.Warn(string.Create(CultureInfo.InvariantCulture,
            $"levels.json: {entry}: field '{field}' ({at.X:0.0}, {at.Z:0.0}) is off the {species.Id}'s navigation mesh ({near})"));
    }

    // A short beat round the post, bent towards the level's centre so it stays on the level's ground:
    // the post itself and two points roam metres out, walked there and back.
    static WaypointGroup PatrolRoute(Runtime runtime, Transform parent, Func<float, float, float> ground, Vector3 post, Vector3 area, float roamMetres)
    {
        var inward = new Vector2(area.X - post.X, area.Y - post.Z);
        inward = inward.LengthSquared() > 1e-4f ? Vector2.Normalize(inward) : Vector2.UnitY;
        var route = runtime.CreateObject("Route", parent).AddComponent<WaypointGroup>();
        route.AddWaypoint(post);
        foreach (float turn in new[] { 50f, -50f })
        {
            float r = turn * MathEx.Deg2Rad;
            var d = new Vector2(inward.X * MathF.Cos(r) - inward.Y * MathF.Sin(r), inward.X * MathF.Sin(r) + inward.Y * MathF.Cos(r));
            float x = post.X + d.X * roamMetres, z = post.Z + d.Y * roamMetres;
            route.AddWaypoint(new Vector3(x, ground(x, z), z));
        }
        return route;
    }
}
