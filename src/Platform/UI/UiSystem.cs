// The UI system: one per runtime, registered as a service. Each frame, at the frame's start (after
// the host has filled the input state, before any Update), it runs the pointer and the
// keyboard / gamepad focus against the layout of the frame the player last saw, so a click
// lands on what was on screen; control handlers therefore run before Update. At the frame's end,
// after every change of the frame, it lays out all canvases again and rebuilds the draw list
// and the hit list. Hits are topmost first: canvases by sort order (then the order they were
// enabled), inside a canvas later in depth-first hierarchy order (later siblings) on top. The
// topmost raycast-target graphic under the pointer takes the hit, and the nearest control at or
// above it in the hierarchy receives it, so a panel blocks the controls beneath it. A modal
// canvas (the house ads, the consent dialog, the rating prompt) blocks every canvas beneath it
// and the game's own input reads (VirtualInput.Captured) until it goes.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Platform.UI;

/// <summary>Lays out canvases, produces the draw list, and routes pointer and keyboard input to controls.</summary>
public sealed partial class UiSystem : IDisposable
{
    readonly Runtime runtime;
    readonly VirtualInput input;
    readonly List<Canvas> canvases = new();
    int canvasSeq;
    ITextMeasurer? measurer;
    bool installed;

    /// <summary>Creates the system; <see cref="Install"/> is the usual way, which also hooks the frame.</summary>
    public UiSystem(Runtime runtime, VirtualInput input)
    {
        this.runtime = runtime;
        this.input = input;
    }

    /// <summary>
    /// Creates the system, registers it in the runtime's services and adopts canvases already
    /// enabled. The runtime assembly runs <see cref="ProcessInput"/> and <see cref="Rebuild"/> at
    /// their places in the frame.
    /// </summary>
    public static UiSystem Install(Runtime runtime, VirtualInput input)
    {
        var ui = new UiSystem(runtime, input);
        runtime.Services.Set(ui);
        ui.installed = true;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) ui.AddCanvas(c);
        }
        return ui;
    }

    /// <summary>Window size in pixels the canvases are laid out over.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>The commands of the last layout pass, for the host to draw.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Measures text for layout; the host sets its renderer here. A per-character estimate when null.</summary>
    public ITextMeasurer? TextMeasurer { get => measurer; set => measurer = value; }

    /// <summary>Whether the pointer reaches controls (the host switches it off while the cursor is captured for mouse look); a modal canvas takes the pointer regardless.</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>Whether arrows / Tab / d-pad move focus and Submit presses the focused control.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Tells the system the window size in pixels; call before each frame.</summary>
    public void SetScreenSize(int widthPx, int heightPx) => ScreenSize = new Vector2(Math.Max(1, widthPx), Math.Max(1, heightPx));

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = canvasSeq++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Stops the system: its frame steps do nothing from now on and the input is released.</summary>
    public void Dispose()
    {
        if (!installed) return;
        installed = false;
        input.Captured = false;
    }
}
