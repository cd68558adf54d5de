/*
 * Plays one source through the fixture and compares its output voice before, during and after full
 * muffling.
 */
using System.Numerics;

namespace TalonRidge.Tests.Audio;

public sealed class MuffleTests
{
    [Fact]
    public void MuffledEarsHearEverySoundQuieterAndLower()
    {
        using var f = new AudioFixture();
        var ears = f.Listener(Vector3.Zero);
        var s = f.Source();
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        f.Step(2);
        var clear = f.MainVoice(s);
        ears.Muffle = 1f;
        f.Step(1);
        var muffled = f.MainVoice(s);
        Assert.Equal(clear.Gain * 0.4f, muffled.Gain, 3);
        Assert.Equal(clear.Pitch * 0.88f, muffled.Pitch, 3);
        // Gain must come back to the clear value, so muffling scales a fresh result and does not
        // build up.
        ears.Muffle = 0f;
        f.Step(1);
        Assert.Equal(clear.Gain, f.MainVoice(s).Gain, 3);
    }
}
