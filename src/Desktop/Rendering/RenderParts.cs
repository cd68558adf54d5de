// The parts of the world pass, for measuring what each costs: `--render-off` leaves some out, and a
// run with a part against one without it (alternately, on the same load) gives its share of the frame.
namespace TalonRidge.Desktop.Rendering;

/// <summary>Parts of the world renderer's frame that can be left out.</summary>
[Flags]
public enum RenderParts
{
    None = 0,
    /// <summary>The anti-aliasing edge filter (the world drawn straight to the back buffer).</summary>
    EdgeFilter = 1,
    /// <summary>The first-person weapon and hands and their particles.</summary>
    ViewModel = 2,
    /// <summary>Opaque meshes: terrain, props, creatures.</summary>
    Opaque = 4,
    /// <summary>Instanced vegetation and stones.</summary>
    Instanced = 8,
    /// <summary>The mountain backdrop and the sky dome.</summary>
    Sky = 16,
    /// <summary>Blob shadows.</summary>
    Shadows = 32,
    /// <summary>Transparent meshes (water).</summary>
    Transparent = 64,
    /// <summary>World particles.</summary>
    Particles = 128,
}

/// <summary>Names of <see cref="RenderParts"/> as the command line writes them.</summary>
public static class RenderPartNames
{
    /// <summary>The name of each part, lower case.</summary>
    public static readonly (string Name, RenderParts Part)[] All =
    {
        ("edge", RenderParts.EdgeFilter), ("viewmodel", RenderParts.ViewModel), ("opaque", RenderParts.Opaque),
        ("instanced", RenderParts.Instanced), ("sky", RenderParts.Sky), ("shadows", RenderParts.Shadows),
        ("transparent", RenderParts.Transparent), ("particles", RenderParts.Particles),
    };

    /// <summary>Parses a comma-separated list of part names; false on an unknown name.</summary>
    public static bool TryParse(string? list, out RenderParts parts)
    {
        parts = RenderParts.None;
        if (string.IsNullOrWhiteSpace(list)) return false;
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            bool found = false;
            foreach (var (name, part) in All)
                if (string.Equals(raw, name, StringComparison.OrdinalIgnoreCase)) { parts |= part; found = true; }
            if (!found) return false;
        }
        return true;
    }
}
