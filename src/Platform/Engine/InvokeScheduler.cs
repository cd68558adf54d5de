using System.Linq.Expressions;
using System.Reflection;

namespace TalonRidge.Platform.Engine;

/// <summary>Delayed calls addressed by method name, due in game time; methods are looked up once per type.</summary>
public sealed class InvokeScheduler
{
    sealed class Pending
    {
        public Component Owner = null!;
        public string Method = "";
        public Action<Component> Call = null!;
        public float Due;
        public float Repeat; // < 0: once
        public bool Cancelled;
        public long Order;
    }

    static readonly Dictionary<(Type, string), Action<Component>?> cache = new();
    readonly List<Pending> pending = new(); // sorted by (Due, Order)
    readonly GameTime time;
    readonly EngineLog log;
    long order;

    internal InvokeScheduler(GameTime time, EngineLog log) { this.time = time; this.log = log; }

    /// <summary>Number of calls waiting.</summary>
    public int Count => pending.Count;

    /// <summary>The due times (game seconds) of pending calls of one method, for diagnostics and tests.</summary>
    public List<float> DueTimes(Component owner, string method)
    {
        var list = new List<float>();
        foreach (var p in pending) if (p.Owner == owner && p.Method == method && !p.Cancelled) list.Add(p.Due);
        return list;
    }

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        var call = Resolve(owner.GetType(), method);
        if (call == null)
        {
            log.Warn($"Invoke: {owner.GetType().Name} has no parameterless method '{method}'");
            return;
        }
        if (repeat == 0f) repeat = 0.0001f;
        Insert(new Pending
        {
            Owner = owner, Method = method, Call = call, Due = time.Now + MathF.Max(0f, delay),
            Repeat = repeat < 0f ? -1f : repeat, Order = order++,
        });
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var p in pending)
            if (p.Owner == owner && (method == null || p.Method == method)) p.Cancelled = true;
    }

    internal bool IsPending(Component owner, string method)
    {
        foreach (var p in pending)
            if (p.Owner == owner && p.Method == method && !p.Cancelled) return true;
        return false;
    }

    internal void Step()
    {
        float now = time.Now;
        // Take calls in due order; a call that schedules another due now runs in this pass too.
        int guard = 10000;
        while (pending.Count > 0 && pending[0].Due <= now && guard-- > 0)
        {
            var p = pending[0];
            pending.RemoveAt(0);
            if (p.Cancelled || !p.Owner.IsAlive) continue;
            if (p.Repeat > 0f) { p.Due += p.Repeat; p.Order = order++; Insert(p); }
            try { p.Call(p.Owner); }
            catch (Exception e) { log.Warn($"Invoke of {p.Owner.GetType().Name}.{p.Method} failed: {e}"); }
        }
        if (pending.Count > 0 && (pending.Count & 63) == 0) pending.RemoveAll(static p => p.Cancelled);
    }

    // A call of a destroyed component would be skipped when due, but until then it holds its owner
    // and, through it, the scene it belonged to: a load drops them all at once.
    internal void DropDead() => pending.RemoveAll(static p => p.Cancelled || !p.Owner.IsAlive);

    void Insert(Pending p)
    {
        int lo = 0, hi = pending.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = pending[mid];
            if (m.Due < p.Due || (m.Due == p.Due && m.Order < p.Order)) lo = mid + 1; else hi = mid;
        }
        pending.Insert(lo, p);
    }

    static Action<Component>? Resolve(Type type, string method)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, method), out var found)) return found;
            MethodInfo? mi = null;
            for (var t = type; t != null && mi == null; t = t.BaseType)
                mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Action<Component>? call = null;
            if (mi != null)
            {
                var p = Expression.Parameter(typeof(Component), "c");
                call = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), mi), p).Compile();
            }
            cache[(type, method)] = call;
            return call;
        }
    }
}
