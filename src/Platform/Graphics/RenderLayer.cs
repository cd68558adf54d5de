namespace TalonRidge.Platform.Graphics;

/// <summary>Which pass draws a mesh.</summary>
public enum RenderLayer
{
    /// <summary>The world, with the main camera's projection, culling and fog.</summary>
    World = 0,
    /// <summary>Drawn after the world over a cleared depth range with its own near plane and field of view (the first-person weapon).</summary>
    ViewModel = 1,
}
