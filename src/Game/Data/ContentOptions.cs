namespace TalonRidge.Game.Data;

/// <summary>Where content and user data are, and how the run was started.</summary>
public sealed class ContentOptions
{
    /// <summary>Folder holding the shipped content (JSON data, fonts).</summary>
    public string ContentRoot { get; init; } = "content";
    /// <summary>Folder for the player's data (analytics, review answers).</summary>
    public string DataDir { get; init; } = ".";
    /// <summary>True when a bot plays instead of a person.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Turns the ad service's own log texts on, whatever the content says.</summary>
    public bool AdLog { get; init; }
    /// <summary>Shows the on-screen touch controls from the start, the mouse acting as a finger.</summary>
    public bool Touch { get; init; }
}
