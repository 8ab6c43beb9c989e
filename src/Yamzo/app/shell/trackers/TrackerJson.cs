// The saved texts of the trackers: compact JSON objects written member by member in a fixed
// order, and read back as an object or nothing.
using System;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zoriri.Infrastructure.Analytics
{
    internal static class TrackerJson
    {
        public static string WriteObject(Action<JsonTextWriter> members)
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
            {
                json.WriteStartObject();
                members(json);
                json.WriteEndObject();
            }
            return text.ToString();
        }

        public static void Member(this JsonTextWriter json, string name, object? value)
        {
            json.WritePropertyName(name);
            json.WriteValue(value);
        }

        /// <summary>The text as a JSON object, or null when it is not one.</summary>
        public static JObject? ReadObject(string text)
        {
            try { return JToken.Parse(text) as JObject; }
            catch (JsonException) { return null; }
        }
    }
}
