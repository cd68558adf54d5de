/*
 * Checks which boxes and spheres a camera frustum keeps, then which renderers RenderScene.Gather
 * puts in its lists. The frustum tests are pure geometry with a fixed camera at the origin. The
 * gather test builds a small runtime with one renderer that should be listed in each layer and
 * several that each fail for a different reason, so a count of one per layer shows that the rest
 * were left out.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class CullingTests
{
    // Camera at the origin looking along +z (yaw 0), 60 degrees vertical, 16:9, far 300 m.
    static readonly Frustum View = Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 300f);

    /// <summary>
    /// A box 64 m square centred on x and z, reaching from 5 m below the camera to 20 m above it.
    /// </summary>
    static Bounds Chunk(float x, float z) => new(new Vector3(x - 32, -5, z - 32), new Vector3(x + 32, 20, z + 32));

    [Theory]
    [InlineData(0f, 100f, true)]    // ahead
    [InlineData(0f, -100f, false)]  // behind
    [InlineData(0f, 400f, false)]   // past the far plane
    [InlineData(300f, 40f, false)]  // far off to the right, outside the side plane
    [InlineData(60f, 60f, true)]    // ahead and to the right, inside the view
    [InlineData(0f, 0f, true)]      // the chunk the camera stands in
    public void Chunks_outside_the_view_are_dropped(float x, float z, bool visible)
    {
        // With 60 degrees vertical at 16:9 the view is about 1.03 times the depth wide on each
        // side. The chunk at (300, 40) spans x 268 to 332 and z 8 to 72, where the half width is
        // at most about 74 m, so it is out. The one at (60, 60) starts at x 28 and reaches z 92,
        // so part of it is in.
        Assert.Equal(visible, View.IntersectsBox(Chunk(x, z)));
    }

    [Fact]
    public void TurningTheCameraRoundDropsWhatWasAhead()
    {
        // Half a turn about y makes -z the view direction, so the answers for the two chunks swap.
        var back = Frustum.FromCamera(Vector3.Zero, MathEx.FromEuler(0, 180, 0), 60f, 16f / 9f, 0.1f, 300f);
        Assert.False(back.IntersectsBox(Chunk(0, 100)));
        Assert.True(back.IntersectsBox(Chunk(0, -100)));
        Assert.False(back.IntersectsSphere(new Vector3(0, 0, 50), 5f));
        Assert.True(back.IntersectsSphere(new Vector3(0, 0, -50), 5f));
    }

    [Fact]
    public void GatherListsOnlyLiveActiveVisibleRenderersByLayer()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, Vector3.One, Rgba32.White);
        var data = mesh.Build();
        // The renderers share one mesh, so they differ only in the state the test gives them.
        MeshRenderer Add(string name, RenderLayer layer)
        {
            var o = runtime.CreateObject(name);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = data;
            r.Layer = layer;
            return r;
        }
        var shown = Add("shown", RenderLayer.World);
        shown.Transform.Position = new Vector3(10, 0, 0);
        Add("weapon", RenderLayer.ViewModel);
        // This renderer and the next two each have one switch off: the object, the renderer's
        // visibility, then the component.
        Add("inactive", RenderLayer.World).SceneObject.SetActive(false);
        Add("hidden", RenderLayer.World).Visible = false;
        Add("disabled", RenderLayer.World).Enabled = false;
        var parent = runtime.CreateObject("off parent");
        parent.SetActive(false);
        // The child itself stays active; only its parent is off, so Gather has to take the
        // hierarchy into account.
        Add("child of inactive", RenderLayer.World).Transform.SetParent(parent.Transform);
        var camObj = runtime.CreateObject("cam");
        camObj.Tag = Platform.Graphics.ViewCamera.MainCameraTag;
        var cam = camObj.AddComponent<Platform.Graphics.ViewCamera>();

        var scene = new RenderScene();
        scene.Gather(runtime);
        Assert.Same(cam, scene.Camera);
        Assert.Single(scene.World);
        Assert.Same(shown, scene.World[0].Renderer);
        // The unit box spans -0.5 to 0.5, and moving it by 10 on x puts its minimum at 9.5. Bounds
        // left in mesh space would give -0.5.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), scene.World[0].WorldBounds.Min);
        Assert.Single(scene.ViewModel);
    }
}
