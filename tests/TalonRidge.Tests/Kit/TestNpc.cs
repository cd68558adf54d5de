using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Tests.Kit;

/// <summary>A creature behaviour as small as the kit needs: it records what the kit calls and keeps one routine running.</summary>
internal sealed class TestNpc : NpcAI
{
    public int Spawns, Commands, Turns, Ticks;
    public bool SpawnedWhenEnabled;
    public readonly List<(Vector3 Position, bool Run)> Moves = new();
    public Vector3 LastTurnPoint;
    public bool Turning;

    // Like the game's behaviour: the set-up starts the creature unless a spawner made it.
    protected override void OnEnable()
    {
        SpawnedWhenEnabled = spawned;
        if (!spawned) SpawnNPC();
    }

    public override void SpawnNPC()
    {
        Spawns++;
        StopAllCoroutines();
        StartCoroutine(Think());
    }

    IEnumerator Think()
    {
        while (true) { Ticks++; yield return null; }
    }

    public override void GoToPosition(Vector3 position, bool runToPos) => Moves.Add((position, runToPos));

    public override void CommandNPC() => Commands++;

    public override IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        Turns++;
        LastTurnPoint = position;
        float end = Time.Now + turnTimer;
        Turning = true;
        while (Time.Now < end) yield return null;
        Turning = false;
    }
}
