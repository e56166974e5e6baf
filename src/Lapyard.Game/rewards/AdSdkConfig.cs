using System.Text.Json;
using Lapyard.Platform.Services;

namespace Quorvex.Pellory.Ads;

/// <summary>
/// The ad SDK's key and the rewarded-video unit, shipped as the resource <see cref="ResourceName"/>
/// so a build can change them without touching code. A key of 86 letters, digits, '-' or '_' and
/// a unit of 16 lowercase hexadecimal digits; any other form is a mistyped setting, logged as an
/// error without the value, and the game then runs without videos.
/// </summary>
public sealed record AdSdkConfig(string SdkKey, string RewardedAdUnitId)
{
    public const string ResourceName = "config/ad-sdk.json";
    public const int SdkKeyLength = 86;
    public const int UnitIdLength = 16;

    public static AdSdkConfig? Load(IResourceStore resources, ILog log)
    {
        if (!resources.TryReadText(ResourceName, out var text))
        {
            log.Error("Ad configuration " + ResourceName + " is missing: rewarded videos are off");
            return null;
        }
        return Parse(text, log);
    }

    public static AdSdkConfig? Parse(string text, ILog log)
    {
        string? key, unit;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            key = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("sdkKey", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            unit = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("rewardedAdUnitId", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
        }
        catch (JsonException)
        {
            log.Error("Ad configuration " + ResourceName + " is not valid JSON: rewarded videos are off");
            return null;
        }
        if (key == null || key.Length != SdkKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
        {
            log.Error("Ad configuration: sdkKey is not " + SdkKeyLength + " letters, digits, '-' or '_': rewarded videos are off");
            return null;
        }
        if (unit == null || unit.Length != UnitIdLength || !unit.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            log.Error("Ad configuration: rewardedAdUnitId is not " + UnitIdLength + " lowercase hexadecimal digits: rewarded videos are off");
            return null;
        }
        return new AdSdkConfig(key, unit);
    }

    // The key is a secret of the build: never print it.
    public override string ToString() => nameof(AdSdkConfig) + " { RewardedAdUnitId = " + RewardedAdUnitId + " }";
}
