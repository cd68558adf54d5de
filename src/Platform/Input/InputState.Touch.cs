// Touch points of the frame: a device that has a touch screen writes every finger that is down,
// by id and window pixel, once a frame (the desktop's window layer reports none).
using System.Numerics;

namespace TalonRidge.Platform.Input;

public sealed partial class InputState
{
    /// <summary>Most fingers reported at once.</summary>
    public const int MaxTouches = 10;

    readonly int[] touchIds = new int[MaxTouches];
    readonly Vector2[] touchPositions = new Vector2[MaxTouches];

    /// <summary>Fingers down now.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Id of the i-th finger down (stable while it stays down).</summary>
    public int TouchId(int index) => touchIds[index];

    /// <summary>Window pixel of the i-th finger down.</summary>
    public Vector2 TouchPosition(int index) => touchPositions[index];

    /// <summary>Device: no finger is down.</summary>
    public void ClearTouches() => TouchCount = 0;

    /// <summary>Device: a finger is down at a window pixel (ignored past <see cref="MaxTouches"/>).</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount >= MaxTouches) return;
        touchIds[TouchCount] = id;
        touchPositions[TouchCount] = position;
        TouchCount++;
    }

    /// <summary>True when any key went down this frame (the player turned to the keyboard).</summary>
    public bool AnyKeyPressed()
    {
        for (int i = 1; i < keyCount; i++) if (WasKeyPressed((Key)i)) return true;
        return false;
    }
}
