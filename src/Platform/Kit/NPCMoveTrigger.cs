// The move trigger: a box volume that, when the player steps into it, sends its creatures to a
// goal (GoToPosition) or turns them on the spot towards a point (RotateTowards). `followed` marks
// a creature that a trigger has already sent; a trigger passes over such creatures unless it is
// told to take them anyway, so a chain of triggers hands a creature on only where the level
// designer wants it. The trigger can also set how the creature answers the player afterwards
// (followOnUse, leadPlayer). It tests the player's position against its box each frame while
// armed, and leaves the frame list once it has fired for good.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>A volume that moves or turns its creatures when the player enters it.</summary>
public sealed class NPCMoveTrigger : Component
{
    /// <summary>The creatures this trigger commands.</summary>
    public readonly List<NpcAI> npcsToMove = new();

    /// <summary>Where the creatures go; none: they only turn.</summary>
    public SceneObject? goal;

    /// <summary>The creatures run to the goal (an ordered move) instead of walking.</summary>
    public bool runToGoal = true;

    /// <summary>Point the creatures turn towards when there is no goal; none: towards the player.</summary>
    public SceneObject? lookAt;

    /// <summary>Turn speed and longest turn, seconds, of the turn on the spot.</summary>
    public float rotationSpeed = 10f, turnTime = 2f;

    /// <summary>Also commands creatures another trigger has already sent (their <c>followed</c> is set).</summary>
    public bool moveFollowed;

    /// <summary>Value written to each commanded creature's <c>followed</c>.</summary>
    public bool markFollowed = true;

    /// <summary>When set, each commanded creature's followOnUse becomes <see cref="followOnUse"/> and its leadPlayer <see cref="leadPlayer"/>.</summary>
    public bool setUseBehaviour;

    /// <summary>Written to the creatures when <see cref="setUseBehaviour"/> is on.</summary>
    public bool followOnUse, leadPlayer;

    /// <summary>Fire only on the first entry; otherwise on every entry.</summary>
    public bool triggerOnce = true;

    /// <summary>Size of the box in the trigger's local space, units, centred on its position.</summary>
    public Vector3 size = new(4f, 3f, 4f);

    /// <summary>The player object; found through the player walker when unset.</summary>
    public SceneObject? playerObj;

    /// <summary>Number of times the trigger has fired.</summary>
    public int TimesFired { get; private set; }

    bool playerInside;
    float nextPlayerSearch = float.NegativeInfinity;

    /// <summary>True when <paramref name="point"/> lies in the box.</summary>
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var half = size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void Update()
    {
        var player = Player();
        if (player == null) return;
        bool inside = Contains(player.Transform.Position);
        bool entered = inside && !playerInside;
        playerInside = inside;
        if (!entered) return;
        Fire(player);
        if (triggerOnce) Enabled = false; // done: off the frame list
    }

    /// <summary>Commands the creatures now, as an entry of the player does.</summary>
    public void Fire(SceneObject? player = null)
    {
        TimesFired++;
        player ??= Player();
        for (int i = 0; i < npcsToMove.Count; i++)
        {
            var npc = npcsToMove[i];
            if (npc == null || !npc.IsActiveAndEnabled) continue; // dead or switched off
            if (npc.followed && !moveFollowed) continue;
            if (setUseBehaviour)
            {
                npc.SetUseBehaviour(followOnUse, leadPlayer);
            }
            if (SceneObject.Live(goal)) npc.GoToPosition(goal!.Transform.Position, runToGoal);
            else
            {
                var point = SceneObject.Live(lookAt) ? lookAt!.Transform.Position : player?.Transform.Position;
                if (point.HasValue) npc.StartCoroutine(npc.RotateTowards(point.Value, rotationSpeed, turnTime, false));
            }
            npc.MarkFollowed(markFollowed);
        }
    }

    SceneObject? Player()
    {
        if (SceneObject.Live(playerObj)) return playerObj;
        if (Time.Now < nextPlayerSearch) return null;
        nextPlayerSearch = Time.Now + 1f;
        playerObj = Runtime.FindObjectOfType<FpsWalker>()?.SceneObject;
        return playerObj;
    }
}
