// The kit's move-player operation: puts the player somewhere directly (a level's start point), not
// by walking. The motor, the object, the look and the motion state all jump together; the camera
// rig sees MoveCount change and arrives at once instead of smoothing across the valley.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

public partial class FpsWalker
{
    /// <summary>Number of direct moves so far; a follower that saw a different count must jump to <see cref="MovedTo"/>.</summary>
    public int MoveCount { get; private set; }

    /// <summary>Where the last direct move put the player's feet.</summary>
    public Vector3 MovedTo { get; private set; }

    /// <summary>Game time of the last direct move.</summary>
    public float MovedTime { get; private set; } = -10f;

    /// <summary>Puts the player's feet at <paramref name="position"/> facing <paramref name="rotation"/> (its yaw and pitch go to the look).</summary>
    public void MovePlayer(Vector3 position, Quaternion rotation)
    {
        if (Motor != null) Motor.FootPosition = position;
        Transform.Position = position;
        var euler = MathEx.ToEuler(rotation);
        if (Look != null)
        {
            Look.Yaw = euler.Y;
            Look.Pitch = Math.Clamp(-MathEx.DeltaAngle(0f, euler.X), Look.MinPitch, Look.MaxPitch);
            Look.Transform.Rotation = MathEx.FromEuler(-Look.Pitch, Look.Yaw, 0f);
            Transform.Rotation = MathEx.FromEuler(0f, euler.Y, 0f);
        }
        else Transform.Rotation = rotation;
        Velocity = Vector3.Zero;
        FallingDistance = 0f;
        peakY = position.Y;
        Jumping = false;
        if (LeanPoint != null) LeanPoint.Transform.Position = position + new Vector3(0f, EyeHeight, 0f);
        MovedTo = position;
        MovedTime = Time.Now;
        MoveCount++;
    }
}
