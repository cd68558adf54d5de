using System.Text.Json;

namespace TalonRidge.Tests.Desktop;

// The game's peak memory rests on how its collector is set up: blocking full collections, the old
// generation compacted when fragmented, and a small young-generation budget so a load collects its
// garbage as it goes. These come from the executable's runtime settings, which a project edit can
// drop without any other test noticing.
public sealed class RuntimeSettingsTests
{
    static JsonElement ConfigProperties()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "TalonRidge.runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").Clone();
    }

    [Fact]
    public void TheCollectorIsSetUpForASmallPeak()
    {
        var p = ConfigProperties();
        Assert.False(p.GetProperty("System.GC.Concurrent").GetBoolean());
        Assert.Equal(9, p.GetProperty("System.GC.ConserveMemory").GetInt32());
        long budget = p.GetProperty("System.GC.Gen0MaxBudget").GetInt64();
        Assert.InRange(budget, 1L << 20, 16L << 20);
        Assert.False(p.TryGetProperty("System.GC.Server", out var server) && server.GetBoolean());
    }
}
