using System.Text.Json;
using System.Text.Json.Serialization;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Services;

/// <summary>How the house ad network behaves: fill, latency, connectivity, consent, determinism.</summary>
public sealed class LocalAdNetworkSettings
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;
    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 1.0;
    /// <summary>Seconds from initialization to the initialized event.</summary>
    public double InitLatencySeconds { get; set; } = 0.5;
    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; set; }
    /// <summary>Seconds a rewarded card must stay up before it grants the reward.</summary>
    public double RewardCountdownSeconds { get; set; } = 5.0;
    /// <summary>No connection: initialization never completes and loads fail.</summary>
    public bool Offline { get; set; }
    /// <summary>Whether the consent dialog applies to this user.</summary>
    public ConsentDialogState ConsentDialogState { get; set; } = ConsentDialogState.DoesNotApply;
    /// <summary>The age-restricted flag the network starts with.</summary>
    public bool AgeRestrictedUser { get; set; }
    /// <summary>Seed of the outcome draws; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>Reads settings from a JSON file; a missing file gives defaults, a bad one defaults and one log line.</summary>
    public static LocalAdNetworkSettings Load(string path, EngineLog log)
    {
        if (!File.Exists(path)) return new LocalAdNetworkSettings();
        try
        {
            var s = JsonSerializer.Deserialize<LocalAdNetworkSettings>(RegularFile.ReadAllText(path, RegularFile.SmallFileBytes, followLinks: true), json)
                ?? throw new JsonException("the file holds null");
            var bad = s.FirstInvalidField();
            if (bad != null) throw new JsonException($"field '{bad}' is out of range");
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"ad network settings '{path}' are unreadable ({e.Message}); using defaults");
            return new LocalAdNetworkSettings();
        }
    }

    /// <summary>The JSON name of the first field outside its range, or null when all are valid.</summary>
    public string? FirstInvalidField()
    {
        if (!(FillRate is >= 0 and <= 1)) return "fillRate";
        if (!(DisplayFailureRate is >= 0 and <= 1)) return "displayFailureRate";
        if (!(LoadLatencySeconds is >= 0 and <= 600)) return "loadLatencySeconds";
        if (!(InitLatencySeconds is >= 0 and <= 600)) return "initLatencySeconds";
        if (!(RewardCountdownSeconds is >= 0 and <= 600)) return "rewardCountdownSeconds";
        if (!Enum.IsDefined(ConsentDialogState)) return "consentDialogState";
        return null;
    }
}
