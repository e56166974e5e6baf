/*
 * Reads and writes a Value in JSON as an object of its coreValue and coreExponent. Read gathers
 * the parts in whatever order they come and rebuilds the number through GameData.GetValueByCore,
 * while Write puts out the same two names. StatsRecord and MapStats apply it to their earnings by
 * attribute.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Game.persistence;
using Quorvex.Zarnith;

namespace Lapyard.Game.stats;

/// <summary>
/// A big number in the stats file as its two core parts only ({"coreValue": 1.5, "coreExponent": 12}),
/// without the display strings the number also exposes; a missing part reads as 0.
/// </summary>
public sealed class ValueJsonConverter : JsonConverter<Value>
{
    public override Value Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A big number is an object of coreValue and coreExponent.");
        double core = 0;
        long exponent = 0;
        // Unknown parts are skipped whole, nested objects included, so the EndObject that ends the
        // loop is this number's own, where the serializer expects a converter to stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A big number holds only named parts.");
            var name = reader.GetString();
            reader.Read();
            // GetDouble accepts only number tokens, so a core written as a string goes through the
            // serializer's double, as in Write. A non-finite result is set to 0 by
            // StatsRecord.Clean.
            if (name == nameof(Value.coreValue)) core = reader.TokenType == JsonTokenType.String ? JsonSerializer.Deserialize(ref reader, GameJsonContext.For<double>(options)) : reader.GetDouble();
            else if (name == nameof(Value.coreExponent)) exponent = reader.GetInt64();
            else reader.Skip();
        }
        return GameData.GetValueByCore(core, exponent);
    }

    public override void Write(Utf8JsonWriter writer, Value value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(Value.coreValue));
        // The writer's own number methods throw on NaN and infinity; going through the serializer
        // leaves their form to the options.
        JsonSerializer.Serialize(writer, value.coreValue, GameJsonContext.For<double>(options));
        writer.WriteNumber(nameof(Value.coreExponent), value.coreExponent);
        writer.WriteEndObject();
    }
}
