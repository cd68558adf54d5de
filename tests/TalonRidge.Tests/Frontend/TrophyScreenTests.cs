/*
 * Runs the main menu against the real species and level content, with saved records written to the
 * preferences during boot. The first test walks to the trophy panel with the keys, compares its
 * texts with those records and closes it with Escape; the second opens and closes it with the
 * gamepad. Both check that the press which closes the panel does not also open the exit panel.
 */
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

/// <summary>The trophy screen shows the trophy log, opens from the main menu with the keys alone and closes with back, without the exit panel.</summary>
public sealed class TrophyScreenTests
{
    /// <summary>
    /// Must stay above Levels: static initialisers run in textual order, and Levels reads the
    /// species ids from this list.
    /// </summary>
    static readonly IReadOnlyList<SpeciesData> Species =
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));

    static readonly LevelSet Levels =
        LevelSet.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels.json"), Species.Select(s => s.Id).ToArray());

    static string Text(FrontendRig rig, string name) => rig.Get<UiText>(name).Text;

    /// <summary>
    /// The frames after the release let the UI see the key up, so two taps of the same key count as
    /// two presses.
    /// </summary>
    static void Tap(FrontendRig rig, Key key)
    {
        rig.Hold(key);
        rig.Frame();
        rig.Release(key);
        rig.Frames(3);
    }

    [Fact]
    public void TheKeysOpenTheTrophiesFromTheMenuAndBackClosesThem()
    {
        // Levels are numbered from 1 in the preference keys but rows from 0 in the object names,
        // so the career time for level 2 appears in TrophyCareer1 and the challenge time for level
        // 1 in TrophyChallenge0.
        using var rig = new FrontendRig(species: Species, levels: Levels).Boot(prefs =>
        {
            prefs.SetInt(PrefKeys.TrophyKills("raptor"), 7);
            prefs.SetFloat(PrefKeys.TrophyBestShot("raptor"), 63.4f);
            prefs.SetFloat(PrefKeys.BestTime(GameUtils.CAREER_MODE, 2), 95.2f);
            prefs.SetFloat(PrefKeys.BestTime(GameUtils.TIMECHALLENGE_MODE, 1), 41f);
        });
        rig.Frames(3);
        Assert.Equal("Play", rig.Ui.Focused?.SceneObject.Name);
        Tap(rig, Key.DownArrow);
        Tap(rig, Key.DownArrow);
        Assert.Equal("Trophies", rig.Ui.Focused?.SceneObject.Name);
        Tap(rig, Key.Enter);

        Assert.True(rig.Find("TrophyPanel").ActiveSelf);
        Assert.Equal("TrophyBack", rig.Ui.Focused?.SceneObject.Name);
        // Rows follow the order of the species list, so the index is looked up and the test
        // survives a reordering of the content file.
        int raptor = Species.ToList().FindIndex(s => s.Id == "raptor");
        Assert.Equal(("7", "63 m"), (Text(rig, "TrophyKills" + raptor), Text(rig, "TrophyShot" + raptor)));
        // Any species without saved kills will do; its row must show 0 and a dash.
        int other = raptor == 0 ? 1 : 0;
        Assert.Equal(("0", "-"), (Text(rig, "TrophyKills" + other), Text(rig, "TrophyShot" + other)));
        // 95.2 s is one minute and 35.2 s, shown as 1:35 without the fraction.
        Assert.Equal(("-", "1:35"), (Text(rig, "TrophyCareer0"), Text(rig, "TrophyCareer1")));
        Assert.Equal("2  " + Levels.Levels[1].Name, Text(rig, "TrophyLevel1")); // each row names its hunt
        Assert.Equal(("0:41", "-"), (Text(rig, "TrophyChallenge0"), Text(rig, "TrophyChallenge1")));

        Tap(rig, Key.Escape);
        Assert.False(rig.Find("TrophyPanel").ActiveSelf, "back closes the trophies");
        Assert.False(rig.Find("ExitPanel").ActiveSelf, "the press that closed them does not ask to quit");
        Assert.Equal("Trophies", rig.Ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void TheGamepadOpensAndClosesThemToo()
    {
        using var rig = new FrontendRig(species: Species).Boot();
        rig.Frames(3);
        // Focus is set directly, since moving through the menu is covered by the key test.
        rig.Ui.SetFocus(rig.Get<UiButton>("Trophies"));
        rig.Frame(s => { s.SetGamepadConnected(true); s.SetPadHeld(GamepadButton.A, true); });
        rig.Frame(s => s.SetPadHeld(GamepadButton.A, false));
        rig.Frames(2);
        Assert.True(rig.Find("TrophyPanel").ActiveSelf);
        rig.Frame(s => s.SetPadHeld(GamepadButton.B, true));
        rig.Frame(s => s.SetPadHeld(GamepadButton.B, false));
        // Leaves time for an exit panel that opens late to show up.
        rig.Frames(20);
        Assert.False(rig.Find("TrophyPanel").ActiveSelf);
        Assert.False(rig.Find("ExitPanel").ActiveSelf);
    }
}
