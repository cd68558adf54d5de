/*
 * Checks that PlatformLog survives a log file that cannot be written: callers see no exception,
 * the lost lines are counted, and the count goes into the file once writing works again. The
 * single case hands the log a stream whose failure it switches on and off, then reads back the
 * bytes that got through.
 */
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public sealed class PlatformLogTests
{
    /// <summary>A log file on a disk that fills up and later has room again.</summary>
    sealed class FillingStream : Stream
    {
        /// <summary>
        /// While set, both Write and Flush throw, so the failure reaches the log whichever of the
        /// two it meets first.
        /// </summary>
        public bool Full;
        public readonly MemoryStream Written = new();
        /// <summary>
        /// Passes on to the span overload, so both ways of writing share one check and one buffer.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            Written.Write(buffer);
        }
        public override void Flush() { if (Full) throw new IOException("No space left on device"); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written.Length;
        public override long Position { get => Written.Length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public string Text => System.Text.Encoding.UTF8.GetString(Written.ToArray());
    }

    [Fact]
    public void AFullDiskDropsLogLinesWithoutStoppingAnyoneAndTheFileLaterSaysHowMany()
    {
        using var log = new PlatformLog();
        var disk = new FillingStream();
        log.AddFile("full.log", disk);
        log.Write("before");
        disk.Full = true;
        log.Write("lost one");
        log.Engine.Warn("lost two");
        log.Engine.Info("lost three");
        // Plain lines and engine lines of either level count alike towards the same total.
        Assert.Equal(3, log.DroppedFileLines);
        Assert.Contains(log.Engine.Recent, l => l.Contains("lost two")); // the other sinks still have it
        disk.Full = false;
        // The first write that succeeds puts the notice ahead of its own line, so the gap is
        // marked where it happened.
        log.Write("after");
        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "before", "[engine] log: 3 lines were dropped while the log file could not be written", "after" }, lines);
        disk.Full = true;
        log.Dispose(); // closing on a full disk is quiet too
    }
}
