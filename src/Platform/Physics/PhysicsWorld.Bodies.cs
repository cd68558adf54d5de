using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TalonRidge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<Collider> scratchColliders = new();
    const int BodyContactRoom = 8; // a bone lying on a few terrain triangles and a neighbour
    Task? warmUp;

    internal void AddCollider(Collider c)
    {
        if (c.World != null || disposed) return;
        c.World = this;
        if (c.HitVolumes != null) { AttachHitVolume(c); return; }
        var rb = c is TerrainCollider ? null : c.SceneObject.GetComponentInParent<Rigidbody>();
        if (rb != null && rb.Info != null) AttachToRigidbody(c, rb);
        else AttachStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        if (disposed) { c.World = null; c.Body = null; c.Owner = null; return; }
        if (c.HitVolumeSlot >= 0) { DetachHitVolume(c); c.World = null; return; }
        Detach(c, keepTerrain: true);
        c.World = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World == this && c.HitVolumeSlot >= 0 && !disposed)
        {
            c.Shapes = c.CreateShapes(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
            c.HitVolumes!.Refresh(c);
            return;
        }
        if (c.World != this || c.Body == null || disposed) return;
        var rb = c.Owner;
        Detach(c);
        if (rb != null && rb.Info != null) AttachToRigidbody(c, rb);
        else AttachStatic(c);
    }

    internal void SyncStatic(Collider c)
    {
        if (c.World != this || c.Body == null || c.Owner != null || disposed) return;
        if (c.Body.Field != null)
        {
            // A field's triangles are placed when it is made: a moved terrain is made again.
            Detach(c);
            AttachStatic(c);
            return;
        }
        var body = c.Body.Body;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        // Active for one step, so that bodies asleep where it now stands are paired with it.
        for (int i = 0; i < c.Shapes.Length; i++)
        {
            World.DynamicTree.ActivateProxy(c.Shapes[i]);
            World.DynamicTree.Update(c.Shapes[i]);
        }
        if (!movedStatics.Contains(c)) movedStatics.Add(c);
    }

    readonly List<Collider> movedStatics = new();

    // After the step that paired them: the moved statics' proxies go back to rest.
    void SettleMovedStatics()
    {
        for (int m = 0; m < movedStatics.Count; m++)
        {
            var c = movedStatics[m];
            if (c.World != this || c.Body == null || c.Owner != null) continue;
            for (int i = 0; i < c.Shapes.Length; i++)
                if (World.DynamicTree.IsActive(c.Shapes[i])) World.DynamicTree.DeactivateProxy(c.Shapes[i]);
        }
        movedStatics.Clear();
    }

    // A hit volume's shape lives in its bone's frame; casts place it at the bone's pose.
    void AttachHitVolume(Collider c)
    {
        c.Body = null;
        c.Owner = null;
        c.Shapes = c.KeptShapes.Length > 0 ? c.KeptShapes : c.CreateShapes(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
        c.KeptShapes = Array.Empty<RigidBodyShape>();
        hitVolumeLayers |= 1 << c.SceneObject.Layer;
        c.HitVolumes!.Add(c);
    }

    void DetachHitVolume(Collider c)
    {
        c.HitVolumes?.Remove(c);
        c.HitVolumeSlot = -1;
        c.KeptShapes = c.Shapes;
        c.Shapes = Array.Empty<RigidBodyShape>();
    }

    void AttachStatic(Collider c)
    {
        // A terrain means a hunt is being built: the first steps come soon.
        if (c is TerrainCollider)
        {
            warmUp ??= PhysicsWarmUp.Start(world.BroadPhaseFilter!);
            // Corpses will lie on it: Jitter's pools sized for them now, and room beyond the scene at its first step.
            if (ReservedTables == 0) ReservedTables = JitterReserve.Reserve(World, JitterReserve.Hunt); // after a mesh going in on a worker
            reserveBeyondScene = true;
        }
        if (c is TerrainCollider t && TakePrepared(t.Mesh, c.Transform.Position, c.Transform.Rotation) is { } p)
        {
            var adopted = new BodyInfo(p.Body, null) { IsTerrain = true, Field = p.Field }; // replaces the prepared tag
            adopted.Colliders.Add(c);
            c.Body = adopted;
            c.Owner = null;
            c.Shapes = p.Shapes;
            if (p.Field != null) { p.Field.Collider = c; fields.Add(p.Field); }
            return;
        }
        if (c is TerrainCollider) DropParked(); // another terrain: a kept one will not be wanted
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        var info = new BodyInfo(body, null) { IsTerrain = c is TerrainCollider };
        info.Colliders.Add(c);
        c.Body = info;
        c.Owner = null;
        if (c is TerrainCollider { Mesh: { } mesh } && UsesField(c.Transform.Rotation))
        {
            var field = new TerrainField(mesh, c.Transform.Position) { Body = body, Collider = c };
            field.AddTo(World);
            info.Field = field;
            fields.Add(field);
            c.Shapes = Array.Empty<RigidBodyShape>();
            body.SetActivationState(false); // asleep from its first step, as every static body is
            return;
        }
        c.Shapes = c.CreateShapes(Vector3.Zero, Quaternion.Identity, c is TerrainCollider ? Vector3.One : c.Transform.LossyScale);
        if (c.Shapes.Length > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        // A static body does not move on its own: an active proxy would be refitted every step
        // and paired with every static it overlaps (a tree with the terrain's triangles under it),
        // and the narrow phase walks those pairs every step until the tree prunes them. Moving
        // bodies still find it: their proxies are active and query the whole tree.
        for (int i = 0; i < c.Shapes.Length; i++) World.DynamicTree.DeactivateProxy(c.Shapes[i]);
        // Asleep from its first step: a new body counts as awake until its island has rested a second.
        body.SetActivationState(false);
    }

    void AttachToRigidbody(Collider c, Rigidbody rb)
    {
        var info = rb.Info!;
        var rbT = rb.Transform;
        var rot = Quaternion.Normalize(Quaternion.Inverse(rbT.Rotation) * c.Transform.Rotation);
        var offset = Vector3.Transform(c.Transform.Position - rbT.Position, Quaternion.Inverse(rbT.Rotation));
        var scale = c.Transform.LossyScale;
        // A hit volume becoming a ragdoll bone on its own object keeps the shapes it had (built in
        // the same frame): a death makes no more than its bodies and joints.
        bool reuse = c.KeptShapes.Length > 0 && ReferenceEquals(rb.SceneObject, c.SceneObject);
        c.Shapes = reuse ? c.KeptShapes : c.CreateShapes(offset, rot, scale);
        c.KeptShapes = Array.Empty<RigidBodyShape>();
        c.Body = info;
        c.Owner = rb;
        info.Colliders.Add(c);
        if (c.Shapes.Length > 0) info.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Update);
        rb.ApplyMass();
    }

    void Detach(Collider c, bool keepTerrain = false)
    {
        var info = c.Body;
        if (info == null) return;
        if (c.Owner == null)
        {
            // A terrain leaving the world is kept for the next terrain of the same mesh (a restart,
            // the next level): its 131k proxies would otherwise go into the tree again. Only on
            // removal: a rebuild has already changed the mesh the shapes were made from.
            if (keepTerrain && info.IsTerrain && (c.Shapes.Length > 0 || info.Field != null) && c is TerrainCollider { Mesh: { } mesh })
                Park(info.Body, mesh, c.Shapes, info.Field, (Vector3)info.Body.Position, info.Body.Orientation);
            else RemoveStatic(info.Body, info.Field);
        }
        else if (!c.Owner.SceneObject.IsAlive)
        {
            // The body goes in the same pass (its object is being destroyed) and takes its shapes
            // out of the world with it; taking them off first allocates inside Jitter, a corpse's
            // few kilobytes.
            info.Colliders.Remove(c);
        }
        else
        {
            if (c.Shapes.Length > 0 && info.Body.Shapes.Count > 0) info.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Update);
            info.Colliders.Remove(c);
            c.Owner.ApplyMass();
        }
        c.Body = null;
        c.Owner = null;
        c.Shapes = Array.Empty<RigidBodyShape>();
    }

    internal BodyInfo CreateRigidbody(Rigidbody rb)
    {
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The physics world was disposed; dispose the runtime first.");
        var body = World.CreateRigidBody();
        JitterReserve.ReserveContacts(body, BodyContactRoom);
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        var info = new BodyInfo(body, rb);
        InsertByDepth(rb);
        // Claim the colliders below this body that are static now or sit on a body further up.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        rb.Info = info;
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.World != this || c is TerrainCollider) continue;
            if (!ReferenceEquals(c.SceneObject.GetComponentInParent<Rigidbody>(), rb)) continue;
            Detach(c);
            AttachToRigidbody(c, rb);
        }
        scratchColliders.Clear();
        return info;
    }

    internal void DestroyRigidbody(Rigidbody rb)
    {
        var info = rb.Info;
        if (info == null) return;
        if (disposed) { rb.Info = null; return; }
        bodies.Remove(rb);
        scratchColliders.Clear();
        scratchColliders.AddRange(info.Colliders);
        for (int i = 0; i < scratchColliders.Count; i++) Detach(scratchColliders[i]);
        World.Remove(info.Body);
        rb.Info = null;
        // Colliders that live on become static (or join a body further up), as when the component is removed.
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.World == this && c.IsActiveAndEnabled && c.IsAlive)
            {
                var up = c.SceneObject.GetComponentInParent<Rigidbody>();
                if (up != null && up != rb && up.Info != null) AttachToRigidbody(c, up);
                else AttachStatic(c);
            }
            else c.World = null;
        }
        scratchColliders.Clear();
    }

    void InsertByDepth(Rigidbody rb)
    {
        int depth = 0;
        for (var t = rb.Transform.Parent; t != null; t = t.Parent) depth++;
        rb.Depth = depth;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > depth) at--;
        bodies.Insert(at, rb);
    }
}
