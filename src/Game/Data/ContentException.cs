namespace TalonRidge.Game.Data;

/// <summary>Bad content: the message names the file, the entry and the field, and says what was wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }
}
