using System.Globalization;
using Lapyard.Platform.Services;
using Quorvex.Pellory.Ads;

namespace Quorvex.Module.DoubleSpinner;

public sealed partial class DoubleSpinner
{
    // The stored refill time: bit 63 set (a local time), the instant in UTC ticks below bit 62.
    const ulong LocalKind = 0x8000_0000_0000_0000UL;
    const ulong KindMask = 0xC000_0000_0000_0000UL;
    const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;


    /// <summary>Reads the spin counter and the next refill; a first start, or a stored time that cannot be used, gives the starting spins.</summary>
    void Load()
    {
        var settings = World.Services.Settings;
        var now = World.Services.Clock.UtcNow;
        if (!settings.HasKey(SpinCountKey) || ForceOverwriteSave)
        {
            FirstStart(now);
            return;
        }
        var stored = settings.GetString(SpinCountNewKey);
        if (DecodeTime(stored, TimeSpan.FromSeconds(NewSpinAfterSeconds)) is not { } time)
        {
            World.Log.Warning($"Spinner: the stored refill time \"{stored}\" cannot be read; the wheel starts afresh.");
            FirstStart(now);
            return;
        }
        SpinCount = settings.GetInt(SpinCountKey);
        newSpinTime = time;
        countWasFull = SpinCount >= SpinMaxCount;
    }

    void FirstStart(DateTime now)
    {
        SpinCount = SpinStartCount;
        newSpinTime = now + TimeSpan.FromSeconds(NewSpinAfterSeconds);
        countWasFull = SpinCount >= SpinMaxCount;
    }

    void Save()
    {
        if (!IsStarted) return;
        var settings = World.Services.Settings;
        settings.SetInt(SpinCountKey, SpinCount);
        settings.SetString(SpinCountNewKey, EncodeTime(newSpinTime));
        settings.Save();
    }

    /// <summary>The refill instant as the decimal text of its 64-bit binary form, marked as a local time.</summary>
    public static string EncodeTime(DateTime utc) =>
        unchecked((long)(LocalKind | (ulong)utc.Ticks)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The refill instant (UTC) from its stored text, or null when the text is no number, carries an
    /// unknown kind, or names an instant so near the end of the calendar that one more interval
    /// could not be added to it.
    /// </summary>
    public static DateTime? DecodeTime(string text, TimeSpan interval)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return null;
        ulong bits = unchecked((ulong)binary);
        if ((bits & KindMask) == KindMask) return null;
        long ticks = (long)(bits & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks - interval.Ticks) return null;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>
    /// Why the wheel cannot be spun as authored, or null: two rings with segments, a fall curve that
    /// ends above 0 (at 0 no segment is ever approached, so the spin would have no result), and
    /// segment values that keep the prize finite.
    /// </summary>
    string? ConfigurationProblem()
    {
        if (spinLayers.Length < 2) return "the wheel needs an inner and an outer ring.";
        foreach (var layer in spinLayers)
        {
            if (layer.Rewards.Length == 0) return $"the ring {layer.layerName} has no segments.";
            foreach (var segment in layer.Rewards)
            {
                if (!float.IsFinite(segment.value))
                    return $"the segment \"{segment.displayName}\" of ring {layer.layerName} has no finite value.";
                if (segment.effect == RewardEffect.Divide && segment.value == 0f)
                    return $"the segment \"{segment.displayName}\" of ring {layer.layerName} divides by 0.";
            }
        }
        float end = SpinSpeedFallCurve.Evaluate(1f);
        if (SpinSpeedFallCurve.Keys.Count > 0) end = MathF.Min(end, SpinSpeedFallCurve.Keys[^1].Value);
        if (!(end > 0f)) return $"the speed fall curve ends at {end.ToString(CultureInfo.InvariantCulture)}; it must end above 0.";
        if (!(SpinSpeed > 0f)) return "the spin speed must be above 0.";
        if (!(NewSpinAfterSeconds > 0f)) return "the refill interval must be above 0 seconds.";
        return null;
    }

    // ---- the video spin -----------------------------------------------------------------------

    /// <summary>Whether a rewarded video is ready to be shown now.</summary>
    bool VideoAvailable() => AdService?.RewardAdIsAvailable() == true;

    /// <summary>
    /// Plays a rewarded video through the game's ad wrapper: true when it paid, false when it could
    /// not be shown; a video closed early reports nothing.
    /// </summary>
    void ShowVideo(Action<bool> onComplete)
    {
        if (AdService is { } ad) ad.ShowRewardAd(onComplete);
        else World.Log.Error("Spinner: no ad service on this map; the video spin is not offered.");
    }
}
