// Two levels, chosen by index as the menu stores them: 1 low, 2 high. Everything applies at once
// except multisampling, which belongs to the window: a change of it is stored and reported as
// needing a restart, and the host reads MsaaSamples when it next creates the window. Neither
// level asks for multisampling: under the software rasteriser 4x multisampling alone cost 12-15
// ms a frame, so High smooths edges with a post-process filter instead, which applies at once.
// The platform starts at Low, the level with the most margin.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>The graphics quality levels and the current one; a runtime service.</summary>
public sealed class QualitySettings
{
    /// <summary>Index of the low level.</summary>
    public const int LowLevel = 1;
    /// <summary>Index of the high level.</summary>
    public const int HighLevel = 2;
    /// <summary>The level the platform runs at until one is set.</summary>
    public const int DefaultLevel = LowLevel;

    /// <summary>Low: shorter view, half the vegetation, no shadows, no multisampling.</summary>
    public static readonly QualityLevel Low = new(DrawDistance: 190f, VegetationDensity: 0.5f, Shadows: false, MsaaSamples: 0, LodDistanceScale: 0.7f);
    /// <summary>High: longer view, all vegetation, blob shadows, edge smoothing (a post-process filter).</summary>
    public static readonly QualityLevel High = new(DrawDistance: 280f, VegetationDensity: 1f, Shadows: true, MsaaSamples: 0, LodDistanceScale: 1f, EdgeSmoothing: true);

    readonly EngineLog? log;
    Prefs? remembered;

    /// <summary>Creates the settings at <see cref="DefaultLevel"/>; the log channel reports odd indices.</summary>
    public QualitySettings(EngineLog? log = null)
    {
        this.log = log;
        Apply(DefaultLevel);
        ActiveMsaaSamples = MsaaSamples;
    }

    /// <summary>The current level index (1 or 2).</summary>
    public int Level { get; private set; }
    /// <summary>The current level's values.</summary>
    public QualityLevel Current { get; private set; }
    /// <summary>Metres to the far cut-off.</summary>
    public float DrawDistance => Current.DrawDistance;
    /// <summary>Fraction of vegetation drawn.</summary>
    public float VegetationDensity => Current.VegetationDensity;
    /// <summary>Whether blob shadows are drawn.</summary>
    public bool Shadows => Current.Shadows;
    /// <summary>Multisampling the current level asks of the window.</summary>
    public int MsaaSamples => Current.MsaaSamples;
    /// <summary>Multiplier of the level-of-detail distances.</summary>
    public float LodDistanceScale => Current.LodDistanceScale;
    /// <summary>Whether the world is anti-aliased by the post-process edge filter.</summary>
    public bool EdgeSmoothing => Current.EdgeSmoothing;
    /// <summary>Multisampling the window was actually made with (written by the host).</summary>
    public int ActiveMsaaSamples { get; set; }
    /// <summary>True when the level asks for multisampling the window does not have: a restart applies it.</summary>
    public bool RestartRequired => MsaaSamples != ActiveMsaaSamples;

    /// <summary>Raised after the level changed.</summary>
    public event Action<QualitySettings>? Changed;

    /// <summary>The values of a level index (out-of-range indices clamp to 1 or 2).</summary>
    public static QualityLevel Describe(int index) => index <= LowLevel ? Low : High;

    /// <summary>Sets the level by index; costly changes apply at once except multisampling (restart).</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index != LowLevel && index != HighLevel)
            log?.Warn($"quality level {index} does not exist; using {(index < LowLevel ? LowLevel : HighLevel)}");
        Apply(Math.Clamp(index, LowLevel, HighLevel));
        remembered?.SetInt(PlatformPrefKeys.PlatformQuality, Level);
        Changed?.Invoke(this);
    }

    /// <summary>
    /// Keeps the level in <paramref name="prefs"/> under <see cref="PlatformPrefKeys.PlatformQuality"/>:
    /// comes back now at the level last stored there and stores every later change, so a
    /// player's choice survives a restart.
    /// </summary>
    public void Remember(Prefs prefs)
    {
        remembered = null;
        if (prefs.HasKey(PlatformPrefKeys.PlatformQuality)) SetQualityLevel(prefs.GetInt(PlatformPrefKeys.PlatformQuality, DefaultLevel));
        remembered = prefs;
    }

    void Apply(int index)
    {
        Level = index;
        Current = Describe(index);
    }
}
