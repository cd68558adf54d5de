// A flat field for the dinosaur behaviour: the real runtime, physics, a baked navigation mesh,
// the real player (walker, hit capsule, lean point, weapons) under the camera rig, the NPC
// registry on "NPC Manager", and dinosaurs with the kit's agent, bite and damage. Time is stepped
// by hand at 60 frames a second.
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

internal sealed class AiRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public const float HalfSize = 60f;

    sealed class Flat : IHeightField { public float HeightAt(float x, float z) => 0f; }

    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics | RuntimeParts.Audio | RuntimeParts.Kit);
    public readonly Runtime Rt;
    public readonly PhysicsWorld Physics;
    public readonly AudioSystem Audio;
    public readonly PlayerParts Player;
    public readonly NPCRegistry Registry;
    int count;

    public AiRig()
    {
        Rt = assembly.Runtime;
        Physics = assembly.Physics!;
        Audio = assembly.Audio!;

        var ground = Rt.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
        box.Center = new Vector3(0f, -0.5f, 0f);

        var surface = NavMeshSurface.Of(Rt);
        surface.StartBake(new NavBakeInput
        {
            Ground = new Flat(), MinX = -HalfSize, MinZ = -HalfSize, MaxX = HalfSize, MaxZ = HalfSize,
            Settings = new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.4f },
        }, null);
        surface.WaitForBake();
        Assert.NotNull(surface.Mesh);

        var weapons = WeaponData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "weapons.json")));
        Rt.BeginBuild(); // as a scene builds: every field is set before the components wake
        Player = PlayerRig.Build(Rt, new Vector3(0f, 0f, -40f), 0f, weapons);
        Rt.EndBuild();
        Player.Input.ReadDevices = false;
        Registry = Rt.CreateObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        Registry.playerObj = Player.Player;
        Rt.Frame(Dt);
    }

    public void Dispose() => assembly.Dispose(); // objects first, then physics and audio

    /// <summary>Steps whole frames for this many seconds of game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Rt.Frame(Dt);
    }

    /// <summary>Steps frames until the condition holds (or the time runs out); returns the game time it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds)
    {
        float start = Rt.Time.Now;
        while (!done() && Rt.Time.Now - start < maxSeconds) Rt.Frame(Dt);
        return Rt.Time.Now - start;
    }

    /// <summary>Puts the player's feet at a point (the walker follows its motor).</summary>
    public void PlacePlayer(Vector3 feet)
    {
        Player.Walker.Motor!.FootPosition = feet;
        Player.Player.Transform.Position = feet;
    }

    public void Crouch() => PressOnce(i => i.CrouchPressed = true);

    public void GoProne() => PressOnce(i => i.PronePressed = true);

    void PressOnce(Action<InputControl> press)
    {
        press(Player.Input);
        Rt.Frame(Dt);
        Player.Input.CrouchPressed = Player.Input.PronePressed = false;
    }

    /// <summary>The player's weapon fires now (as far as listeners can tell).</summary>
    public void Shoot(bool silent = false)
    {
        var w = Player.Weapons.CurrentWeapon!;
        w.Silent = silent;
        w.LastFireTime = Rt.Time.Now;
    }

    /// <summary>A dinosaur: agent, bite, damage, an animation controller and a hit box on the bone layer, then the behaviour.</summary>
    public DinoAI Dino(Vector3 at, float yawDegrees, Action<DinoAI>? configure = null, string? name = null)
    {
        string template = "test-dino";
        if (!Rt.Templates.Contains(template)) Rt.Templates.Register(template, BuildDino);
        DinoAI? ai = null;
        Rt.Templates.Instantiate(template, o =>
        {
            o.Name = name ?? "Dino" + (++count);
            o.Transform.SetPositionAndRotation(at, MathEx.FromEuler(0f, yawDegrees, 0f));
            ai = o.GetComponent<DinoAI>()!;
            configure?.Invoke(ai);
        });
        return ai!;
    }

    static SceneObject BuildDino(Runtime rt)
    {
        var o = rt.CreateObject("Dino");
        o.Layer = Layers.NPC;
        var animator = o.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        animator.Play("Idle");
        var hit = rt.CreateObject("HitBox", o.Transform);
        hit.Layer = Layers.Ragdoll;
        var capsule = hit.AddComponent<CapsuleCollider>();
        capsule.SetSize(0.4f, 1.6f);
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        hit.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        var bite = o.AddComponent<NPCAttack>();
        bite.range = 30f;
        bite.inaccuracy = 0f;
        o.AddComponent<CharacterDamage>().hitPoints = 100f;
        o.AddComponent<DinoAI>();
        return o;
    }

    /// <summary>A wall (static box on the obstacle layer) between two points, blocking sight.</summary>
    public SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var w = Rt.CreateObject("Wall");
        w.Layer = Layers.Obstacles;
        w.Transform.Position = centre;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }
}
