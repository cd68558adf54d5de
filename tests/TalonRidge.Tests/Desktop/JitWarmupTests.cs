/*
 * Checks that methods can be compiled before their first call: a whole assembly at once, in the
 * background with a callback, or limited to named namespaces. Each way reports how many methods it
 * compiled, and the tests use loose lower bounds and comparisons so the game's code can grow or
 * shrink.
 */
using TalonRidge.Desktop.Host;
using TalonRidge.Game;

namespace TalonRidge.Tests.Desktop;

public sealed class JitWarmupTests
{
    // Shapes the warm-up must step over: nothing to compile ahead, or only per instantiation.
    abstract class Shape { public abstract float Area(); }
    sealed class Box<T>(T value) { public T Get() => value; }
    static T Echo<T>(T value) => value;

    [Fact]
    public void CompilesTheGamesMethodsAndStepsOverGenericAndAbstractOnes()
    {
        Assert.True(JitWarmup.Compile(typeof(GameContent).Assembly) > 1000);
        Assert.True(JitWarmup.Compile(typeof(JitWarmupTests).Assembly) > 0); // this assembly holds all three shapes
        Assert.Equal(3, Echo(new Box<int>(3).Get())); // the generics stay usable
    }

    [Fact]
    public void TheBackgroundRunReportsWhenDone()
    {
        using var done = new ManualResetEventSlim();
        // Starts at a value no count can have, so a callback that never ran is not mistaken for
        // zero methods.
        int compiled = -1;
        JitWarmup.Start(new[] { typeof(GameContent).Assembly }, (n, _) => { compiled = n; done.Set(); });
        // The event is set after the count is stored, so waiting for it makes the read below see
        // the final number.
        Assert.True(done.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(compiled > 1000);
    }

    [Fact]
    public async Task CompilingAheadTakesOnlyTheNamedNamespaces()
    {
        var game = new[] { typeof(GameContent).Assembly };
        int flow = await JitWarmup.CompileAhead(game, ["TalonRidge.Game.Flow"], 2);
        int flowAndUi = await JitWarmup.CompileAhead(game, ["TalonRidge.Game.Flow", "TalonRidge.Game.Ui"], 2);
        Assert.True(flow > 50);
        Assert.True(flowAndUi > flow);
        Assert.True(flowAndUi < JitWarmup.Compile(game[0])); // sub-namespaces and the rest left out
        // An unknown namespace matches nothing and gives zero instead of failing.
        Assert.Equal(0, await JitWarmup.CompileAhead(game, ["No.Such.Namespace"], 2));
    }
}
