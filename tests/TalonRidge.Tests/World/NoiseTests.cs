/*
 * Checks that noise depends on its seed alone, and that each kind keeps to its range while
 * gradient and ridged noise also use a good part of it. Sample steps are fractions, because
 * gradient noise is zero at whole coordinates.
 */
using TalonRidge.Game.World;

namespace TalonRidge.Tests.World;

public class NoiseTests
{
    [Fact]
    public void SameSeedGivesTheSameFieldAndAnotherSeedAnother()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        int differ = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = i * 0.37f - 20f, y = i * 0.73f + 5f;
            Assert.Equal(a.Fbm(x, y, 4), b.Fbm(x, y, 4));
            Assert.Equal(a.Value(x, y), b.Value(x, y));
            Assert.Equal(a.Ridged(x, y, 3), b.Ridged(x, y, 3));
            if (MathF.Abs(a.Gradient(x, y) - c.Gradient(x, y)) > 1e-3f) differ++;
        }
        // Not all 200 can differ: at i = 0 and i = 100 both coordinates are practically whole,
        // where gradient noise is about zero for either seed.
        Assert.True(differ > 150, $"only {differ} of 200 samples changed with the seed");
    }

    [Fact]
    public void EveryKindStaysInRangeAndUsesIt()
    {
        var n = new Noise(7);
        // Each minimum starts at the top of its range and each maximum at the bottom, so the first
        // samples replace them.
        float gMin = 1, gMax = -1, rMin = 1, rMax = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Lays the samples out as 200 columns by 100 rows.
            float x = (i % 200) * 0.131f - 13f, y = (i / 200) * 0.173f + 1000f;
            float v = n.Value(x, y), g = n.Gradient(x, y), f = n.Fbm(x, y, 5), r = n.Ridged(x, y, 4);
            Assert.InRange(v, -1f, 1f);
            Assert.InRange(g, -1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(r, 0f, 1f);
            gMin = MathF.Min(gMin, g); gMax = MathF.Max(gMax, g);
            rMin = MathF.Min(rMin, r); rMax = MathF.Max(rMax, r);
        }
        Assert.True(gMin < -0.4f && gMax > 0.4f, $"gradient noise spans only [{gMin}, {gMax}]");
        Assert.True(rMax - rMin > 0.5f, $"ridged noise spans only [{rMin}, {rMax}]");
        Assert.Equal(0f, n.Gradient(3f, -8f)); // zero on the lattice
    }
}
