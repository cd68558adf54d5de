using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>A clickable control: its <see cref="OnClick"/> handlers run when the pointer is released over it, or on Submit while focused.</summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Handlers run on a click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button when it is interactable, as the pointer does; false when it is not.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled || !IsAlive) return false;
        OnClick.InvokeSafe(Log.Engine, SceneObject.Name);
        return true;
    }

    internal override void Submit(EngineLog log) => Press();
}
