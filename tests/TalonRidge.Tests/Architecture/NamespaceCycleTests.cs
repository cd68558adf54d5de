/*
 * Reads the game's C# sources as text, draws an edge from each file's namespace to every game
 * namespace it imports, and fails if the edges form a cycle. SourcesOf yields the file texts,
 * Graph turns them into a map from namespace to imports, and FindCycle returns the first cycle as
 * a list of names, or null. Nothing is compiled, so a fully qualified name used in code without a
 * using line adds no edge. The second test feeds Graph small invented sources to prove that the
 * search can fail.
 */
using System.Text.RegularExpressions;

namespace TalonRidge.Tests.Architecture;

/// <summary>The rooms of the game depend on each other one way: read from the using lines of its sources.</summary>
public sealed class NamespaceCycleTests
{
    /// <summary>
    /// Needs the closing semicolon, so it matches file-scoped namespaces; a file without a match is
    /// skipped by Graph.
    /// </summary>
    static readonly Regex NamespaceLine = new(@"^namespace ([\w.]+)\s*;", RegexOptions.Multiline);
    static readonly Regex UsingLine = new(@"^using (?:static )?(TalonRidge\.Game(?:\.\w+)*)\s*;", RegexOptions.Multiline);

    [Fact]
    public void NoNamespaceOfTheGameDependsOnItselfThroughOthers()
    {
        var graph = Graph(SourcesOf("src/Game"));
        // An empty graph has no cycle and would pass, so a wrong folder must fail here first.
        Assert.True(graph.Count > 5, "the game's sources were not found");
        var cycle = FindCycle(graph);
        Assert.True(cycle == null, $"namespaces form a cycle: {string.Join(" -> ", cycle ?? new List<string>())}");
    }

    [Fact]
    public void ACycleIsFoundWhenThereIsOne()
    {
        var graph = Graph(new[]
        {
            "using TalonRidge.Game.B;\nnamespace TalonRidge.Game.A;",
            "using TalonRidge.Game.C;\nnamespace TalonRidge.Game.B;",
            "using static TalonRidge.Game.A.Helpers;\nnamespace TalonRidge.Game.C;",
            "using TalonRidge.Game.A;\nnamespace TalonRidge.Game.D;",
        });
        // D imports A but nothing imports D, so it is not in the result.
        Assert.Equal(new[] { "TalonRidge.Game.A", "TalonRidge.Game.B", "TalonRidge.Game.C", "TalonRidge.Game.A" }, FindCycle(graph));
        // Removing the edge C to A leaves the chain D, A, B, C, which has no way back.
        graph["TalonRidge.Game.C"].Clear();
        Assert.Null(FindCycle(graph));
    }

    static IEnumerable<string> SourcesOf(string folder)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TalonRidge.slnx"))) dir = dir.Parent;
        // This is an iterator, so the check runs when Graph starts to enumerate, not at the call.
        Assert.NotNull(dir);
        foreach (var path in Directory.EnumerateFiles(Path.Combine(dir!.FullName, folder), "*.cs", SearchOption.AllDirectories))
        {
            var sep = Path.DirectorySeparatorChar;
            if (path.Contains($"{sep}obj{sep}") || path.Contains($"{sep}bin{sep}")) continue;
            yield return File.ReadAllText(path);
        }
    }

    static Dictionary<string, HashSet<string>> Graph(IEnumerable<string> sources)
    {
        var graph = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var text in sources)
        {
            var ns = NamespaceLine.Match(text);
            if (!ns.Success) continue;
            string from = ns.Groups[1].Value;
            // Files of one namespace share one set of edges, and a file without imports still adds
            // its node.
            if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match u in UsingLine.Matches(text))
            {
                string to = NamespaceOf(u.Groups[1].Value, graph, text);
                // An edge to itself would be reported as a cycle of one.
                if (to != from) edges.Add(to);
            }
        }
        return graph;
    }

    // "using static TalonRidge.Game.A.Helpers" names a type: its namespace is the part before it.
    static string NamespaceOf(string name, Dictionary<string, HashSet<string>> graph, string text) =>
        text.Contains("using static " + name) ? name[..name.LastIndexOf('.')] : name;

    static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the path, 2 done
        var path = new List<string>();
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            if (graph.TryGetValue(n, out var edges))
                foreach (var m in edges.OrderBy(static e => e, StringComparer.Ordinal))
                {
                    state.TryGetValue(m, out int s);
                    // The path is cut to start at the repeated node: D, A, B, C meeting A gives A,
                    // B, C, A.
                    if (s == 1) return path.Skip(path.IndexOf(m)).Append(m).ToList();
                    if (s == 0 && Visit(m) is { } found) return found;
                }
            // Leaving the path before being marked done lets two routes reach the same node
            // without counting as a cycle.
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        // Sorted starts and sorted edges make the reported cycle the same on each run.
        foreach (var n in graph.Keys.OrderBy(static k => k, StringComparer.Ordinal))
            if (!state.ContainsKey(n) && Visit(n) is { } cycle) return cycle;
        return null;
    }
}
