/*
 * Steps particle pools through time and checks how long particles live, how they move and how full
 * the pool gets. The first test goes through a runtime, so its particles follow scaled game time;
 * the others create a Particles pool and call Step themselves. The pool has a fixed capacity, so
 * emission beyond it is dropped and steady use must not allocate.
 */
using TalonRidge.Tests.Engine;
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class ParticlesTests
{
    [Fact]
    public void ParticlesExpireAfterTheirLifetimeInGameTime()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Graphics);
        var runtime = runtimeAssembly.Runtime;
        var particles = runtimeAssembly.Particles!;
        particles.Emit(10, Vector3.Zero, Vector3.UnitY, Rgba32.White, 2f, lifetime: 0.5f);
        Assert.Equal(10, particles.Count);

        // With the time scale at 0, two seconds of frames pass without ageing the particles,
        // although each lives half a second at most.
        runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 120; i++) runtime.Frame(1f / 60f);
        Assert.Equal(10, particles.Count); // frozen with the game

        runtime.Time.TimeScale = 1f;
        for (int i = 0; i < 20; i++) runtime.Frame(1f / 60f); // 0.33 s: shorter than any lifetime (0.35..0.5 s)
        Assert.Equal(10, particles.Count);
        for (int i = 0; i < 12; i++) runtime.Frame(1f / 60f); // 0.53 s: past every lifetime
        Assert.Equal(0, particles.Count);
    }

    [Fact]
    public void ParticlesFallUnderGravity()
    {
        var particles = new Particles(8);
        // With no spread and no drag the path is plain ballistics: after 1 s about 1 m along x and
        // about 4.9 m down. The limits below are looser, to allow for the step method. The 5 s
        // lifetime keeps the particle alive throughout.
        particles.Emit(1, Vector3.Zero, Vector3.UnitX, Rgba32.White, 1f, 5f, spreadDegrees: 0f, gravity: -9.81f, drag: 0f);
        for (int i = 0; i < 60; i++) particles.Step(1f / 60f);
        var p = particles.Active[0];
        Assert.True(p.Position.X > 0.5f && p.Position.Y < -4f, $"after 1 s the particle was at {p.Position}");
    }

    [Fact]
    public void SteadyEmissionKeepsThePoolBoundedAndAllocatesNothing()
    {
        var particles = new Particles(256);
        // One game frame's worth of mixed effects followed by a step, used for both the warm-up
        // and the measured run.
        void Frame()
        {
            particles.MuzzleFlash(Vector3.Zero, Vector3.UnitZ);
            particles.Impact(new Vector3(0, 0, 10), -Vector3.UnitZ);
            particles.Blood(new Vector3(2, 1, 8), Vector3.UnitZ);
            particles.Dust(Vector3.Zero);
            particles.Step(1f / 60f);
        }
        // Allocations made only on first use fall in this loop, outside the measurement.
        for (int i = 0; i < 300; i++) Frame(); // reach the steady state
        int most = 0;
        // The peak is recorded inside the loop because the count after the last frame could hide a
        // higher one.
        Assert.Equal(0, AllocationMeter.Least(() => { for (int i = 0; i < 200; i++) { Frame(); most = Math.Max(most, particles.Count); } }));
        Assert.Equal(256, particles.Capacity);
        Assert.True(most <= 256, $"the pool held {most} particles");

        // At least 744 of the 1000 cannot fit in 256 places, whatever was already there.
        particles.Emit(1000, Vector3.Zero, Vector3.UnitY, Rgba32.White, 1f, 10f);
        Assert.Equal(256, particles.Count);
        Assert.True(particles.Dropped > 0, "emission into a full pool is dropped, not grown");
    }

    // At 10 frames a second a 0.05 s flash would die in the step after it was made, before the
    // renderer saw it: every particle lives through the frame it was born in.
    [Fact]
    public void AFlashShorterThanASlowFrameIsStillDrawnOnceAndLightsTheSceneBriefly()
    {
        var particles = new Particles(64);
        particles.MuzzleFlash(new Vector3(1, 2, 3), Vector3.UnitZ, viewModel: true);
        Assert.Equal(1f, particles.FlashStrength);
        // One step of 0.1 s is longer than the flash lives, yet the glow and its light must
        // survive it.
        particles.Step(0.1f);
        Assert.Contains(particles.Active.ToArray(), p => p.Look == ParticleLook.Glow && p.ViewModel);
        Assert.True(particles.FlashStrength > 0f, "the flash's light lasts into the frame it is drawn in");
        // The glow has had its frame by now, so this step removes it and the light goes to zero
        // with it.
        particles.Step(0.1f);
        Assert.DoesNotContain(particles.Active.ToArray(), p => p.Look == ParticleLook.Glow);
        Assert.Equal(0f, particles.FlashStrength);
        Assert.Contains(particles.Active.ToArray(), p => p.Look == ParticleLook.Soft && p.ViewModel); // the smoke lingers
    }
}
