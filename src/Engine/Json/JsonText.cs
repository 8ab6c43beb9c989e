// The general JSON reader and writer (Newtonsoft.Json) with the settings every caller shares:
// invariant culture, strings kept as strings (no date guessing), and never a type name taken
// from the document ("$type" is plain data), since documents come from outside the program.
// The numeric vectors and the engine's own structs (colours, rectangles, curves' keys) are
// written as their fields with lower-camel names, {"x":1,"y":2}, as JsonFields writes them.
using System;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Json;

public static class JsonText
{
    /// <summary>The shared settings. Callers may add converters; a type-name setting other than None is refused at use.</summary>
    public static JsonSerializerSettings Settings { get; } = CreateSettings();

    /// <summary>A fresh copy of the shared settings for callers that need their own variation.</summary>
    public static JsonSerializerSettings CreateSettings() => new()
    {
        Culture = CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Converters = { new EngineValueConverter() },
    };

    public static string Serialize(object? value, bool indented = false) =>
        JsonConvert.SerializeObject(value, indented ? Formatting.Indented : Formatting.None, Checked());

    public static T? Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonConvert.DeserializeObject<T>(json, Checked());
    }

    public static object? Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonConvert.DeserializeObject(json, type, Checked());
    }

    /// <summary>A serializer with the shared settings (for JToken.ToObject and friends).</summary>
    public static JsonSerializer CreateSerializer() => JsonSerializer.Create(Checked());

    private static JsonSerializerSettings Checked()
    {
        var s = Settings;
        if (s.TypeNameHandling != TypeNameHandling.None)
            throw new InvalidOperationException("JsonText.Settings.TypeNameHandling was changed: type names are never taken from documents, which come from outside the program.");
        return s;
    }

    private sealed class EngineValueConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => JsonFields.IsEngineValue(Nullable.GetUnderlyingType(objectType) ?? objectType);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is null) writer.WriteNull();
            else JsonFields.WriteRecordTo(writer, value);
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var underlying = Nullable.GetUnderlyingType(objectType);
            if (reader.TokenType == JsonToken.Null)
                return underlying is not null ? null : existingValue ?? Activator.CreateInstance(objectType);
            return JsonFields.ReadRecordFrom(JObject.Load(reader), underlying ?? objectType);
        }
    }
}
