// Opening a link starts the desktop's opener with the address as its only argument, never through
// a shell, so nothing in the address can become a command or an option. Only absolute http and
// https addresses made of URI characters get that far. When there is no opener, or it exits with
// an error, OpenFailed says so (from a worker thread for the exit), so the game can show the
// address to the player instead.
using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Services;

/// <summary>Opens http(s) links with xdg-open, open or explorer, without a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener, IUrlOpenFailures
{
    readonly EngineLog log;
    readonly string program;

    /// <summary>Creates an opener that reports refusals and failures to <paramref name="log"/>; <paramref name="opener"/> replaces the desktop's program.</summary>
    public DesktopUrlOpener(EngineLog log, string? opener = null)
    {
        this.log = log;
        program = opener ?? OpenerProgram();
    }

    /// <inheritdoc/>
    public event Action<string, string>? OpenFailed;

    /// <inheritdoc/>
    public bool Open(string? url)
    {
        if (!TryValidate(url, out var address, out var why))
        {
            log.Warn($"url refused ({why}): '{Printable(url)}'");
            return false;
        }
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Fail(address, $"cannot start '{program}': {e.Message}");
            return false;
        }
        if (p == null) { Fail(address, $"'{program}' did not start"); return false; }
        _ = WatchExit(p, address);
        return true;
    }

    async Task WatchExit(Process p, string address)
    {
        using (p)
        {
            try { await p.WaitForExitAsync().ConfigureAwait(false); }
            catch (InvalidOperationException) { return; }
            if (p.ExitCode != 0) Fail(address, $"'{program}' exited with code {p.ExitCode}");
        }
    }

    void Fail(string address, string why)
    {
        log.Warn($"url: '{address}' was not opened: {why}");
        OpenFailed?.Invoke(address, why);
    }

    static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Checks an address; on success <paramref name="address"/> is the normalised form to hand on.</summary>
    public static bool TryValidate(string? url, out string address, out string why)
    {
        address = "";
        if (string.IsNullOrEmpty(url)) { why = "empty"; return false; }
        if (url[0] == '-') { why = "starts with '-'"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "control character or whitespace"; return false; }
            if (!IsUriCharacter(c)) { why = $"character '{c}' is not allowed in an address"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (uri.Host.Length == 0) { why = "no host"; return false; }
        address = uri.AbsoluteUri;
        why = "";
        return true;
    }

    // RFC 3986 unreserved, reserved and '%'. Anything else (quotes, backticks, '|', '\', '<', '>',
    // braces, '^', non-ASCII) has no business in a link the game ships.
    static bool IsUriCharacter(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
        || "-._~:/?#[]@!$&'()*+,;=%".Contains(c);

    static string Printable(string? s)
    {
        if (s == null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
