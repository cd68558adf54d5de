// A patrol route: an ordered list of waypoint objects. The scene builder fills the list (or
// parents the waypoints under the group, which fills it from its children in order), always
// before a creature spawns on it. Creatures read positions only; the group has no frame work.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>An ordered list of waypoints that creatures patrol.</summary>
public sealed class WaypointGroup : Component
{
    /// <summary>The waypoints in patrol order; an entry may be null (a creature given that entry watches instead).</summary>
    public readonly List<SceneObject?> wayPoints = new();

    /// <summary>Number of entries.</summary>
    public int Count => wayPoints.Count;

    /// <summary>Appends a waypoint object at <paramref name="position"/>, parented under the group; returns it.</summary>
    public SceneObject AddWaypoint(Vector3 position)
    {
        var wp = Runtime.CreateObject($"{SceneObject.Name} {wayPoints.Count + 1}", Transform);
        wp.Transform.Position = position;
        wayPoints.Add(wp);
        return wp;
    }

    /// <summary>The waypoint numbered <paramref name="number"/> counted from 1, or null when it is outside the list or empty.</summary>
    public SceneObject? Waypoint(int number) =>
        number >= 1 && number <= wayPoints.Count && SceneObject.Live(wayPoints[number - 1]) ? wayPoints[number - 1] : null;

    protected override void Awake()
    {
        // Waypoints placed as children and not listed by hand join in child order.
        if (wayPoints.Count > 0) return;
        for (int i = 0; i < Transform.ChildCount; i++) wayPoints.Add(Transform.GetChild(i).SceneObject);
    }
}
