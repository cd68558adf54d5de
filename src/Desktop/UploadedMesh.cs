// Raylib keeps a mesh's vertex arrays in native memory after UploadMesh, besides the buffers the
// GL driver holds (under the software rasteriser, also in this process) and the MeshData the game
// keeps for a later upload. Nothing draws from the vertex arrays once the buffers exist, so they
// go: a third copy of every vertex, some 6 MB for the valley. The index array stays: DrawMesh
// tells an indexed mesh by it. UnloadMesh frees null pointers as no-ops.
using Raylib_cs;

namespace TalonRidge.Desktop;

internal static class UploadedMesh
{
    /// <summary>Frees the native vertex arrays (not the indices) of a mesh already uploaded to the GPU.</summary>
    public static unsafe void DropCpuCopies(ref Mesh m)
    {
        if (m.VaoId == 0) return; // not uploaded (or no vertex arrays): raylib draws from the arrays
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
    }
}
