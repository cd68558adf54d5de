using TalonRidge.ScreenCheck;

namespace TalonRidge.Tests.Tools;

// The readability check's measure on small pictures: the animal is what differs between the two
// frames, its contrast is taken against the ring of pixels round it.
public class ReadabilityMeasureTests
{
    static (Screen With, Screen Without) Scene(byte background, byte animal, int half = 12)
    {
        var with = new Screen(120, 90);
        var without = new Screen(120, 90);
        for (int y = 0; y < 90; y++)
            for (int x = 0; x < 120; x++)
            {
                without.Set(x, y, background, background, background);
                bool inside = Math.Abs(x - 60) <= half && Math.Abs(y - 45) <= half / 2;
                byte v = inside ? animal : background;
                with.Set(x, y, v, v, v);
            }
        return (with, without);
    }

    [Theory]
    [InlineData(120, 40, 2.0, 4.0)]    // a dark animal on a mid slope reads
    [InlineData(60, 120, 1.8, 4.0)]    // a pale one on a dark wood too
    [InlineData(100, 106, 1.0, 1.15)]  // the hide the colour of the valley does not
    public void Contrast_is_the_animals_luminance_against_the_ring_round_it(byte background, byte animal, double low, double high)
    {
        var (with, without) = Scene(background, animal);
        var s = Readability.Measure("test", 2, 0f, with, without);
        Assert.Equal(25 * 13, s.Pixels);
        Assert.InRange(s.Contrast, low, high);
    }

    [Fact]
    public void TheRingIgnoresWhatLiesFarFromTheAnimal()
    {
        var (with, without) = Scene(120, 40);
        for (int y = 0; y < 90; y++) for (int x = 0; x < 20; x++) { with.Set(x, y, 0, 0, 0); without.Set(x, y, 0, 0, 0); } // a dark wood far to the left
        var s = Readability.Measure("test", 2, 0f, with, without);
        Assert.InRange(s.RingLuminance, Screen.Linear(120) * 0.99, Screen.Linear(120) * 1.01);
    }
}
