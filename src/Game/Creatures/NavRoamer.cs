// Walks its creature's navigation agent from one random point of the mesh to the next within a
// radius of a centre, with a short rest at each: the Range's show of the navigation (F3 draws
// the mesh and the path). An agent that is off the mesh leaves it standing.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Game.Creatures;

/// <summary>Sends the object's <see cref="NavMeshAgent"/> to random points around <see cref="Centre"/>.</summary>
public sealed class NavRoamer : Component
{
    /// <summary>Middle of the roaming area.</summary>
    public Vector3 Centre;
    /// <summary>Metres around the centre.</summary>
    public float Radius = 12f;
    /// <summary>Seconds of rest at each point.</summary>
    public float RestSeconds = 2f;

    NavMeshAgent? agent;
    float restUntil; // game time

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (agent == null || !agent.IsOnNavMesh) return;
        bool arrived = !agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance + 0.1f;
        if (!arrived) { restUntil = Time.Now + RestSeconds; return; }
        if (Time.Now < restUntil) return;
        var mesh = agent.Mesh;
        if (mesh != null && mesh.RandomPointInRadius(Centre, Radius, Random, out var p)) agent.SetDestination(p);
        restUntil = Time.Now + RestSeconds;
    }
}
