// The gather step between the scene and the renderer: once a frame it walks the live, active
// objects and fills reusable lists of what could be drawn (no culling here: that needs the
// viewport and is the renderer's). The lists keep their capacity, so steady frames allocate nothing.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Draw lists of one frame: world meshes, view-model meshes, instanced sets and the main camera.</summary>
public sealed class RenderScene
{
    readonly List<MeshDraw> world = new(256);
    readonly List<MeshDraw> viewModel = new(16);
    readonly List<InstancedMeshRenderer> instanced = new(32);

    /// <summary>World-layer meshes.</summary>
    public IReadOnlyList<MeshDraw> World => world;
    /// <summary>View-model meshes (drawn over the world).</summary>
    public IReadOnlyList<MeshDraw> ViewModel => viewModel;
    /// <summary>Instanced sets with a mesh and instances.</summary>
    public IReadOnlyList<InstancedMeshRenderer> Instanced => instanced;
    /// <summary>The main camera, or null when there is none.</summary>
    public ViewCamera? Camera { get; private set; }

    /// <summary>Refills the lists from the runtime's objects.</summary>
    public void Gather(Runtime runtime)
    {
        world.Clear();
        viewModel.Clear();
        instanced.Clear();
        Camera = ViewCamera.Main(runtime);
        var poses = runtime.Services.Get<IRenderPoseSource>();
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            var comps = o.Components;
            bool? active = null; // walking to the root is only worth it for objects that draw
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp is MeshRenderer mr)
                {
                    if (!mr.Enabled || !mr.Visible || mr.Mesh == null || !mr.IsAlive) continue;
                    active ??= o.ActiveInHierarchy;
                    if (!active.Value) break;
                    if (poses == null || !poses.TryGetRenderMatrix(o, out var m)) m = WorldMatrix(o.Transform);
                    var d = new MeshDraw(mr, m, mr.Mesh.Bounds.Transform(m));
                    (mr.Layer == RenderLayer.ViewModel ? viewModel : world).Add(d);
                }
                else if (comp is InstancedMeshRenderer ir)
                {
                    if (!ir.Enabled || ir.Mesh == null || ir.Count == 0 || !ir.IsAlive) continue;
                    active ??= o.ActiveInHierarchy;
                    if (!active.Value) break;
                    instanced.Add(ir);
                }
            }
        }
    }

    /// <summary>Object-to-world matrix of a transform: scale, rotation, translation (System.Numerics layout).</summary>
    public static Matrix4x4 WorldMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
}
