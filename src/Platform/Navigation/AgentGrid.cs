using System.Numerics;

namespace TalonRidge.Platform.Navigation;

/// <summary>A spatial hash of the agents' ground positions, rebuilt once a frame, for avoidance without a quadratic pass.</summary>
internal sealed class AgentGrid
{
    const int Buckets = 4096; // power of two
    readonly int[] head = new int[Buckets];
    int[] next = new int[64];
    NavMeshAgent[] members = new NavMeshAgent[64];
    int count;

    public int Frame = -1;
    public float CellSize { get; private set; } = 4f;
    public float MaxRadius { get; private set; }

    const float MinReach = 4f; // metres

    /// <summary>Metres beyond touching within which the 3x3 block is sure to hold every neighbour.</summary>
    public float Reach => CellSize - 2f * MaxRadius;

    public void Rebuild(List<NavMeshAgent> agents, int frame)
    {
        Frame = frame;
        Array.Fill(head, -1);
        if (members.Length < agents.Count)
        {
            members = new NavMeshAgent[agents.Count * 2];
            next = new int[agents.Count * 2];
        }
        float maxR = 0f;
        for (int i = 0; i < agents.Count; i++) maxR = MathF.Max(maxR, agents[i].Radius);
        MaxRadius = maxR;
        // Big enough that every neighbour within Reach of touching lies in the 3x3 block around an agent.
        CellSize = MathF.Max(6f, maxR * 2f + MinReach);
        count = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.InGrid) continue;
            var p = a.GroundPosition;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            members[count] = a;
            next[count] = head[b];
            head[b] = count;
            count++;
        }
    }

    int Cell(float v) => (int)MathF.Floor(v / CellSize);

    static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (Buckets - 1));

    /// <summary>Calls back for every other agent in the 3x3 block of cells around <paramref name="p"/>.</summary>
    public void ForNeighbours<T>(Vector3 p, NavMeshAgent self, ref T visitor) where T : struct, INeighbourVisitor
    {
        int cx = Cell(p.X), cz = Cell(p.Z);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                for (int i = head[b]; i >= 0; i = next[i])
                {
                    var o = members[i];
                    if (o == self || !o.InGrid) continue;
                    visitor.Visit(o);
                }
            }
    }
}

/// <summary>What a neighbour query does with each agent it finds (a struct, so the query allocates nothing).</summary>
internal interface INeighbourVisitor
{
    void Visit(NavMeshAgent other);
}
