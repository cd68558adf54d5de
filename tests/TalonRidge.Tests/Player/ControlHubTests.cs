/*
 * Exercises the on-screen control hub by calling its button methods directly and then stepping the
 * clock to see its timed effects end. The constructor gives it a button image and two pictures; a
 * player object is added only by the tests that need one, and carries the Player tag. The reset
 * pulse and the reverse freeze both finish during later frames, so the tests look at the state
 * before and after each time limit.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

public sealed class ControlHubTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    Runtime rt => assembly.Runtime;
    readonly controlHub hub;
    readonly UiImage reverseImage;
    /// <summary>
    /// The pictures are compared by reference, so what they contain does not matter.
    /// </summary>
    readonly UiPicture up = new(2, 2, "up"), down = new(2, 2, "down");

    public ControlHubTests()
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = rt.CreateObject("Reverse", canvas.Transform);
        reverseImage = button.AddComponent<UiImage>();
        reverseImage.Picture = up;
        hub = rt.CreateObject("Hub").AddComponent<controlHub>();
        hub.reverseImageButton = button;
        hub.upImage = up;
        hub.downImage = down;
        rt.Frame(Dt);
    }

    public void Dispose() => assembly.Dispose();

    /// <summary>
    /// Compares whole lines, so a search for "butonPressed" does not also count "butonPressed rCE".
    /// The spelling has to match the logged text.
    /// </summary>
    int LogCount(string text) => rt.Log.Lines.Count(l => l == text);

    [Fact]
    public void TheButtonsKeepTheirValuesAndLogTheirTexts()
    {
        hub.acceleration(0.7f);
        hub.takeTurn(-1f);
        hub.rearBrake(true);
        hub.jumpButton();
        Assert.Equal(0.7f, hub.Vertical);
        Assert.Equal(-1f, hub.Horizontal);
        Assert.True(hub.rearBrakeOn);
        Assert.True(hub.isJump);
        Assert.Equal(1, LogCount("butonPressed rCE"));
        Assert.Equal(1, LogCount("butonPressed"));
        rt.Run(5f, Dt);
        Assert.True(hub.isJump, "nothing clears the jump");
        hub.rearBrake(false);
        Assert.False(hub.rearBrakeOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetGivesAPulseOfFifteenHundredthsOfASecond(bool isReset)
    {
        hub.bikeReset(isReset);
        Assert.Equal(1, LogCount("reset button"));
        Assert.Equal(isReset, hub.restartBike);
        // The checks fall at 0.1 s and 0.2 s, on either side of the 0.15 s pulse. With false the
        // text is still logged but the flag never rises.
        rt.Run(0.1f, Dt);
        Assert.Equal(isReset, hub.restartBike);
        rt.Run(0.1f, Dt);
        Assert.False(hub.restartBike);
    }

    [Fact]
    public void TheResetPulseCountsGameTimeAndWaitsOutAPause()
    {
        hub.bikeReset(true);
        // A whole second of frames passes, far more than the pulse lasts, but no game time, so the
        // flag must stay up until the scale is restored.
        rt.Time.TimeScale = 0f;
        rt.Run(1f, Dt);
        Assert.True(hub.restartBike);
        rt.Time.TimeScale = 1f;
        rt.Run(0.2f, Dt);
        Assert.False(hub.restartBike);
    }

    [Fact]
    public void ReverseFreezesThePlayersBodyForOneAndAHalfSecondsAndFlipsThePicture()
    {
        var player = rt.CreateObject("Player");
        player.Tag = "Player";
        var walker = player.AddComponent<FpsWalker>();
        var input = player.AddComponent<InputControl>();
        // Keeps real devices from overwriting the Move value set below.
        input.ReadDevices = false;
        walker.Input = input;
        hub.reverse = true;

        hub.reverseButton();
        Assert.True(walker.IsKinematic);
        Assert.False(hub.reverse);
        Assert.Same(down, reverseImage.Picture);
        // Forward is held from here to the end, so the walker stands still only because it is
        // frozen and sets off as soon as it is let go.
        input.Move = new Vector2(0f, 1f);
        rt.Run(1f, Dt);
        Assert.False(walker.Moving, "a frozen body does not move");

        hub.reverseButton(); // a second press within the freeze flips the picture back and schedules its own end
        Assert.Same(up, reverseImage.Picture);
        // This is 1.55 s after the first press but only 0.55 s after the second, so a release now
        // must come from the first press's timer.
        rt.Run(0.55f, Dt);
        Assert.False(walker.IsKinematic, "the first press's end lets the body go 1.5 s after it");
        Assert.True(hub.reverse);
        Assert.True(walker.Moving);
    }

    [Fact]
    public void ReverseFreezesARigidBodyOnTheTaggedObject()
    {
        var crate = rt.CreateObject("Player");
        crate.Tag = "Player";
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        // Hung in the air with nothing beneath it, the crate shows by its height whether it is
        // frozen: it stays at 10 while kinematic and drops below 9 soon after the release at 1.5
        // s.
        crate.Transform.Position = new Vector3(0f, 10f, 0f);
        hub.reverseButton();
        rt.Run(1f, Dt);
        Assert.True(body.IsKinematic);
        Assert.Equal(10f, crate.Transform.Position.Y, 3);
        rt.Run(0.6f, Dt);
        Assert.False(body.IsKinematic);
        rt.Run(0.5f, Dt);
        Assert.True(crate.Transform.Position.Y < 9f, "falls again once released");
    }

    [Fact]
    public void WithoutAPlayerTheReverseButtonStillFlipsAndEnds()
    {
        // No object has the Player tag here, so there is nothing to freeze, yet the picture and
        // the timed end must still work.
        hub.reverseButton();
        Assert.Same(down, reverseImage.Picture);
        rt.Run(1.6f, Dt);
        Assert.True(hub.reverse);
    }
}
