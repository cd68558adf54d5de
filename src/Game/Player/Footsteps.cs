// The player's footsteps: one step sound each half bob cycle while walking on the ground, a
// landing thump, pain and death cries — all at the effects volume read when each starts.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>Footsteps, landing, pain and death sounds of the player.</summary>
public sealed class Footsteps : Component
{
    public FpsWalker Walker = null!;
    public FpsPlayer Player = null!;
    public CameraWeaponAnims Bob = null!;
    public AudioSource Source = null!;
    public IReadOnlyList<AudioClip> Steps = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> Pain = Array.Empty<AudioClip>();
    public AudioClip? Death;

    int lastHalf = -1;
    bool wasGrounded = true;
    float lastPain = -10f;
    Action<FpsPlayer, float>? onHealth;
    Action<FpsPlayer>? onDeath;

    protected override void OnEnable()
    {
        onHealth ??= HealthChanged;
        onDeath ??= Died;
        Player.HealthChanged += onHealth;
        Player.PlayerDied += onDeath;
    }

    protected override void OnDisable()
    {
        Player.HealthChanged -= onHealth;
        Player.PlayerDied -= onDeath;
    }

    protected override void Update()
    {
        if (Time.DeltaTime <= 0f || Steps.Count == 0) return;
        int half = (int)(Bob.Phase / MathF.PI);
        if (Walker.Grounded && Walker.Moving && half != lastHalf && lastHalf >= 0)
            EffectsVolumeRule.PlayOneShot(Source, Steps[Random.Range(0, Steps.Count)], Prefs, Walker.Sprinting ? 1f : Walker.Crouched || Walker.Prone ? 0.35f : 0.7f);
        lastHalf = half;
        if (Walker.Grounded && !wasGrounded) EffectsVolumeRule.PlayOneShot(Source, Steps[Random.Range(0, Steps.Count)], Prefs, 1f);
        wasGrounded = Walker.Grounded;
    }

    void HealthChanged(FpsPlayer p, float change)
    {
        if (change >= 0f || p.Dead || Pain.Count == 0 || Time.Now < lastPain + 0.4f) return;
        lastPain = Time.Now;
        EffectsVolumeRule.PlayOneShot(Source, Pain[Random.Range(0, Pain.Count)], Prefs);
    }

    void Died(FpsPlayer p) => EffectsVolumeRule.PlayOneShot(Source, Death, Prefs);
}
