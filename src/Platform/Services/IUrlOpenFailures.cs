namespace TalonRidge.Platform.Services;

/// <summary>Tells when an address handed to the desktop could not be opened there (no opener, or the opener failed).</summary>
public interface IUrlOpenFailures
{
    /// <summary>Raised with the address and the reason; may come on any thread.</summary>
    event Action<string, string>? OpenFailed;
}
