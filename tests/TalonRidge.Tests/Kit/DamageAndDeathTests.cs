/*
 * Tests what follows when a creature or the player runs out of health. Creatures die through
 * CharacterDamage, and a ragdoll death reaches the counted list by way of the KitHooks event; body
 * removal then follows in game time. The player's tests cover the health display, the defeat hook
 * and the fade that ends in a scene reload. The constructor sets the hooks and loads a scene
 * first, because deaths report to the one and reload the other.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class DamageAndDeathTests : IDisposable
{
    /// <summary>
    /// Records the activation instead of simulating it. BodyCount is what steers the death: only a
    /// ragdoll of more than one body is counted.
    /// </summary>
    sealed class CountingRagdoll : IRagdoll
    {
        public int BodyCount { get; init; }
        public bool IsActive { get; private set; }
        public Vector3 Impulse;
        public void Activate(Vector3 impulse, Vector3 point) { IsActive = true; Impulse = impulse; }
    }

    readonly Runtime rt = TestRuntime.Create();
    readonly KitHooks hooks = new();
    readonly List<string> counted = new();

    public DamageAndDeathTests()
    {
        rt.Services.Set(hooks);
        hooks.RagdollDeath += d => counted.Add(d.SceneObject.Name);
        // The builder is empty, so a reload needs no content. This first load happens before any
        // test subscribes to SceneLoaded and is not in its count.
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadImmediately("Level");
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Builds a creature whose body stays 3 s. The removal switch and the removal component are
    /// separate conditions, so each can be left out alone.
    /// </summary>
    CharacterDamage Creature(string name, int bodies, bool removal = true, bool hasRemoval = true)
    {
        var o = rt.CreateObject(name);
        var d = o.AddComponent<CharacterDamage>();
        d.Ragdoll = new CountingRagdoll { BodyCount = bodies };
        d.removeBody = removal;
        d.bodyStayTime = 3f;
        if (hasRemoval) d.RemoveBodyComponent = o.AddComponent<BodyRemoval>();
        return d;
    }

    static DamageInfo Shot(float amount) => new(amount, Vector3.Zero, Vector3.UnitZ, 10f, DamageSource.Player, null, false);

    [Fact]
    public void ARagdollDeathIsCountedOnceAndTheBodyGoesAfterItsStayTime()
    {
        var d = Creature("raptor", bodies: 8);
        d.ApplyDamage(Shot(60));
        Assert.Empty(counted);
        // The creature has 100 hit points: the first shot leaves 40 and this one kills.
        d.ApplyDamage(Shot(60));
        d.ApplyDamage(Shot(60));   // already dead: nothing more
        Assert.Equal(new[] { "raptor" }, counted);
        Assert.True(d.DiedAsRagdoll && ((CountingRagdoll)d.Ragdoll!).IsActive);
        // The impulse is the shot's direction times its force, (0, 0, 1) times 10.
        Assert.Equal(new Vector3(0, 0, 10), ((CountingRagdoll)d.Ragdoll!).Impulse);

        // 2.9 s is just short of the 3 s stay, and the next 0.2 s carries the clock past it.
        rt.Run(2.9f);
        Assert.True(SceneObject.Live(d.SceneObject));
        rt.Run(0.2f);
        Assert.False(SceneObject.Live(d.SceneObject));
    }

    [Theory]
    [InlineData(1, true, true)]     // one body: the other path
    [InlineData(0, true, true)]
    [InlineData(8, false, true)]    // removal switch off: not counted, body stays
    [InlineData(8, true, false)]    // no body-removal component: not counted
    public void DeathsOutsideTheCountedPathCountNothing(int bodies, bool removal, bool hasRemoval)
    {
        var d = Creature("x", bodies, removal, hasRemoval);
        d.ApplyDamage(Shot(500));
        Assert.True(d.Dead);
        Assert.Empty(counted);
        // Picks out the row with the switch off; 10 s is well beyond the stay time, so a removal
        // would have shown.
        if (bodies > 1 && !removal)
        {
            rt.Run(10f);
            Assert.True(SceneObject.Live(d.SceneObject), "a body whose removal switch is off stays");
            Assert.False(d.RemoveBodyComponent!.SwitchedOn);
        }
    }

    [Fact]
    public void PlayerDefeatIsHandledOncePerLifeAndTheHealthFeedRoundsHalfToEven()
    {
        var display = rt.CreateObject("HealthBar").AddComponent<Display>();
        var playerObj = rt.CreateObject("Player");
        var player = playerObj.AddComponent<FpsPlayer>();
        player.HealthImageObject = display.SceneObject;
        var weapons = rt.CreateObject("Weapons");
        var manager = weapons.AddComponent<WeaponManager>();
        manager.Player = player;
        var gun = rt.CreateObject("Gun", weapons.Transform).AddComponent<WeaponBehavior>();
        manager.Weapons.Add(gun);
        manager.SelectWeapon(0);
        int defeats = 0;
        // The handler freezes game time, yet frames keep running, so the second frame below would
        // reveal a defeat reported twice.
        hooks.PlayerDefeated += _ => { defeats++; rt.Time.TimeScale = 0f; };
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(100f, display.healthGUI);

        player.ApplyDamage(97.5f);          // 2.5 left -> shown as 2
        // Both halves go to the even neighbour, 2.5 to 2 and 3.5 to 4; rounding halves up would
        // show 3 here.
        Assert.Equal(2f, display.healthGUI);
        player.HealPlayer(1f);              // 3.5 -> 4
        Assert.Equal(4f, display.healthGUI);
        player.ApplyDamage(3f);             // 0.5 left: not dead, but below 1
        Assert.False(player.Dead);
        rt.Frame(TestRuntime.Dt);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(1, defeats);
        // Defeat also takes the weapon out of the player's hands, leaving none selected and its
        // object inactive.
        Assert.Null(manager.CurrentWeapon);
        Assert.False(gun.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DeathFadesInGameTimeAndReloadsTheSceneUnlessFrozen()
    {
        int loads = 0;
        rt.Scenes.SceneLoaded += _ => loads++;
        var player = rt.CreateObject("Player").AddComponent<FpsPlayer>();
        rt.Frame(TestRuntime.Dt);
        player.ApplyDamage(1000f);
        rt.Run(1f);
        // A second into the death the screen is only partly black, so the freeze below catches the
        // fade midway.
        Assert.InRange(player.FadeToBlack, 0.3f, 0.5f);
        rt.Time.TimeScale = 0f;
        // With a time scale of 0 these ten seconds of frames add no game time, so neither the fade
        // nor the reload may advance.
        rt.Run(10f);
        Assert.Equal(0, loads);
        rt.Time.TimeScale = 1f;
        rt.Run(2f);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// The player is given only the scene object, so it has to find this component there by its
    /// interface.
    /// </summary>
    sealed class Display : Component, IHealthDisplay
    {
        public float healthGUI { get; set; }
    }
}
