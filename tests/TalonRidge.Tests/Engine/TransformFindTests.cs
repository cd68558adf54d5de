/*
 * Builds a small named hierarchy in a fresh runtime and checks what `Transform.Find` returns for a
 * path. The first test covers hits, misses and empty segments, the second the allocations of a
 * successful lookup.
 */
namespace TalonRidge.Tests.Engine;

public class TransformFindTests
{
    [Theory]
    [InlineData("Pelvis", "Pelvis")]
    [InlineData("Pelvis/Spine/Neck", "Neck")]
    [InlineData("Pelvis/Tail", "Tail")]
    [InlineData("Pelvis/Neck", null)]          // a grandchild is not a child
    [InlineData("Pelvis/Spine/", null)]        // an empty last segment names nothing
    [InlineData("Spine", null)]
    [InlineData("Pelvis/Spine/Neck/Head", null)]
    [InlineData("", null)]
    public void FindWalksTheSlashSeparatedPathOneChildAtATime(string path, string? expected)
    {
        using var rt = TestRuntime.Create();
        var root = rt.CreateObject("Root");
        var pelvis = rt.CreateObject("Pelvis", root.Transform);
        var spine = rt.CreateObject("Spine", pelvis.Transform);
        rt.CreateObject("Tail", pelvis.Transform);
        rt.CreateObject("Neck", spine.Transform);

        // The search starts below Root, so "Pelvis/Spine/Neck" takes three steps down, while
        // "Spine" yields null because Root has no direct child of that name.
        var found = root.Transform.Find(path);
        Assert.Equal(expected, found?.SceneObject.Name);
    }

    [Fact]
    public void FindAllocatesNothing()
    {
        using var rt = TestRuntime.Create();
        var root = rt.CreateObject("Root");
        var a = rt.CreateObject("A", root.Transform);
        rt.CreateObject("B", a.Transform);
        // This first call is left out of the measurement, so one-time costs do not count against
        // the zero.
        root.Transform.Find("A/B"); // warm up
        Assert.Equal(0, AllocationMeter.Least(() => { for (int i = 0; i < 100; i++) Assert.NotNull(root.Transform.Find("A/B")); }));
    }
}
