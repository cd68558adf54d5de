using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Player;

/// <summary>The back key leaves the scene for another (the main menu), with the click and game time running again.</summary>
public sealed class LeaveOnBack : Component
{
    public string Target = SceneNames.MainMenu;
    VirtualInput? input;

    protected override void Start() => input = Runtime.Services.Get<VirtualInput>();

    protected override void Update()
    {
        if (input == null || !input.IsBackPressed) return;
        SoundManager.Instance?.PlayEffectSound();
        Time.TimeScale = 1f;
        Scenes.LoadScene(Target);
        Enabled = false;
    }
}
