/*
 * Checks the service settings from both ends: the shipped JSON file must load with plausible
 * values, and a broken file must be rejected with a message that names the bad field. The first
 * test reads the real content file from the source tree; the second writes each bad text to a
 * temporary file.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class ServiceSettingsTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is omitted, so call it
    /// without one. Three levels up from tests/TalonRidge.Tests/Services is the root that holds
    /// content, whatever the working directory is.
    /// </summary>
    static string ContentFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content/services.json"));

    [Fact]
    public void TheShippedSettingsHoldAKeyUnitIdsAndLinksTheOpenerAccepts()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var s = ServiceSettings.Load(ContentFile());
        Assert.Empty(runtime.Log.Engine.Recent);
        Assert.Equal(86, s.SdkKey.Length);
        Assert.All(s.SdkKey, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == '-', $"'{c}' in the SDK key"));
        Assert.All(new[] { s.BannerId, s.MRecBannerId, s.InterstitialId, s.RewardedVideoId }, id => Assert.False(string.IsNullOrEmpty(id)));
        // The links go through the validator of the desktop opener itself, and its reason becomes
        // the failure message.
        Assert.All(new[] { s.RateUsLink, s.MoreAppsLink, s.PrivacyPolicyUrl }, url => Assert.True(DesktopUrlOpener.TryValidate(url, out _, out var why), why));
        Assert.Equal((AdViewPosition.TopCenter, AdViewPosition.CenterLeft, 2f), (s.BannerPosition, s.MRecBannerPosition, s.SceneLoadDelayTime));
    }

    /// <summary>
    /// The cases cover a number out of range, a wrong type, a misspelt field, a forbidden scheme
    /// and a forbidden character in an https link.
    /// </summary>
    [Theory]
    [InlineData("{\"bannerPosition\": 9}", "field 'bannerPosition' must be between 0 and 8")]
    [InlineData("{\"sdkKey\": 5}", "field 'sdkKey' must be a string")]
    [InlineData("{\"sdkKy\": \"x\"}", "unknown field 'sdkKy' (did you mean 'sdkKey'?)")]
    [InlineData("{\"rateUsLink\": \"javascript:alert(1)\"}", "field 'rateUsLink' is not a link the game may open")]
    [InlineData("{\"privacyPolicyUrl\": \"https://x.example/`id`\"}", "field 'privacyPolicyUrl' is not a link the game may open")]
    public void ABadSettingsFileStopsTheGameWithALineNamingTheField(string text, string expected)
    {
        // A new directory per case lets the file keep the name services.json, which the error
        // message must start with.
        var file = Path.Combine(Directory.CreateTempSubdirectory("services").FullName, "services.json");
        try
        {
            File.WriteAllText(file, text);
            var e = Assert.Throws<ContentException>(() => ServiceSettings.Load(file));
            Assert.StartsWith("services.json: root: ", e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, true); }
    }
}
