/*
 * Spawns dinosaurs from the templates built out of content/species.json and compares their
 * components with the species data. Each test registers the templates in its own rig, which must
 * come before Instantiate, then creates animals by species id and steps the rig's clock. One test
 * covers the whole species list at once; the other hits a single fleeing species and follows its
 * escape.
 */
using System.Numerics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Kit;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

public sealed class DinosaurTemplatesTests : IDisposable
{
    readonly AiRig rig = new();
    readonly IReadOnlyList<SpeciesData> species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));

    public void Dispose() => rig.Dispose();

    [Fact]
    public void EverySpeciesTemplateWakesWhereItWasPlacedWithItsSpeciesBehaviour()
    {
        DinosaurTemplates.Register(rig.Rt, species);
        int i = 0;
        foreach (var s in species)
        {
            // The animals stand in a row 14 units apart, at x = -40, -26, -12 and so on; the whole
            // row has to fit on the navigation mesh.
            var at = new Vector3(-40f + i * 14f, 0f, 30f);
            var obj = rig.Rt.Templates.Instantiate(s.Id, o => o.Transform.Position = at);
            var ai = obj.GetComponent<DinoAI>()!;
            Assert.True(ai.agent!.IsOnNavMesh, s.Id);
            // HuntPlayer overrides two species values: such an animal gets faction 2 and a range
            // of 2048, whatever its Faction and SightRange say.
            Assert.Equal(s.HuntPlayer ? 2 : s.Faction, ai.factionNum);
            Assert.Equal(s.HuntPlayer ? 2048f : s.SightRange, ai.attackRange);
            Assert.Equal(s.ShootRange, ai.shootRange);
            Assert.Equal(s.EyeHeight, ai.eyeHeight);
            Assert.Equal(s.StepSounds.Count, ai.footSteps.Length);
            Assert.All(ai.footSteps, Assert.NotNull);
            Assert.Equal(s.BiteDamage, obj.GetComponent<NPCAttack>()!.damage);
            Assert.Equal(s.HitPoints, obj.GetComponent<CharacterDamage>()!.hitPoints);
            Assert.Equal(s.Flees, obj.GetComponent<FleeFromHits>() != null);
            i++;
        }
        rig.Run(2f);
        Assert.Equal(species.Count, rig.Registry.Npcs.Count);
        Assert.DoesNotContain(rig.Rt.Log.Lines, l => l == DinoAI.OffNavMeshText);
    }

    [Fact]
    public void AShyAnimalRunsAwayFromWhatHitIt()
    {
        DinosaurTemplates.Register(rig.Rt, species);
        var longneck = species.First(s => s.Flees);
        var obj = rig.Rt.Templates.Instantiate(longneck.Id, o => o.Transform.Position = new Vector3(0f, 0f, 0f));
        var ai = obj.GetComponent<DinoAI>()!;
        rig.Run(1.5f);
        obj.GetComponent<CharacterDamage>()!.ApplyDamage(new DamageInfo(10f, Vector3.Zero, Vector3.UnitZ, 1f, DamageSource.Player, rig.Player.Player, false));
        rig.Run(0.5f);
        Assert.True(ai.orderedMove);
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        // startPosition holds the flight's goal, not the spawn point at z = 0, so a large z shows
        // the direction chosen after only half a second.
        Assert.True(ai.startPosition.Z > 20f, "it runs away from the player (who stands on -z)");
        Assert.Null(ai.target);
    }
}
