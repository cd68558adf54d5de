namespace TalonRidge.Platform.UI;

/// <summary>The ordered draw commands of one UI frame (first drawn first); arrays are reused frame to frame.</summary>
public sealed class UiDrawList
{
    UiDrawCommand[] commands = new UiDrawCommand[256];
    UiVertex[] vertices = new UiVertex[256];
    int count, vertexCount;

    /// <summary>Number of commands.</summary>
    public int Count => count;

    /// <summary>The commands in drawing order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Vertices referenced by triangle commands.</summary>
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>One command.</summary>
    public ref readonly UiDrawCommand this[int index] => ref commands[index];

    internal void Clear()
    {
        // Drop references so pictures and strings of vanished widgets can be collected.
        Array.Clear(commands, 0, count);
        count = 0;
        vertexCount = 0;
    }

    internal void Add(in UiDrawCommand c)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[count++] = c;
    }

    internal int AddVertex(UiVertex v)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    internal int VertexCount => vertexCount;
}
