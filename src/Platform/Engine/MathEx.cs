// Math helpers shared by every subsystem: the Euler convention, interpolation and the
// critically damped smooth-damp used by the camera rig.
using System.Numerics;

namespace TalonRidge.Platform.Engine;

/// <summary>Angles, interpolation and smoothing in the game's conventions (degrees, y up, +z forward).</summary>
public static class MathEx
{
    /// <summary>Degrees to radians factor.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Radians to degrees factor.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles: z about forward, then x about right, then y about up.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation from Euler angles in degrees.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        float x, y, z;
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        if (MathF.Abs(sx) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share an axis; put it all in yaw.
            x = MathF.Asin(sx);
            y = MathF.Atan2(-r.Z, r.X);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sx);
            y = MathF.Atan2(f.X, f.Z);
            var r0 = new Vector3(MathF.Cos(y), 0f, -MathF.Sin(y));
            var u0 = new Vector3(MathF.Sin(x) * MathF.Sin(y), MathF.Cos(x), MathF.Sin(x) * MathF.Cos(y));
            z = MathF.Atan2(Vector3.Dot(r, u0), Vector3.Dot(r, r0));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Wrap360(target - current);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Lerp with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Lerp of points with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Lerp of angles in degrees along the shortest way, t clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Moves a towards b by at most d.</summary>
    public static float MoveTowards(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + MathF.Sign(b - a) * d;

    /// <summary>Moves point a towards b by at most d.</summary>
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float d)
    {
        var delta = b - a;
        float len = delta.Length();
        return len <= d || len == 0f ? b : a + delta / len * d;
    }

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1].</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    /// <summary>Critically damped smoothing of a float towards a target (the camera rig's smooth-damp).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        if (originalTarget - current > 0f == result > originalTarget)
        {
            result = originalTarget;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Critically damped smoothing of a point towards a target.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        if (len > maxChange && len > 0f) change = change / len * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (Vector3.Dot(originalTarget - current, result - originalTarget) > 0f)
        {
            result = originalTarget;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
