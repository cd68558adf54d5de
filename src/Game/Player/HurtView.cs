// What the player sees when bitten: a red marker at the screen's edge on the side the attacker
// stands (it follows the attacker while it lasts, so a turn shows where the bite came from), a
// brief red flash, and a small kick of the view scaled by the damage. Game time, so a frozen game
// holds what was last shown.
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>The hurt marker, the hit flash and the view kick of the player.</summary>
public sealed class HurtView : Component
{
    public FpsPlayer Player = null!;
    public MouseLook? Look;
    /// <summary>The view the marker's directions are taken from (the camera).</summary>
    public Transform View = null!;
    public UiImage Marker = null!, Flash = null!;

    /// <summary>Seconds the marker stands at full strength, then fades over as long again.</summary>
    public float MarkerSeconds = 0.8f;
    /// <summary>Seconds of the red flash.</summary>
    public float FlashSeconds = 0.3f;
    /// <summary>Degrees of view kick per hit point of damage, and its cap.</summary>
    public float KickPerDamage = 0.25f, MaxKick = 4f;

    // Half extents of the ellipse the marker runs on, in canvas units from the centre.
    const float EdgeX = 560f, EdgeY = 290f;

    float hurtAt = -10f, flashStrength;
    Transform? attacker;
    Vector3 from;
    Action<FpsPlayer, float, SceneObject?>? onHurt;
    UiRect markerRect = null!;

    /// <summary>Bearing of the last attack from the view's forward, degrees clockwise (0 ahead, 90 right); NaN before the first.</summary>
    public float MarkerBearing { get; private set; } = float.NaN;

    /// <summary>True while the marker shows (its object is active only then, so a drive script can wait for it).</summary>
    public bool MarkerShowing => Marker.SceneObject.ActiveSelf;

    protected override void Start()
    {
        markerRect = Marker.SceneObject.GetComponent<UiRect>()!;
        onHurt = OnHurt;
        Player.Hurt += onHurt;
        Marker.Color = Palette.Blood.WithAlpha(0f);
        Marker.SceneObject.SetActive(false);
        Flash.Color = Palette.Blood.WithAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (onHurt != null) Player.Hurt -= onHurt;
    }

    void OnHurt(FpsPlayer player, float amount, SceneObject? by)
    {
        hurtAt = Time.Now;
        flashStrength = Math.Clamp(0.25f + amount / 40f, 0.25f, 0.6f);
        attacker = by?.Transform;
        from = by != null ? by.Transform.Position : View.Position - View.Forward;
        if (Look == null) return;
        // The view jerks up and away from the bite.
        float kick = MathF.Min(MaxKick, amount * KickPerDamage);
        float side = Bearing(from) > 0f ? -1f : 1f;
        Look.AddRecoil(kick, side * kick * 0.5f);
    }

    protected override void LateUpdate()
    {
        float since = Time.Now - hurtAt;
        if (attacker != null && SceneObject.Live(attacker.SceneObject)) from = attacker.Position;
        // Once dead the death view turns to the attacker itself: no marker then.
        float markerAlpha = Player.Dead ? 0f : since < MarkerSeconds ? 1f : since < 2f * MarkerSeconds ? 2f - since / MarkerSeconds : 0f;
        if (markerAlpha > 0f)
        {
            MarkerBearing = Bearing(from);
            float a = MarkerBearing * MathEx.Deg2Rad;
            float sx = MathF.Sin(a), cy = MathF.Cos(a);
            // A bar along the edge it sits at: tall at the sides, wide at the top and bottom.
            var size = MathF.Abs(sx) > 0.7f ? new Vector2(22f, 120f) : MathF.Abs(cy) > 0.7f ? new Vector2(120f, 22f) : new Vector2(64f, 64f);
            markerRect.Place(new Vector2(0.5f, 0.5f), new Vector2(sx * EdgeX, cy * EdgeY), size);
        }
        if (Marker.SceneObject.ActiveSelf != markerAlpha > 0f) Marker.SceneObject.SetActive(markerAlpha > 0f);
        Marker.Color = Palette.Blood.WithAlpha(0.9f * markerAlpha);
        // The game freezes on death: a flash held there would tint the death view.
        Flash.Color = Palette.Blood.WithAlpha(!Player.Dead && since < FlashSeconds ? flashStrength * (1f - since / FlashSeconds) : 0f);
    }

    // Degrees clockwise from the view's flat forward to a world point (0 ahead, 90 right, ±180 behind).
    float Bearing(Vector3 point)
    {
        var to = point - View.Position;
        var fwd = View.Forward;
        var right = View.Right;
        float f = fwd.X * to.X + fwd.Z * to.Z, r = right.X * to.X + right.Z * to.Z;
        if (MathF.Abs(f) < 1e-5f && MathF.Abs(r) < 1e-5f) return 0f;
        return MathF.Atan2(r, f) * MathEx.Rad2Deg;
    }
}
