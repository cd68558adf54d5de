// Debug lines and wire spheres (the dinosaurs' sight and hearing, paths). Nothing is recorded
// while disabled, so the calls cost almost nothing in a normal run; the host toggles Enabled on a
// key. A shape without a duration lasts the frame it was queued in; with one, until that much
// game time has passed. Expired shapes go at the start of the next frame.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Queues debug lines and spheres for the renderer; a runtime service.</summary>
public sealed class DebugDraw
{
    readonly List<DebugShape> shapes = new(256);
    Runtime? runtime;
    bool enabled;

    /// <summary>Whether shapes are recorded and drawn; switching off clears the queue.</summary>
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; if (!value) shapes.Clear(); }
    }

    /// <summary>Painters called once a frame while enabled, at the end of the frame, to queue their shapes (gizmos).</summary>
    public event Action<DebugDraw>? Painters;

    /// <summary>The queued shapes.</summary>
    public IReadOnlyList<DebugShape> Shapes => shapes;

    /// <summary>Expires shapes by this runtime's clock and frame count (the assembly runs <see cref="Purge"/> and <see cref="Paint"/> in its phases).</summary>
    public void Attach(Runtime runtime) => this.runtime = runtime;

    /// <summary>Calls the painters (while enabled) to queue this frame's shapes.</summary>
    public void Paint()
    {
        if (enabled) Painters?.Invoke(this);
    }

    /// <summary>Queues a line from a to b.</summary>
    public void Line(Vector3 a, Vector3 b, Rgba32 color, float durationSeconds = 0f) => Add(false, a, b, 0f, color, durationSeconds);

    /// <summary>Queues a line from an origin along a direction (its length included).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Rgba32 color, float durationSeconds = 0f) => Add(false, origin, origin + direction, 0f, color, durationSeconds);

    /// <summary>Queues a wire sphere.</summary>
    public void WireSphere(Vector3 center, float radius, Rgba32 color, float durationSeconds = 0f) => Add(true, center, center, radius, color, durationSeconds);

    void Add(bool sphere, Vector3 a, Vector3 b, float radius, Rgba32 color, float duration)
    {
        if (!enabled) return;
        float now = runtime?.Time.Now ?? 0f;
        int frame = runtime?.Time.FrameCount ?? 0;
        shapes.Add(new DebugShape(sphere, a, b, radius, color, duration > 0f ? now + duration : -1f, frame));
    }

    /// <summary>Drops the shapes whose time or frame has passed (at the start of a frame).</summary>
    public void Purge()
    {
        if (runtime == null) return;
        float now = runtime.Time.Now;
        int frame = runtime.Time.FrameCount;
        int w = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            bool keep = s.ExpiresAt < 0f ? s.Frame >= frame : s.ExpiresAt > now;
            if (keep) shapes[w++] = s;
        }
        if (w < shapes.Count) shapes.RemoveRange(w, shapes.Count - w);
    }
}
