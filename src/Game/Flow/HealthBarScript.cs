// The player's health bar: the player component writes its hit points (rounded half to even)
// into healthGUI after every change; the bar refreshes its fill only when that value changed.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>Fills the bar's image with the player's share of a full bar's hit points.</summary>
public sealed class HealthBarScript : Component, IHealthDisplay
{
    /// <summary>Health value last written by the player component.</summary>
    public float healthGUI;
    float oldHealthGUI = -512f;
    /// <summary>When false, a negative health value shows an empty bar.</summary>
    public bool showNegativeHP = true;
    /// <summary>The bar's image (found on this object at start).</summary>
    public UiImage? healthImageComponent;
    /// <summary>Source of the hit points.</summary>
    public FpsPlayer? playerComponent;
    /// <summary>Hit points of a full bar.</summary>
    public readonly float maxHealth = 100f;

    float IHealthDisplay.healthGUI { get => healthGUI; set => healthGUI = value; }

    protected override void Start()
    {
        healthImageComponent = GetComponent<UiImage>();
        oldHealthGUI = -512f;
    }

    protected override void Update()
    {
        if (healthGUI == oldHealthGUI) return;
        if (healthImageComponent != null)
        {
            if (healthGUI < 0f && !showNegativeHP) healthImageComponent.FillAmount = 0f;
            else healthImageComponent.FillAmount = Math.Clamp((playerComponent?.HitPoints ?? 0f) / maxHealth, 0f, 1f);
        }
        oldHealthGUI = healthGUI;
    }
}
