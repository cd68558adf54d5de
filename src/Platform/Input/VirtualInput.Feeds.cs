// Virtual controls that are not devices: an on-screen layer holds buttons and deflects axes by
// name, beside the keys, mouse and gamepad bound to them. Held buttons and axis levels stay as
// fed until fed again; axis deltas (a look drag) count once, in the next input frame. Everything
// fed lands at the next frame's step, like a device's levels.
namespace TalonRidge.Platform.Input;

public sealed partial class VirtualInput
{
    bool[] fedHeld = [], fedHeldBefore = [];

    /// <summary>While true the mouse is a finger of an on-screen layer: its motion turns no "Mouse X"/"Mouse Y" axis.</summary>
    public bool PointerIsFinger { get; set; }
    float[] fedLevel = [], fedDelta = [], pendingDelta = [];

    /// <summary>Holds or releases a button from a virtual control.</summary>
    public void FeedButton(string name, bool held)
    {
        if (!buttonIndex.TryGetValue(name, out int i)) { Report(name, "button"); return; }
        GrowFeeds();
        fedHeld[i] = held;
    }

    /// <summary>Sets an axis level from a virtual control (a stick's deflection, -1 to 1); it stays until fed again.</summary>
    public void FeedAxis(string name, float value)
    {
        if (!axisIndex.TryGetValue(name, out int i)) { Report(name, "axis"); return; }
        GrowFeeds();
        fedLevel[i] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Adds a one-frame amount to an axis (a look drag, in the axis's own units).</summary>
    public void AddAxisDelta(string name, float amount)
    {
        if (!axisIndex.TryGetValue(name, out int i)) { Report(name, "axis"); return; }
        GrowFeeds();
        if (float.IsFinite(amount)) pendingDelta[i] += amount;
    }

    /// <summary>Releases every fed button and zeroes every fed axis (the layer was hidden).</summary>
    public void ClearFeeds()
    {
        Array.Clear(fedHeld);
        Array.Clear(fedLevel);
        Array.Clear(pendingDelta);
    }

    void Report(string name, string kind)
    {
        if (reported.Add(name)) log?.Warn($"virtual {kind} '{name}' is not bound; the feed is dropped");
    }

    void GrowFeeds()
    {
        if (fedHeld.Length != buttons.Count)
        {
            Array.Resize(ref fedHeld, buttons.Count);
            Array.Resize(ref fedHeldBefore, buttons.Count);
        }
        if (fedLevel.Length != axes.Count)
        {
            Array.Resize(ref fedLevel, axes.Count);
            Array.Resize(ref fedDelta, axes.Count);
            Array.Resize(ref pendingDelta, axes.Count);
        }
    }

    // At the step: what the controls hold now, and what they held at the previous step.
    bool FedHeld(int button, out bool before)
    {
        if (button >= fedHeld.Length) { before = false; return false; }
        before = fedHeldBefore[button];
        fedHeldBefore[button] = fedHeld[button];
        return fedHeld[button];
    }

    float FedAxis(int axis)
    {
        if (axis >= fedLevel.Length) return 0f;
        fedDelta[axis] = pendingDelta[axis];
        pendingDelta[axis] = 0f;
        return fedLevel[axis] + fedDelta[axis];
    }
}
