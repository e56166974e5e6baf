using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Game.persistence;

/// <summary>The checks a loaded record passes before it reaches the controllers.</summary>
public sealed partial class GameData
{
    /// <summary>The highest exponent an amount can have: the last named step of the abbreviation table.</summary>
    public static readonly long MaxExponent = 3L * (Exponent.Exponents.Length - 1);
    /// <summary>The most entries a per-level or per-spot list is read with; a catalogue or a lot is far smaller.</summary>
    public const int MaxListEntries = 1000;

    const double MantissaMax = 1_000_000;

    /// <summary>
    /// Time away between a saved instant and now, in seconds; never below zero, so a clock that went
    /// back can neither lengthen a cooldown nor add running time to a saved timer.
    /// </summary>
    public static double TimeAway(DateTime saved, DateTime now)
    {
        double seconds = (now - saved).TotalSeconds;
        return seconds > 0 ? seconds : 0;
    }

    /// <summary>
    /// Replaces values the game cannot hold (a damaged or edited file) by the nearest ones it can,
    /// with a warning each, so the load and the frames after it run on sound numbers.
    /// </summary>
    void Sanitise()
    {
        currentCurrencyVal = NotNegative(Finite(currentCurrencyVal, nameof(currentCurrencyVal)), nameof(currentCurrencyVal));
        lifetimeEarningsVal = NotNegative(Finite(lifetimeEarningsVal, nameof(lifetimeEarningsVal)), nameof(lifetimeEarningsVal));
        (currentCurrencyVal, currentCurrencyExp) = ReachableAmount(currentCurrencyVal, currentCurrencyExp, "currentCurrency");
        (lifetimeEarningsVal, lifetimeEarningsExp) = ReachableAmount(lifetimeEarningsVal, lifetimeEarningsExp, "lifetimeEarnings");
        hypermodeDurationLeft = Finite(hypermodeDurationLeft, nameof(hypermodeDurationLeft));
        freeCarAdCooldown = Finite(freeCarAdCooldown, nameof(freeCarAdCooldown));
        freeSpinCooldown = Finite(freeSpinCooldown, nameof(freeSpinCooldown));

        carsPurchased = NotNegative(carsPurchased, nameof(carsPurchased));
        watchedTutorial = NotNegative(watchedTutorial, nameof(watchedTutorial));
        currentCurrency = NotNegative(currentCurrency, nameof(currentCurrency));
        currentExperience = NotNegative(currentExperience, nameof(currentExperience));
        currentCarsOwned = NotNegative(currentCarsOwned, nameof(currentCarsOwned));
        upgradesShown = NotNegative(upgradesShown, nameof(upgradesShown));
        lifetimeEarnings = NotNegative(lifetimeEarnings, nameof(lifetimeEarnings));
        if (currentLevel < 1)
        {
            Log.Warning($"Save: {nameof(currentLevel)} {currentLevel} is below 1; read as 1.");
            currentLevel = 1;
        }
        if (maxCarsOnTrack < 0 || maxCarsOnTrack > RaceController.MaxCapacity)
        {
            Log.Warning($"Save: {nameof(maxCarsOnTrack)} {maxCarsOnTrack} is outside 0 to {RaceController.MaxCapacity}; clamped.");
            maxCarsOnTrack = Math.Clamp(maxCarsOnTrack, 0, RaceController.MaxCapacity);
        }
        if (Collaborators.Require<GameController>(nameof(GameData)) is { } game) highestCarLevel = ClampCarLevel(highestCarLevel, game);
        NotNegative(carsBought, nameof(carsBought));
        NotNegative(discountCars, nameof(discountCars));
    }

    static double Finite(double v, string name)
    {
        if (double.IsFinite(v)) return v;
        Log.Warning($"Save: {name} {v.ToString(CultureInfo.InvariantCulture)} is not a finite number; read as 0.");
        return 0;
    }

    static float Finite(float v, string name) => (float)Finite((double)v, name);

    static double NotNegative(double v, string name)
    {
        if (v >= 0) return v;
        Log.Warning($"Save: {name} {v.ToString(CultureInfo.InvariantCulture)} is negative; read as 0.");
        return 0;
    }

    static int NotNegative(int v, string name)
    {
        if (v >= 0) return v;
        Log.Warning($"Save: {name} {v} is negative; read as 0.");
        return 0;
    }

    static void NotNegative(List<int>? list, string name)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i] = NotNegative(list[i], name + "[" + i + "]");
    }

    /// <summary>
    /// A saved mantissa and exponent as an amount the game can reach: an exponent below zero folds
    /// into the mantissa, one past <see cref="MaxExponent"/> (or a pair whose size is past the top)
    /// becomes the largest amount at the top, each with a warning.
    /// </summary>
    static (double, long) ReachableAmount(double mantissa, long exponent, string name)
    {
        if (mantissa == 0) return (0, exponent >= 0 && exponent <= MaxExponent ? exponent : 0);
        double magnitude = exponent + Math.Floor(Math.Log10(mantissa));
        if (exponent >= 0 && exponent <= MaxExponent && magnitude <= MaxExponent + 5) return (mantissa, exponent);

        double value;
        long normalised;
        if (magnitude > MaxExponent + 5)
        {
            (value, normalised) = (MantissaMax - 1, MaxExponent);
        }
        else if (magnitude < 3)
        {
            // Below a thousand: a plain number at exponent 0 (far below one it is nothing).
            (value, normalised) = (magnitude < -300 ? 0 : mantissa * Math.Pow(10, exponent), 0);
        }
        else
        {
            normalised = Math.Clamp(3 * (long)Math.Floor((magnitude - 3) / 3), 0, MaxExponent);
            value = mantissa * Math.Pow(10, exponent - normalised);
        }
        Log.Warning($"Save: {name} {mantissa.ToString(CultureInfo.InvariantCulture)}e{exponent} is outside the amounts the game reaches; read as {value.ToString(CultureInfo.InvariantCulture)}e{normalised}.");
        return (value, normalised);
    }
}

/// <summary>
/// Reads at most <see cref="GameData.MaxListEntries"/> entries of a saved list and skips the rest with
/// one warning, so a file with a million entries neither takes seconds to load nor is written back whole.
/// </summary>
public abstract class BoundedListConverter<T> : JsonConverter<List<T>>
{
    protected abstract string Member { get; }

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{Member} is not a list.");
        var list = new List<T>();
        long skipped = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (list.Count < GameData.MaxListEntries) list.Add(JsonSerializer.Deserialize(ref reader, GameJsonContext.For<T>(options))!);
            else
            {
                reader.Skip();
                skipped++;
            }
        }
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"{Member} does not end.");
        if (skipped > 0)
            Lapyard.Platform.Engine.GameWorld.CurrentOrNull?.Log.Warning(
                $"Save: {Member} has {list.Count + skipped} entries; the {skipped} past the first {GameData.MaxListEntries} are ignored.");
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var item in value) JsonSerializer.Serialize(writer, item, GameJsonContext.For<T>(options));
        writer.WriteEndArray();
    }
}

public sealed class BoundedLevelList : BoundedListConverter<int>
{
    protected override string Member => "a per-level list";
}

public sealed class BoundedSpotList : BoundedListConverter<GameData.ParkingSpotData>
{
    protected override string Member => nameof(GameData.parkingSpotsData);
}
