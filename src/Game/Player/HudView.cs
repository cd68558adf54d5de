// The first-person HUD: crosshair (hidden while aiming a scoped weapon, which shows the scope
// ring instead), hit marker, weapon name and ammunition (the panel goes with the weapon, and at
// death), the health bar's colour, and the death fade.
// Texts are formatted only when their values change.
using TalonRidge.Game.Ui;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>Keeps the HUD in step with the player.</summary>
public sealed class HudView : Component
{
    public FpsPlayer Player = null!;
    public WeaponManager Weapons = null!;
    public Ironsights Sights = null!;
    public UiText AmmoText = null!, WeaponText = null!;
    public UiImage HealthFill = null!, Fade = null!, HitMarker = null!;
    public UiLens Scope = null!;
    public SceneObject Crosshair = null!;
    /// <summary>The weapon panel: shown only while there is a weapon in hand and the hunter lives.</summary>
    public SceneObject? AmmoPanel;

    static readonly UiColor Healthy = UiColor.FromHex(0x8CC34F);

    WeaponBehavior? shownWeapon;
    int shownAmmo = -1, shownReserve = -1;
    bool shownReloading;
    float shownFill = float.NaN;
    CreatureHits hits = null!;
    UiRect hitMarkerRect = null!;
    bool shownVital;
    // Each count pair is formatted once, the pairs a full load can reach before play starts:
    // every shot and reload changes the counts, and play must allocate nothing.
    readonly Dictionary<long, string> ammoLabels = new();

    protected override void Start()
    {
        hits = CreatureHits.For(Runtime);
        hitMarkerRect = HitMarker.SceneObject.GetComponent<UiRect>()!;
        foreach (var w in Weapons.Weapons)
        {
            if (w.Melee) continue;
            int total = w.Ammo + w.Reserve;
            for (int ammo = 0; ammo <= w.MagazineSize; ammo++)
                for (int reserve = 0; reserve + ammo <= total; reserve++) AmmoLabel(ammo, reserve);
        }
    }

    string AmmoLabel(int ammo, int reserve)
    {
        long key = ((long)ammo << 32) | (uint)reserve;
        if (!ammoLabels.TryGetValue(key, out var label)) ammoLabels[key] = label = $"{ammo} / {reserve}";
        return label;
    }

    protected override void LateUpdate()
    {
        var w = Weapons.CurrentWeapon;
        if (w != shownWeapon)
        {
            shownWeapon = w;
            WeaponText.Text = w?.WeaponName ?? "";
            shownAmmo = -1;
        }
        if (w != null && (w.Ammo != shownAmmo || w.Reserve != shownReserve || w.Reloading != shownReloading))
        {
            shownAmmo = w.Ammo; shownReserve = w.Reserve; shownReloading = w.Reloading;
            AmmoText.Text = w.Melee ? "" : w.Reloading ? "RELOADING" : AmmoLabel(w.Ammo, w.Reserve);
        }
        else if (w == null && shownAmmo != -2) { shownAmmo = -2; AmmoText.Text = ""; }

        bool armed = w != null && !Player.Dead;
        if (AmmoPanel != null && AmmoPanel.ActiveSelf != armed) AmmoPanel.SetActive(armed);

        // The fill itself is the health bar's (HealthBarScript); the HUD only warms it when low.
        if (HealthFill.FillAmount != shownFill)
        {
            shownFill = HealthFill.FillAmount;
            HealthFill.Color = shownFill < 0.3f ? Palette.Ember : Healthy;
        }

        bool scoped = w != null && w.FirstPersonZoom && Sights.AimBlend > 0.9f;
        Scope.SceneObject.SetActive(scoped);
        Crosshair.SetActive(!scoped && Sights.AimBlend < 0.5f && !Player.Dead);
        float sinceHit = Time.Now - hits.LastHitTime;
        // A vital hit shows longer, larger and in red; a plain one a brief pale dot.
        bool vital = hits.LastVital;
        float markerSeconds = vital ? 0.45f : 0.25f;
        HitMarker.Color = (vital ? Palette.Blood : Palette.Bone).WithAlpha(sinceHit < markerSeconds ? 1f - sinceHit / markerSeconds : 0f);
        if (vital != shownVital)
        {
            shownVital = vital;
            hitMarkerRect.SizeDelta = vital ? new System.Numerics.Vector2(30f, 30f) : new System.Numerics.Vector2(18f, 18f);
            HitMarker.CornerRadius = vital ? 15f : 9f;
        }
        Fade.Color = UiColor.Black.WithAlpha(Player.FadeToBlack);
    }
}
