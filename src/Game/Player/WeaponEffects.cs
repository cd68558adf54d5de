// What a weapon looks and sounds like when used: the view kick, impacts (dust on the ground, blood
// on creatures), and every sound at the effects volume read when it starts. The muzzle flash and
// the ejected shell are the fire manager's.
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>Hooks a weapon's events to particles and sounds.</summary>
public sealed class WeaponEffects : Component
{
    public WeaponBehavior Weapon = null!;
    public AudioSource Source = null!;
    public Ironsights? Sights;
    public Transform? Muzzle;
    public AudioClip? FireClip, ReloadStartClip, ReloadEndClip, DryClip, HitClip, ImpactGroundClip, ImpactFleshClip;
    public float KickMetres = 0.04f;

    Action<WeaponBehavior, Vector3, Vector3>? onFired;
    Action<WeaponBehavior, ShotHit, bool>? onHit;
    Action<WeaponBehavior>? onDry;
    Action<WeaponBehavior, bool>? onReload;
    CreatureHits? hits;
    int impactSoundFrame = -1; // one impact sound a shot, however many pellets land

    protected override void OnEnable()
    {
        onFired ??= Fired;
        onHit ??= Hit;
        onDry ??= Dry;
        onReload ??= Reload;
        hits ??= CreatureHits.For(Runtime);
        Weapon.Fired += onFired;
        Weapon.HitSomething += onHit;
        Weapon.DryFired += onDry;
        Weapon.ReloadStateChanged += onReload;
    }

    protected override void OnDisable()
    {
        Weapon.Fired -= onFired;
        Weapon.HitSomething -= onHit;
        Weapon.DryFired -= onDry;
        Weapon.ReloadStateChanged -= onReload;
    }

    void Fired(WeaponBehavior w, Vector3 origin, Vector3 direction)
    {
        ShotReport.Of(Runtime).NoteShot();
        EffectsVolumeRule.PlayOneShot(Source, FireClip, Prefs);
        Sights?.Kick(KickMetres);
    }

    void Hit(WeaponBehavior w, ShotHit hit, bool creature)
    {
        var particles = Runtime.Services.Get<Particles>();
        bool sound = impactSoundFrame != Time.FrameCount;
        impactSoundFrame = Time.FrameCount;
        if (creature)
        {
            particles?.Blood(hit.Point, hit.Normal);
            if (w.LastHitLiving)
            {
                bool vital = HitZonePart.IsVital(w.LastHitZone);
                hits?.Note(Time.Now, vital, hit.Distance);
                ShotReport.Of(Runtime).NoteHit(vital, hit.Distance);
            }
            if (sound) EffectsVolumeRule.PlayOneShot(Source, w.Melee ? HitClip : ImpactFleshClip, Prefs, w.Melee ? 1f : 0.5f);
        }
        else
        {
            if (sound && !w.Melee && hit.Distance < 40f) EffectsVolumeRule.PlayOneShot(Source, ImpactGroundClip, Prefs, 0.35f);
            particles?.Impact(hit.Point, hit.Normal);
            particles?.Dust(hit.Point);
        }
    }

    void Dry(WeaponBehavior w) => EffectsVolumeRule.PlayOneShot(Source, DryClip, Prefs);

    void Reload(WeaponBehavior w, bool finished) => EffectsVolumeRule.PlayOneShot(Source, finished ? ReloadEndClip : ReloadStartClip, Prefs);
}
