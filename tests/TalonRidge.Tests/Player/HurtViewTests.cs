/*
 * Checks what the player sees when hurt and when killed, in the real gameplay scene. The first
 * test applies damage in the name of a motionless object placed around the player and reads where
 * the marker lands on the screen. The second lets a real raptor make the kill, then follows the
 * camera and the failed panel through the death view. The killing test depends on frames still
 * moving the view after game time has stopped.
 */
using TalonRidge.Tests.Scenes;
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

/// <summary>
/// A raptor bites the player from one side of the view: the hurt marker stands at that edge of
/// the screen; the bite that kills pulls the view back and turns it to the raptor before the
/// failed card rises.
/// </summary>
public sealed class HurtViewTests : IDisposable
{
    readonly RuntimeAssembly assembly = GameRuntime.Assemble();
    readonly Runtime rt;

    public HurtViewTests() => rt = assembly.Runtime;

    public void Dispose() => assembly.Dispose();

    /// <summary>
    /// Offsets are in metres from the player's feet. The ahead row is slightly to one side,
    /// atan2(0.5, 3) or about 9.5 degrees, and must still count as ahead.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, "left")]
    [InlineData(3f, 0f, "right")]
    [InlineData(0f, -3f, "behind")]
    [InlineData(0.5f, 3f, "ahead")]
    public void ABiteShowsTheMarkerAtTheEdgeOfTheAttackersSide(float dx, float dz, string side)
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var fps = run.GetComponent<FpsPlayer>()!;
        var hurt = rt.FindObjectOfType<HurtView>()!;
        run.Enemy[0].SetActive(false); // the level's raptors stay out of it: one scripted biter
        var biter = rt.CreateObject("Biter");
        // The player faces +z (right is +x), with the biter on the given side.
        var feet = run.Transform.Position;
        biter.Transform.Position = feet + new Vector3(dx, 0f, dz);
        rt.FindObjectOfType<MouseLook>()!.Yaw = 0f;
        rt.Run(0.3f);
        Assert.False(hurt.MarkerShowing);
        // The biter does nothing itself; naming it as the attacker is what gives the marker a
        // direction.
        fps.ApplyDamage(12f, biter);
        Assert.Same(biter, fps.LastAttacker);
        rt.Frame(TestRuntime.Dt);

        Assert.True(hurt.MarkerShowing, "the hurt marker shows after a bite");
        var at = hurt.Marker.SceneObject.GetComponent<TalonRidge.Platform.UI.UiRect>()!.AnchoredPosition;
        // The position is measured from the screen's centre with x to the right and y up, so each
        // side needs a large offset on its own axis and a limited one on the other.
        switch (side)
        {
            case "left": Assert.True(at.X < -400f && MathF.Abs(at.Y) < 200f, $"marker at {at} for a bite from the left (bearing {hurt.MarkerBearing:F0})"); break;
            case "right": Assert.True(at.X > 400f && MathF.Abs(at.Y) < 200f, $"marker at {at} for a bite from the right (bearing {hurt.MarkerBearing:F0})"); break;
            case "ahead": Assert.True(at.Y > 200f && MathF.Abs(at.X) < 400f, $"marker at {at} for a bite from ahead (bearing {hurt.MarkerBearing:F0})"); break;
            default: Assert.True(at.Y < -200f && MathF.Abs(at.X) < 400f, $"marker at {at} for a bite from behind (bearing {hurt.MarkerBearing:F0})"); break;
        }
        Assert.True(hurt.Flash.Color.A > 0f, "the bite flashes the screen red");
        rt.Run(2f);
        Assert.False(hurt.MarkerShowing, "the marker fades");
    }

    [Fact]
    public void TheKillingBitePullsTheViewBackToFaceTheRaptorWhileTheFailedCardWaits()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var fps = run.GetComponent<FpsPlayer>()!;
        var raptor = run.Enemy[0].Transform.GetChild(0).SceneObject;
        // Three metres on the -z side, facing +z, so the raptor starts straight ahead.
        run.GetComponent<FpsWalker>()!.MovePlayer(raptor.Transform.Position + new Vector3(0f, 0f, -3f), Quaternion.Identity);
        // Leaves so little health that the fight ends soon after the raptor reaches the player.
        fps.HitPoints = 5f;
        var cam = rt.FindObjectOfType<ViewCamera>()!.Transform;
        Vector3 eye = cam.Position;
        // The eye position is stored before each frame, so when the loop ends it is the view from
        // just before the fatal frame, from which the pull-back is measured.
        for (int i = 0; i < 300 && !fps.Dead; i++) { eye = cam.Position; rt.Frame(TestRuntime.Dt); }
        Assert.True(fps.Dead, "the raptor's bite killed the player");
        rt.Frame(TestRuntime.Dt);
        var failed = rt.Find("LevelFailed")!;
        Assert.True(failed.ActiveSelf, "the failed panel opens at once, as before");
        // Game time has stopped, yet the view moves and the card rises during the run below, so
        // both have to advance on a clock that the time scale does not hold.
        Assert.Equal(0f, rt.Time.TimeScale);
        var reveal = failed.GetComponent<PanelReveal>()!;
        Assert.False(reveal.Shown, "its card waits while the death view plays");

        rt.Run(1.6f);
        var back = cam.Position - eye;
        Assert.True(back.Length() > 1.5f && back.Y > 0.5f, $"the view pulled back and up ({back})");
        var killer = fps.LastAttacker!;
        Assert.Contains("Raptor", killer.Name);
        // Aims 0.8 m above the raptor's origin, nearer its body than the ground. A dot product
        // above 0.85 means within about 32 degrees of the view's centre.
        var toRaptor = Vector3.Normalize(killer.Transform.Position + Vector3.UnitY * 0.8f - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toRaptor) > 0.85f && Vector3.Dot(cam.Up, toRaptor) > 0f, $"the view turned to the raptor, which stands above its centre (forward {cam.Forward}, to it {toRaptor})");
        Assert.True(reveal.Shown, "the card has risen by now");
    }
}
