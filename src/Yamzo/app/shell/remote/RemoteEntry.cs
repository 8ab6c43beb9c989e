// One remote setting that the fill copies into the stored preferences: its remote key, its type
// and its default as text. A key of three parts beginning "vtk" or "app" is a slotted key,
// stored under topic_action; anything else is an older plain key, stored and asked as is.
// Numbers are read in the invariant culture: the default texts are written that way ("0.5"),
// whatever the device's own number format.
using System;
using System.Collections.Generic;
using System.Globalization;
using Tiko.ToolKit;

namespace Zoriri.Infrastructure.RemoteSettings
{
    public enum RemoteEntryTypes
    {
        Undefined = 0,
        Bool = 1,
        Int = 2,
        Float = 3,
        String = 4,
    }

    public enum RemoteEntrySourceTypes
    {
        Cloud = 0,
        Engine = 1,
    }

    [Serializable]
    public sealed class RemoteEntry
    {
        public string FullKeyName = "";
        public string StringValue = "";
        public RemoteEntryTypes Type;
        public RemoteEntrySourceTypes Source;
        public bool IsLegacyKey = true;
        public List<string>? keyParameters;

        public RemoteEntry() { }

        public RemoteEntry(string key, string value, string typeName, RemoteEntrySourceTypes source)
        {
            FullKeyName = key ?? throw new ArgumentNullException(nameof(key));
            StringValue = value ?? "";
            Type = ConvertType(typeName);
            Source = source;
            Derive();
        }

        public RemoteEntry(string key, string value, RemoteEntrySourceTypes source) : this(key, value, DetectType(value), source) { }

        public RemoteEntry(RemoteEntry entry, string newValue)
        {
            ArgumentNullException.ThrowIfNull(entry);
            FullKeyName = entry.FullKeyName;
            Type = entry.Type;
            Source = entry.Source;
            StringValue = newValue ?? "";
            Derive();
        }

        public List<string> KeyParameters => keyParameters ??= new List<string>(FullKeyName.Split('_'));

        public void SetType(string typeName) => Type = ConvertType(typeName);

        /// <summary>The key remote configuration is asked with.</summary>
        public AnalyticsKey GetAnalyticsKey(bool setStore)
        {
            if (IsLegacy()) return new LegacyAnalyticsKey(FullKeyName);
            var p = KeyParameters;
            return new AnalyticsKey(p[0], p[1], p[2], setStore);
        }

        /// <summary>The stored preference key: topic_action for a slotted key, else the whole key.</summary>
        public string GetShortKeyName()
        {
            if (IsLegacy()) return FullKeyName;
            var p = KeyParameters;
            return p[1] + "_" + p[2];
        }

        public bool GetBoolValue() => bool.TryParse(StringValue, out var b) && b;

        public int GetIntValue() => int.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

        public float GetFloatValue() => float.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

        public static RemoteEntryTypes ConvertType(string? typeName) => typeName switch
        {
            "bool" => RemoteEntryTypes.Bool,
            "int" => RemoteEntryTypes.Int,
            "float" => RemoteEntryTypes.Float,
            "string" => RemoteEntryTypes.String,
            _ => RemoteEntryTypes.Undefined,
        };

        public static string ConvertType(RemoteEntryTypes type) => type.ToString().ToLowerInvariant();

        public static string DetectType(string? value)
        {
            if (bool.TryParse(value, out _)) return "bool";
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return "int";
            if (double.TryParse(value, NumberStyles.Any, CultureInfo.InvariantCulture, out _)) return "float";
            return "string";
        }

        // Entries written by hand in content may leave the flag at its default: the key decides.
        private bool IsLegacy() => !IsSlotted(KeyParameters);

        private void Derive()
        {
            keyParameters = new List<string>(FullKeyName.Split('_'));
            IsLegacyKey = !IsSlotted(keyParameters);
        }

        private static bool IsSlotted(List<string> parts) => parts.Count == 3 && (parts[0] == "vtk" || parts[0] == "app");
    }
}
