// After the last kill of a level the bodies still lie for their stay time before the level
// completes; this line says so: "LEVEL CLEARED" with the seconds until the last body goes. It
// reads the level run's group (every dinosaur in it dead) and the bodies' removal deadlines, and
// formats its text only when the whole second shown changes.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>The "LEVEL CLEARED" line with the body-stay countdown.</summary>
public sealed class ClearedNotice : Component
{
    /// <summary>The level run whose group is watched.</summary>
    public LevelManager? Run;
    /// <summary>The line's object, shown while the cleared level waits.</summary>
    public SceneObject Notice = null!;
    /// <summary>The countdown text.</summary>
    public UiText Countdown = null!;

    int shownSeconds = -1;

    /// <summary>Whole seconds until the last body goes, or -1 while the level is not cleared.</summary>
    public int SecondsLeft { get; private set; } = -1;

    protected override void LateUpdate()
    {
        SecondsLeft = Cleared(out float left) ? (int)MathF.Ceiling(MathF.Max(0f, left)) : -1;
        bool show = SecondsLeft >= 0;
        if (Notice.ActiveSelf != show) Notice.SetActive(show);
        if (!show || SecondsLeft == shownSeconds) return;
        shownSeconds = SecondsLeft;
        Countdown.Text = "The last body goes in " + SecondsLeft + " s";
    }

    // True when every dinosaur of the current level lies dead and the level has not completed yet.
    bool Cleared(out float secondsLeft)
    {
        secondsLeft = 0f;
        var game = GameManager.Instance;
        if (Run == null || game == null || game.isLevelCompleted || game.isLevelFailed) return false;
        if (GameUtils.IsMode(game.currentSelectedMode, GameUtils.FREE_MODE)) return false;
        int i = Run.currentLevel - 1;
        if (i < 0 || i >= Run.Enemy.Length || !SceneObject.Live(Run.Enemy[i])) return false;
        var group = Run.Enemy[i].Transform;
        if (group.ChildCount == 0) return false;
        float now = Time.Now;
        for (int c = 0; c < group.ChildCount; c++)
        {
            var o = group.GetChild(c).SceneObject;
            var damage = o.GetComponent<CharacterDamage>();
            if (damage == null || !damage.Dead) return false;
            var removal = damage.RemoveBodyComponent;
            if (removal != null && removal.SwitchedOn) secondsLeft = MathF.Max(secondsLeft, removal.RemoveAt - now);
        }
        return true;
    }
}
