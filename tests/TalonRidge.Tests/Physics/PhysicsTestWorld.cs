/*
 * Builds a runtime that has the physics part and gives tests short ways to fill it with boxes,
 * spheres, dynamic boxes and terrain. Nothing moves until the test calls Step, so casts made right
 * after placing a collider see it at its starting pose. The runtime and the physics world belong
 * to one assembly, which Dispose releases, so a test should hold this object in a using
 * declaration.
 */
using TalonRidge.Tests.Engine;
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

/// <summary>A runtime with a physics world and helpers to place colliders; steps are explicit.</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    public const float Dt = 0.01f;
    readonly RuntimeAssembly assembly;
    public readonly Runtime Runtime;
    public readonly PhysicsWorld Physics;

    public PhysicsTestWorld(bool multiThreaded = false)
    {
        assembly = TestRuntime.Assemble(RuntimeParts.Physics);
        Runtime = assembly.Runtime;
        Physics = assembly.Physics!;
        Physics.MultiThreaded = multiThreaded;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Obstacles, Quaternion? rotation = null)
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        // The pose is set before the collider is added, because a static collider doesn't follow
        // later transform changes until it is synced.
        o.Transform.Position = position;
        if (rotation.HasValue) o.Transform.Rotation = rotation.Value;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = Layers.Obstacles)
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = Layers.Default)
    {
        var c = Box(name, position, size, layer);
        // The body joins the object that already carries the box collider.
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A height-grid terrain with its origin at world (x0, 0, z0).</summary>
    public TerrainCollider Terrain(int points, float cell, Func<float, float, float> height, float x0 = 0f, float z0 = 0f)
    {
        var o = Runtime.CreateObject("Terrain");
        o.Layer = Layers.Terrain;
        var h = new float[points * points];
        // Heights are stored row by row along z, and the function receives world coordinates. With
        // 33 points of 1 m from x0 = 0, index 34 is x = 1, z = 1, and the terrain spans 32 m.
        for (int z = 0; z < points; z++)
            for (int x = 0; x < points; x++) h[z * points + x] = height(x0 + x * cell, z0 + z * cell);
        var t = o.AddComponent<TerrainCollider>();
        t.SetHeights(h, points, points, cell, new Vector3(x0, 0f, z0));
        return t;
    }

    public void Dispose()
    {
        assembly.Dispose(); // the runtime, then the physics world
    }
}
