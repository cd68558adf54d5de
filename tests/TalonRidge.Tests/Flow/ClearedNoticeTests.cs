/*
 * Plays the first career level in the assembled game and follows the notice between the last kill
 * and the level-complete panel. The test kills the three dinosaurs of the first group through
 * their damage components, steps whole frames, and reads the line's visibility, its countdown and
 * finally the panel. The assembly made for the test owns the runtime, so disposing it ends both.
 */
using TalonRidge.Tests.Scenes;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Flow;

/// <summary>After the last kill the "LEVEL CLEARED" line counts the bodies' stay down to the level-complete panel.</summary>
public sealed class ClearedNoticeTests : IDisposable
{
    readonly RuntimeAssembly assembly = GameRuntime.Assemble();
    readonly Runtime rt;

    public ClearedNoticeTests() => rt = assembly.Runtime;

    public void Dispose() => assembly.Dispose();

    static void Kill(CharacterDamage d) =>
        d.ApplyDamage(new DamageInfo(1e5f, d.Transform.Position, System.Numerics.Vector3.UnitZ, 1f, DamageSource.Player, null, false));

    [Fact]
    public void TheLineShowsOnlyOnceEveryDinosaurIsDownAndCountsToThePanel()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        // The mode is set after the load, which makes the instance available, and before the first
        // frame runs.
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var notice = rt.FindObjectOfType<ClearedNotice>()!;
        var line = rt.Find("LevelCleared")!;
        var group = run.Enemy[0].Transform;

        Kill(group.GetChild(0).SceneObject.GetComponent<CharacterDamage>()!);
        Kill(group.GetChild(1).SceneObject.GetComponent<CharacterDamage>()!);
        rt.Run(0.5f);
        Assert.False(line.ActiveSelf, "one dinosaur still stands: not cleared");

        var last = group.GetChild(2).SceneObject.GetComponent<CharacterDamage>()!;
        Kill(last);
        rt.Run(0.2f);
        Assert.True(line.ActiveSelf, "the last kill clears the level");
        int first = notice.SecondsLeft;
        // The countdown rounds up: 0.2 s after the kill, a stay of 10 s would show 10, since 9.8
        // is rounded to the next whole second.
        Assert.Equal((int)MathF.Ceiling(last.bodyStayTime - 0.2f), first);
        Assert.Equal($"The last body goes in {first} s", notice.Countdown.Text);
        rt.Run(2f);
        Assert.Equal(first - 2, notice.SecondsLeft);

        // Together with the 2.2 s already run this exceeds the body's whole stay, so the removal
        // and the completion have happened.
        rt.Run(last.bodyStayTime);
        Assert.True(GameManager.Instance.isLevelCompleted);
        Assert.True(rt.Find("LevelComplete")!.ActiveSelf);
        Assert.False(line.ActiveSelf, "the panel takes over from the line");
    }
}
