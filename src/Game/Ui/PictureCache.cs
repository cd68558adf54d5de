// Painted pictures kept on disk, so that a start shows the front end without painting it again.
// A picture is stored under a name and a key that hashes everything it is painted from: the key
// the caller gives (size, seed) and the build of the painting code itself, so a new build paints
// afresh. A file is a small header (magic, size, SHA-256 of the pixels) and the RGBA bytes; one
// that is short, foreign or fails its checksum is painted again and rewritten. Writes go to a
// temporary file renamed over the old one, so a crash mid-write never leaves a torn picture.
// With no directory set (tests, tools) every call paints. The host registers one per runtime,
// pointed at the data directory.
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>Loads painted pictures from a cache directory, painting and storing the ones missing.</summary>
public sealed class PictureCache
{
    static readonly byte[] Magic = "TRPICT01"u8.ToArray();
    const int HeaderBytes = 8 + 4 + 4 + 32;
    static readonly string BuildId = typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Where the pictures are kept; null paints every time.</summary>
    public string? Directory { get; set; }
    /// <summary>Log channel for unreadable or unwritable files (optional).</summary>
    public EngineLog? Log { get; set; }
    /// <summary>Identifies the painting code; a different one invalidates every stored picture (tests set it).</summary>
    public string Build { get; set; } = BuildId;

    /// <summary>Pictures painted (not loaded) by this cache so far.</summary>
    public int Painted { get; private set; }

    /// <summary>The picture <paramref name="name"/> for <paramref name="key"/>: from the cache when it holds a sound copy, else painted and stored.</summary>
    public UiPicture GetOrPaint(string name, string key, Func<UiPicture> paint)
    {
        string stem = FileStem(name);
        string? path = Directory == null ? null : Path.Combine(Directory, $"{stem}-{Hash(name, key)}.picture");
        if (path != null && TryLoad(path, name, out var cached)) return cached;
        var picture = paint();
        Painted++;
        if (path != null) Store(path, stem, picture);
        return picture;
    }

    // "dusk valley, menu" -> "dusk_valley__menu": letters and digits kept, the rest an underscore.
    static string FileStem(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_');
        return sb.ToString();
    }

    string Hash(string name, string key)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes($"{name}\n{key}\n{Build}"));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }

    bool TryLoad(string path, string name, out UiPicture picture)
    {
        picture = null!;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 8).SequenceEqual(Magic)) return Damaged(path, "not a picture file");
            int w = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)), h = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            if (w <= 0 || h <= 0 || (long)w * h * 4 != bytes.Length - HeaderBytes) return Damaged(path, "wrong length");
            var pixels = bytes.AsSpan(HeaderBytes);
            if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(bytes.AsSpan(16, 32))) return Damaged(path, "checksum mismatch");
            picture = new UiPicture(w, h, name);
            pixels.CopyTo(picture.Pixels);
            picture.MarkChanged();
            return true;
        }
        catch (IOException e) { return Damaged(path, e.Message); }
        catch (UnauthorizedAccessException e) { return Damaged(path, e.Message); }
    }

    bool Damaged(string path, string why)
    {
        Log?.Warn($"cached picture '{path}' is unusable ({why}); painting it again");
        return false;
    }

    void Store(string path, string stem, UiPicture picture)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var header = new byte[HeaderBytes];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), picture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), picture.Height);
            SHA256.HashData(picture.Pixels).CopyTo(header, 16);
            DurableFile.Write(path, header, picture.Pixels);
            // Older copies of the same picture (other keys or builds) are dead weight.
            foreach (var old in System.IO.Directory.EnumerateFiles(Path.GetDirectoryName(path)!, stem + "-*.picture"))
                if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Warn($"picture '{picture.Name}' could not be cached in '{path}': {e.Message}");
        }
    }
}
