using TalonRidge.Tests.Engine;
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.UI;

/// <summary>A runtime with input and UI installed, and helpers to build widgets and step frames like the host does.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Ui);
    public readonly Runtime Runtime;
    public readonly InputState State;
    public readonly VirtualInput Input;
    public readonly UiSystem Ui;

    public UiFixture(int width = 1280, int height = 720)
    {
        Runtime = assembly.Runtime;
        State = assembly.Input!;
        Input = assembly.VirtualInput!;
        Ui = assembly.Ui!;
        Ui.SetScreenSize(width, height);
    }

    /// <summary>One host frame: begin input, let the "device" write, run the runtime frame.</summary>
    public void Frame(Action<InputState>? device = null)
    {
        State.BeginFrame(Dt);
        device?.Invoke(State);
        Runtime.Frame(Dt);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = Runtime.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public UiRect Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Runtime.CreateObject(name, parent.Transform);
        return o.AddComponent<UiRect>().Place(anchor, position, size);
    }

    /// <summary>A button with an image, placed by its centre in canvas units (y up, origin bottom-left at 1280x720).</summary>
    public UiButton Button(string name, Component parent, float cx, float cy, float w = 100f, float h = 50f)
    {
        var r = Rect(name, parent, Vector2.Zero, new Vector2(cx - w / 2, cy - h / 2), new Vector2(w, h));
        r.SceneObject.AddComponent<UiImage>();
        return r.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>A full-parent image that blocks the pointer.</summary>
    public UiImage Panel(string name, Component parent)
    {
        var o = Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Stretch();
        return o.AddComponent<UiImage>();
    }

    /// <summary>Window pixel of a canvas point at 1280x720 (canvas y up, window y down).</summary>
    public static Vector2 Px(float x, float y) => new(x, 720f - y);

    public static Action<InputState> Mouse(Vector2 at, bool held) => s => { s.SetMousePosition(at); s.SetMouseHeld(MouseButton.Left, held); };

    public static Action<InputState> KeyHeld(Key key, bool held) => s => s.SetKeyHeld(key, held);

    /// <summary>Presses a key for one frame and releases it the next.</summary>
    public void Tap(Key key)
    {
        Frame(KeyHeld(key, true));
        Frame(KeyHeld(key, false));
    }

    public void Dispose() => assembly.Dispose();
}
