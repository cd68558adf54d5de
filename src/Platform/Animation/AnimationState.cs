namespace TalonRidge.Platform.Animation;

/// <summary>A named state of an <see cref="Animator"/>.</summary>
public sealed record AnimationState(string Name, float Length, bool Loop, int Layer);
