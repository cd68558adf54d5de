/*
 * Builds the player rig and the HUD from the game's weapon data, then follows the ammo panel from
 * a living hunter to a dead one, checking both the panel object and what is really drawn.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Player;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

public sealed class HudViewTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics | RuntimeParts.Ui);

    public void Dispose() => assembly.Dispose();

    [Fact]
    public void TheWeaponPanelShowsWithAWeaponInHandAndGoesAtDeath()
    {
        var rt = assembly.Runtime;
        assembly.Ui!.SetScreenSize(1280, 720);
        var weapons = WeaponData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "weapons.json")));
        // The HUD is built from the parts the rig returns, so the rig comes first; frames run only
        // once the build is closed.
        rt.BeginBuild();
        var parts = PlayerRig.Build(rt, Vector3.Zero, 0f, weapons);
        var hud = Hud.Build(rt, parts);
        rt.EndBuild();
        parts.Input.ReadDevices = false;
        rt.Run(0.5f);
        var panel = rt.Find("AmmoPanel")!;
        Assert.True(panel.ActiveInHierarchy, "a hunter with a weapon sees its panel");
        Assert.False(string.IsNullOrEmpty(hud.WeaponText.Text));

        // One point more than the player has left, so a single hit kills.
        parts.FpsPlayer.ApplyDamage(parts.FpsPlayer.HitPoints + 1f);
        rt.Run(0.2f);
        Assert.True(parts.FpsPlayer.Dead);
        Assert.False(panel.ActiveInHierarchy, "after death the weapon panel is gone, not left an empty box");
        // Searches the draw list too, so weapon text drawn from outside the panel would be found;
        // empty text is not counted as a match.
        Assert.DoesNotContain(assembly.Ui.DrawList.Commands.ToArray(), c => c.Kind == UiDrawKind.Text && c.Text == hud.WeaponText.Text && hud.WeaponText.Text.Length > 0);
    }
}
