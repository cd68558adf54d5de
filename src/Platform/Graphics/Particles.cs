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
    bool flashFresh;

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

    /// <summary>Where the last muzzle flash lit the scene (world metres).</summary>
    public Vector3 FlashPosition { get; private set; }
    /// <summary>Strength of the muzzle flash's light, 1 at the shot falling to 0 within <see cref="FlashSeconds"/>.</summary>
    public float FlashStrength { get; private set; }
    /// <summary>Seconds of game time the muzzle flash lights the scene.</summary>
    public const float FlashSeconds = 0.07f;

    /// <summary>Emits particles in a cone of <paramref name="spreadDegrees"/> around a direction.</summary>
    public void Emit(int count, Vector3 position, Vector3 direction, Rgba32 color, float speed, float lifetime,
        float spreadDegrees = 25f, float size = 0.06f, float gravity = -9.81f, float drag = 0.5f,
        ParticleLook look = ParticleLook.Soft, float growth = 0.8f, bool viewModel = false)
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
                Growth = growth, Look = look, ViewModel = viewModel,
            };
        }
    }

    /// <summary>
    /// A muzzle flash: a small soft star at the muzzle with a brief light on the scene, a few
    /// glowing wisps along the barrel, then a slow curl of smoke. <paramref name="viewModel"/>
    /// draws the flash with a first-person weapon, so it sits on its muzzle.
    /// </summary>
    public void MuzzleFlash(Vector3 position, Vector3 direction, bool viewModel = false)
    {
        var dir = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        Emit(1, position + dir * 0.02f, dir, new Rgba32(255, 210, 140), 0f, 0.05f, 0f, 0.09f, 0f, 0f, ParticleLook.Glow, 0.6f, viewModel);
        Emit(3, position + dir * 0.05f, dir, new Rgba32(255, 170, 80, 200), 3f, 0.05f, 8f, 0.03f, 0f, 6f, ParticleLook.Glow, 0.5f, viewModel);
        Emit(4, position + dir * 0.04f, dir + Vector3.UnitY * 0.3f, new Rgba32(170, 166, 160, 150), 0.6f, 1.3f, 30f, 0.04f, 0.25f, 2.5f, ParticleLook.Soft, 4f, viewModel);
        FlashPosition = position + dir * 0.1f;
        FlashStrength = 1f;
        flashFresh = true;
    }

    /// <summary>A spent case thrown out of the action to the right, tumbling down.</summary>
    public void Case(Vector3 position, Vector3 outward, bool viewModel = false) =>
        Emit(1, position, outward, new Rgba32(214, 170, 76), 2.2f, 0.6f, 15f, 0.012f, -9.81f, 0.2f, ParticleLook.Fleck, 0f, viewModel);

    /// <summary>Grit and a dust cloud where a shot hits a hard surface.</summary>
    public void Impact(Vector3 position, Vector3 normal)
    {
        Emit(6, position, normal, new Rgba32(120, 104, 84), 6f, 0.35f, 50f, 0.018f, -9.81f, 1f, ParticleLook.Fleck, 0f);
        Emit(7, position, normal, new Rgba32(150, 134, 110, 200), 1.6f, 0.9f, 60f, 0.1f, -1.5f, 2f, ParticleLook.Soft, 1.6f);
    }

    /// <summary>A puff of dust (footfalls of large animals, landings).</summary>
    public void Dust(Vector3 position) =>
        Emit(10, position, Vector3.UnitY, new Rgba32(168, 150, 118, 170), 1.4f, 1.2f, 75f, 0.18f, -0.4f, 2.5f, ParticleLook.Soft, 1.4f);

    /// <summary>A blood spray along the shot's direction: droplets and a fine mist.</summary>
    public void Blood(Vector3 position, Vector3 direction)
    {
        Emit(10, position, direction, new Rgba32(120, 12, 10), 3.5f, 0.6f, 35f, 0.025f, -9.81f, 1f, ParticleLook.Soft, 0.3f);
        Emit(4, position, direction, new Rgba32(110, 16, 14, 150), 0.8f, 0.8f, 50f, 0.09f, -0.6f, 2f, ParticleLook.Soft, 1.5f);
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and removes the expired ones.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        // Like a particle, the flash's light lasts through the frame it was made in.
        if (flashFresh) flashFresh = false;
        else FlashStrength = MathF.Max(0f, FlashStrength - dt / FlashSeconds);
        for (int i = 0; i < Count;)
        {
            ref var p = ref pool[i];
            // A particle born this frame ages from the next, so even a flash shorter than a
            // slow frame is drawn once.
            p.Age += p.Age == 0f ? 1e-4f : dt;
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
    public void Clear()
    {
        Count = 0;
        FlashStrength = 0f;
    }

    float NextFloat()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}
