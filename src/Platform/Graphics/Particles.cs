// A fixed pool of particles simulated on the CPU in game time (so a paused game freezes them).
// Emitting into a full pool drops the new particles rather than growing: the pool never
// allocates after construction. Live particles are packed at the front; a dead one is replaced
// by the last. The generator is the pool's own, so effects never shift the game's random draws.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Pooled particles for muzzle flashes, impacts, dust and blood; a runtime service.</summary>
public sealed class Particles
{
    readonly Particle[] pool;
    Runtime? attached;
    uint rng = 0x9E3779B9u;

    /// <summary>Creates a pool holding at most <paramref name="capacity"/> particles.</summary>
    public Particles(int capacity = 2048)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), "A particle pool needs room for at least one particle.");
        pool = new Particle[capacity];
    }

    /// <summary>Most particles alive at once.</summary>
    public int Capacity => pool.Length;
    /// <summary>Particles alive now.</summary>
    public int Count { get; private set; }
    /// <summary>Particles not emitted because the pool was full, since creation.</summary>
    public long Dropped { get; private set; }
    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Active => pool.AsSpan(0, Count);

    /// <summary>Takes the frame time of <paramref name="runtime"/> for <see cref="StepFromClock"/>.</summary>
    public void Attach(Runtime runtime) => attached = runtime;

    /// <summary>Stops stepping with the runtime it was attached to.</summary>
    public void Detach() => attached = null;

    /// <summary>Steps the pool by the attached runtime's game frame time (at the end of each frame).</summary>
    public void StepFromClock() { if (attached != null) Step(attached.Time.DeltaTime); }

    /// <summary>Emits particles in a cone of <paramref name="spreadDegrees"/> around a direction.</summary>
    public void Emit(int count, Vector3 position, Vector3 direction, Rgba32 color, float speed, float lifetime,
        float spreadDegrees = 25f, float size = 0.06f, float gravity = -9.81f, float drag = 0.5f)
    {
        var dir = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitY;
        float spread = MathF.Tan(Math.Clamp(spreadDegrees, 0f, 89f) * MathF.PI / 180f);
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, dir);
        for (int i = 0; i < count; i++)
        {
            if (Count == pool.Length) { Dropped += count - i; return; }
            float a = NextFloat() * MathF.Tau, r = MathF.Sqrt(NextFloat()) * spread;
            var d = Vector3.Normalize(dir + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r);
            float s = speed * (0.6f + 0.4f * NextFloat());
            pool[Count++] = new Particle
            {
                Position = position, Velocity = d * s, Color = color, Size = size * (0.7f + 0.6f * NextFloat()),
                Lifetime = lifetime * (0.7f + 0.3f * NextFloat()), Gravity = gravity, Drag = drag,
            };
        }
    }

    /// <summary>A short, bright burst along the barrel.</summary>
    public void MuzzleFlash(Vector3 position, Vector3 direction) =>
        Emit(10, position, direction, new Rgba32(255, 214, 120), 6f, 0.06f, 20f, 0.07f, 0f, 4f);

    /// <summary>Sparks and dust where a shot hits a hard surface.</summary>
    public void Impact(Vector3 position, Vector3 normal)
    {
        Emit(6, position, normal, new Rgba32(255, 190, 90), 7f, 0.25f, 50f, 0.025f, -9.81f, 1f);
        Emit(8, position, normal, new Rgba32(150, 134, 110), 1.6f, 0.9f, 60f, 0.12f, -1.5f, 2f);
    }

    /// <summary>A puff of dust (footfalls of large animals, landings).</summary>
    public void Dust(Vector3 position) =>
        Emit(10, position, Vector3.UnitY, new Rgba32(168, 150, 118), 1.4f, 1.2f, 75f, 0.22f, -0.4f, 2.5f);

    /// <summary>A blood spray along the shot's direction.</summary>
    public void Blood(Vector3 position, Vector3 direction) =>
        Emit(14, position, direction, new Rgba32(128, 14, 12), 3.5f, 0.7f, 35f, 0.05f, -9.81f, 1f);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and removes the expired ones.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < Count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--Count];
                continue;
            }
            p.Velocity.Y += p.Gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => Count = 0;

    float NextFloat()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}
