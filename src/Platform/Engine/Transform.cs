// Placement in the world. Conventions: y is up; forward, right and up are local +z, +x and +y;
// angles are degrees. Euler angles (x, y, z) rotate by z about forward, then x about right,
// then y about up (q = Qy * Qx * Qz), and read back in [0, 360). World values are cached and
// recomputed lazily when this transform or an ancestor changes.
using System.Numerics;

namespace TalonRidge.Platform.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object that owns this transform.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at an index in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => MathEx.ToEuler(localRotation); set => LocalRotation = MathEx.FromEuler(value); }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in [0, 360).</summary>
    public Vector3 EulerAngles { get => MathEx.ToEuler(Rotation); set => Rotation = MathEx.FromEuler(value); }

    /// <summary>Approximate world scale (product of local scales, rotation ignored).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    /// <summary>World direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>World direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local) { Refresh(); return worldPosition + Vector3.Transform(local * worldScale, worldRotation); }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(v.X, worldScale.X), Div(v.Y, worldScale.Y), Div(v.Z, worldScale.Z));
    }

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World direction to local (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns so that forward points at a world point, keeping world up as up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns so that forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by Euler angles in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathEx.FromEuler(eulerDegrees);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Finds a direct child by name, or a descendant by a '/'-separated path.</summary>
    public Transform? Find(string path)
    {
        // Walks the path segment by segment as spans: called from per-frame code, so no Split.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].SceneObject.Name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Changes the parent; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{newParent.SceneObject.Name}'.");
        var pos = Position;
        var rot = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
        }
        MarkDirty();
        SceneObject.Runtime.OnParentChanged(SceneObject, wasActive);
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // A dirty transform's whole subtree is dirty (a refresh cleans the parent before the child),
    // so marking stops at the first transform that already is: a rig whose bones are set one by
    // one in a frame walks each subtree once, not once per set.
    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyDown();
    }

    void MarkDirtyDown()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyDown();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldDirty = false;
    }
}
