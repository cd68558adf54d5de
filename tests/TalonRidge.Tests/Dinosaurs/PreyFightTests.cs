using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Tests.Dinosaurs;

// A raptor after a crestbill, both from the species templates, on the flat field: kept under one
// group object as a level keeps its animals, or loose. The player stands far off unless a case
// brings them in.
public sealed class PreyFightTests : IDisposable
{
    readonly AiRig rig = new();
    readonly List<float> hitsOnPrey = new();

    public PreyFightTests()
    {
        var species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));
        DinosaurTemplates.Register(rig.Rt, species);
        rig.PlacePlayer(new Vector3(0f, 0f, -55f));
    }

    public void Dispose() => rig.Dispose();

    (AI Raptor, AI Prey, CharacterDamage PreyDamage) Fight(bool grouped)
    {
        var raptor = Spawn("raptor", Vector3.Zero, 0f);
        var prey = Spawn("crestbill", new Vector3(2f, 0f, 9f), 90f);
        if (grouped)
        {
            var group = rig.Rt.CreateObject("Level 2 Dinosaurs");
            raptor.Transform.SetParent(group.Transform);
            prey.Transform.SetParent(group.Transform);
        }
        var damage = prey.GetComponent<CharacterDamage>()!;
        damage.Hit += (_, hit) => { if (hit.Attacker == raptor.SceneObject) hitsOnPrey.Add(rig.Rt.Time.Now); };
        return (raptor, prey, damage);
    }

    AI Spawn(string id, Vector3 at, float yaw) =>
        rig.Rt.Templates.Instantiate(id, o => o.Transform.SetPositionAndRotation(at, MathEx.FromEuler(0f, yaw, 0f))).GetComponent<AI>()!;

    bool After(AI raptor, AI prey) => raptor.target == prey.SceneObject;

    // The crestbill runs from every bite and the raptor runs it down: over 20 s (longer than the
    // raptor would chase without biting) it keeps biting, and each bite takes its hit points.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRaptorsBitesReachTheGrazerAndTakeItsHitPoints(bool grouped)
    {
        var (raptor, prey, damage) = Fight(grouped);
        float biteDamage = raptor.GetComponent<NPCAttack>()!.damage;
        rig.Run(20f);

        Assert.True(hitsOnPrey.Count >= 3, $"{hitsOnPrey.Count} bites reached the crestbill");
        Assert.Equal(300f - hitsOnPrey.Count * biteDamage, damage.hitPoints, 3);
        Assert.True(After(raptor, prey), "a raptor that keeps biting does not let go");
    }

    [Fact]
    public void ARaptorThatKilledItsGrazerTakesTheNextTargetThePlayerIncluded()
    {
        var (raptor, prey, damage) = Fight(grouped: true);
        damage.hitPoints = 30f;
        rig.RunUntil(() => damage.Dead, 60f);
        Assert.True(damage.Dead, "the fight ends with a dead crestbill");

        var at = raptor.Transform.Position;
        rig.PlacePlayer(new Vector3(at.X, 0f, at.Z - 12f));
        rig.RunUntil(() => raptor.target == rig.Player.Player, 5f);
        Assert.Same(rig.Player.Player, raptor.target);
    }

    // Jaws that never reach: the raptor closes in, turns and bites at the air; once preyGiveUpTime
    // has passed without a bite reaching the crestbill it lets it go, and for preyLetGoTime the
    // registry offers it something else (here the player, when they come near).
    [Fact]
    public void ARaptorThatCannotHarmItsGrazerLetsItGoAndLooksElsewhere()
    {
        var (raptor, prey, _) = Fight(grouped: true);
        var bite = raptor.GetComponent<NPCAttack>()!;
        bite.range = 0.2f;
        int fired = 0;
        bite.Bitten += (_, _, _) => fired++;

        float started = -1f;
        rig.RunUntil(() =>
        {
            if (started < 0f && After(raptor, prey) && raptor.targetVisible) started = rig.Rt.Time.Now;
            return started >= 0f && !After(raptor, prey);
        }, 40f);
        float chased = rig.Rt.Time.Now - started;

        Assert.True(started >= 0f, "the raptor went for the crestbill");
        Assert.True(fired >= 3, $"it bit {fired} times at the air");
        Assert.Empty(hitsOnPrey);
        Assert.InRange(chased, raptor.preyGiveUpTime, raptor.preyGiveUpTime + 1f);
        Assert.Same(prey, rig.Registry.PassedOver(raptor));

        rig.RunUntil(() => After(raptor, prey), 5f);
        Assert.False(After(raptor, prey), "a prey let go is not taken again at once");

        var at = raptor.Transform.Position;
        rig.PlacePlayer(new Vector3(at.X, 0f, at.Z - 10f));
        rig.RunUntil(() => raptor.target == rig.Player.Player, 5f);
        Assert.Same(rig.Player.Player, raptor.target);
    }
}
