using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The kit's "part of" rule: an object is part of another when it is that object, lies under it, or is marked <see cref="PartOf"/> it (directly or through an ancestor).</summary>
public static class KitParts
{
    // A PartOf chain is one or two links long; the cap only guards against a loop in content.
    const int MaxLinks = 8;

    /// <summary>True when <paramref name="obj"/> is part of <paramref name="whole"/>.</summary>
    public static bool IsPartOf(SceneObject? obj, SceneObject? whole)
    {
        if (obj == null || whole == null) return false;
        for (int link = 0; link < MaxLinks && obj != null; link++)
        {
            if (obj.Transform.IsChildOf(whole.Transform)) return true;
            obj = obj.GetComponentInParent<PartOf>()?.Owner;
        }
        return false;
    }

    /// <summary>The whole that <paramref name="obj"/> finally belongs to: its root, followed through <see cref="PartOf"/> marks (the camera rig's root belongs to the player).</summary>
    public static SceneObject? OwnerOf(SceneObject? obj)
    {
        for (int link = 0; link < MaxLinks && obj != null; link++)
        {
            var root = obj.Transform.Root.SceneObject;
            var owner = root.GetComponent<PartOf>()?.Owner;
            if (owner == null) return root;
            obj = owner;
        }
        return obj;
    }

    /// <summary>The first T on <paramref name="obj"/> or its ancestors, else on the object it is part of (and so on), or null.</summary>
    public static T? FindInOwner<T>(SceneObject? obj) where T : class
    {
        for (int link = 0; link < MaxLinks && obj != null; link++)
        {
            var found = obj.GetComponentInParent<T>();
            if (found != null) return found;
            obj = obj.GetComponentInParent<PartOf>()?.Owner;
        }
        return null;
    }
}
