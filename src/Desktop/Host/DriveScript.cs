using System.Globalization;

namespace TalonRidge.Desktop.Host;

/// <summary>One step of a drive script.</summary>
internal readonly record struct DriveStep(int Line, string Verb, string Arg, float Number, float Number2, DriveInput Input = default);

/// <summary>
/// A scripted player: one step a line — wait SECONDS, click OBJECT_NAME, press KEY,
/// hold KEY SECONDS, down KEY, up KEY, mouse DX DY, until OBJECT_NAME SECONDS (wait until that
/// object is shown, failing after SECONDS), screenshot FILE, quit. KEY is a key's name or
/// MouseLeft / MouseRight / MouseMiddle. Blank lines and '#' comments are skipped.
/// </summary>
internal sealed class DriveScript
{
    public IReadOnlyList<DriveStep> Steps { get; }

    DriveScript(List<DriveStep> steps) => Steps = steps;

    public static bool TryLoad(string path, out DriveScript? script, out string error)
    {
        script = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"drive file '{path}' cannot be read: {e.Message}";
            return false;
        }
        return TryParse(lines, path, out script, out error);
    }

    public static bool TryParse(string[] lines, string source, out DriveScript? script, out string error)
    {
        script = null;
        error = "";
        var steps = new List<DriveStep>();
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string verb = parts[0].ToLowerInvariant();
            string Fail(string why) => $"{source}:{i + 1}: {why} in '{text}'";
            bool Num(int idx, out float v) => float.TryParse(parts.Length > idx ? parts[idx] : "", NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
            bool Input(out DriveInput input)
            {
                input = default;
                return parts.Length > 1 && DriveKeys.TryParse(parts[1], out input);
            }
            const string KeyHelp = "a KEY by name (W, Space, Escape, Alpha2, F3, MouseLeft, MouseRight, ...)";
            switch (verb)
            {
                case "wait":
                    if (parts.Length != 2 || !Num(1, out var w) || w < 0f) { error = Fail("'wait' needs SECONDS"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, "", w, 0f)); break;
                case "click":
                    if (parts.Length != 2) { error = Fail("'click' needs one OBJECT_NAME"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, parts[1], 0f, 0f)); break;
                case "press" or "down" or "up":
                    if (parts.Length != 2 || !Input(out var key)) { error = Fail($"'{verb}' needs {KeyHelp}"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, parts[1], 0f, 0f, key)); break;
                case "hold":
                    if (parts.Length != 3 || !Input(out var held) || !Num(2, out var h) || h < 0f) { error = Fail($"'hold' needs {KeyHelp} and SECONDS"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, parts[1], h, 0f, held)); break;
                case "mouse":
                    if (parts.Length != 3 || !Num(1, out var dx) || !Num(2, out var dy)) { error = Fail("'mouse' needs DX DY"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, "", dx, dy)); break;
                case "until":
                    if (parts.Length != 3 || !Num(2, out var u) || u < 0f) { error = Fail("'until' needs OBJECT_NAME and SECONDS"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, parts[1], u, 0f)); break;
                case "screenshot":
                    if (parts.Length != 2) { error = Fail("'screenshot' needs one FILE"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, parts[1], 0f, 0f)); break;
                case "quit":
                    if (parts.Length != 1) { error = Fail("'quit' takes nothing"); return false; }
                    steps.Add(new DriveStep(i + 1, verb, "", 0f, 0f)); break;
                default:
                    error = Fail($"unknown step '{parts[0]}'");
                    return false;
            }
        }
        script = new DriveScript(steps);
        return true;
    }
}
