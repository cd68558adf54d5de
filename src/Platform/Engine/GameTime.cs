namespace TalonRidge.Platform.Engine;

/// <summary>
/// The game clock, advanced once a frame by the runtime from the host's unscaled frame time.
/// Gameplay reads only the scaled values; unscaled ones are for UI that runs while paused.
/// </summary>
public sealed class GameTime
{
    float scale = 1f;

    /// <summary>Game time in seconds since start (scaled; stops while the time scale is 0).</summary>
    public float Now { get; private set; }
    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Exponentially smoothed <see cref="DeltaTime"/>.</summary>
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Wall-clock seconds since start, not affected by the time scale.</summary>
    public float UnscaledTime { get; private set; }
    /// <summary>Unscaled duration of the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time since the active scene finished loading.</summary>
    public float TimeSinceLevelLoad => Now - levelLoadTime;
    /// <summary>Frames completed since start.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Fixed step length in game seconds (physics).</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;
    /// <summary>Game time reached by the fixed steps.</summary>
    public float FixedTime { get; internal set; }
    /// <summary>Longest frame the clock accepts, so a stall does not become a huge step.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    float levelLoadTime;

    /// <summary>Scale of game time against wall time; 0 freezes the game.</summary>
    public float TimeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    internal void Advance(float unscaledDt)
    {
        if (!float.IsFinite(unscaledDt) || unscaledDt < 0f) unscaledDt = 0f;
        unscaledDt = MathF.Min(unscaledDt, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDt;
        UnscaledTime += unscaledDt;
        DeltaTime = unscaledDt * scale;
        Now += DeltaTime;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
    }

    internal void EndFrame() => FrameCount++;

    internal void MarkLevelLoaded() => levelLoadTime = Now;
}
