using System.Numerics;
using TalonRidge.Game.Content.Ui;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content;

/// <summary>A titled screen standing in for a scene whose content is not built yet, with a way on and a way back.</summary>
public static class PlaceholderScene
{
    public static void Build(Runtime runtime, string title, string? nextScene, string? backScene)
    {
        var canvas = UiFactory.Canvas(runtime, title + "Canvas");
        UiFactory.Fill(canvas, "Backdrop", Palette.Shadow);
        UiFactory.Label(canvas, "Title", title, TypeScale.Title, Palette.Bone, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 80f), bold: true);
        if (nextScene != null)
            UiFactory.Button(canvas, "Play", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(280f, 72f),
                () => { runtime.Scenes.LoadScene(nextScene); });
        if (backScene != null)
            UiFactory.Button(canvas, "Back", "BACK", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(220f, 56f),
                () => { runtime.Scenes.LoadScene(backScene); }, Palette.Ash);
    }
}
