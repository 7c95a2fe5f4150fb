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

        try
        {
            // Every engine (each play of a solve) reads the same text.
            return JsonRecords.ParseShared(text, GameConfigJson.Default.GameConfig, ResourceName);
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Build settings are malformed; ads and analytics run without ids and keys. {ex.Message}");
            return Empty;
        }
    }
}
