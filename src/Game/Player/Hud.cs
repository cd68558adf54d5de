// Builds the HUD canvas in the game's look and hooks it to the player.
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>Makes the first-person HUD.</summary>
public static class Hud
{
    /// <summary>
    /// Clockwise from north in steps of 45 degrees, so index 2 is east at 90. Build relies on this
    /// order twice: even indices are the cardinal points, and index 0 is north.
    /// </summary>
    static readonly string[] CompassPoints = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };

    /// <summary>
    /// Creates the whole canvas first, then hands its pieces to the view components that animate
    /// them, and returns the HudView. The parts in p must already exist, because camera, player,
    /// weapons and look are read here.
    /// </summary>
    public static HudView Build(Runtime runtime, PlayerParts p)
    {
        var canvas = UiFactory.Canvas(runtime, "Hud", sortOrder: 10);
        var centre = new Vector2(0.5f, 0.5f);

        var cross = runtime.CreateObject("Crosshair", canvas.Transform);
        // One parent holds the four ticks, so HudView can hide the crosshair with a single
        // SetActive. Each tick is 10 long and centred 11 out, so it spans 6 to 16 from the middle
        // and leaves a gap around the aim point.
        cross.AddComponent<UiRect>().Place(centre, Vector2.Zero, new Vector2(40f, 40f));
        foreach (var (pos, size) in new[] { (new Vector2(0f, 11f), new Vector2(2f, 10f)), (new Vector2(0f, -11f), new Vector2(2f, 10f)),
                     (new Vector2(11f, 0f), new Vector2(10f, 2f)), (new Vector2(-11f, 0f), new Vector2(10f, 2f)) })
        {
            var tick = UiFactory.Panel(cross, "Tick", Palette.Bone.WithAlpha(0.85f), centre, pos, size, 1f);
            tick.RaycastTarget = false;
        }
        // Starts transparent; HudView sets the alpha from the time since the last hit. Size 18 and
        // radius 9 must equal HudView's values for a plain hit, since it rewrites them only when
        // the hit changes between plain and vital.
        var marker = UiFactory.Panel(canvas, "HitMarker", Palette.Bone.WithAlpha(0f), centre, Vector2.Zero, new Vector2(18f, 18f), 9f);
        marker.RaycastTarget = false;

        // The lens sizes itself from the window height, so it stays round at every window shape.
        var scopeObject = runtime.CreateObject("Scope", canvas.Transform);
        scopeObject.AddComponent<UiRect>().Stretch();
        var scope = scopeObject.AddComponent<UiLens>();
        scope.Color = UiColor.Black;
        scope.RaycastTarget = false;
        // Hidden until HudView finds a zooming weapon with the aim blend above 0.9.
        scope.SceneObject.SetActive(false);

        var bottomRight = new Vector2(1f, 0f);
        var panel = UiFactory.Panel(canvas, "AmmoPanel", Palette.Panel.WithAlpha(0.65f), bottomRight, new Vector2(-24f, 24f), new Vector2(280f, 92f));
        panel.RaycastTarget = false;
        // The two labels fill the panel's height exactly: 8 margin + 30 name + 46 ammunition + 8
        // margin = 92. Both stay empty until HudView sees a weapon.
        var weapon = UiFactory.Label(panel.SceneObject, "WeaponName", "", TypeScale.Body, Palette.Ash, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(260f, 30f), bold: true);
        var ammo = UiFactory.Label(panel.SceneObject, "Ammo", "", TypeScale.Heading, Palette.Bone, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(260f, 46f), bold: true);

        var bottomLeft = new Vector2(0f, 0f);
        var bar = UiFactory.Panel(canvas, "HealthBar", Palette.Panel.WithAlpha(0.65f), bottomLeft, new Vector2(24f, 24f), new Vector2(300f, 30f), 8f);
        bar.RaycastTarget = false;
        // Inset by 4 on each side: 300 - 8 = 292 wide and 30 - 8 = 22 high. Change the bar and the
        // fill together.
        var fill = UiFactory.Panel(bar.SceneObject, "HealthFill", Palette.Moss, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(292f, 22f), 6f);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        UiFactory.Label(canvas, "HealthLabel", "HEALTH", TypeScale.Caption, Palette.Ash, bottomLeft, new Vector2(24f, 58f), new Vector2(120f, 22f), UiTextAlign.MiddleLeft, bold: true);

        // The compass strip under the top bars: the eight points, a notch at the centre, the marks.
        var top = new Vector2(0.5f, 1f);
        var strip = UiFactory.Panel(canvas, "Compass", Palette.Glass.WithAlpha(0.55f), top, new Vector2(0f, -110f), new Vector2(520f, 34f), 10f); // clear of the kill plate, also below a banner
        strip.RaycastTarget = false;
        var points = new UiRect[CompassPoints.Length];
        for (int i = 0; i < CompassPoints.Length; i++)
        {
            // Even indices are N, E, S and W, which get larger bold text; north alone is amber.
            bool cardinal = i % 2 == 0;
            var label = UiFactory.Label(strip.SceneObject, "Compass" + CompassPoints[i], CompassPoints[i], cardinal ? TypeScale.Body : TypeScale.Caption,
                i == 0 ? Palette.Amber : cardinal ? Palette.Bone : Palette.Ash, centre, Vector2.Zero, new Vector2(44f, 30f), bold: cardinal);
            // Kept in CompassPoints order. All eight labels start stacked at the strip's centre.
            points[i] = label.SceneObject.GetComponent<UiRect>()!;
        }
        UiFactory.Panel(strip.SceneObject, "CompassNotch", Palette.Bone.WithAlpha(0.8f), new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(2f, 8f), 1f).RaycastTarget = false;
        // The two marks differ in edge and shape as well as colour: this one is round (radius 7 of
        // 14) and hangs below the strip, the nearest mark is squarer and sits above it.
        var heardMark = UiFactory.Panel(strip.SceneObject, "CompassHeard", Palette.Amber, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(14f, 14f), 7f);
        heardMark.RaycastTarget = false;
        var nearestMark = UiFactory.Panel(strip.SceneObject, "CompassNearest", Palette.Gold, new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(14f, 14f), 3f);
        nearestMark.RaycastTarget = false;
        var compass = canvas.AddComponent<CompassView>();
        compass.View = p.Camera.Transform;
        compass.Points = points;
        compass.HeardMark = heardMark;
        compass.NearestMark = nearestMark;
        // 20 less than half the strip's 520 width, so it has to follow any change to that width.
        compass.HalfWidth = 240f;
        compass.Strip = strip.SceneObject;
        compass.Player = p.FpsPlayer;
        compass.Scope = scopeObject;

        var captionBox = UiFactory.Panel(canvas, "Caption", Palette.Glass.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 40f), 10f);
        captionBox.RaycastTarget = false;
        var caption = UiFactory.Label(captionBox.SceneObject, "CaptionLine", "", TypeScale.Body, Palette.Bone, centre, Vector2.Zero, new Vector2(540f, 34f), bold: true);
        var captions = canvas.AddComponent<CaptionView>();
        captions.Player = p.FpsPlayer;
        captions.View = p.Camera.Transform;
        captions.Box = captionBox.SceneObject;
        captions.Line = caption;

        var flash = UiFactory.Fill(canvas, "HurtFlash", UiColor.Clear);
        flash.RaycastTarget = false;
        var hurt = UiFactory.Panel(canvas, "HurtMarker", UiColor.Clear, centre, Vector2.Zero, new Vector2(22f, 120f), 8f);
        hurt.RaycastTarget = false;

        // Clear at first; HudView rewrites the alpha each frame from the player's FadeToBlack.
        var fade = UiFactory.Fill(canvas, "Fade", UiColor.Clear);
        fade.RaycastTarget = false;

        var view = canvas.AddComponent<HudView>();
        view.Player = p.FpsPlayer;
        view.Weapons = p.Weapons;
        // Ironsights must sit on the player object itself. A missing one would not fail here but
        // in HudView.LateUpdate, which reads AimBlend for the crosshair.
        view.Sights = p.Player.GetComponent<Platform.Kit.Ironsights>()!;
        view.AmmoText = ammo;
        view.AmmoPanel = panel.SceneObject;
        view.WeaponText = weapon;
        view.HealthFill = fill;
        view.Fade = fade;
        view.HitMarker = marker;
        view.Scope = scope;
        view.Crosshair = cross;
        var hurtView = canvas.AddComponent<HurtView>();
        hurtView.Player = p.FpsPlayer;
        hurtView.Look = p.Look;
        hurtView.View = p.Camera.Transform;
        hurtView.Marker = hurt;
        hurtView.Flash = flash;
        // Sits on the fill's own object and is seeded with the current hit points. HudView only
        // reads the resulting FillAmount to pick the colour, turning it to ember below 0.3.
        var health = fill.SceneObject.AddComponent<HealthBarScript>();
        health.playerComponent = p.FpsPlayer;
        health.healthGUI = p.FpsPlayer.HitPoints;
        // The link runs both ways: the player also holds the fill object.
        p.FpsPlayer.HealthImageObject = fill.SceneObject;
        return view;
    }
}
