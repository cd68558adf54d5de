using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class DebugDrawTests
{
    [Fact]
    public void ShapesLastTheirFrameOrTheirDurationInGameTimeAndNothingIsKeptWhenOff()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Graphics);
        var runtime = runtimeAssembly.Runtime;
        var debug = runtimeAssembly.DebugDraw!;
        debug.Line(Vector3.Zero, Vector3.One, Rgba32.White);
        Assert.Empty(debug.Shapes); // off: nothing recorded

        debug.Enabled = true;
        debug.Line(Vector3.Zero, Vector3.One, Rgba32.White);
        debug.WireSphere(Vector3.Zero, 2f, Rgba32.White, durationSeconds: 0.45f);
        runtime.Frame(0.1f); // drawn after this frame
        Assert.Equal(2, debug.Shapes.Count);
        runtime.Frame(0.1f); // the one-frame line went at the start of this one
        Assert.Single(debug.Shapes);
        Assert.True(debug.Shapes[0].IsSphere);
        for (int i = 0; i < 3; i++) runtime.Frame(0.1f); // game time 0.4 at the last purge
        Assert.Single(debug.Shapes);
        runtime.Frame(0.1f); // 0.5 at the purge: past 0.45
        Assert.Empty(debug.Shapes);

        debug.WireSphere(Vector3.Zero, 1f, Rgba32.White, 5f);
        debug.Enabled = false;
        Assert.Empty(debug.Shapes);
    }
}
