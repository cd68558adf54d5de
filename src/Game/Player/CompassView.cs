// The compass strip at the top of the HUD: the points of the compass slide past as the view turns
// (north is +z, the valley's yaw 0), an amber mark stands at the bearing of the last creature call
// or step the player heard, and when no dinosaur has been in view for a while a gold mark points to
// the nearest one of the level. A mark beyond the strip's half-circle sits at its edge, so it still
// says which way to turn. Positions only are written each frame; nothing is formatted.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>Keeps the compass strip, the heard mark and the nearest-dinosaur mark in step with the view.</summary>
public sealed class CompassView : Component
{
    /// <summary>The view the bearings are read from (the camera).</summary>
    public Transform View = null!;
    /// <summary>The strip itself, hidden once the player has fallen (the death view has the screen).</summary>
    public SceneObject? Strip;
    /// <summary>The player, whose death hides the strip.</summary>
    public FpsPlayer? Player;
    /// <summary>The scope's lens: while it is up the strip steps aside, so the scope shows the lens alone.</summary>
    public SceneObject? Scope;
    /// <summary>The eight points' labels, N first, clockwise.</summary>
    public UiRect[] Points = Array.Empty<UiRect>();
    /// <summary>The mark of the last sound heard, and of the nearest dinosaur.</summary>
    public UiImage HeardMark = null!, NearestMark = null!;

    /// <summary>Half the strip's width, canvas units, for 90 degrees either side.</summary>
    public float HalfWidth = 280f;
    /// <summary>Seconds a heard sound stays on the compass.</summary>
    public float HeardSeconds = 10f;
    /// <summary>Seconds with no dinosaur in view before the nearest one is shown.</summary>
    public float UnseenSeconds = 20f;
    /// <summary>Farthest a dinosaur counts as in view, metres.</summary>
    public float ViewRange = 150f;

    HeardSounds heard = null!;
    NPCRegistry? registry;
    UiRect heardRect = null!, nearestRect = null!;
    float lastSeen, nextLook;
    Vector3 nearest;
    bool haveNearest;

    /// <summary>True while the nearest-dinosaur mark shows.</summary>
    public bool ShowsNearest => NearestMark.SceneObject.ActiveSelf;
    /// <summary>True while the heard mark shows.</summary>
    public bool ShowsHeard => HeardMark.SceneObject.ActiveSelf;

    protected override void Start()
    {
        heard = HeardSounds.For(Runtime);
        heard.Listen(View);
        registry = NPCRegistry.Find(Runtime);
        heardRect = HeardMark.SceneObject.GetComponent<UiRect>()!;
        nearestRect = NearestMark.SceneObject.GetComponent<UiRect>()!;
        lastSeen = Time.Now;
    }

    protected override void OnDestroy() => heard?.Forget(View);

    protected override void LateUpdate()
    {
        if ((Player != null && Player.Dead) || (Scope != null && Scope.ActiveSelf))
        {
            if (Strip != null && Strip.ActiveSelf) Strip.SetActive(false);
            return;
        }
        if (Strip != null && !Strip.ActiveSelf) Strip.SetActive(true);
        float yaw = Yaw(View.Forward);
        for (int i = 0; i < Points.Length; i++)
        {
            float delta = MathEx.DeltaAngle(yaw, i * 45f);
            bool on = MathF.Abs(delta) <= 90f;
            var o = Points[i].SceneObject;
            if (o.ActiveSelf != on) o.SetActive(on);
            if (on) Points[i].AnchoredPosition = new Vector2(delta / 90f * HalfWidth, Points[i].AnchoredPosition.Y);
        }

        float now = Time.Now;
        float since = now - heard.LastTime;
        Mark(HeardMark, heardRect, since < HeardSeconds, yaw, heard.LastPosition, since > HeardSeconds - 3f ? (HeardSeconds - since) / 3f : 1f);

        if (now >= nextLook)
        {
            nextLook = now + 0.25f;
            Look(now);
        }
        Mark(NearestMark, nearestRect, haveNearest && now - lastSeen >= UnseenSeconds, yaw, nearest, 1f);
    }

    void Mark(UiImage mark, UiRect rect, bool on, float yaw, Vector3 at, float alpha)
    {
        if (mark.SceneObject.ActiveSelf != on) mark.SceneObject.SetActive(on);
        if (!on) return;
        float delta = Math.Clamp(MathEx.DeltaAngle(yaw, Yaw(at - View.Position)), -90f, 90f);
        rect.AnchoredPosition = new Vector2(delta / 90f * HalfWidth, rect.AnchoredPosition.Y);
        mark.Color = mark.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    // Which dinosaurs stand in view (ahead, in range, not behind a hill or a rock), and the nearest living one.
    void Look(float now)
    {
        haveNearest = false;
        if (registry == null || !Component.Live(registry)) { registry = NPCRegistry.Find(Runtime); if (registry == null) return; }
        var eye = View.Position;
        var forward = View.Forward;
        var physics = Runtime.Services.Get<PhysicsWorld>();
        float best = float.PositiveInfinity;
        var npcs = registry.Npcs;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (!Component.Live(npc) || !npc.SceneObject.ActiveInHierarchy) continue;
            if (npc.GetComponent<CharacterDamage>() is { Dead: true }) continue;
            var body = npc.Transform.Position + Vector3.UnitY * npc.eyeHeight * 0.7f;
            var to = body - eye;
            float distance = to.Length();
            if (distance < best) { best = distance; nearest = body; haveNearest = true; }
            if (distance > ViewRange || distance < 1e-3f) continue;
            if (Vector3.Dot(to / distance, forward) < 0.8f) continue; // outside about 37 degrees of the view's centre
            if (physics != null && physics.Linecast(eye, body, LayerMask.Of(Layers.Terrain, Layers.Obstacles))) continue;
            lastSeen = now;
        }
    }

    // Compass bearing of a direction, degrees clockwise from north (+z).
    static float Yaw(Vector3 d) => MathEx.Wrap360(MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg);
}
