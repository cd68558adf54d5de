namespace TalonRidge.Platform.Graphics;

/// <summary>How the renderer draws a particle.</summary>
public enum ParticleLook : byte
{
    /// <summary>A round, soft-edged puff lit by the scene (smoke, dust, blood).</summary>
    Soft,
    /// <summary>A soft star added to the light behind it, unlit (a muzzle flash).</summary>
    Glow,
    /// <summary>A small solid fleck lit by the scene (a spent case, sparks of grit).</summary>
    Fleck,
}
