/*
 * Sets up the first scene in one pass: the game manager, sound manager and ad service objects,
 * then a canvas with the backdrop and text. Build creates objects and returns; it neither waits
 * for the ad service nor loads a following scene, so moving on is left to other code.
 */
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Game.Data;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game;

/// <summary>The boot scene (build index 0): the persistent singletons and the title card shown while the ad service starts.</summary>
public static class BootScene
{
    public static void Build(Runtime runtime, GameContentContext content)
    {
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
        SoundManagerObject.Build(runtime);
        ServiceContent.BuildAdService(runtime, content.Services);

        var canvas = UiFactory.Canvas(runtime, "BootCanvas");
        UiFactory.Backdrop(canvas, ValleyArt.Backdrop(runtime.Services.Get<PictureCache>()));
        UiFactory.ShadowLabel(canvas, "Title", "TALON RIDGE", TypeScale.Display, Palette.Bone, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(1100f, 120f), bold: true);
        UiFactory.ShadowLabel(canvas, "Tagline", "HUNT THE FERN VALLEY AT DUSK", TypeScale.Body, Palette.Amber, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 40f), bold: true);
        // Placed from (0.5, 0) instead of the (0.5, 0.5) used by the title and tagline, so its
        // offset of 40 counts from another point.
        UiFactory.Label(canvas, "Loading", "Loading…", TypeScale.Body, Palette.Ash, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 30f));
    }
}
