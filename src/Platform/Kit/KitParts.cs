using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The kit's "part of" test: an object is part of another when it is that object, a descendant, or marked <see cref="PartOf"/> it.</summary>
public static class KitParts
{
    /// <summary>True when <paramref name="obj"/> is <paramref name="whole"/>, lies under it, or (through its own or an ancestor's <see cref="PartOf"/>) belongs to it.</summary>
    public static bool IsPartOf(SceneObject? obj, SceneObject? whole)
    {
        if (obj == null || whole == null) return false;
        for (int depth = 0; depth < 8 && obj != null; depth++) // a PartOf chain is short; the cap guards a loop in content
        {
            if (obj.Transform.IsChildOf(whole.Transform)) return true;
            var mark = obj.GetComponentInParent<PartOf>();
            obj = mark?.Owner;
        }
        return false;
    }
}
