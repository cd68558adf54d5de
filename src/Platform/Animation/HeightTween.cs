using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Animation;

/// <summary>Moves its object's world height (y) linearly to a target over a duration of game time, then stops ticking.</summary>
public sealed class HeightTween : Component
{
    float fromY, toY, durationSeconds, elapsedSeconds;
    bool running;

    /// <summary>Height at the end, in world units.</summary>
    public float TargetY => toY;

    /// <summary>Seconds of game time the move takes.</summary>
    public float DurationSeconds => durationSeconds;

    /// <summary>Starts the move from the current height.</summary>
    public void Begin(float targetY, float seconds)
    {
        fromY = Transform.Position.Y;
        toY = targetY;
        durationSeconds = MathF.Max(0f, seconds);
        elapsedSeconds = 0f;
        running = true;
        Enabled = true;
        if (durationSeconds == 0f) Finish();
    }

    protected override void Update()
    {
        if (!running) { Enabled = false; return; }
        elapsedSeconds += Time.DeltaTime;
        if (elapsedSeconds >= durationSeconds) { Finish(); return; }
        SetY(fromY + (toY - fromY) * (elapsedSeconds / durationSeconds));
    }

    void Finish()
    {
        SetY(toY);
        running = false;
        Enabled = false;
    }

    void SetY(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
