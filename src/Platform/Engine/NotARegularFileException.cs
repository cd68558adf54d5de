namespace TalonRidge.Platform.Engine;

/// <summary>A path that <see cref="RegularFile"/> refused: a symbolic link, a FIFO, a device or a directory.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"'{path}' {what}; only a regular file is used there")
{
    /// <summary>The refused path.</summary>
    public string Path { get; } = path;
}
