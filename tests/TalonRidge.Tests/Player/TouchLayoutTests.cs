using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.UI;

namespace TalonRidge.Tests.Player;

// Where the touch controls land at each window shape, against what they must stay clear of: each
// other, the first-person weapon (the lower right of the view, sized by the window height as the
// view-model projection is) and the scope's ring (a circle of 0.46 of the height at the centre).
public class TouchLayoutTests
{
    const float Gap = 4f; // pixels

    static List<(string Name, PixelRect Rect)> Controls(int width, int height)
    {
        using var f = new UiFixture(width, height);
        var controls = TouchLayer.Build(f.Runtime, mouseIsFinger: true);
        f.Frames(2);
        var list = new List<(string, PixelRect)> { ("TouchStick", controls.StickBase.ScreenRect) };
        foreach (var b in controls.Buttons) list.Add((b.Rect.SceneObject.Name, b.Rect.ScreenRect));
        return list;
    }

    // Where the rifle, the shotgun, the sidearm and the machete draw at rest (their widest reach).
    static PixelRect WeaponArea(int width, int height) =>
        new(width / 2f + 0.08f * height, 0.58f * height, 0.5f * height, 0.42f * height);

    static float Separation(PixelRect a, PixelRect b) =>
        MathF.Max(MathF.Max(b.X - a.Right, a.X - b.Right), MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom));

    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1024, 768 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TouchControlsKeepClearOfEachOtherTheWeaponAndTheScopeRing(int width, int height)
    {
        var controls = Controls(width, height);
        var weapon = WeaponArea(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        float ring = 0.46f * height;
        var faults = new List<string>();
        for (int i = 0; i < controls.Count; i++)
        {
            var (name, r) = controls[i];
            if (r.X < 0f || r.Y < 0f || r.Right > width || r.Bottom > height) faults.Add($"{name} leaves the window: {r}");
            if (Separation(r, weapon) < Gap) faults.Add($"{name} lies on the weapon: {r}");
            float reach = Vector2.Distance(r.Center, centre) - r.Width * 0.5f;
            if (reach < ring + Gap) faults.Add($"{name} reaches {ring - reach:0} px into the scope ring");
            for (int j = i + 1; j < controls.Count; j++)
                if (Separation(r, controls[j].Rect) < Gap) faults.Add($"{name} and {controls[j].Name} are {Separation(r, controls[j].Rect):0} px apart");
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }

    [Fact]
    public void TheLayerHasTheStanceLeanAndSprintButtons()
    {
        var names = Controls(1280, 720).Select(c => c.Name).ToHashSet();
        foreach (var n in new[] { "TouchFire", "TouchAim", "TouchReload", "TouchJump", "TouchCrouch", "TouchProne", "TouchLeanLeft", "TouchLeanRight", "TouchSprint", "TouchWeapon", "TouchView", "TouchPause" })
            Assert.Contains(n, names);
    }
}
