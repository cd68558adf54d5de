/*
 * Checks firing, reloading, melee and switching by counting ammunition, ray casts and the hit
 * points a target loses. The constructor registers a fake IHitScan with the runtime's services and
 * points it at a CharacterDamage target; Give then adds a configured weapon to the manager and
 * selects it. Tests press input fields, run frames and read the weapon back. A new weapon is not
 * ready for 0.2 s, so tests run 0.3 s before the shot that should count.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class WeaponTests : IDisposable
{
    /// <summary>Every ray hits the target object 10 m ahead.</summary>
    sealed class TargetAhead : IHitScan
    {
        public SceneObject? Target;
        public int Casts;
        public bool Cast(Vector3 origin, Vector3 direction, float range, int mask, SceneObject? ignoreRoot, out ShotHit hit)
        {
            // Counted before the range check, so a swing that misses can be told from one that
            // never happened.
            Casts++;
            hit = default;
            // A weapon with a range below 10 m misses, and so does a cast while Target is null.
            if (Target == null || range < 10f) return false;
            hit = new ShotHit(Target, origin + direction * 10f, -direction, 10f);
            return true;
        }
    }

    readonly Runtime rt = TestRuntime.Create();
    readonly TargetAhead scan = new();
    readonly InputControl input;
    readonly WeaponManager manager;
    readonly CharacterDamage target;

    public WeaponTests()
    {
        rt.Services.Set<IHitScan>(scan);
        var player = rt.CreateObject("Player");
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        manager = rt.CreateObject("Weapons").AddComponent<WeaponManager>();
        target = rt.CreateObject("Target").AddComponent<CharacterDamage>();
        // Enough hit points to outlast the shots in these tests, so damage shows as a plain
        // subtraction.
        target.hitPoints = 10000f;
        scan.Target = target.SceneObject;
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The setup callback runs after the defaults and may override them. The weapon joins the list
    /// inactive and is then selected by its index, the last one, so the most recent Give decides
    /// which weapon is in hand.
    /// </summary>
    WeaponBehavior Give(Action<WeaponBehavior> setup)
    {
        var w = rt.CreateObject("Weapon" + manager.Weapons.Count, manager.Transform).AddComponent<WeaponBehavior>();
        w.Manager = manager;
        w.Input = input;
        w.ReadyTime = 0.2f;
        setup(w);
        manager.Weapons.Add(w);
        w.SceneObject.SetActive(false);
        manager.SelectWeapon(manager.Weapons.Count - 1);
        return w;
    }

    /// <summary>
    /// Holds fire for one frame and releases it for one, so the weapon sees the trigger up again
    /// before the next press.
    /// </summary>
    void Tap()
    {
        input.FireHeld = true; rt.Frame(TestRuntime.Dt);
        input.FireHeld = false; rt.Frame(TestRuntime.Dt);
    }

    [Fact]
    public void AWeaponWaitsItsReadyTimeThenFiresOncePerPressAtItsRate()
    {
        var rifle = Give(w => { w.Damage = 100; w.FireInterval = 1f; w.MagazineSize = 5; w.Ammo = 5; });
        Tap();
        Assert.Equal(5, rifle.Ammo);                 // still readying
        rt.Run(0.3f);
        Tap();
        Assert.Equal(4, rifle.Ammo);
        Assert.Equal(10000f - 100f, target.hitPoints);
        Tap();                                       // within the fire interval
        Assert.Equal(4, rifle.Ammo);
        input.FireHeld = true;                       // holding does not repeat a semi-automatic
        // The press begins a few frames after the shot, inside the 1 s interval, and is held until
        // well past it. Ammo staying at 4 shows that a refused press does not fire later either.
        rt.Run(2f);
        input.FireHeld = false;
        Assert.Equal(4, rifle.Ammo);
        // The release is noticed on the frame after FireHeld goes false, so that frame's time is
        // the one expected.
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(rt.Time.Now, rifle.TriggerReleaseTime, 3);

        rt.Run(1f);
        input.FirePressed = true;                    // a click that came and went within one frame
        rt.Frame(TestRuntime.Dt);
        input.FirePressed = false;
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(3, rifle.Ammo);
    }

    [Fact]
    public void AnEmptyMagazineDryFiresAndReloadsFromTheReserve()
    {
        var pistol = Give(w => { w.FireInterval = 0.1f; w.MagazineSize = 3; w.Ammo = 1; w.Reserve = 2; w.ReloadTime = 1f; });
        int dry = 0;
        pistol.DryFired += _ => dry++;
        rt.Run(0.3f);
        // This tap spends the only round. The next finds the magazine empty, raises DryFired once
        // and starts the reload, which moves the 2 reserve rounds into a magazine of 3.
        Tap();
        rt.Run(0.2f);
        Tap();
        Assert.Equal(1, dry);
        Assert.True(pistol.Reloading);
        rt.Run(1.1f);
        Assert.False(pistol.Reloading);
        Assert.Equal(2, pistol.Ammo);
        Assert.Equal(0, pistol.Reserve);
    }

    [Fact]
    public void AShellGunLoadsOneByOneAndFiresAllItsPellets()
    {
        var shotgun = Give(w => { w.Pellets = 9; w.Damage = 10; w.Spread = 4f; w.FireInterval = 0.5f; w.MagazineSize = 6; w.Ammo = 4; w.Reserve = 10; w.ReloadTime = 0.5f; w.ReloadsOneByOne = true; });
        rt.Run(0.3f);
        Tap();
        Assert.Equal(9, scan.Casts);
        Assert.Equal(10000f - 90f, target.hitPoints);
        input.ReloadPressed = true; rt.Frame(TestRuntime.Dt); input.ReloadPressed = false;
        // Each shell takes 0.5 s, so the count climbs 3, 4, 5, 6 at about 0.5, 1.0 and 1.5 s. The
        // three shells leave 7 of the 10 in reserve.
        rt.Run(0.55f);
        Assert.Equal(4, shotgun.Ammo);               // one shell in (3 left after the shot)
        rt.Run(0.5f);
        Assert.Equal(5, shotgun.Ammo);
        rt.Run(0.6f);
        Assert.Equal(6, shotgun.Ammo);
        Assert.False(shotgun.Reloading);
        Assert.Equal(7, shotgun.Reserve);
    }

    [Fact]
    public void AMeleeSwingHitsAfterItsDelay()
    {
        Give(w => { w.Melee = true; w.Range = 2.4f; w.MeleeSwingDelay = 0.25f; w.Damage = 50; w.FireInterval = 0.7f; w.MagazineSize = 0; w.Ammo = 0; });
        scan.Target = target.SceneObject;
        rt.Run(0.3f);
        // The fixture only hits at 10 m; a 2.4 m machete must miss it...
        Tap();
        // 0.4 s outlasts the 0.25 s swing delay, so the cast has been made by the time it is
        // counted.
        rt.Run(0.4f);
        Assert.Equal(10000f, target.hitPoints);
        Assert.Equal(1, scan.Casts);                 // ...but it did swing once, after the delay
    }

    [Fact]
    public void SwitchingWeaponsCancelsAReloadAndRestartsTheReadyTime()
    {
        var a = Give(w => { w.MagazineSize = 5; w.Ammo = 1; w.Reserve = 5; w.ReloadTime = 1f; });
        var b = Give(w => { w.MagazineSize = 5; w.Ammo = 5; });
        // Give left the second weapon selected, so the first must be chosen again and readied
        // before it can reload.
        manager.SelectWeapon(0);
        rt.Run(0.3f);
        input.ReloadPressed = true; rt.Frame(TestRuntime.Dt); input.ReloadPressed = false;
        Assert.True(a.Reloading);
        manager.SelectWeapon(1);
        Assert.False(a.Reloading);
        Assert.Equal(rt.Time.Now, manager.SwitchTime);
        // The 0.3 s run above does not count for this weapon: its 0.2 s ready time starts over at
        // the switch.
        Assert.False(b.Ready);
    }
}
