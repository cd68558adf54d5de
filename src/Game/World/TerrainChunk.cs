using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>One square piece of the terrain's drawn mesh, at several levels of detail.</summary>
public sealed class TerrainChunk
{
    internal TerrainChunk(int chunkX, int chunkZ, int firstSampleX, int firstSampleZ, int cells, MeshData[] lods)
    {
        ChunkX = chunkX; ChunkZ = chunkZ; FirstSampleX = firstSampleX; FirstSampleZ = firstSampleZ; Cells = cells; Lods = lods;
    }

    /// <summary>Column of the chunk (x).</summary>
    public int ChunkX { get; }
    /// <summary>Row of the chunk (z).</summary>
    public int ChunkZ { get; }
    /// <summary>Grid index (x) of the chunk's western edge.</summary>
    public int FirstSampleX { get; }
    /// <summary>Grid index (z) of the chunk's southern edge.</summary>
    public int FirstSampleZ { get; }
    /// <summary>Grid cells along each side at full detail.</summary>
    public int Cells { get; }
    /// <summary>Meshes from full detail (index 0) to coarsest; each steps the grid by twice the previous.</summary>
    public MeshData[] Lods { get; }
}
