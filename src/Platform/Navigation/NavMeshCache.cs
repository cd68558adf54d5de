// The bake's disk cache. A file is named after the SHA-256 of everything the bake reads (format
// version, settings, area, the ground heights at every cell, the solids, the water), so a change
// to any input is a miss. The file carries its own key and a SHA-256 of its payload: a truncated,
// damaged or foreign file fails the check and is rebaked, never trusted: only a regular file no
// larger than its grid can need is read, and every value is checked (finite heights, known
// connection bits, polygons inside the grid), so a NaN in a file with a valid checksum, a link
// to /dev/zero, a FIFO or a huge file is a rebake, never a hang or a crash. Writes go through
// DurableFile, so a crash leaves the old file or the new.
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Navigation;

/// <summary>Loads and stores baked meshes keyed by a hash of their inputs.</summary>
public static class NavMeshCache
{
    const int Magic = 0x4D4E5254; // "TRNM"
    // 2: rectangles stop at the region tiles' borders; 3: erosion by 5-7 chamfer distance;
    // 4: convex polygons from simplified region contours, with the cell-to-polygon table;
    // 5: holes bridged by visibility, no region left to the rectangle fallback.
    const int Version = 5;

    /// <summary>Hex key of the inputs, given the ground heights sampled at the cell centres.</summary>
    internal static string Key(NavBakeInput input, float[] ground)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var s = input.Settings;
        Span<float> head = stackalloc float[] { Version, NavMesh.MaxVertices, NavMesh.SimplifyError, s.CellSize, s.AgentRadius, s.AgentHeight, s.MaxSlopeDegrees, s.StepHeight, s.WadingDepth, s.MaxPolygonCells,
            input.MinX, input.MinZ, input.MaxX, input.MaxZ, input.WaterLevel, input.Obstacles.Count };
        h.AppendData(MemoryMarshal.AsBytes(head));
        h.AppendData(MemoryMarshal.AsBytes(ground.AsSpan()));
        Span<float> o = stackalloc float[18];
        foreach (var ob in input.Obstacles)
        {
            o[0] = (int)ob.Shape;
            o[1] = ob.Center.X; o[2] = ob.Center.Y; o[3] = ob.Center.Z;
            o[4] = ob.Rotation.X; o[5] = ob.Rotation.Y; o[6] = ob.Rotation.Z; o[7] = ob.Rotation.W;
            o[8] = ob.HalfExtents.X; o[9] = ob.HalfExtents.Y; o[10] = ob.HalfExtents.Z;
            o[11] = ob.PointA.X; o[12] = ob.PointA.Y; o[13] = ob.PointA.Z;
            o[14] = ob.PointB.X; o[15] = ob.PointB.Y; o[16] = ob.PointB.Z; o[17] = ob.Radius;
            h.AppendData(MemoryMarshal.AsBytes(o));
        }
        return Convert.ToHexString(h.GetHashAndReset());
    }

    /// <summary>The cache file for a key in a directory.</summary>
    internal static string PathFor(string directory, string key) => Path.Combine(directory, "navmesh-" + key[..24].ToLowerInvariant() + ".bin");

    /// <summary>Writes a mesh under its key, atomically.</summary>
    internal static void Store(string file, string key, NavMesh mesh)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var s = mesh.Settings;
            w.Write(Magic); w.Write(Version); w.Write(key);
            w.Write(s.CellSize); w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.MaxSlopeDegrees);
            w.Write(s.StepHeight); w.Write(s.WadingDepth); w.Write(s.MaxPolygonCells);
            w.Write(mesh.width); w.Write(mesh.depth); w.Write(mesh.originX); w.Write(mesh.originZ); w.Write(mesh.cellSize); w.Write(mesh.climb);
            w.Write(MemoryMarshal.AsBytes(mesh.heights.AsSpan()));
            w.Write(mesh.conn);
            w.Write(mesh.polys.Length);
            foreach (var p in mesh.polys)
            {
                w.Write(p.Tile); w.Write(p.VertexCount);
                for (int i = p.FirstVertex, e = i + p.VertexCount; i < e; i++) { w.Write(mesh.vertGX[i]); w.Write(mesh.vertGZ[i]); }
            }
            w.Write(MemoryMarshal.AsBytes(mesh.cellPoly.AsSpan()));
        }
        var bytes = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var sum = SHA256.HashData(bytes);
        DurableFile.RemoveStaleTemps(file); // a bake killed mid-write leaves megabytes behind
        DurableFile.Write(file, bytes, sum);
    }

    /// <summary>Largest file a grid of <paramref name="width"/> × <paramref name="depth"/> cells can need: heights, connections, the cell table, a polygon a cell at most.</summary>
    internal static long MaxFileBytes(int width, int depth) => 4096 + (long)width * depth * (sizeof(float) + 1 + sizeof(int) + 2 * sizeof(int) + NavMesh.MaxVertices * 2 * sizeof(int));

    /// <summary>
    /// Reads the mesh stored under <paramref name="key"/> for a grid of <paramref name="width"/> × <paramref name="depth"/>
    /// cells; null (with the reason) when missing, damaged, for other inputs, not a regular file, larger than such a
    /// grid can need, or holding any value the bake could not have made.
    /// </summary>
    /// <remarks>The floors (heights, connections) are those of every radius class baked from the same
    /// ground: when they match <paramref name="shareWith"/>'s, the mesh takes its arrays, as a bake's
    /// classes share theirs, rather than keep a copy of its own.</remarks>
    internal static NavMesh? TryLoad(string file, string key, int width, int depth, NavMesh? shareWith, out string? problem)
    {
        problem = null;
        if (!File.Exists(file) && !IsLink(file)) return null;
        // Read as a stream, twice (the checksum first, then the values): a whole-file buffer per
        // class was megabytes of large-object garbage at every level change, and so was a copy of
        // the floors a class shares with the one before.
        FileStream fs;
        try { fs = RegularFile.Open(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        using (fs)
        {
            long length;
            try
            {
                // Only a regular file under the cap is read: a link to /dev/zero, a FIFO or a huge file is a miss.
                length = fs.Length;
                long max = MaxFileBytes(width, depth);
                if (length > max) { problem = $"'{file}' is {length:N0} bytes, more than the {max:N0} allowed"; return null; }
                if (length < 64) { problem = "the file is truncated"; return null; }
                if (!ChecksumMatches(fs, length)) { problem = "its checksum does not match (damaged or truncated)"; return null; }
                fs.Position = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
            return Parse(new Slice(fs, length - 32), key, width, depth, shareWith, out problem);
        }
    }

    static bool ChecksumMatches(FileStream fs, long length)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> buffer = stackalloc byte[8192];
        long left = length - 32;
        while (left > 0)
        {
            int got = fs.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (got <= 0) return false;
            hash.AppendData(buffer[..got]);
            left -= got;
        }
        Span<byte> stored = stackalloc byte[32], sum = stackalloc byte[32];
        fs.ReadExactly(stored);
        if (fs.ReadByte() >= 0) throw new IOException($"'{fs.Name}' grew while it was read");
        hash.GetHashAndReset(sum);
        return sum.SequenceEqual(stored);
    }

    static NavMesh? Parse(Slice body, string key, int width, int depth, NavMesh? shareWith, out string? problem)
    {
        problem = null;
        try
        {
            using var r = new BinaryReader(body, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadInt32() != Magic || r.ReadInt32() != Version) { problem = "it is of another format"; return null; }
            if (r.ReadString() != key) { problem = "it was baked from other inputs"; return null; }
            var s = new NavBakeSettings
            {
                CellSize = r.ReadSingle(), AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), MaxSlopeDegrees = r.ReadSingle(),
                StepHeight = r.ReadSingle(), WadingDepth = r.ReadSingle(), MaxPolygonCells = r.ReadInt32(),
            };
            if (!Sane(s)) { problem = "its bake settings are out of range"; return null; }
            int w = r.ReadInt32(), d = r.ReadInt32();
            float ox = r.ReadSingle(), oz = r.ReadSingle(), cs = r.ReadSingle(), climb = r.ReadSingle();
            if (w != width || d != depth) { problem = "its grid size is not the bake's"; return null; }
            if (!float.IsFinite(ox) || !float.IsFinite(oz) || !(cs > 0f && float.IsFinite(cs)) || !(climb >= 0f && float.IsFinite(climb)))
            { problem = "its origin, cell size or climb is out of range"; return null; }
            int n = w * d;
            var heights = ReadShared(body, n, shareWith?.heights);
            var conn = ReadShared(body, n, shareWith?.conn);
            if (heights == null || conn == null) { problem = "the file is truncated"; return null; }
            for (int c = 0; c < n; c++)
            {
                if (!float.IsFinite(heights[c])) { problem = $"cell {c} has a height that is not a finite number"; return null; }
                if (conn[c] > (NavMesh.ConnE | NavMesh.ConnW | NavMesh.ConnN | NavMesh.ConnS)) { problem = $"cell {c} has unknown connection bits"; return null; }
            }
            int count = r.ReadInt32();
            if (count <= 0 || count > n) { problem = "its polygon count is out of range"; return null; }
            int tiles = ((w + NavMesh.RegionCells - 1) / NavMesh.RegionCells) * ((d + NavMesh.RegionCells - 1) / NavMesh.RegionCells);
            var polys = new NavPolygon[count];
            var gx = new List<int>(count * 6); var gz = new List<int>(count * 6);
            for (int i = 0; i < count; i++)
            {
                int tile = r.ReadInt32(), vc = r.ReadInt32();
                if (tile < 0 || tile >= tiles) { problem = "a polygon's tile is out of range"; return null; }
                if (vc < 3 || vc > NavMesh.MaxVertices) { problem = "a polygon's corner count is out of range"; return null; }
                int first = gx.Count;
                for (int k = 0; k < vc; k++)
                {
                    int x = r.ReadInt32(), z = r.ReadInt32();
                    if (x < 0 || z < 0 || x > w || z > d) { problem = "a polygon lies outside the grid"; return null; }
                    gx.Add(x); gz.Add(z);
                }
                if (!Convex(gx, gz, first, vc)) { problem = "a polygon is not convex"; return null; }
                polys[i] = new NavPolygon { FirstVertex = first, VertexCount = vc, Tile = tile };
            }
            var cellPoly = new int[n];
            if (!ReadInto(body, MemoryMarshal.AsBytes(cellPoly.AsSpan()))) { problem = "the file is truncated"; return null; }
            for (int c = 0; c < n; c++)
                if (cellPoly[c] < -1 || cellPoly[c] >= count) { problem = $"cell {c} names a polygon that does not exist"; return null; }
            if (body.Position != body.Length) { problem = "it has trailing data"; return null; }
            return NavMesh.Assemble(w, d, ox, oz, cs, climb, heights, conn, cellPoly, polys, gx.ToArray(), gz.ToArray(), s);
        }
        catch (EndOfStreamException) { problem = "the file is truncated"; return null; }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException) { problem = e.Message; return null; }
    }

    // n values; the shared array itself when they equal it (the floors every class baked from one
    // ground has in common), a fresh array only from the first value that differs. Null when the file ends first.
    static T[]? ReadShared<T>(Stream body, int n, T[]? shared) where T : unmanaged, IEquatable<T>
    {
        if (shared == null || shared.Length != n)
        {
            var own = new T[n];
            return ReadInto(body, MemoryMarshal.AsBytes(own.AsSpan())) ? own : null;
        }
        Span<T> chunk = stackalloc T[1024];
        T[]? copy = null;
        for (int at = 0; at < n;)
        {
            int m = Math.Min(chunk.Length, n - at);
            if (copy != null)
            {
                if (!ReadInto(body, MemoryMarshal.AsBytes(copy.AsSpan(at, n - at)))) return null;
                return copy;
            }
            if (!ReadInto(body, MemoryMarshal.AsBytes(chunk[..m]))) return null;
            if (!chunk[..m].SequenceEqual(shared.AsSpan(at, m)))
            {
                copy = new T[n];
                shared.AsSpan(0, at).CopyTo(copy);
                chunk[..m].CopyTo(copy.AsSpan(at));
            }
            at += m;
        }
        return copy ?? shared;
    }

    static bool ReadInto(Stream body, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int got = body.Read(into);
            if (got <= 0) return false;
            into = into[got..];
        }
        return true;
    }

    // The file's payload: reads stop where its checksum begins.
    sealed class Slice(Stream inner, long length) : Stream
    {
        long position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            long left = length - position;
            if (left <= 0) return 0;
            int got = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            position += got;
            return got;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // Counter-clockwise and convex (straight corners allowed), with some area.
    static bool Convex(List<int> x, List<int> z, int first, int n)
    {
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            int a = first + i, b = first + (i + 1) % n, c = first + (i + 2) % n;
            long cross = (long)(x[b] - x[a]) * (z[c] - z[a]) - (long)(z[b] - z[a]) * (x[c] - x[a]);
            if (cross < 0) return false;
            area += (long)x[a] * z[b] - (long)x[b] * z[a];
        }
        return area > 0;
    }

    static bool Sane(NavBakeSettings s) =>
        s.CellSize > 0f && float.IsFinite(s.CellSize) && s.AgentRadius >= 0f && float.IsFinite(s.AgentRadius)
        && s.AgentHeight > 0f && float.IsFinite(s.AgentHeight) && s.MaxSlopeDegrees >= 0f && s.MaxSlopeDegrees <= 90f
        && s.StepHeight >= 0f && float.IsFinite(s.StepHeight) && s.WadingDepth >= 0f && float.IsFinite(s.WadingDepth) && s.MaxPolygonCells > 0;

    static bool IsLink(string file)
    {
        try { return new FileInfo(file).LinkTarget != null; }
        catch (IOException) { return true; }
    }
}
