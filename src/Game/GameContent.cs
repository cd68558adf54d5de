using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Data;
using TalonRidge.Game.Frontend;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game;

/// <summary>Registers every scene (in build order) and template of the game with a runtime.</summary>
public static class GameContent
{
    /// <summary>Loads start-up content, registers templates and scenes; returns what the builders share.</summary>
    public static GameContentContext Register(Runtime runtime, ContentOptions options) => Register(runtime, Load(options));

    /// <summary>
    /// Reads and checks the content files of <paramref name="options"/> on a worker thread (touches
    /// no runtime), so a host can parse them while its window opens; a bad file faults the task
    /// with the same <see cref="ContentException"/> as <see cref="Register(Runtime, ContentOptions)"/>.
    /// </summary>
    public static Task<GameContentContext> LoadAsync(ContentOptions options) => Task.Run(() => Load(options));

    static GameContentContext Load(ContentOptions options)
    {
        var species = SpeciesData.Load(Path.Combine(options.ContentRoot, "species.json"));
        foreach (var id in RangeScene.SpeciesIds) SpeciesData.Find(species, id, "the Range scene"); // at load, not when the range opens
        var content = new GameContentContext
        {
            Options = options,
            Services = ServiceSettings.Load(Path.Combine(options.ContentRoot, "services.json")),
            Weapons = WeaponData.Load(Path.Combine(options.ContentRoot, "weapons.json")),
            Species = species,
            Levels = LevelSet.Load(Path.Combine(options.ContentRoot, "levels.json"), species.Select(static s => s.Id).ToArray()),
            Frontend = FrontendData.Load(Path.Combine(options.ContentRoot, "frontend.json")),
        };
        if (options.AdLog) content.Services.DebugLogEnable = true;
        return content;
    }

    /// <summary>Registers templates and scenes with content already loaded (<see cref="LoadAsync"/>).</summary>
    public static GameContentContext Register(Runtime runtime, GameContentContext content)
    {
        ServiceContent.Register(runtime, content.Services);
        LinkNotice.Watch(runtime); // a link the desktop cannot open is shown to the player

        runtime.Scenes.Register(SceneNames.Boot, r => BootScene.Build(r, content));
        runtime.Scenes.Register(SceneNames.MainMenu, r => { MainMenuScene.Build(r, content); Autoplay(r, content, "Play"); });
        runtime.Scenes.Register(SceneNames.ModeSelection, r => { ModeSelectionScene.Build(r, content); Autoplay(r, content, "CareerMode"); });
        runtime.Scenes.Register(SceneNames.LevelSelection, r => { LevelSelectionScene.Build(r, content); Autoplay(r, content, "Level1"); });
        runtime.Scenes.Register(SceneNames.GamePlay, r => GamePlayScene.Build(r, content));
        // Not in the build order: reached with --scene Range.
        runtime.Scenes.RegisterOutsideBuild(RangeScene.Name, r => RangeScene.Build(r, content));
        return content;
    }

    // With --autoplay the bot presses its way through the front end into a hunt.
    static void Autoplay(Runtime runtime, GameContentContext content, params string[] buttons)
    {
        if (!content.Options.Autoplay) return;
        runtime.CreateObject("MenuAutoplay").AddComponent<MenuAutoplay>().Buttons = buttons;
    }
}
