// The dinosaur templates of the runtime's registry, one per species and named by the species id:
// the rig, a navigation agent, the bite (NPC attack) and the behaviour with the species' values
// and voice set. Instantiate with a configure step that places the animal (and sets its post,
// patrol or hunting flags) before it wakes: the behaviour's set-up spawns it where it stands.
using System.Numerics;
using TalonRidge.Game.Sounds;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Registers a template per species.</summary>
public static class DinosaurTemplates
{
    /// <summary>The navigation agent's radius for a species, metres (it picks the mesh of its radius class).</summary>
    public static float AgentRadius(SpeciesData species) => Math.Clamp(species.BodyLength * 0.12f, 0.3f, 2.5f);

    /// <summary>Registers (or replaces) one template per species, named by its id. <paramref name="groundHeight"/> is kept for callers that place by it.</summary>
    public static void Register(Runtime runtime, IReadOnlyList<SpeciesData> species, Func<float, float, float>? groundHeight = null)
    {
        foreach (var s in species)
        {
            var data = s;
            runtime.Templates.Register(data.Id, r => Build(r, data));
        }
    }

    /// <summary>Builds one dinosaur of a species at the origin; its components wake when the surrounding build ends.</summary>
    public static SceneObject Build(Runtime runtime, SpeciesData species)
    {
        var dino = DinosaurRig.Build(runtime, species, Vector3.Zero, 0f);

        var agent = dino.AddComponent<NavMeshAgent>();
        agent.Radius = AgentRadius(species);
        agent.AngularSpeed = species.TurnSpeed;
        agent.StoppingDistance = species.PickNextDestDist * 0.4f; // below the arrival distance, or it would never arrive

        var bite = dino.AddComponent<NPCAttack>();
        bite.damage = species.BiteDamage;
        bite.range = species.BiteRange;
        bite.force = 4f + species.BiteDamage * 0.3f;
        bite.inaccuracy = 0.1f;

        // Captions call it by the last word of its name: "Ridge Raptor" is a raptor.
        var words = species.Name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var name = dino.AddComponent<CreatureName>();
        name.Id = species.Id;
        name.Name = words.Length > 0 ? words[^1] : species.Name;

        var ai = dino.AddComponent<AI>();
        Apply(ai, species);
        ai.snoutReach = DinosaurSkeleton.Of(species).SnoutReach;
        if (species.Flees) dino.AddComponent<FleeFromHits>().Distance = 25f + species.BodyLength * 2f;
        return dino;
    }

    /// <summary>Writes a species' behaviour values into a behaviour component.</summary>
    public static void Apply(AI ai, SpeciesData s)
    {
        ai.factionNum = s.Faction;
        ai.huntPlayer = s.HuntPlayer;
        ai.standWatch = s.StandWatch;
        ai.ignoreFriendlyFire = s.IgnoreFriendlyFire;
        ai.walkSpeed = s.WalkSpeed;
        ai.runSpeed = s.RunSpeed;
        ai.pickNextDestDist = s.PickNextDestDist;
        ai.eyeHeight = s.EyeHeight;
        ai.listenRange = s.ListenRange;
        ai.attackRange = s.SightRange;
        ai.attackRangeAmt = s.SightRange;
        ai.sneakRangeMod = s.SneakRangeMod;
        ai.shootRange = s.ShootRange;
        ai.delayShootTime = s.DelayShootTime;
        ai.shotDuration = s.ShotDuration;
        ai.walkStepTime = s.WalkStepTime;
        ai.runStepTime = s.RunStepTime;
        ai.footStepVol = s.FootStepVolume;
        ai.vocalVol = s.VocalVolume;
        ai.tauntVol = s.TauntVolume;
        ai.alertVol = s.AlertVolume;
        ai.tauntDelay = s.TauntDelay;
        ai.tauntChance = s.TauntChance;
        var bank = SoundBank.Shared;
        ai.alertSnds = Clips(bank, s.AlertSounds);
        ai.tauntSnds = Clips(bank, s.TauntSounds);
        ai.footSteps = Clips(bank, s.StepSounds);
        ai.biteFx = bank.DinoBite;
        ai.followFx1 = Clip(bank, s.FollowSounds, 0);
        ai.followFx2 = Clip(bank, s.FollowSounds, 1);
        ai.stayFx1 = Clip(bank, s.StaySounds, 0);
        ai.stayFx2 = Clip(bank, s.StaySounds, 1);
    }

    static AudioClip?[] Clips(SoundBank bank, IReadOnlyList<string> names)
    {
        if (names.Count == 0) return Array.Empty<AudioClip?>();
        var clips = new AudioClip?[names.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = bank.Voice(names[i]);
        return clips;
    }

    static AudioClip? Clip(SoundBank bank, IReadOnlyList<string> names, int index) => index < names.Count ? bank.Voice(names[index]) : null;
}
