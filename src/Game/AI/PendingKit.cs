// Temporary: stands in for the kit's NPC attack and the navigation agent until their branches land.
using System.Numerics;
using TalonRidge.Platform.Engine;


namespace TalonRidge.Platform.Navigation
{
    public sealed class NavMeshAgent : Component
    {
        public float Speed, Acceleration, Radius = 0.5f, AngularSpeed, StoppingDistance;
        public bool IsOnNavMesh = true, IsStopped;
        public Vector3 Destination;
        public bool HasPath;
        public void SetDestination(Vector3 p) { Destination = p; HasPath = true; }
        public void Stop() => IsStopped = true;
        public void Resume() => IsStopped = false;
    }
}
