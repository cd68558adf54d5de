using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Engine;
using TalonRidge.Tests.Services;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Flow;

/// <summary>
/// A scripted hunt of career level 1 with the rifle: a tail hit, a head shot that kills, a miss,
/// and a body shot from 20 m; the shot report on the level-complete panel, the trophy log and the
/// analytics of a defeat and a time-out come out of it.
/// </summary>
public sealed class HuntRecordTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly RecordingAnalytics analytics = new();

    public HuntRecordTests()
    {
        rt = assembly.Runtime;
        rt.Services.Set<IAdNetwork>(new FakeAdNetwork());
        rt.Services.Set<IAnalytics>(analytics);
        rt.Services.Set<IReviewService>(new FakeReviewService());
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
    }

    public void Dispose() => assembly.Dispose();

    LevelManager Play(string mode)
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = mode;
        rt.Run(0.5f);
        return rt.FindObjectOfType<LevelManager>()!;
    }

    void AimAndFire(LevelManager run, Vector3 at)
    {
        var cam = rt.FindObjectOfType<ViewCamera>()!.Transform;
        var look = rt.FindObjectOfType<MouseLook>()!;
        var d = Vector3.Normalize(at - cam.Position);
        look.Yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        look.Pitch = MathF.Asin(d.Y) * MathEx.Rad2Deg;
        rt.Run(0.1f);
        var input = run.GetComponent<InputControl>()!;
        input.FireHeld = true; rt.Frame(TestRuntime.Dt);
        input.FireHeld = false; rt.Run(1.3f); // the rifle's 1.1 s between shots
    }

    static string Value(Runtime rt, int row) => rt.Find("CompleteReportValue" + row)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void AScriptedHuntFillsTheShotReportAndTheTrophyLog()
    {
        var run = Play(GameUtils.CAREER_MODE);
        var group = run.Enemy[0].Transform;
        var raptors = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            raptors[i] = group.GetChild(i).SceneObject;
            raptors[i].GetComponent<DinoAI>()!.Enabled = false; // they stand still for the script
            raptors[i].GetComponent<TalonRidge.Platform.Navigation.NavMeshAgent>()!.Enabled = false;
        }
        var walker = run.GetComponent<FpsWalker>()!;
        rt.Run(1.5f); // past the loading cover and the rifle's ready time

        // Raptor 1, from 8 m on its right: the tail (not a kill), then the head (a vital kill).
        var a = raptors[0].Transform;
        walker.MovePlayer(a.Position + a.Right * 8f, Quaternion.Identity);
        rt.Run(0.2f);
        AimAndFire(run, a.Find("Pelvis/Tail0/Tail1")!.Position);
        Assert.False(raptors[0].GetComponent<CharacterDamage>()!.Dead, "a tail hit does not kill a raptor");
        AimAndFire(run, a.Find("Pelvis/Neck0/Neck1/Head")!.Position + a.Find("Pelvis/Neck0/Neck1/Head")!.Forward * 0.25f);
        Assert.True(raptors[0].GetComponent<CharacterDamage>()!.Dead, "a head shot does");
        // A miss at the sky.
        AimAndFire(run, rt.FindObjectOfType<ViewCamera>()!.Transform.Position + new Vector3(0f, 50f, 10f));

        // Raptor 2, from 20 m: a body shot.
        var b = raptors[1].Transform;
        walker.MovePlayer(b.Position + b.Right * 20f, Quaternion.Identity);
        rt.Run(0.2f);
        AimAndFire(run, b.Find("Pelvis")!.Position);
        Assert.True(raptors[1].GetComponent<CharacterDamage>()!.Dead);

        var report = ShotReport.Of(rt);
        Assert.Equal((4, 3, 1), (report.Shots, report.Hits, report.VitalHits));
        Assert.InRange(report.LongestHitMetres, 18f, 21f);

        // The last one, and the bodies' stay: the panel shows the report.
        raptors[2].GetComponent<CharacterDamage>()!.ApplyDamage(new DamageInfo(1e5f, raptors[2].Transform.Position, Vector3.UnitZ, 1f, DamageSource.Npc, null, false));
        float started = report.StartedAt;
        for (int i = 0; i < 600 && !GameManager.Instance!.isLevelCompleted; i++) rt.Frame(TestRuntime.Dt);
        Assert.True(rt.Find("LevelComplete")!.ActiveSelf);
        float taken = rt.Time.Now - started;
        Assert.Equal(new[] { "4", "3", "75 %", "1", ((int)MathF.Round(report.LongestHitMetres)) + " m", ShotReportCard.Clock(taken) },
            Enumerable.Range(0, 6).Select(i => Value(rt, i)));

        Assert.Equal(3, rt.Prefs.GetInt(PrefKeys.TrophyKills("raptor")));
        Assert.InRange(rt.Prefs.GetFloat(PrefKeys.TrophyBestShot("raptor")), 18f, 22f);
        Assert.Equal(taken, rt.Prefs.GetFloat(PrefKeys.BestTime(GameUtils.CAREER_MODE, 1)), 1);
    }

    [Fact]
    public void ADefeatAndATimeOutReachAnalyticsWithTheLevelAndItsTime()
    {
        var run = Play(GameUtils.TIMECHALLENGE_MODE);
        rt.Run(3f);
        rt.FindObjectOfType<UIManager>()!.ShowTimeOverPopup();
        run.GetComponent<FpsPlayer>()!.ApplyDamage(1000f);
        rt.Run(0.2f);
        var custom = analytics.Events.Where(e => e.Name is "level_failed" or "time_over").ToList();
        Assert.Equal(new[] { "time_over", "level_failed" }, custom.Select(e => e.Name));
        Assert.All(custom, e =>
        {
            Assert.Equal(1, e.Data!["level_index"]);
            Assert.InRange((double)e.Data["time"], 3.0, 4.0);
        });
        Assert.Contains(analytics.Events, e => e.Name == "level_start1"); // the level run's own events stay
    }
}
