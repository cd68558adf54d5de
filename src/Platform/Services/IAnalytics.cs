namespace TalonRidge.Platform.Services;

/// <summary>The analytics service: fire-and-forget events; results are never read.</summary>
public interface IAnalytics
{
    /// <summary>The standard level-start event, sent as "level_start" with "level_name" beside the data.</summary>
    void LevelStart(string levelName, IReadOnlyDictionary<string, object> data);
    /// <summary>The standard level-complete event, sent as "level_complete" with "level_name" beside the data.</summary>
    void LevelComplete(string levelName, IReadOnlyDictionary<string, object> data);
    /// <summary>A custom event with its name only.</summary>
    void CustomEvent(string eventName);
    /// <summary>A custom event with a dictionary of values.</summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> data);
}
