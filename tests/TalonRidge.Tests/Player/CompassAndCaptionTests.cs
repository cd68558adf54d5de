/*
 * Checks the compass marks and the caption line in the real gameplay scene, with the player's
 * heading fixed so that left, right and behind are known. One test reports calls to HeardSounds
 * from placed sources and reads the resulting mark and text; the other leaves the level's raptors
 * behind the player and waits for the nearest-dinosaur mark. Both step the clock past the marks'
 * time limits, since showing and hiding depend on elapsed time.
 */
using TalonRidge.Tests.Scenes;
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

/// <summary>
/// A call heard from behind and to the left marks the compass's left edge and, with captions on,
/// says so; a call too far to carry marks nothing; a level whose dinosaurs stay out of sight gets
/// the nearest one's mark after 20 s.
/// </summary>
public sealed class CompassAndCaptionTests : IDisposable
{
    readonly RuntimeAssembly assembly = GameRuntime.Assemble();
    readonly Runtime rt;

    public CompassAndCaptionTests() => rt = assembly.Runtime;

    public void Dispose() => assembly.Dispose();

    /// <summary>
    /// Brings the level up in career mode and lets it run before looking for its objects. Switching
    /// off the first enemy group keeps its raptors from adding calls of their own to the scripted
    /// one.
    /// </summary>
    LevelManager Hunt(bool dinosaursAway)
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        if (dinosaursAway) run.Enemy[0].SetActive(false);
        rt.FindObjectOfType<MouseLook>()!.Yaw = 0f; // facing north (+z)
        rt.Run(0.2f);
        return run;
    }

    /// <summary>
    /// The source has no clip and is never played; it only gives Note a place and a range, here up
    /// to 120 m.
    /// </summary>
    AudioSource Caller(Vector3 at)
    {
        var o = rt.CreateObject("Caller");
        o.Transform.Position = at;
        var source = o.AddComponent<AudioSource>();
        (source.SpatialBlend, source.MinDistance, source.MaxDistance, source.PlayOnAwake) = (1f, 6f, 120f, false);
        return source;
    }

    [Theory]
    [InlineData(true, "Raptor call, behind you, left")]
    [InlineData(false, null)]
    public void ACallFromBehindLeftMarksTheCompassAndCaptionsItWhenTheyAreOn(bool captionsOn, string? caption)
    {
        // Written before the scene loads, so the setting is already there when the HUD comes up.
        if (captionsOn) rt.Prefs.SetInt(PrefKeys.Captions, 1);
        var run = Hunt(dinosaursAway: true);
        var compass = rt.FindObjectOfType<CompassView>()!;
        var heard = HeardSounds.For(rt);
        var eye = heard.Listener!.Position;
        Assert.False(compass.ShowsHeard);

        // 12 m left and 12 m back is 16.97 m away at a bearing of -135 degrees, well outside the
        // strip, so the mark has to stop at the left edge.
        Assert.True(heard.Note(Caller(eye + new Vector3(-12f, 0f, -12f)), 1f, HeardSound.Call, "Raptor", rt.Time.Now), "a call 17 m off carries");
        rt.Frame(TestRuntime.Dt);
        Assert.True(compass.ShowsHeard);
        var mark = compass.HeardMark.SceneObject.GetComponent<UiRect>()!.AnchoredPosition;
        Assert.True(mark.X <= -compass.HalfWidth + 1f, $"a call behind and to the left sits at the strip's left edge ({mark.X})");
        var box = rt.Find("Caption")!;
        Assert.Equal(captionsOn, box.ActiveSelf);
        if (caption != null) Assert.Equal(caption, rt.Find("CaptionLine")!.GetComponent<UiText>()!.Text);

        // Eleven seconds outlast both the mark's 10 s and the caption's 3 s.
        rt.Run(11f);
        Assert.False(compass.ShowsHeard, "the mark goes after its 10 s");
        Assert.False(box.ActiveSelf, "the caption goes after its 3 s");
        Assert.False(heard.Note(Caller(eye + new Vector3(300f, 0f, 0f)), 1f, HeardSound.Call, "Raptor", rt.Time.Now), "a call 300 m off does not carry");
        Assert.NotNull(run);
    }

    [Fact]
    public void WithNoDinosaurInViewFor20STheCompassPointsToTheNearest()
    {
        var run = Hunt(dinosaursAway: false);
        var compass = rt.FindObjectOfType<CompassView>()!;
        // Far from the level's raptors (out of their hearing), looking away from them.
        var raptors = run.Enemy[0].Transform.GetChild(0).Position;
        // A level unit vector from the raptors to the player. It serves both to place the player
        // 100 m out and to set the yaw, so the raptors end up directly behind.
        var away = Vector3.Normalize(new Vector3(run.Transform.Position.X - raptors.X, 0f, run.Transform.Position.Z - raptors.Z));
        run.GetComponent<FpsWalker>()!.MovePlayer(raptors + away * 100f, Quaternion.Identity);
        rt.FindObjectOfType<MouseLook>()!.Yaw = MathF.Atan2(away.X, away.Z) * MathEx.Rad2Deg;
        // 15 s and then 6 s more fall on either side of the 20 s limit.
        rt.Run(15f);
        Assert.False(compass.ShowsNearest, "not before 20 s unseen");
        rt.Run(6f);
        Assert.True(compass.ShowsNearest, "after 20 s with none in view the nearest is marked");
        var mark = compass.NearestMark.SceneObject.GetComponent<UiRect>()!.AnchoredPosition;
        // The absolute value is used because a target straight behind may be put at either edge.
        Assert.True(MathF.Abs(mark.X) >= compass.HalfWidth - 1f, $"they are behind the player: the mark sits at an edge ({mark.X})");
    }
}
