/*
 * Checks the animator's state machine through its public calls, with a real runtime driving the
 * time. The constructor builds one animator with a two-second looping Idle, a one-second looping
 * Walk and a half-second Bite that plays once, and starts Idle. A test then adds the transitions
 * it needs, sets parameters, advances the runtime by frames or seconds, and reads back the state,
 * normalised time or fade weight. Parameters and transitions take effect when a frame runs, so the
 * order of setting, running and asserting matters.
 */
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly Animator a;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so transitions and
    /// parameters added by one case never reach another. The clip lengths here are the base of the
    /// normalised times expected below; changing one changes those numbers.
    /// </summary>
    public AnimatorTests()
    {
        a = rt.CreateObject("Animal").AddComponent<Animator>();
        a.AddState("Idle", 2f, loop: true);
        a.AddState("Walk", 1f, loop: true);
        a.AddState("Bite", 0.5f, loop: false);
        a.Play("Idle");
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Lets one theory cover the four parameter kinds. An int is truncated from the float and a
    /// bool is true for anything but zero. A trigger can only be raised, so zero leaves it
    /// untouched, which is the "not set" row.
    /// </summary>
    static void Set(Animator a, string kind, string name, float value)
    {
        switch (kind)
        {
            case "int": a.SetInteger(name, (int)value); break;
            case "float": a.SetFloat(name, value); break;
            case "bool": a.SetBool(name, value != 0f); break;
            case "trigger": if (value != 0f) a.SetTrigger(name); break;
        }
    }

    /// <summary>
    /// The rows at 0.5 against 0.5 and 0.6 pin down that Greater is strict. For If and IfNot the
    /// threshold is just a filler 0.
    /// </summary>
    [Theory]
    [InlineData("int", AnimatorConditionMode.Equals, 1f, 1f, true)]
    [InlineData("int", AnimatorConditionMode.Equals, 1f, 2f, false)]
    [InlineData("int", AnimatorConditionMode.NotEqual, 0f, 2f, true)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("float", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData("bool", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData("trigger", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("trigger", AnimatorConditionMode.If, 0f, 0f, false)]
    public void ATransitionIsTakenExactlyWhenItsConditionHolds(string kind, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        a.AddTransition("Idle", "Walk", 0.2f).When("P", mode, threshold);
        Set(a, kind, "P", value);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(taken ? "Walk" : "Idle", a.CurrentState());
        if (kind == "trigger" && taken) Assert.False(a.IsTriggerSet("P"), "the transition used the trigger up");
    }

    // A layer that found nothing to take skips the search until something changes; each kind of
    // change made after such quiet frames must still be seen in the next frame.
    [Theory]
    [InlineData("set parameter")]
    [InlineData("condition added")]
    [InlineData("transition added")]
    [InlineData("allow self")]
    public void ALayerLeftQuietForFramesStillSeesEveryLaterChange(string change)
    {
        // Without a condition the transition never fires; the condition added later lets it.
        var walk = change == "condition added" ? a.AddTransition("Idle", "Walk", 0.2f) : a.AddTransition("Idle", "Walk", 0.2f).When("Speed", AnimatorConditionMode.Greater, 0.5f);
        // Idle is already playing, so this transition leads back to the current state and stays
        // blocked, although Go is true, until AllowSelf is called.
        var toIdle = change == "allow self" ? a.AddAnyStateTransition("Idle", 0.1f).When("Go", AnimatorConditionMode.If) : null;
        a.SetFloat("Speed", 0.2f);
        a.SetBool("Go", true);
        rt.Run(0.5f); // quiet: no transition can be taken
        Assert.Equal("Idle", a.CurrentState());
        // About 0.25 here, half a second into the two-second Idle. In the "allow self" case the
        // state name stays Idle, so only a drop below this value shows the restart.
        float before = a.GetCurrentNormalizedTime();
        switch (change)
        {
            case "set parameter": a.SetFloat("Speed", 0.8f); break;
            case "condition added": walk.When("Go", AnimatorConditionMode.If); break;
            case "transition added": a.AddTransition("Idle", "Bite", 0.1f).When("Go", AnimatorConditionMode.If); break;
            case "allow self": toIdle!.AllowSelf(); break;
        }
        rt.Frame(TestRuntime.Dt);
        string expected = change switch { "transition added" => "Bite", "allow self" => "Idle", _ => "Walk" };
        Assert.Equal(expected, a.CurrentState());
        if (change == "allow self") Assert.True(a.GetCurrentNormalizedTime() < before, "the state started again");
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionAndStaysRaisedWhileNoneCanTakeIt()
    {
        a.AddAnyStateTransition("Bite", 0.05f).When("Attack", AnimatorConditionMode.If);
        // Gives Bite a way out at the end of its clip; the waiting trigger can start a new bite
        // only after Idle has become the current state.
        a.AddTransition("Bite", "Idle", 0.1f).AfterExitTime(1f);
        a.SetTrigger("Attack");
        rt.Frame(TestRuntime.Dt);
        Assert.Equal("Bite", a.CurrentState());
        Assert.False(a.IsTriggerSet("Attack"), "the transition consumed the trigger");

        // A second bite asked for mid-bite waits: a transition from any state does not restart its own state.
        a.SetTrigger("Attack");
        // Roughly 0.2 s into a 0.5 s clip, so the exit time is not yet reached and the raised
        // trigger must still be there.
        rt.Run(0.2f);
        Assert.Equal("Bite", a.CurrentState());
        Assert.True(a.IsTriggerSet("Attack"));
        // The bite ends at its exit time and the waiting trigger starts the next one.
        rt.Run(0.45f);
        Assert.Equal("Bite", a.CurrentState());
        // A one-shot holds at 1 when it ends, so a value under 0.5 can only come from a second
        // start.
        Assert.True(a.GetCurrentNormalizedTime() < 0.5f, $"a fresh bite, at {a.GetCurrentNormalizedTime()}");
        Assert.False(a.IsTriggerSet("Attack"));
    }

    [Fact]
    public void ExitTimeHoldsATransitionUntilTheStateHasPlayedThatFar()
    {
        // Exit time is a fraction of the clip: 0.75 of 2 s is 1.5 s, which the two runs straddle
        // at 1.4 s and 1.6 s.
        a.AddTransition("Idle", "Walk", 0f).AfterExitTime(0.75f);
        rt.Run(1.4f);  // 0.7 of a 2 s clip
        Assert.Equal("Idle", a.CurrentState());
        rt.Run(0.2f);
        Assert.Equal("Walk", a.CurrentState());
    }

    [Fact]
    public void CrossFadeWeightRisesOverTheTransitionAndThePreviousStateKeepsItsTime()
    {
        a.AddTransition("Idle", "Walk", 0.5f).When("AnimState", AnimatorConditionMode.Equals, 1);
        rt.Run(1f);
        a.SetInteger("AnimState", 1);
        rt.Frame(0.1f);
        Assert.Equal("Walk", a.CurrentState());
        Assert.Equal("Idle", a.PreviousStateInfo()!.Name);
        Assert.True(a.IsInTransition());
        // The frame that takes the transition already counts towards the fade: 0.1 s of 0.5 s
        // gives 0.2. The state being left keeps playing meanwhile.
        Assert.Equal(0.2f, a.GetCrossFadeWeight(), 3);
        Assert.Equal(0.55f, a.GetPreviousNormalizedTime(), 3); // 1.1 s into the 2 s idle
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.Equal(0.6f, a.GetCrossFadeWeight(), 3);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        // Five frames of 0.1 s complete the fade, and the previous state is dropped in that same
        // frame.
        Assert.Equal(1f, a.GetCrossFadeWeight());
        Assert.False(a.IsInTransition());
        Assert.Null(a.PreviousStateInfo());
    }

    [Fact]
    public void NormalisedTimeCountsLoopsAndHoldsAtTheEndOfAOneShot()
    {
        rt.Run(3f);
        // Loops are not wrapped away: 3 s of a 2 s clip reads 1.5, the whole part being the
        // finished loops.
        Assert.Equal(1.5f, a.GetCurrentNormalizedTime(), 2);
        a.Play("Bite");
        rt.Run(0.25f);
        Assert.Equal(0.5f, a.GetCurrentNormalizedTime(), 2);
        rt.Run(1f);
        Assert.Equal(1f, a.GetCurrentNormalizedTime());
        a.Speed = 2f;
        // The second argument is a normalised start time. From 0.25, half a second at double speed
        // plays 1 s of the 2 s clip, adding 0.5.
        a.Play("Idle", 0.25f);
        rt.Run(0.5f);
        Assert.Equal(0.75f, a.GetCurrentNormalizedTime(), 2);
    }

    [Fact]
    public void AStrideDrivenStateRunsWithTheGroundCoveredNotTheClock()
    {
        var walk = a.GetState("Walk")!;
        walk.StrideMetres = 2f;
        walk.MinimumRate = 0.1f;
        a.Play("Walk");
        rt.Frame(TestRuntime.Dt); // first frame only measures where the object is
        float t0 = a.GetCurrentNormalizedTime();
        for (int i = 0; i < 30; i++)
        {
            // The horizontal step is the length of (0.03, 0.04), or 0.05 m. Thirty of them make
            // 1.5 m, and at 60 frames a second the speed is 3 m/s.
            a.Transform.Position += new Vector3(0.03f, 0.5f, 0.04f); // 5 cm of ground a frame; height does not count
            rt.Frame(TestRuntime.Dt);
        }
        Assert.Equal(0.75f, a.GetCurrentNormalizedTime() - t0, 3);  // 1.5 m over a 2 m stride
        Assert.Equal(3f, a.GroundSpeed, 2);
        // Standing still it steps on the spot at its minimum rate.
        rt.Run(1f);
        // One second at rate 0.1 on the one-second Walk clip adds 0.1 to the 0.75 already covered.
        Assert.Equal(0.85f, a.GetCurrentNormalizedTime() - t0, 2);
    }

    [Fact]
    public void ASwitchedOffControllerStandsStill()
    {
        a.AddTransition("Idle", "Walk", 0f).When("AnimState", AnimatorConditionMode.Equals, 1);
        rt.Run(0.5f);
        float t = a.GetCurrentNormalizedTime();
        a.Enabled = false;
        a.SetInteger("AnimState", 1);
        // A jump large enough that counting it on re-enabling would show up as a huge ground
        // speed.
        a.Transform.Position += new Vector3(50f, 0f, 0f);
        rt.Run(2f);
        Assert.Equal("Idle", a.CurrentState());
        Assert.Equal(t, a.GetCurrentNormalizedTime());
        Assert.Equal(1, a.GetInteger("AnimState")); // parameters still take values

        a.Enabled = true;
        rt.Frame(TestRuntime.Dt);
        // The parameter set while disabled is acted on in the first enabled frame.
        Assert.Equal("Walk", a.CurrentState());
        Assert.Equal(0f, a.GroundSpeed); // the move while switched off is no stride
    }

    [Fact]
    public void TransitionsAreCheckedWhenMade()
    {
        // Idle was added without a layer and Overlay sits on layer 1, so a transition between them
        // is refused just as one to an unknown state is. Layer numbers must stay below LayerCount.
        a.AddState("Overlay", 1f, loop: true, layer: 1);
        Assert.Throws<ArgumentException>(() => a.AddTransition("Idle", "Overlay", 0.1f));
        Assert.Throws<ArgumentException>(() => a.AddTransition("Idle", "Nowhere", 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.AddState("Deep", 1f, loop: true, layer: Animator.LayerCount));
    }
}
