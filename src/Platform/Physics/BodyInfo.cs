using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TalonRidge.Platform.Physics;

/// <summary>What a Jitter body stands for; kept on RigidBody.Tag so filters and casts find the collider.</summary>
internal sealed class BodyInfo
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Component;     // null for a collider's own static body
    public readonly List<Collider> Colliders = new(1);
    public bool IsTerrain;
    /// <summary>A terrain held as a field (tiles for casts, triangles near bodies): null for a shape-per-triangle one.</summary>
    public TerrainField? Field;

    public BodyInfo(RigidBody body, Rigidbody? component)
    {
        Body = body;
        Component = component;
        body.Tag = this;
    }

    /// <summary>The collider a shape of this body belongs to (read from worker threads: no writes during a step).</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        var list = Colliders;
        if (list.Count == 1) return list[0];
        for (int i = 0; i < list.Count; i++)
        {
            var shapes = list[i].Shapes;
            for (int k = 0; k < shapes.Length; k++)
                if (ReferenceEquals(shapes[k], shape)) return list[i];
        }
        return null;
    }

    public static Collider? ColliderOf(object? proxy) =>
        proxy is RigidBodyShape s && s.RigidBody is { } rb && rb.Tag is BodyInfo b ? b.ColliderOf(s)
        : proxy is TerrainTile t ? t.Field.Collider : null;

    /// <summary>A collision triangle of a terrain field: casts meet the field's tiles instead.</summary>
    public static bool IsFieldTriangle(object? proxy) => proxy is RigidBodyShape { RigidBody.Tag: BodyInfo { Field: not null } };
}
