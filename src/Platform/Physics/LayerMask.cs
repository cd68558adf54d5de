namespace TalonRidge.Platform.Physics;

/// <summary>Bit sets of layers for casts and the collision matrix (bit n set = layer n included).</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;
    /// <summary>No layer.</summary>
    public const int Nothing = 0;
    /// <summary>Every layer but <see cref="Layers.IgnoreRaycast"/>: what casts test when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>The layers that block and report a dinosaur's sight ray: {0, 10, 11, 13, 20}.</summary>
    public const int Sight = (1 << Layers.Default) | (1 << Layers.Terrain) | (1 << Layers.Obstacles) | (1 << Layers.Ragdoll) | (1 << Layers.Cover);
    /// <summary>What the player's walker collides with.</summary>
    public const int WalkerCollision = (1 << Layers.Default) | (1 << Layers.Terrain) | (1 << Layers.Obstacles) | (1 << Layers.NPC) | (1 << Layers.Cover);

    /// <summary>The mask of a single layer.</summary>
    public static int Of(int layer)
    {
        Layers.Check(layer);
        return 1 << layer;
    }

    /// <summary>The mask of several layers.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= Of(l);
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Layers.Count && (mask & (1 << layer)) != 0;
}
