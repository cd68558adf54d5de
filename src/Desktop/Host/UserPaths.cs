/*
 * Resolve picks the config and data folders, and the properties join file names onto them; these
 * members only build path strings and create no folder.
 */
namespace TalonRidge.Desktop.Host;

/// <summary>Where prefs, logs and analytics live: XDG directories, or one folder given on the command line.</summary>
internal sealed partial record UserPaths(string ConfigDir, string DataDir)
{
    public const string AppFolder = "talon-ridge";

    public string PrefsFile => Path.Combine(ConfigDir, "prefs.json");
    public string LogFile => Path.Combine(DataDir, "talon-ridge.log");
    public string AnalyticsFile => Path.Combine(DataDir, "analytics.jsonl");

    public static UserPaths Resolve(string? dataDirOverride)
    {
        if (dataDirOverride != null)
        {
            // Made absolute here, so a later change of working directory cannot move the files; an
            // empty override throws. AppFolder is not appended.
            var d = Path.GetFullPath(dataDirOverride);
            return new UserPaths(d, d);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An unset, empty or relative variable falls back to the home default: "cfg" gives
        // ~/.config/talon-ridge, "/cfg" gives /cfg/talon-ridge.
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x) ? x : Path.Combine(home, ".local", "share");
        return new UserPaths(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder));
    }
}
