using TalonRidge.Platform.Input;

namespace TalonRidge.Desktop.Host;

/// <summary>A key or a mouse button named in a drive script.</summary>
internal readonly record struct DriveInput(Key Key, MouseButton? Mouse)
{
    public override string ToString() => Mouse is { } m ? "Mouse" + m : Key.ToString();
}
