using Raylib_cs;
using TalonRidge.Platform.Services;

namespace TalonRidge.Desktop.Host;

/// <summary>The window's clipboard (needs an open window).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
