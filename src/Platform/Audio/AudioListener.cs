using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Audio;

/// <summary>The ears of the scene (on the main camera): 3D sounds are attenuated and panned from its transform.</summary>
public sealed class AudioListener : Component
{
    /// <summary>0 clear, 1 fully muffled (the ears under water): every sound comes quieter and lower.</summary>
    public float Muffle;

    /// <inheritdoc/>
    protected override void OnEnable() => AudioSystem.For(Runtime)?.AddListener(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AudioSystem.For(Runtime)?.RemoveListener(this);
}
