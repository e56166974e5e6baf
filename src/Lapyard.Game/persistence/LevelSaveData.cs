using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lapyard.Game.persistence;

/// <summary>The map timing file's record: every map's focus timeline, keyed by the map's scene name.</summary>
public sealed class LevelSaveData
{
    public DictionaryOfStringAndDataList levelData = new();
}

/// <summary>
/// A dictionary the JSON serialiser writes as two parallel lists, <see cref="keys"/> and
/// <see cref="values"/>: value i belongs to key i. The lists are refilled from the pairs before every
/// write and the pairs rebuilt from the lists after every read.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public const string LengthMismatchText = "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.";

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new FormatException(string.Format(LengthMismatchText, keys.Count, values.Count));
        for (int i = 0; i < keys.Count; i++) this[keys[i]] = values[i];
    }
}

/// <summary>
/// The dictionary as an object of two list members: System.Text.Json would otherwise write a
/// dictionary type as a JSON object of its pairs.
/// </summary>
[JsonConverter(typeof(TwoListsConverter))]
public sealed class DictionaryOfStringAndDataList : SerializableDictionary<string, LevelDataCollection>
{
    /// <summary>Writes and reads the dictionary as {"keys": [...], "values": [...]}.</summary>
    public sealed class TwoListsConverter : JsonConverter<DictionaryOfStringAndDataList>
    {
        internal sealed class Lists
        {
            public List<string>? keys;
            public List<LevelDataCollection>? values;
        }

        public override DictionaryOfStringAndDataList Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var lists = JsonSerializer.Deserialize(ref reader, GameJsonContext.For<Lists>(options)) ?? throw new JsonException("The timelines hold no record.");
            var d = new DictionaryOfStringAndDataList { keys = lists.keys ?? new(), values = lists.values ?? new() };
            d.OnAfterDeserialize();
            return d;
        }

        public override void Write(Utf8JsonWriter writer, DictionaryOfStringAndDataList value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            JsonSerializer.Serialize(writer, new Lists { keys = value.keys, values = value.values }, GameJsonContext.For<Lists>(options));
        }
    }
}

/// <summary>One map's focus timeline, oldest entry first, and the hypermode left when the map was last left.</summary>
public sealed class LevelDataCollection
{
    public List<LevelData> list = new();
    public float hyperModeLeft;
    /// <summary>
    /// Seconds of stretches already taken out of <see cref="list"/> to keep the file small, summed
    /// in the order the settlement would have summed them; paid at the next settlement.
    /// </summary>
    public double foldedActiveSeconds;
    public double foldedIdleSeconds;
}

/// <summary>One focus change: its instant in the 64-bit binary date form, and whether focus was gained.</summary>
public sealed class LevelData
{
    public long dateTimeString;
    public bool focus;

    public LevelData() { }

    public LevelData(long _dateTimeString, bool _focus)
    {
        dateTimeString = _dateTimeString;
        focus = _focus;
    }
}

/// <summary>The result of settling one map's timeline.</summary>
public sealed class Earnings
{
    public double totalIdleSeconds;
    public double totalActiveSeconds;
    public float hyperModeTime;

    public Earnings() { }

    public Earnings(double _totalIdleSeconds, double _totalActiveSeconds, float _hyperModeTime)
    {
        totalIdleSeconds = _totalIdleSeconds;
        totalActiveSeconds = _totalActiveSeconds;
        hyperModeTime = _hyperModeTime;
    }
}

/// <summary>
/// The 64-bit binary date form: bits 62–63 the kind (binary 10 for a local-time instant, which is
/// what the map manager writes), bits 0–61 the instant's UTC time in 100 ns ticks since 0001-01-01.
/// Differences are always taken between the UTC ticks, so a change of time zone or daylight-saving
/// time between two entries neither adds nor removes an hour.
/// </summary>
public static class BinaryDate
{
    const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    const ulong LocalKind = 0x8000000000000000;

    public static long FromUtc(DateTime utc) =>
        unchecked((long)((ulong)utc.ToUniversalTime().Ticks | LocalKind));

    /// <summary>The instant as UTC, whatever kind bits the value carries.</summary>
    public static DateTime ToUtc(long binary)
    {
        long ticks = binary & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Seconds from one entry to the next; never below zero, so a clock moved back pays nothing and takes nothing.</summary>
    public static double SecondsBetween(long earlier, long later) =>
        Math.Max(0, (ToUtc(later) - ToUtc(earlier)).TotalSeconds);
}
