/*
 * Checks the kinematic character motor against steps, walls, slopes, roofs, ledges and other
 * characters. Walker places a motor by its feet, and Walk then drives it: gravity is added to a
 * fall speed, Move is called with that step's displacement, and the world is stepped. The tests
 * read FeetPosition, IsGrounded and Flags afterwards, or in the callback run after every step. A
 * hundred steps make one second, so 150 steps at 3 m/s cover 4.5 m when nothing is in the way.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

public sealed class CharacterMotorTests
{
    /// <summary>
    /// Move takes a displacement rather than a force, so the tests keep their own gravity and fall
    /// speed.
    /// </summary>
    const float Gravity = -9.81f;

    static KinematicCharacterMotor Walker(PhysicsTestWorld w, Vector3 feet)
    {
        var o = w.Runtime.CreateObject("Player");
        // Set before the motor is added, so the motor is on the Player layer from the start.
        o.Layer = Layers.Player;
        var m = o.AddComponent<KinematicCharacterMotor>();
        m.FeetPosition = feet;
        return m;
    }

    /// <summary>Walks with a horizontal velocity under gravity, the way the player walker will drive it.</summary>
    static void Walk(PhysicsTestWorld w, KinematicCharacterMotor m, Vector3 velocity, int steps, Action<int>? check = null)
    {
        // Fall speed lives only as long as one call, so a second Walk begins with none, even if
        // the character is in the air.
        float vy = 0f;
        for (int i = 0; i < steps; i++)
        {
            vy += Gravity * PhysicsTestWorld.Dt;
            m.Move(new Vector3(velocity.X, vy, velocity.Z) * PhysicsTestWorld.Dt);
            // Gravity is added again before the next Move, so a standing character is still
            // pressed down about 1 mm a step and keeps finding the ground. Without this reset the
            // speed would pile up while walking and make the character plunge at the first ledge.
            if (m.IsGrounded) vy = 0f;
            if ((m.Flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
            w.Step();
            check?.Invoke(i);
        }
    }

    /// <summary>
    /// Ground with its top at y = 0, reaching 30 m each way from the origin. The caller owns the
    /// world and disposes it.
    /// </summary>
    static PhysicsTestWorld FlatWorld()
    {
        var w = new PhysicsTestWorld();
        w.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Layers.Terrain);
        return w;
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.2f, false)]
    public void StepsUpToTheStepHeightAreClimbedAndTallerLedgesBlock(float stepHeight, bool climbs)
    {
        using var w = FlatWorld();
        // A block 4 m deep starting at z = 2.
        w.Box("Step", new Vector3(0f, stepHeight * 0.5f, 4f), new Vector3(6f, stepHeight, 4f));
        var m = Walker(w, new Vector3(0f, 0f, 0f));

        // Unhindered, 4.5 m of walking ends at z = 4.5, on top of the block and short of its far
        // edge at 6.
        Walk(w, m, new Vector3(0f, 0f, 3f), 150);

        var feet = m.FeetPosition;
        if (climbs)
        {
            Assert.True(feet.Z > 3f, $"walked onto the step, z={feet.Z}");
            Assert.True(MathF.Abs(feet.Y - stepHeight) < 0.02f, $"feet on top of the {stepHeight} m step, y={feet.Y}");
            Assert.True(m.IsGrounded);
        }
        else
        {
            // The feet mark the capsule's axis, so a blocked walker stops one radius before the
            // face at z = 2.
            Assert.True(feet.Z < 2f - m.Radius + 0.05f && feet.Z > 2f - m.Radius - 0.05f, $"stopped at the ledge, z={feet.Z}");
            Assert.True(MathF.Abs(feet.Y) < 0.02f, $"stayed on the ground, y={feet.Y}");
            Assert.True((m.Flags & CollisionFlags.Sides) != 0, "the ledge is reported as a side hit");
        }
    }

    [Fact]
    public void SlidesAlongAWallMetAtFortyFiveDegrees()
    {
        using var w = FlatWorld();
        // A vertical wall through (0, 0, 3) turned 45 degrees about y: its face normal is (-1, 0, -1)/sqrt 2.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        w.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(30f, 3f, 0.5f), Layers.Obstacles, rot);
        var m = Walker(w, Vector3.Zero);
        var normal = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        // Half the wall's 0.5 m thickness out from its centre, which gives a point on the face the
        // walker meets.
        var wallPoint = new Vector3(0f, 0f, 3f) + normal * 0.25f;
        const float speed = 4f;

        var before = Vector3.Zero;
        Walk(w, m, new Vector3(0f, 0f, speed), 200, i =>
        {
            // Distance from the capsule's axis to the wall face. It is checked at every step,
            // since a brief dip into the wall could be gone by the end.
            float gap = Vector3.Dot(m.FeetPosition - wallPoint, normal);
            Assert.True(gap > m.Radius - 0.02f, $"step {i}: the capsule entered the wall (gap {gap})");
        });

        var feet = m.FeetPosition;
        // Walking into it at 45 degrees keeps cos 45 of the speed, along the wall: equal and opposite x and z progress.
        var along = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        float slid = Vector3.Dot(feet - before, along);
        Assert.True(feet.X < -1.5f, $"slid sideways along the wall, x={feet.X}");
        // The full value is 4 m/s for 2 s times 0.7071, about 5.7 m, and 80 percent of it is about
        // 4.5 m. The free approach counts too, as it advances along this direction at the same
        // rate.
        Assert.True(slid > speed * 2f * 0.7071f * 0.8f, $"kept most of the speed along the wall: {slid} m in 2 s");
        Assert.True(MathF.Abs(Vector3.Dot(feet - wallPoint, normal) - m.Radius) < 0.05f, "stays against the wall");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    public void WalksUpAndDownASlopeGroundedWithFeetOnTheSurface(float slopeDegrees)
    {
        using var w = new PhysicsTestWorld();
        float grade = MathF.Tan(slopeDegrees * MathEx.Deg2Rad);
        // A plane rising along x with a 0.3 m ripple along z, so the walker also crosses sideways
        // tilt. The samples span -20 to 20, which holds the whole walk.
        var terrain = w.Terrain(41, 1f, (x, z) => 10f + grade * (x - 20f) + 0.3f * MathF.Sin(z * 0.5f), -20f, -20f);
        var m = Walker(w, new Vector3(-8f, terrain.SampleHeight(-8f, 0.3f) + 0.05f, 0.3f));
        // Lets the walker drop the 5 cm it was placed above the surface, because OnSurface demands
        // ground contact from its first call.
        Walk(w, m, Vector3.Zero, 20);

        void OnSurface(int i)
        {
            var f = m.FeetPosition;
            float ground = terrain.SampleHeight(f.X, f.Z);
            Assert.True(m.IsGrounded, $"step {i}: airborne at {f}");
            Assert.True(MathF.Abs(f.Y - ground) < 0.05f, $"step {i}: feet {f.Y} vs ground {ground}");
        }
        Walk(w, m, new Vector3(3f, 0f, 1f), 400, OnSurface);   // uphill
        Assert.True(m.FeetPosition.X > 2f, $"climbed the slope, x={m.FeetPosition.X}");
        // At 35 degrees the ground falls away 2.8 cm a step at this speed, while Walk presses down
        // only about 1 mm.
        Walk(w, m, new Vector3(-4f, 0f, -1f), 400, OnSurface); // downhill, faster: the snap keeps it on the ground
        Assert.True(m.FeetPosition.X < -10f, $"came back down, x={m.FeetPosition.X}");
    }

    [Fact]
    public void SlopesSteeperThanTheLimitAreWalls()
    {
        using var w = new PhysicsTestWorld();
        float grade = MathF.Tan(70f * MathEx.Deg2Rad);
        // Samples lie 0.5 m apart, so one falls exactly on x = 5 and the foot of the slope is a
        // sharp crease.
        var terrain = w.Terrain(21, 0.5f, (x, _) => MathF.Max(0f, (x - 5f) * grade), 0f, 0f);
        var m = Walker(w, new Vector3(2f, 0f, 5f));
        Walk(w, m, new Vector3(3f, 0f, 0f), 200);
        // Without blocking, 6 m of walking would end at x = 8, about 8 m up.
        Assert.True(m.FeetPosition.X < 5.2f && m.FeetPosition.Y < 0.5f, $"stopped at the foot of the 70 degree slope: {m.FeetPosition}");
    }

    [Fact]
    public void JumpStopsAtTheCeilingAndStandingUpNeedsHeadroom()
    {
        using var w = FlatWorld();
        w.Box("Roof", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.2f, 4f));
        var m = Walker(w, Vector3.Zero);
        Walk(w, m, Vector3.Zero, 5);

        // One move of a whole metre, so the sweep itself must stop at the roof rather than a later
        // correction.
        var flags = m.Move(new Vector3(0f, 1f, 0f));
        Assert.True((flags & CollisionFlags.Above) != 0, "the jump hits the roof");
        float head = m.FeetPosition.Y + m.Height;
        Assert.True(head < 2.4f + 1e-3f && head > 2.35f, $"the head stops under the roof's underside (2.4), at {head}");
        Walk(w, m, Vector3.Zero, 100);

        Assert.True(m.TrySetStance(Stance.Crouching));
        Assert.Equal(m.CrouchHeight, m.Height);
        // Both heights are compared because the motor's figure and the collider's must change
        // together.
        Assert.Equal(m.CrouchHeight, m.Capsule.Height);
        Assert.True(MathF.Abs(m.FeetPosition.Y) < 0.02f, "crouching keeps the feet where they were");
        // Under a roof at 1.5 m a crouched character cannot stand up.
        w.Box("LowRoof", new Vector3(5f, 1.6f, 0f), new Vector3(4f, 0.2f, 4f));
        // About 5.1 m of walking, which ends near the middle of the low roof (x from 3 to 7).
        Walk(w, m, new Vector3(3f, 0f, 0f), 170);
        Assert.True(m.FeetPosition.X > 4f, $"walked crouched under the low roof, x={m.FeetPosition.X}");
        Assert.False(m.TrySetStance(Stance.Standing), "no headroom under the low roof");
        // A refused change must leave the stance as it was.
        Assert.Equal(Stance.Crouching, m.Stance);
        // Another 4.5 m brings the character to about x = 9.6, clear of the roof's edge at 7.
        Walk(w, m, new Vector3(3f, 0f, 0f), 150);
        Assert.True(m.TrySetStance(Stance.Standing), "stands up in the open");
        Assert.Equal(m.StandHeight, m.Height);
    }

    [Fact]
    public void WalksThroughACharacterWhoseCollisionWithThePlayerIsSwitchedOff()
    {
        using var w = FlatWorld();
        var dino = w.Runtime.CreateObject("Dino");
        dino.Layer = Layers.NPC;
        dino.Transform.Position = new Vector3(0f, 1f, 3f);
        var dinoCapsule = dino.AddComponent<CapsuleCollider>();
        dinoCapsule.SetSize(0.8f, 2f);
        var m = Walker(w, Vector3.Zero);

        // Shows first that the capsule does block: its near side is at z = 2.2, whereas a free
        // walk would reach 3. Otherwise the second walk would prove nothing.
        Walk(w, m, new Vector3(0f, 0f, 3f), 100);
        Assert.True(m.FeetPosition.Z < 2.3f, $"the dinosaur blocks the way, z={m.FeetPosition.Z}");

        w.Physics.IgnoreCollision(dinoCapsule, m.Capsule);
        Walk(w, m, new Vector3(0f, 0f, 3f), 150);
        Assert.True(m.FeetPosition.Z > 5f, $"walked through once collisions were switched off, z={m.FeetPosition.Z}");
    }

    [Fact]
    public void WalksOffALedgeAndLands()
    {
        using var w = FlatWorld();
        w.Box("Platform", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var m = Walker(w, new Vector3(0f, 2f, 0f));
        Walk(w, m, Vector3.Zero, 5);
        Assert.True(m.IsGrounded);
        bool wasAirborne = false;
        // The edge at z = 2 is reached after about 0.67 s and a 2 m fall takes about 0.64 s, so
        // the landing fits into the 1.5 s walk. The flag gathers over all steps, as the airborne
        // phase is over by the end.
        Walk(w, m, new Vector3(0f, 0f, 3f), 150, _ => wasAirborne |= !m.IsGrounded);
        Assert.True(wasAirborne, "left the ground at the edge");
        Assert.True(m.IsGrounded && MathF.Abs(m.FeetPosition.Y) < 0.02f, $"landed on the ground below: {m.FeetPosition}");
    }

    // Prone, the collision capsule is thin, so the player lies closer to an obstacle than the
    // crouching body's radius. Crouching there used to start the body inside the obstacle, after
    // which every sweep let the move through: into a hillside and down through the ground, or up
    // through a rock or a tree.
    [Theory]
    [InlineData("hillside")]
    [InlineData("sunk rock")]
    [InlineData("boulder")]
    [InlineData("tree")]
    public void APronePlayerAgainstAnObstacleStaysProneAndNeverWalksIntoIt(string obstacle)
    {
        using var w = new PhysicsTestWorld();
        // The hillside is the terrain itself, so it has no case in the switch below; the other
        // obstacles stand on flat ground of the same extent. Boulder and tree also begin at z = 2.
        if (obstacle == "hillside") w.Terrain(65, 1f, (x, z) => z > 2f ? (z - 2f) * 3f : 0f, -32f, -32f); // 72 degrees from z = 2
        else w.Terrain(33, 2f, (x, z) => 0f, -32f, -32f);
        switch (obstacle)
        {
            case "sunk rock": w.Sphere("Rock", new Vector3(0f, 0.5f, 3.5f), 1.5f); break;
            case "boulder": w.Box("Boulder", new Vector3(0f, 1.5f, 3.5f), new Vector3(3f, 3f, 3f)); break;
            case "tree":
                var tree = w.Runtime.CreateObject("Tree");
                tree.Layer = Layers.Obstacles;
                tree.Transform.Position = new Vector3(0f, 3f, 2.5f);
                tree.AddComponent<CapsuleCollider>().SetSize(0.5f, 6f);
                break;
        }
        var m = Walker(w, Vector3.Zero);
        m.CrouchHeight = 1.15f;
        // A capsule is at least twice its radius tall, so at 0.55 m the prone one cannot be wider
        // than 0.275 m in radius.
        m.ProneHeight = 0.55f;
        Walk(w, m, Vector3.Zero, 5);
        Assert.True(m.TrySetStance(Stance.Prone));
        // Three metres of crawling towards something 2 m away, so the last second or so presses
        // against it.
        Walk(w, m, new Vector3(0f, 0f, 1f), 300); // crawl up against it
        // Started at the infinities so that the first sample sets both ends of the range.
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Assert.False(m.TrySetStance(Stance.Crouching), $"no room to crouch against the {obstacle}");
            Assert.False(m.TrySetStance(Stance.Standing), $"no room to stand against the {obstacle}");
            // Pushing on after each refusal shows whether the attempt left the body overlapping
            // the obstacle; the lowest feet height reveals sinking through the ground, the highest
            // being carried up.
            Walk(w, m, new Vector3(0f, 0f, 1f), 100, _ => { lowest = MathF.Min(lowest, m.FeetPosition.Y); highest = MathF.Max(highest, m.FeetPosition.Y); });
        }
        Assert.True(lowest > -0.05f && highest < 0.05f, $"the feet stay on the ground in front of the {obstacle}: y from {lowest} to {highest}");
        Walk(w, m, new Vector3(0f, 0f, -1f), 100); // a metre back, in the open
        Assert.True(m.TrySetStance(Stance.Crouching), "crouches once clear");
        Assert.Equal(Stance.Crouching, m.Stance);
    }
}
