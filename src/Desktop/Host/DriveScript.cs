using System.Globalization;
using System.Text;
using TalonRidge.Platform.Engine;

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

    /// <summary>Largest drive file read; a script is a few hundred short lines.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Most characters of a script's text quoted in a message.</summary>
    public const int MaxQuotedChars = 80;

    public static bool TryLoad(string path, out DriveScript? script, out string error)
    {
        script = null;
        // Only a regular file under the cap: /dev/zero, a FIFO or a directory is refused at once.
        if (Directory.Exists(path)) { error = $"drive file '{path}' is a directory; give a script file"; return false; }
        byte[] bytes;
        try { bytes = RegularFile.ReadAll(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"drive file '{path}' cannot be read: {e.Message}";
            return false;
        }
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return TryParse(text.Split('\n'), path, out script, out error);
    }

    /// <summary>A piece of script text fit for a one-line message: at most <see cref="MaxQuotedChars"/> characters, control and unprintable characters escaped.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxQuotedChars) + 8);
        int shown = 0;
        foreach (var c in text)
        {
            if (shown == MaxQuotedChars) { sb.Append("…"); break; }
            if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || c == '\u007F') sb.Append(CultureInfo.InvariantCulture, $"\\x{{{(int)c:X2}}}");
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }

    public static bool TryParse(string[] lines, string source, out DriveScript? script, out string error)
    {
        script = null;
        error = "";
        var steps = new List<DriveStep>();
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim(); // a CR of a CRLF file goes here too
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string verb = parts[0].ToLowerInvariant();
            string Fail(string why) => $"{source}:{i + 1}: {why} in '{Quote(text)}'";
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
                    // A one-word line is quoted once, not as the step and again as the line.
                    error = parts.Length == 1 ? $"{source}:{i + 1}: unknown step '{Quote(text)}'" : Fail($"unknown step '{Quote(parts[0])}'");
                    return false;
            }
        }
        script = new DriveScript(steps);
        return true;
    }
}
