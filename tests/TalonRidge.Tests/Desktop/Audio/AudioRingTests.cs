/*
 * Tests the ring that carries stereo frames from a writer to a reader, first step by step on one
 * thread, then with two threads at once. Read and Write take spans of samples but return frames,
 * two samples each, and neither waits: they return what they could move, possibly 0.
 */
using TalonRidge.Desktop.Audio;

namespace TalonRidge.Tests.Desktop.Audio;

public sealed class AudioRingTests
{
    [Fact]
    public void FramesComeOutInOrderAcrossTheWrapAndAFullRingTakesOnlyWhatFits()
    {
        var ring = new AudioRing(4); // 8 samples
        var buf = new float[8];
        Assert.Equal(0, ring.Read(buf));
        Assert.Equal(3, ring.Write(new float[] { 1, 1, 2, 2, 3, 3 }));
        // Leaves one frame behind, so the next write has room for three of its four frames and
        // must run past the end of the buffer.
        Assert.Equal(2, ring.Read(buf.AsSpan(0, 4)));
        Assert.Equal(new float[] { 1, 1, 2, 2 }, buf[..4]);
        Assert.Equal(3, ring.Write(new float[] { 4, 4, 5, 5, 6, 6, 7, 7 })); // one frame over: dropped
        Assert.Equal(0, ring.FreeFrames);
        Assert.Equal(4, ring.Read(buf));
        Assert.Equal(new float[] { 3, 3, 4, 4, 5, 5, 6, 6 }, buf);
        Assert.Equal(0, ring.CountFrames);
    }

    [Fact]
    public void AWriterThreadAndAReaderThreadPassEverySampleInOrder()
    {
        var ring = new AudioRing(64);
        // Stays below 2^24, up to which a float holds each whole number exactly, so samples can be
        // compared with the counter.
        const int total = 2_000_000;
        var writer = new Thread(() =>
        {
            var chunk = new float[38];
            for (int next = 0; next < total;)
            {
                int n = Math.Min(chunk.Length, total - next);
                for (int i = 0; i < n; i++) chunk[i] = next + i;
                // Moves on only by what was accepted, so a full ring means trying the same values
                // again. The total and the chunk size are even, so no frame is split.
                next += ring.Write(chunk.AsSpan(0, n)) * 2;
            }
        });
        writer.Start();
        var buf = new float[50];
        int expected = 0, wrong = 0;
        while (expected < total)
        {
            int got = ring.Read(buf) * 2;
            // Counts mismatches and goes on reading, because stopping early would leave the writer
            // stuck on a full ring.
            for (int i = 0; i < got; i++, expected++) if (buf[i] != expected) wrong++;
        }
        writer.Join();
        Assert.Equal(0, wrong);
    }
}
