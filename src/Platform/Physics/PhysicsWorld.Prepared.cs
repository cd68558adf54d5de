// A large static mesh (the valley's 131k terrain triangles) takes some 0.4 s to go into Jitter's
// tree, one proxy a triangle. PrepareStaticMeshAsync does that on a worker thread while the host
// shows a loading cover, before the scene that owns the mesh is built; the terrain collider that
// is later enabled with the same mesh at the same place adopts the body instead of building its
// own. Until then the body is inert: the pair filter drops its pairs and casts skip it (it has
// no collider). The world is Jitter's and not thread-safe, so every use of it from another
// thread first joins the worker (the World property does).
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TalonRidge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A body made ahead of its collider (its Jitter tag until adopted).</summary>
    internal sealed class PreparedStatic
    {
        public required CollisionMesh Mesh { get; init; }
        public required RigidBody Body { get; init; }
        public required RigidBodyShape[] Shapes { get; init; }
        /// <summary>The terrain field standing for the mesh (then <see cref="Shapes"/> is empty).</summary>
        public TerrainField? Field { get; init; }
        public required Vector3 Position { get; init; }
        public required Quaternion Rotation { get; init; }
        /// <summary>Kept from a terrain that left the world, rather than made ahead.</summary>
        public bool Parked { get; init; }
    }

    readonly List<PreparedStatic> prepared = new();
    volatile Task? preparing;

    /// <summary>Number of prepared static meshes not yet taken by a collider.</summary>
    public int PreparedMeshCount
    {
        get
        {
            _ = World; // join
            return prepared.Count;
        }
    }

    /// <summary>
    /// Puts <paramref name="mesh"/> into the world as a static body at the given pose on a worker
    /// thread, for a <see cref="TerrainCollider"/> enabled later with the same mesh and pose. Any
    /// other use of this world waits for the task; use it while nothing else runs on the world
    /// (behind a loading cover), so that the wait never comes.
    /// </summary>
    public Task PrepareStaticMeshAsync(CollisionMesh mesh, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return PrepareStaticMeshAsync(() => mesh, position, rotation);
    }

    /// <summary>The same, with the mesh made (or waited for) on the worker first; the world counts as in use from this call on.</summary>
    public Task PrepareStaticMeshAsync(Func<CollisionMesh> makeMesh, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(makeMesh);
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        var w = World; // joins one still running
        var task = Task.Run(() =>
        {
            var mesh = makeMesh();
            bool useField = UsesField(rotation);
            var field = useField ? new TerrainField(mesh, position) : null;
            var shapes = useField ? Array.Empty<RigidBodyShape>() : mesh.CreateShapes();
            var body = w.CreateRigidBody();
            try
            {
                body.MotionType = MotionType.Static;
                body.Position = position;
                body.Orientation = rotation;
                var p = new PreparedStatic { Mesh = mesh, Body = body, Shapes = shapes, Field = field, Position = position, Rotation = rotation };
                body.Tag = p;
                if (field != null) { field.Body = body; field.AddTo(w); }
                if (shapes.Length > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
                for (int i = 0; i < shapes.Length; i++) w.DynamicTree.DeactivateProxy(shapes[i]);
                prepared.Add(p); // read by the main thread only after the join
            }
            catch
            {
                if (field != null) try { field.RemoveFrom(w); } catch (InvalidOperationException) { } // not all of its tiles went in
                w.Remove(body);
                throw;
            }
        });
        preparing = task;
        return task;
    }

    void JoinPreparing()
    {
        var t = preparing;
        if (t == null) return;
        try { t.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // Not fatal: the collider then builds its own body when it is enabled, on this thread.
            runtime.Log.Engine.Warn($"a static mesh could not be put into the physics world ahead of its scene ({e.GetType().Name}: {e.Message}); it goes in with the scene instead");
        }
        finally { preparing = null; }
    }

    /// <summary>The prepared body for this mesh at this pose, taken out of the list; null when there is none.</summary>
    PreparedStatic? TakePrepared(CollisionMesh? mesh, Vector3 position, Quaternion rotation)
    {
        if (mesh == null) return null;
        _ = World; // join
        for (int i = 0; i < prepared.Count; i++)
        {
            var p = prepared[i];
            if (!ReferenceEquals(p.Mesh, mesh)) continue;
            if (p.Position != position || p.Rotation != rotation) continue;
            prepared.RemoveAt(i);
            return p;
        }
        return null;
    }

    // The body of a terrain collider that left the world, inert as a prepared one until the next
    // terrain with the same mesh and pose adopts it; a scene load that took none drops it.
    void Park(RigidBody body, CollisionMesh mesh, RigidBodyShape[] shapes, TerrainField? field, Vector3 position, Quaternion rotation)
    {
        if (!parkHooked) { runtime.Scenes.SceneLoaded += _ => DropParked(); parkHooked = true; }
        if (field != null) { field.Collider = null; fields.Remove(field); }
        var p = new PreparedStatic { Mesh = mesh, Body = body, Shapes = shapes, Field = field, Position = position, Rotation = rotation, Parked = true };
        body.Tag = p;
        prepared.Add(p);
    }

    bool parkHooked;

    void DropParked()
    {
        if (disposed) return;
        var w = World;
        for (int i = prepared.Count - 1; i >= 0; i--)
        {
            if (!prepared[i].Parked) continue;
            RemoveStatic(prepared[i].Body, prepared[i].Field);
            prepared.RemoveAt(i);
        }
    }

    /// <summary>Removes prepared bodies that no collider took (a scene that failed to build, or was built with another mesh).</summary>
    public void DropPreparedMeshes()
    {
        foreach (var p in prepared) RemoveStatic(p.Body, p.Field);
        prepared.Clear();
    }

    // Terrain without rotation is held as a field (tiles and triangles near bodies, TerrainField);
    // its buckets are laid out in world x and z.
    static bool UsesField(Quaternion rotation) => rotation == Quaternion.Identity;

    void RemoveStatic(RigidBody body, TerrainField? field)
    {
        var w = World;
        if (field != null)
        {
            field.RemoveFrom(w);
            fields.Remove(field);
        }
        w.Remove(body);
    }

    internal static bool IsPrepared(object? proxy) => proxy is RigidBodyShape { RigidBody.Tag: PreparedStatic };
}
