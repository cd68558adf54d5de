namespace TalonRidge.Platform.Services;

/// <summary>Opens a web address with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Hands an absolute http(s) address to the system; anything else is refused and logged. True when handed on.</summary>
    bool Open(string? url);
}
