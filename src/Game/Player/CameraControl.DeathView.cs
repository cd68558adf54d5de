// The death view: when the player falls, the camera pulls back and up from the eye and turns to
// the creature that dealt the last blow, so the player sees what killed them while the failed
// panel comes in. The game is frozen by then (the defeat stops time), so this runs on unscaled
// time; it clears the world by the rig's own clip mask.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Player;

public sealed partial class CameraControl
{
    /// <summary>Seconds of wall time the pull-back takes.</summary>
    public float deathPullSeconds = 1.2f;
    /// <summary>Metres the view backs away from the attacker, and rises.</summary>
    public float deathPullBack = 3.6f, deathRise = 1.3f;

    static readonly (float Back, float Rise)[] PullShapes = { (1f, 1f), (0.5f, 1.6f), (0f, 1.9f) };

    float deathStart = -1f; // unscaled time the death view began; -1 while alive
    Vector3 deathEye, deathAt, deathFocus;
    Quaternion deathLook;

    /// <summary>True once the death view has begun.</summary>
    internal bool DeathViewActive => deathStart >= 0f;

    /// <summary>The point the death view turns to (the attacker's body, or the ground where the player fell).</summary>
    internal Vector3 DeathFocus => deathFocus;

    void DeathView()
    {
        float now = Time.UnscaledTime;
        if (deathStart < 0f) BeginDeathView(now);
        float t = Math.Clamp((now - deathStart) / deathPullSeconds, 0f, 1f);
        t = t * t * (3f - 2f * t);
        var position = Vector3.Lerp(deathEye, deathAt, t);
        // Look a little below the attacker, so it stands in the upper part of the view, clear of the failed card.
        var flat = deathFocus - position;
        flat.Y = 0f;
        var look = deathFocus - Vector3.UnitY * (0.6f * flat.Length()) - position;
        var turned = look.LengthSquared() > 1e-6f ? MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : deathLook;
        myTransform.Position = position;
        myTransform.Rotation = MathEx.Slerp(deathLook, turned, t);
    }

    void BeginDeathView(float now)
    {
        deathStart = now;
        deathEye = myTransform.Position;
        deathLook = myTransform.Rotation;
        var player = FPSPlayerComponent;
        var attacker = player.LastAttacker;
        if (attacker != null && SceneObject.Live(attacker)) deathFocus = attacker.Transform.Position + Vector3.UnitY * 0.8f;
        else if (attacker != null) deathFocus = player.LastAttackFrom + Vector3.UnitY * 0.8f;
        else deathFocus = deathEye - Vector3.UnitY * 1.5f + myTransform.Forward * 0.5f;

        var away = deathEye - deathFocus;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) { away = -myTransform.Forward; away.Y = 0f; }
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        // Back and up from the attacker; against a slope or a rock, steeper, then straight up.
        var physics = Runtime.Services.Get<PhysicsWorld>();
        Vector3 best = deathEye;
        float bestLength = -1f;
        for (int i = 0; i < PullShapes.Length; i++)
        {
            var (backShare, riseShare) = PullShapes[i];
            var pull = away * (deathPullBack * backShare) + Vector3.UnitY * (deathRise * riseShare);
            float wanted = pull.Length(), length = wanted;
            var direction = pull / wanted;
            if (physics != null && physics.SphereCast(deathEye, 0.2f, direction, out var hit, wanted, clipMask))
                length = MathF.Max(0f, hit.Distance - 0.1f);
            if (length > bestLength) { bestLength = length; best = deathEye + direction * length; }
            if (length >= 0.7f * wanted) break;
        }
        deathAt = best;
    }
}
