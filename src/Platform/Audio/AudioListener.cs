using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Audio;

/// <summary>The ears of the scene (on the main camera): 3D sounds are attenuated and panned from its transform.</summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc/>
    protected override void OnEnable() => AudioSystem.For(Runtime).AddListener(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AudioSystem.For(Runtime).RemoveListener(this);
}
