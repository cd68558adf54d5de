/*
 * Holds the generated parts of one valley as plain data. Every property must be set in the
 * initializer and cannot be reassigned, but the lists and arrays stay mutable, so a change to
 * their contents reaches every build sharing the plan.
 */
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>Everything generated for one seed, shared by every build of that valley (meshes upload once).</summary>
internal sealed class ValleyPlan
{
    public required Terrain Terrain { get; init; }
    public required Lake Lake { get; init; }
    public required IReadOnlyList<Clearing> Clearings { get; init; }
    public required TerrainChunk[] Chunks { get; init; }
    public required MeshData Water { get; init; }
    public required MeshData Backdrop { get; init; }
    public required List<PlantSet> Plants { get; init; }
    public required List<Placed> Props { get; init; }
    public required List<StaticObstacle> Obstacles { get; init; }
    public required float PlayableRadius { get; init; }

    /// <summary>
    /// One mesh serves all the placements in Transforms; Far is null for a set that has no distant
    /// mesh.
    /// </summary>
    public sealed record PlantSet(string Name, MeshData Mesh, MeshData? Far, float LodDistance, float CullDistance, bool DoubleSided, float Wind, Matrix4x4[] Transforms);

    public sealed record Placed(string Name, MeshData Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, float BlobShadow);
}
