// A method without precompiled (ReadyToRun) code is compiled in full the first time it runs (the
// game has no quick first tier), so without the images the first kill of a hunt (ragdoll, death,
// score, panels: about 165 methods) stalled two frames by 50-85 ms. Once the first screen is up, a
// low-priority thread compiles the game's own methods ahead of use; compiled code is shared by
// every thread, so the hunt later finds it ready. A precompiled method only has its code looked up.
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TalonRidge.Desktop.Host;

/// <summary>Compiles the methods of some assemblies on a background thread.</summary>
internal static class JitWarmup
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the warm-up; <paramref name="done"/> gets the methods compiled and the seconds taken.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies, Action<int, double>? done = null)
    {
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            int compiled = 0;
            try
            {
                foreach (var assembly in assemblies) compiled += Compile(assembly);
            }
            catch (Exception)
            {
                // Only a head start: whatever is left compiles when first run. A throw here must not end the game.
            }
            done?.Invoke(compiled, clock.Elapsed.TotalSeconds);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "jit warm-up",
        };
        thread.Start();
    }

    /// <summary>Compiles every concrete, non-generic method and constructor of <paramref name="assembly"/>; returns how many.</summary>
    public static int Compile(Assembly assembly)
    {
        int compiled = 0;
        foreach (var method in Methods(assembly, null)) compiled += Prepare(method);
        return compiled;
    }

    /// <summary>
    /// Compiles, on up to <paramref name="threads"/> workers at normal priority, the methods of the types
    /// whose namespace is one of <paramref name="namespaces"/> (sub-namespaces excluded): the code the
    /// first screen runs, compiled while the main thread builds the runtime and opens the window, so
    /// that its scene build finds most of it ready. The task's result is how many were compiled.
    /// </summary>
    public static Task<int> CompileAhead(IReadOnlyList<Assembly> assemblies, IReadOnlyCollection<string> namespaces, int threads) => Task.Run(() =>
    {
        var methods = new List<MethodBase>();
        foreach (var assembly in assemblies) methods.AddRange(Methods(assembly, namespaces));
        int compiled = 0;
        try
        {
            Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) },
                m => Interlocked.Add(ref compiled, Prepare(m)));
        }
        catch (AggregateException)
        {
            // Only a head start: whatever is left compiles when first run.
        }
        return compiled;
    });

    static IEnumerable<MethodBase> Methods(Assembly assembly, IReadOnlyCollection<string>? namespaces)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            if (namespaces != null && (type.Namespace == null || !namespaces.Contains(type.Namespace))) continue;
            foreach (var method in type.GetMethods(All)) yield return method;
            foreach (var ctor in type.GetConstructors(All)) yield return ctor;
        }
    }

    static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
        {
            return 0; // a method the runtime will not compile ahead (an unusual signature): it compiles when first run, as before
        }
    }
}
