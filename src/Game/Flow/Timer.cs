// The time-challenge countdown: counts the level's limit down in game time (so pause and the end
// panels stop it), shows minutes and seconds, and when the time is out before the level was won
// or lost, shows the time-over panel. The text is rebuilt only when the shown value changes.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>The countdown of a time-challenge level.</summary>
public sealed class Timer : Component
{
    /// <summary>Seconds left; may fall below 0 by up to one frame.</summary>
    public float totalTime = 120f;

    /// <summary>The countdown of the current gameplay scene (the newest one made).</summary>
    public static Timer? Instance => Session.Current?.Live<Timer>();

    /// <summary>Shows the time left.</summary>
    public UiText? timer;

    bool startTimer;
    int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    /// <summary>True while the countdown runs.</summary>
    internal bool Running => startTimer;

    protected override void Awake() => Runtime.Session.SetLive(this);

    protected override void Update()
    {
        if (!startTimer) return;
        Log.Write("Update");
        totalTime -= Time.DeltaTime;
        UpdateLevelTimer(totalTime);
    }

    /// <summary>Starts the countdown.</summary>
    public void StartTimer() => startTimer = true;

    /// <summary>Stops the countdown.</summary>
    public void StopTime() => startTimer = false;

    /// <summary>Shows <paramref name="totalSeconds"/> as mm:ss and ends the countdown once it is below zero.</summary>
    public void UpdateLevelTimer(float totalSeconds)
    {
        int minutes = (int)MathF.Floor(totalSeconds / 60f);
        int seconds = (int)MathF.Round(totalSeconds % 60f, MidpointRounding.ToEven);
        if (minutes < 0 || seconds < 0)
        {
            Show(0, 0);
            startTimer = false;
            var game = GameManager.Instance;
            if (game != null && !game.isLevelFailed && !game.isLevelCompleted) UIManager.instance?.ShowTimeOverPopup();
            return;
        }
        if (seconds == 60)
        {
            seconds = 0;
            minutes++;
        }
        Show(minutes, seconds);
    }

    /// <summary>The text for a time left, as the countdown shows it.</summary>
    public static string Format(int minutes, int seconds) => minutes.ToString("00") + ":" + seconds.ToString("00");

    void Show(int minutes, int seconds)
    {
        if (minutes == shownMinutes && seconds == shownSeconds && timer != null && timer.Text.Length > 0) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        if (timer != null) timer.Text = Format(minutes, seconds);
    }
}
