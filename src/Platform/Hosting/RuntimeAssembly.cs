// The one place a runtime is put together with its services, for the host, the benchmarks and the
// tests alike, and the one place the services' work inside a frame is written, in order:
//
//   started   debug draw drops expired shapes -> virtual input steps its buttons and axes
//             -> the UI system runs pointer and focus (click handlers before any Update)
//   fixed     the physics world advances
//   ended     debug painters queue their shapes -> particles step by the frame's game time
//             -> the UI system lays out and builds its draw list -> the audio mixer advances its
//             voices (after every source of the frame, UI clicks included, has had its say)
//
// Nothing else adds work to a frame. Disposal runs the other way: the UI stops, the runtime
// destroys its objects (their bodies leave the physics world, their sources leave the mixer),
// then the physics world and the audio system close, and last the output the host handed in.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Platform.Hosting;

/// <summary>A runtime with the services of <see cref="RuntimeParts"/>, hooked in frame order; disposing it closes them in the right order.</summary>
public sealed class RuntimeAssembly : IDisposable
{
    readonly IAudioOutput? ownedOutput;
    bool disposed;

    RuntimeAssembly(Runtime runtime, IAudioOutput? ownedOutput)
    {
        Runtime = runtime;
        this.ownedOutput = ownedOutput;
    }

    /// <summary>The engine.</summary>
    public Runtime Runtime { get; }
    /// <summary>The raw input state the host (or a test) fills before each frame; null without <see cref="RuntimeParts.Input"/>.</summary>
    public InputState? Input { get; private set; }
    /// <summary>Virtual buttons and axes; null without <see cref="RuntimeParts.Input"/>.</summary>
    public VirtualInput? VirtualInput { get; private set; }
    /// <summary>The UI system; null without <see cref="RuntimeParts.Ui"/>.</summary>
    public UiSystem? Ui { get; private set; }
    /// <summary>Quality levels (remembered in prefs); null without <see cref="RuntimeParts.Graphics"/>.</summary>
    public QualitySettings? Quality { get; private set; }
    /// <summary>The particle pool; null without <see cref="RuntimeParts.Graphics"/>.</summary>
    public Particles? Particles { get; private set; }
    /// <summary>The debug shapes (drawn under F3); null without <see cref="RuntimeParts.Graphics"/>.</summary>
    public DebugDraw? DebugDraw { get; private set; }
    /// <summary>The physics world; null without <see cref="RuntimeParts.Physics"/>.</summary>
    public PhysicsWorld? Physics { get; private set; }
    /// <summary>The audio mixer; null without <see cref="RuntimeParts.Audio"/>.</summary>
    public AudioSystem? Audio { get; private set; }

    /// <summary>
    /// Builds a runtime with <paramref name="parts"/>. <paramref name="audioOutput"/> is the host's
    /// device (silent when null); <paramref name="ownsAudioOutput"/> makes disposal close it last.
    /// </summary>
    public static RuntimeAssembly Create(RuntimeOptions? options = null, RuntimeParts parts = RuntimeParts.None,
        IAudioOutput? audioOutput = null, bool ownsAudioOutput = false)
    {
        var runtime = new Runtime(options);
        var a = new RuntimeAssembly(runtime, ownsAudioOutput ? audioOutput : null);
        var services = runtime.Services;

        if (parts.HasFlag(RuntimeParts.Graphics))
        {
            a.DebugDraw = new DebugDraw();
            a.DebugDraw.Attach(runtime);
            services.Set(a.DebugDraw);
            a.Quality = new QualitySettings(runtime.Log.Engine);
            a.Quality.Remember(runtime.Prefs);
            services.Set(a.Quality);
            services.Set(new RenderSettings());
            a.Particles = new Particles();
            a.Particles.Attach(runtime);
            services.Set(a.Particles);
        }
        if (parts.HasFlag(RuntimeParts.Input))
        {
            a.Input = new InputState();
            a.VirtualInput = VirtualInput.Install(runtime, a.Input);
        }
        if ((parts & RuntimeParts.Ui) == RuntimeParts.Ui) a.Ui = UiSystem.Install(runtime, a.VirtualInput!);
        if (parts.HasFlag(RuntimeParts.Physics))
        {
            a.Physics = new PhysicsWorld(runtime);
            services.Set(a.Physics);
            services.Set<IHitScan>(new PhysicsHitScan(a.Physics));
            services.Set<IRenderPoseSource>(new SimulatedBodyPoses());
        }
        // Every runtime mixes (its sources keep their playback state with or without a device);
        // only with the Audio part does the mix reach the host's output.
        a.Audio = new AudioSystem(runtime, parts.HasFlag(RuntimeParts.Audio) ? audioOutput ?? new NullAudioOutput() : new NullAudioOutput());
        services.Set(a.Audio);
        if (parts.HasFlag(RuntimeParts.Kit)) services.Set(new KitHooks());

        // The frame, in order (see the top of this file).
        var phases = new FramePhases();
        if (a.DebugDraw != null) phases.Started.Add(("debug draw expires shapes", a.DebugDraw.Purge));
        if (a.VirtualInput != null) phases.Started.Add(("virtual input steps", a.VirtualInput.EnsureStepped));
        if (a.Ui != null) phases.Started.Add(("ui pointer and focus", a.Ui.ProcessInput));
        if (a.Physics != null) phases.Fixed.Add(("physics steps", a.Physics.Step));
        if (a.DebugDraw != null) phases.Ended.Add(("debug painters", a.DebugDraw.Paint));
        if (a.Particles != null) phases.Ended.Add(("particles step", a.Particles.StepFromClock));
        if (a.Ui != null) phases.Ended.Add(("ui layout and draw list", a.Ui.Rebuild));
        if (a.Audio != null) phases.Ended.Add(("audio mixer", a.Audio.EndFrame));
        runtime.SetPhases(phases);
        return a;
    }

    /// <summary>Closes everything in order: UI, runtime (objects and their bodies and sources), physics, audio, the owned output.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Ui?.Dispose();
        Particles?.Detach();
        Runtime.Dispose();
        Physics?.Dispose();
        Audio?.Dispose();
        (ownedOutput as IDisposable)?.Dispose();
    }
}
