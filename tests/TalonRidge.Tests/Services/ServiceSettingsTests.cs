using TalonRidge.Platform.Hosting;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class ServiceSettingsTests
{
    static string ContentFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content/services.json"));

    [Fact]
    public void The_shipped_settings_hold_a_key_unit_ids_and_links_the_opener_accepts()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var s = ServiceSettings.Load(ContentFile(), runtime.Log.Engine);
        Assert.Empty(runtime.Log.Engine.Recent);
        Assert.Equal(86, s.SdkKey.Length);
        Assert.All(s.SdkKey, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == '-', $"'{c}' in the SDK key"));
        Assert.All(new[] { s.BannerId, s.MRecBannerId, s.InterstitialId, s.RewardedVideoId }, id => Assert.False(string.IsNullOrEmpty(id)));
        Assert.All(new[] { s.RateUsLink, s.MoreAppsLink, s.PrivacyPolicyUrl }, url => Assert.True(DesktopUrlOpener.TryValidate(url, out _, out var why), why));
        Assert.Equal((AdViewPosition.TopCenter, AdViewPosition.CenterLeft, 2f), (s.BannerPosition, s.MRecBannerPosition, s.SceneLoadDelayTime));
    }

    [Theory]
    [InlineData("{\"bannerPosition\": 9}", "bannerPosition")]
    [InlineData("{\"sdkKey\": 5}", "sdkKey")]
    [InlineData("{\"sdkKy\": \"x\"}", "sdkKy")]
    public void A_bad_settings_file_names_the_field_and_turns_the_services_off(string text, string field)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
            var runtime = runtimeAssembly.Runtime;
            var s = ServiceSettings.Load(file, runtime.Log.Engine);
            Assert.Equal("", s.SdkKey);
            var line = Assert.Single(runtime.Log.Engine.Recent);
            Assert.Contains(field, line);
        }
        finally { File.Delete(file); }
    }
}
