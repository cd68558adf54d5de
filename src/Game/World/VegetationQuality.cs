/*
 * On enable, gathers the instanced renderers below its object, inactive ones included, applies the
 * current density and repeats that on each Changed event until disabled. Sets must exist before it
 * is enabled: later ones are missed until the next enable.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>Keeps the vegetation sets under its object thinned to the quality level's density.</summary>
internal sealed class VegetationQuality : Component
{
    readonly List<InstancedMeshRenderer> sets = new();
    QualitySettings? quality;
    Action<QualitySettings>? onChanged;

    protected override void OnEnable()
    {
        quality = Runtime.Services.Get<QualitySettings>();
        sets.Clear();
        SceneObject.GetComponentsInChildren(sets, includeInactive: true);
        // Without the service the sets keep the density they already have.
        if (quality == null) return;
        onChanged ??= Apply;
        quality.Changed += onChanged;
        Apply(quality);
    }

    protected override void OnDisable()
    {
        if (quality != null && onChanged != null) quality.Changed -= onChanged;
        quality = null;
    }

    void Apply(QualitySettings q)
    {
        for (int i = 0; i < sets.Count; i++) sets[i].Density = q.VegetationDensity;
    }
}
