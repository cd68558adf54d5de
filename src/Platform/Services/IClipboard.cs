namespace TalonRidge.Platform.Services;

/// <summary>The desktop's clipboard, for text the player may want to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void SetText(string text);
}
