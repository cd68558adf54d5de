using TalonRidge.Desktop.Audio;

namespace TalonRidge.Tests.Desktop.Audio;

public sealed class RealTimePacerTests
{
    const int Rate = 48000;
    const uint Period = 480; // 10 ms buffers

    // Plays the device thread: asks for a buffer, waits what the pacer says, takes `work` seconds per buffer.
    static (double Mixed, double Wall, double Waited) Run(RealTimePacer pacer, double seconds, double workPerBuffer, double deviceWait)
    {
        double now = 100, waited = 0;
        while (now < 100 + seconds)
        {
            double wait = pacer.Mixed(Period, now);
            waited += wait;
            now += wait + workPerBuffer + deviceWait;
        }
        return (pacer.MixedSeconds, now - 100, waited);
    }

    [Fact]
    public void ADeviceThatDoesNotWaitIsHeldToTheRealTimeRate()
    {
        var pacer = new RealTimePacer(Rate, 0.1);
        var (mixed, wall, waited) = Run(pacer, 20, workPerBuffer: 1e-5, deviceWait: 0);
        Assert.InRange(mixed, wall - 0.02, wall + 0.11);         // sound at the real-time rate, within the lead
        Assert.True(waited > 0.95 * wall, $"the thread must sleep, not spin: it waited {waited:0.00} s of {wall:0.00} s");
    }

    [Fact]
    public void ARealDeviceThatWaitsForItsBufferIsNeverHeld()
    {
        var pacer = new RealTimePacer(Rate, 0.1);
        var (_, _, waited) = Run(pacer, 20, workPerBuffer: 1e-5, deviceWait: Period / (double)Rate - 1e-5);
        Assert.Equal(0, waited);
    }

    [Fact]
    public void AfterAStallTheDeviceDoesNotRaceToCatchUp()
    {
        var pacer = new RealTimePacer(Rate, 0.1);
        pacer.Mixed(Period, 0);
        pacer.Mixed(Period, 5);                                    // five seconds without a callback
        double waitedSoon = 0;
        double now = 5;
        for (int i = 0; i < 100; i++) { double w = pacer.Mixed(Period, now); waitedSoon += w; now += w; }
        Assert.InRange(now - 5, 0.85, 1.05);                       // 100 buffers of 10 ms take about a second again
    }
}
