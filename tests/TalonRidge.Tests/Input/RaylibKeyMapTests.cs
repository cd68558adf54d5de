/*
 * Walks the Key enum to check that RaylibInputDevice gives each key except None a positive code of
 * its own, and that MapKey turns the code back into the same key.
 */
using TalonRidge.Desktop.Input;
using TalonRidge.Platform.Input;

namespace TalonRidge.Tests.Input;

public class RaylibKeyMapTests
{
    [Fact]
    public void EveryKeyHasItsOwnRaylibCodeAndMapsBackToItself()
    {
        var codes = new HashSet<int>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            int code = RaylibInputDevice.CodeOf(key);
            Assert.True(code > 0, $"{key} has no raylib code, so the device never reports it");
            Assert.True(codes.Add(code), $"{key} shares raylib code {code} with another key");
            Assert.Equal(key, RaylibInputDevice.MapKey(code));
        }
        // Codes that belong to no key must give None rather than throw.
        Assert.Equal(Key.None, RaylibInputDevice.MapKey(0));
        Assert.Equal(Key.None, RaylibInputDevice.MapKey(99999));
    }
}
