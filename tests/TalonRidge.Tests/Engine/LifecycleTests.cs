/*
 * Pins the order in which the runtime calls component hooks, and when objects wake, start, tick
 * and go away. Most cases attach Probe components that write "id.Hook" into a shared journal list,
 * advance the runtime by whole frames and compare the journal with the exact sequence expected.
 * Clearing the journal part way drops the hooks of the setup, so the next comparison covers just
 * the step under test.
 */
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void SceneLoadAwakensEveryComponentBeforeAnyStart()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        rt.Scenes.Register("A", r =>
        {
            // The journal and id are set after AddComponent, yet Awake is expected in the journal,
            // so inside a scene builder the hooks must wait until the builder has returned.
            var a = r.CreateObject("a").AddComponent<Probe>();
            a.Journal = journal; a.Id = "a";
            var b = r.CreateObject("b").AddComponent<Probe>();
            b.Journal = journal; b.Id = "b";
        });
        rt.Scenes.LoadImmediately("A");
        rt.Frame(TestRuntime.Dt);
        // Awake and OnEnable run as a pair for each object, while Start, Update and LateUpdate
        // each pass over both objects before the next begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void BuilderFieldValuesAreInPlaceWhenAwakeRuns()
    {
        using var rt = TestRuntime.Create();
        string? seen = null;
        rt.Templates.Register("T", r =>
        {
            var o = r.CreateObject("t");
            var c = o.AddComponent<FieldReader>();
            // Assigned after AddComponent: an Awake that ran during that call would still see
            // "default" and the empty callback, and seen would stay null.
            c.Value = "from template";
            c.Seen = v => seen = v;
            return o;
        });
        rt.Templates.Instantiate("T");
        Assert.Equal("from template", seen);
    }

    sealed class FieldReader : Component
    {
        public string Value = "default";
        public Action<string> Seen = _ => { };
        protected override void Awake() => Seen(Value);
    }

    [Fact]
    public void DisableDeactivateAndDestroyCallHooksOnceAndStopTicking()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        // The probe comes with its fields filled in, so even a hook that runs inside AddComponent
        // can write to the journal.
        var p = child.AddComponent(new Probe { Journal = journal, Id = "c" });
        rt.Frame(TestRuntime.Dt);
        journal.Clear();

        p.Enabled = false;
        // Setting the same value again is no change and must not call OnDisable a second time.
        p.Enabled = false;
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        // Enabling adds OnEnable; switching off the parent then disables the child's component
        // through the hierarchy, which gives the third entry.
        p.Enabled = true;
        parent.SetActive(false);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Reactivating the parent enables the probe again, so the journal is cleared after it and
        // before the destroy.
        journal.Clear();
        rt.Destroy(parent);
        Assert.False(SceneObject.Live(child));   // counts as none at once
        rt.Frame(TestRuntime.Dt);                 // but hooks run at the end of the frame
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, journal);
        Assert.DoesNotContain(child, rt.Objects);
    }

    [Fact]
    public void ComponentsAddedDuringUpdateStartNextFrameAndListsAreNotMutatedWhileRunning()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var spawner = rt.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Journal = journal;
        // The spawner's own Update runs in this frame. The new probe wakes within it, but its
        // Start and ticks wait for the next.
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable" }, journal);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.Update", "spawned.LateUpdate" }, journal);
    }

    sealed class Spawner : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Without this flag the second frame would spawn another probe and lengthen the journal.
        /// </summary>
        bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            Runtime.CreateObject("x").AddComponent(new Probe { Journal = Journal, Id = "spawned" });
        }
    }

    [Fact]
    public void ComponentsWithoutPerFrameHooksAreNotOnTheUpdateList()
    {
        using var rt = TestRuntime.Create();
        rt.CreateObject("quiet").AddComponent<Quiet>();
        rt.CreateObject("busy").AddComponent(new Probe { Journal = new(), Id = "b" });
        // Reads a private field by name, so renaming "updates" breaks this test at run time, not
        // at compile time. The dynamic variable gives access to Count without naming the list's
        // type.
        var field = typeof(Runtime).GetField("updates", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        dynamic list = field.GetValue(rt)!;
        Assert.Equal(1, (int)list.Count);
    }

    sealed class Quiet : Component { }
}
