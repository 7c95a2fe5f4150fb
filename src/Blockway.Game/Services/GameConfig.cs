using System.Text.Json;
using System.Text.Json.Serialization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The build's service settings: the analytics key and the advertising ids, packaged as the
/// "GameConfig" resource. A missing key reads as an empty value.
/// </summary>
public sealed record GameConfig
{
    public const string ResourceName = "GameConfig";

    public static GameConfig Empty { get; } = new();

    private static Reading? s_last;

    private sealed record Reading(string Text, GameConfig Config);

    [JsonPropertyName("analyticsApiKey")]
    public string AnalyticsApiKey { get; init; } = string.Empty;

    [JsonPropertyName("adAppId")]
    public string AdAppId { get; init; } = string.Empty;

    [JsonPropertyName("adBannerId")]
    public string AdBannerId { get; init; } = string.Empty;

    [JsonPropertyName("adInterstitialId")]
    public string AdInterstitialId { get; init; } = string.Empty;

    [JsonPropertyName("adRewardedVideoId")]
    public string AdRewardedVideoId { get; init; } = string.Empty;

    /// <summary>
    /// Reads the packaged settings of the current engine. A missing or malformed resource is logged
    /// as an error and gives empty values, so the services start without ids instead of failing.
    /// </summary>
    public static GameConfig Load()
    {
        var resources = GameEngine.Current.Resources;
        if (!resources.Contains(ResourceName))
        {
            // The host may not have registered the game's resources yet; they travel with this assembly.
            resources.AddAssembly(typeof(GameConfig).Assembly);
        }

        if (!resources.TryLoadText(ResourceName, out var text))
        {
            Log.Error($"Build settings '{ResourceName}' are missing; ads and analytics run without ids and keys.");
            return Empty;
        }

        // Every engine (each play of a solve) reads the same text: read once, kept with its text.
        if (s_last is { } last && string.Equals(last.Text, text, StringComparison.Ordinal))
        {
            return last.Config;
        }

        try
        {
            var config = JsonRecords.Parse(text, GameConfigJson.Default.GameConfig, ResourceName);
            s_last = new Reading(text, config);
            return config;
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Build settings are malformed; ads and analytics run without ids and keys. {ex.Message}");
            return Empty;
        }
    }
}
