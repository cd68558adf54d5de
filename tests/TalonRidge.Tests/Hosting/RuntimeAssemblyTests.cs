/*
 * Checks what RuntimeAssembly.Create puts together for a chosen set of RuntimeParts, and how it is
 * taken apart again. Each test builds its own assembly, drives it through Runtime.Frame or reads
 * its services, and ends by disposing it, which also closes the physics world where there is one.
 * The seed is fixed at 1 throughout. The quality test also goes through the disk, by letting two
 * assemblies use one preferences file in turn.
 */
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Hosting;

public class RuntimeAssemblyTests
{
    /// <summary>Notes, when its object is destroyed, whether the physics world was still open.</summary>
    sealed class Witness : Component
    {
        public PhysicsWorld Physics = null!;
        /// <summary>
        /// Stays null until OnDestroy runs, and Assert.True fails on null, so an object that is
        /// never destroyed fails the test as surely as one destroyed too late.
        /// </summary>
        public bool? PhysicsOpenAtDestroy;

        protected override void OnDestroy() => PhysicsOpenAtDestroy = !Physics.IsDisposed;
    }

    [Fact]
    public void DisposalDestroysTheObjectsWhilePhysicsIsStillOpenAndClosesItAfter()
    {
        var output = new NullAudioOutput();
        var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.All, output);
        var rt = assembly.Runtime;
        var o = rt.CreateObject("crate");
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>();
        o.AddComponent<AudioSource>();
        var witness = o.AddComponent<Witness>();
        witness.Physics = assembly.Physics!;
        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);

        // Destruction has to finish inside this call: no frame follows it, so a witness destroyed
        // later would still hold null.
        assembly.Dispose();
        Assert.True(witness.PhysicsOpenAtDestroy, "the runtime's bodies must leave an open physics world");
        Assert.True(assembly.Physics!.IsDisposed, "the physics world closes after the runtime");
        assembly.Dispose(); // twice is harmless
    }

    [Fact]
    public void ServicesLandInTheRegistryOnlyForThePartsAskedFor()
    {
        using var bare = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        Assert.Null(bare.Runtime.Services.Get<UiSystem>());
        Assert.Null(bare.Runtime.Services.Get<PhysicsWorld>());

        using var ui = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Ui);
        Assert.Same(ui.Ui, ui.Runtime.Services.Get<UiSystem>());
        Assert.NotNull(ui.VirtualInput); // the UI brings input with it
        Assert.Null(ui.Runtime.Services.Get<QualitySettings>());
    }

    [Fact]
    public void TheQualityLevelAPlayerChoseComesBackOnTheNextStart()
    {
        var dir = Directory.CreateTempSubdirectory("tr-quality-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.json");
            // The block disposes the first assembly before the second opens the same file, so the
            // level can pass between them only through what is on disk.
            using (var first = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, PrefsPath = prefs }, RuntimeParts.Graphics))
            {
                Assert.Equal(QualitySettings.DefaultLevel, first.Quality!.Level);
                Assert.False(first.Runtime.Prefs.HasKey(PlatformPrefKeys.PlatformQuality), "nothing is stored until the player chooses");
                first.Quality.SetQualityLevel(QualitySettings.HighLevel);
                first.Runtime.Frame(1f / 60f); // prefs reach disk at the frame's end
            }
            // Disposed when the try block ends, which is before the finally block deletes the
            // directory holding its preferences file.
            using var second = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, PrefsPath = prefs }, RuntimeParts.Graphics);
            Assert.Equal(QualitySettings.HighLevel, second.Quality!.Level);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void TheFrameRunsTheServicesInTheWrittenOrderAndABareRuntimeOnlyMixes()
    {
        using (var all = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.All))
        {
            // The comparison covers order and length, so a phase that is added, dropped or moved
            // fails here and the list must change with it.
            Assert.Equal(new[]
            {
                "started: debug draw expires shapes", "started: virtual input steps", "started: ui pointer and focus",
                "fixed: physics steps",
                "ended: debug painters", "ended: particles step", "ended: ui layout and draw list", "ended: audio mixer",
            }, all.Runtime.Phases.Names());
        }
        using var bare = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        Assert.Equal(new[] { "ended: audio mixer" }, bare.Runtime.Phases.Names());
    }
}
