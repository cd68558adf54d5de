using System.Numerics;

namespace TalonRidge.Platform.UI;

/// <summary>A vertex of a triangle command: window pixels and picture coordinates 0..1.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
