// Which simulation frames were slow, and where their time went. With a threshold set
// (RuntimeOptions.SlowFrameMilliseconds, by default TALONRIDGE_SLOW_FRAME_MS from the environment)
// every runtime frame longer than it is logged in one line: its number, the scene time it fell at,
// the fixed steps it ran, its sections in frame order (each named service phase on its own), and
// the component types whose hooks and routines took longest. Off (the default) a frame pays a null
// check per section; on, only a slow frame's line allocates.
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TalonRidge.Platform.Engine;

/// <summary>Times a runtime's frames by section and logs those over a threshold.</summary>
internal sealed class SlowFrameLog
{
    internal enum Section { Posted, FixedUpdate, Starts, Update, Routines, DelayedCalls, LateUpdate, Destroys, SceneLoads, Prefs, Count }

    static readonly string[] SectionNames = { "posted work", "fixed update", "starts", "update", "routines", "delayed calls", "late update", "destroys", "scene loads", "prefs" };

    readonly long threshold; // stopwatch ticks
    readonly EngineLog log;
    readonly long[] sections = new long[(int)Section.Count];
    readonly Dictionary<string, long> phases = new(16);
    readonly Dictionary<Type, long> hooks = new(64), routines = new(64);
    readonly List<KeyValuePair<string, long>> ranked = new(32);
    readonly StringBuilder line = new(256);
    long frameStart, mark;
    int steps;

    SlowFrameLog(float milliseconds, EngineLog log)
    {
        threshold = (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        this.log = log;
    }

    /// <summary>A log for frames over <paramref name="milliseconds"/>, or none when it is not positive.</summary>
    internal static SlowFrameLog? Create(float milliseconds, EngineLog log) =>
        milliseconds > 0f && float.IsFinite(milliseconds) ? new SlowFrameLog(milliseconds, log) : null;

    /// <summary>The threshold in the environment (TALONRIDGE_SLOW_FRAME_MS), 0 when unset or not a number.</summary>
    internal static float FromEnvironment() =>
        float.TryParse(Environment.GetEnvironmentVariable("TALONRIDGE_SLOW_FRAME_MS"), NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) ? ms : 0f;

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Begin()
    {
        Array.Clear(sections);
        phases.Clear();
        hooks.Clear();
        routines.Clear();
        steps = 0;
        frameStart = mark = Now();
    }

    /// <summary>Everything since the last mark belongs to <paramref name="s"/>.</summary>
    internal void Mark(Section s)
    {
        long t = Now();
        sections[(int)s] += t - mark;
        mark = t;
    }

    /// <summary>A named service phase ran from <paramref name="since"/> to now (the next section starts here).</summary>
    internal void Phase(string name, long since)
    {
        long t = Now();
        phases.TryGetValue(name, out long v);
        phases[name] = v + (t - since);
        mark = t;
    }

    internal void Step() => steps++;

    internal void Hook(Type type, long ticks)
    {
        hooks.TryGetValue(type, out long v);
        hooks[type] = v + ticks;
    }

    internal void Routine(Type ownerType, long ticks)
    {
        routines.TryGetValue(ownerType, out long v);
        routines[ownerType] = v + ticks;
    }

    internal void End(GameTime time)
    {
        long total = Now() - frameStart;
        if (total < threshold) return;
        line.Clear();
        line.Append("slow frame ").Append(time.FrameCount).Append(" at ").Append(time.TimeSinceLevelLoad.ToString("0.00", CultureInfo.InvariantCulture)).Append(" s of the scene: ")
            .Append(Ms(total)).Append(" ms, ").Append(steps).Append(steps == 1 ? " fixed step;" : " fixed steps;");
        ranked.Clear();
        for (int i = 0; i < sections.Length; i++) ranked.Add(new(SectionNames[i], sections[i]));
        foreach (var p in phases) ranked.Add(p);
        AppendLargest(" ", 0.1);
        line.Append(';');
        ranked.Clear();
        foreach (var h in hooks) ranked.Add(new(h.Key.Name, h.Value));
        foreach (var r in routines) ranked.Add(new(r.Key.Name + " routines", r.Value));
        AppendLargest(" by type: ", 0.1, 6);
        log.Info(line.ToString());
    }

    // The entries of ranked over minMs, largest first, as "name 1.2".
    void AppendLargest(string lead, double minMs, int most = int.MaxValue)
    {
        ranked.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        line.Append(lead);
        int written = 0;
        foreach (var e in ranked)
        {
            if (written == most || e.Value * 1000.0 / Stopwatch.Frequency < minMs) break;
            if (written++ > 0) line.Append(", ");
            line.Append(e.Key).Append(' ').Append(Ms(e.Value));
        }
        if (written == 0) line.Append("nothing over ").Append(minMs.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
    }

    static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.0", CultureInfo.InvariantCulture);
}
