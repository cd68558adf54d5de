// The dinosaur templates of the runtime's registry, one per species, named by the species id:
// today's wandering creature (the rig, an amble round the place it was put, and a bite when the
// hunter comes within reach). Levels and free mode instantiate by id and then place the animal.
using TalonRidge.Game.Content.Data;
using TalonRidge.Game.Creatures;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content.Creatures;

/// <summary>Registers a template per species.</summary>
public static class DinosaurTemplates
{
    /// <summary>Registers (or replaces) one template per species; <paramref name="groundHeight"/> gives the ground under a point.</summary>
    public static void Register(Runtime runtime, IReadOnlyList<SpeciesData> species, Func<float, float, float> groundHeight)
    {
        foreach (var s in species)
        {
            var data = s;
            runtime.Templates.Register(data.Id, r => Build(r, data, groundHeight));
        }
    }

    static SceneObject Build(Runtime runtime, SpeciesData species, Func<float, float, float> groundHeight)
    {
        var dino = DinosaurRig.Build(runtime, species, System.Numerics.Vector3.Zero, 0f);
        var wander = dino.AddComponent<CreatureWander>();
        wander.CentreOnStart = true;
        wander.Radius = 4f + species.BodyLength * 0.5f;
        wander.Speed = species.WalkSpeed;
        wander.GroundHeight = groundHeight;
        var bite = dino.AddComponent<CreatureBite>();
        bite.Damage = species.BiteDamage;
        bite.ReachMetres = species.AttackRange + species.BodyLength * 0.25f;
        return dino;
    }
}
