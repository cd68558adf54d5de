using TalonRidge.Platform.Input;

namespace TalonRidge.Desktop.Host;

/// <summary>
/// The names a drive script may use: every key of the game by its name (W, Space, Escape,
/// Alpha2, F3, ...) and MouseLeft, MouseRight, MouseMiddle. Only names: "5" or "9999" is not a key.
/// </summary>
internal static class DriveKeys
{
    static readonly Dictionary<string, DriveInput> byName = Build();

    static Dictionary<string, DriveInput> Build()
    {
        var d = new Dictionary<string, DriveInput>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) d[key.ToString()] = new DriveInput(key, null);
        foreach (var button in Enum.GetValues<MouseButton>())
            d["Mouse" + button] = new DriveInput(Key.None, button);
        return d;
    }

    /// <summary>The key or button called <paramref name="name"/> (any letter case).</summary>
    public static bool TryParse(string name, out DriveInput input) => byName.TryGetValue(name, out input);
}
