// The one place a runtime is put together with its services, for the host, the benchmarks and the
// tests alike. Services that hook the frame hook it here and only here, in the order a frame
// needs them (handlers of one event run in the order they were added):
//
//   FrameStarted   debug draw drops expired shapes -> virtual input steps its buttons and axes
//                  -> the UI system runs pointer and focus (click handlers before any Update)
//   FixedStep      the physics world advances
//   FrameEnded     particles step by the frame's game time -> the UI system lays out and builds
//                  its draw list -> the audio mixer advances its voices (after every source of
//                  the frame, UI clicks included, has had its say)
//
// Disposal runs the other way: the UI unhooks, the runtime destroys its objects (their bodies
// leave the physics world, their sources leave the mixer), then the physics world and the audio
// system close, and last the output the host handed in.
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

        // FrameStarted, in order.
        if (parts.HasFlag(RuntimeParts.Graphics))
        {
            a.DebugDraw = new DebugDraw();
            a.DebugDraw.Attach(runtime);
            services.Set(a.DebugDraw);
        }
        if (parts.HasFlag(RuntimeParts.Input))
        {
            a.Input = new InputState();
            a.VirtualInput = VirtualInput.Install(runtime, a.Input);
        }
        if ((parts & RuntimeParts.Ui) == RuntimeParts.Ui) a.Ui = UiSystem.Install(runtime, a.VirtualInput!, hookFrameEnd: false);

        // FixedStep.
        if (parts.HasFlag(RuntimeParts.Physics))
        {
            a.Physics = new PhysicsWorld(runtime);
            services.Set(a.Physics);
            services.Set<IHitScan>(new PhysicsHitScan(a.Physics));
            services.Set<IRenderPoseSource>(new SimulatedBodyPoses());
        }

        // FrameEnded, in order.
        if (parts.HasFlag(RuntimeParts.Graphics))
        {
            a.Quality = new QualitySettings(runtime.Log.Engine);
            a.Quality.Remember(runtime.Prefs);
            services.Set(a.Quality);
            services.Set(new RenderSettings());
            a.Particles = new Particles();
            a.Particles.Attach(runtime);
            services.Set(a.Particles);
        }
        if (a.Ui != null) runtime.FrameEnded += a.Ui.Rebuild;
        if (parts.HasFlag(RuntimeParts.Audio))
        {
            a.Audio = new AudioSystem(runtime, audioOutput ?? new NullAudioOutput());
            services.Set(a.Audio);
        }

        if (parts.HasFlag(RuntimeParts.Kit)) services.Set(new KitHooks());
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
