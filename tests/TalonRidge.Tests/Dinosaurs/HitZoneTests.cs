using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

/// <summary>
/// A shot at each zone of each shipped species takes the weapon's damage times that species'
/// factor for the zone from species.json; a leg hit slows the animal, a body hit does not.
/// </summary>
public sealed class HitZoneTests : IDisposable
{
    static readonly IReadOnlyList<SpeciesData> Species =
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));

    readonly AiRig rig = new();

    public void Dispose() => rig.Dispose();

    public static IEnumerable<object[]> Cases()
    {
        foreach (var s in Species)
            foreach (var zone in new[] { HitZone.Head, HitZone.Eye, HitZone.Heart, HitZone.Body, HitZone.Legs, HitZone.Tail })
            {
                // The longneck's small head sits inside the end of its thick neck, eyes and all: no shot reaches them.
                if (s.Id == "longneck" && zone == HitZone.Eye) continue;
                yield return new object[] { s.Id, zone };
            }
    }

    static float FactorOf(HitZoneFactors f, HitZone zone) => zone switch
    {
        HitZone.Head => f.Head, HitZone.Eye => f.Eye, HitZone.Heart => f.Heart, HitZone.Body => f.Body, HitZone.Legs => f.Legs, _ => f.Tail,
    };

    // A point of the zone on the animal's right flank (+x), which a shot from the right meets there.
    static Vector3 Target(SceneObject dino, SpeciesData s, HitZone zone)
    {
        var skeleton = DinosaurSkeleton.Of(s);
        Transform Bone(string name) => dino.Transform.Find(name) ?? throw new InvalidOperationException($"{s.Id} has no bone {name}");
        var pelvis = Bone("Pelvis");
        var head = Bone("Pelvis/Neck0/Neck1/Head");
        var headPart = head.SceneObject.GetComponent<HitZonePart>()!;
        var chest = pelvis.SceneObject.GetComponent<HitZonePart>()!;
        return zone switch
        {
            HitZone.Eye => head.Position + Vector3.Transform(headPart.WeakCentre, head.Rotation),
            // The snout end, clear of the eyes.
            HitZone.Head => head.Position + head.Forward * (s.HeadSize * 0.85f) - head.Up * (s.HeadSize * 0.05f),
            HitZone.Heart => pelvis.Position + Vector3.Transform(chest.WeakCentre, pelvis.Rotation),
            // The haunch behind the hips, above the thigh.
            HitZone.Body => pelvis.Position - pelvis.Forward * (skeleton.TorsoBack * 0.6f) + pelvis.Up * (skeleton.Girth * 0.5f),
            HitZone.Legs => Thigh(Bone(s.Plan == BodyPlan.Quadruped ? "Pelvis/ForeThighR" : "Pelvis/HindThighR"), s),
            _ => Bone("Pelvis/Tail0/Tail1").Position + Bone("Pelvis/Tail0/Tail1").Forward * 0.1f,
        };
    }

    // Half way down the thigh, along the bone as it hangs.
    static Vector3 Thigh(Transform thigh, SpeciesData s) => thigh.Position - thigh.Up * (s.HipHeight * 0.25f);

    (WeaponBehavior Weapon, InputControl Input, SceneObject Aim) Rifle()
    {
        var shooter = rig.Rt.CreateObject("Shooter");
        var input = shooter.AddComponent<InputControl>();
        input.ReadDevices = false;
        var manager = shooter.AddComponent<WeaponManager>();
        var aim = rig.Rt.CreateObject("Aim");
        var w = rig.Rt.CreateObject("Rifle", shooter.Transform).AddComponent<WeaponBehavior>();
        (w.Manager, w.Input, w.AimOrigin) = (manager, input, aim.Transform);
        (w.Damage, w.Spread, w.Range, w.ReadyTime, w.FireInterval, w.MagazineSize, w.Ammo) = (10f, 0f, 50f, 0f, 0.05f, 30, 30);
        w.HitMask = LayerMask.Of(Layers.Ragdoll, Layers.NPC);
        manager.Weapons.Add(w);
        w.SceneObject.SetActive(false);
        manager.SelectWeapon(0);
        rig.Run(0.1f);
        return (w, input, aim);
    }

    void Fire(InputControl input)
    {
        input.FireHeld = true; rig.Rt.Frame(AiRig.Dt);
        input.FireHeld = false; rig.Rt.Frame(AiRig.Dt);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AShotAtAZoneTakesTheSpeciesFactorForIt(string speciesId, HitZone zone)
    {
        var s = SpeciesData.Find(Species, speciesId, "test");
        var dino = DinosaurRig.Build(rig.Rt, s, new Vector3(0f, 0f, 10f), 0f);
        var damage = dino.GetComponent<CharacterDamage>()!;
        damage.hitPoints = 1e6f;
        var (rifle, input, aim) = Rifle();
        var target = Target(dino, s, zone);
        // From the right; the eyes from ahead and to the right, as a thick neck hides them from the side.
        var from = zone == HitZone.Eye ? Vector3.Normalize(new Vector3(1f, 0f, 1f)) : Vector3.UnitX;
        aim.Transform.SetPositionAndRotation(target + from * 12f, MathEx.LookRotation(-from, Vector3.UnitY));

        string struck = "nothing";
        rifle.HitSomething += (_, h, _) => struck = h.Object.Name + " at " + h.Point;
        Fire(input);
        Assert.True(zone == rifle.LastHitZone, $"a shot at the {zone} struck {rifle.LastHitZone} ({struck}, aimed at {target})");
        Assert.Equal(1e6f - 10f * FactorOf(s.Zones, zone), damage.hitPoints, 2);
    }

    [Fact]
    public void ALegHitSlowsTheDinosaurAndABodyHitDoesNot()
    {
        var s = SpeciesData.Find(Species, "raptor", "test");
        DinosaurTemplates.Register(rig.Rt, Species);
        var dino = rig.Rt.Templates.Instantiate("raptor", o => o.Transform.Position = new Vector3(0f, 0f, 10f));
        var ai = dino.GetComponent<DinoAI>()!;
        dino.GetComponent<CharacterDamage>()!.hitPoints = 1e6f;
        float run = ai.runSpeed, walk = ai.walkSpeed;
        void Hit(HitZone zone) => dino.GetComponent<CharacterDamage>()!.ApplyDamage(
            new DamageInfo(1f, dino.Transform.Position, Vector3.UnitZ, 0f, DamageSource.Player, null, false, zone));

        Hit(HitZone.Body);
        Assert.Equal((run, walk), (ai.runSpeed, ai.walkSpeed));
        Hit(HitZone.Legs);
        Assert.True(ai.runSpeed < run * 0.75f && ai.walkSpeed < walk * 0.75f, $"a leg hit slows it ({ai.runSpeed} of {run})");
        for (int i = 0; i < 10; i++) Hit(HitZone.Legs);
        Assert.Equal(run * 0.4f, ai.runSpeed, 3);
    }
}
