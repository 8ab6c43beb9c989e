// The map bar document stored as "gp_buttonUI": which candidate buttons stand on each side, in
// which order, how they share the width, and which of them bounce or show a particular look.
// The kind of a button record follows the keys of its JSON object (ButtonConverter).
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.Map.Bar
{
    public sealed class UIBarButtonsSettings
    {
        public bool FillingAllSpace = true;
        public int Spacing;
        public SideBar LeftSideBar = new();
        public SideBar RightSideBar = new();

        public sealed class SideBar
        {
            public int LeftIndent;
            public int RightIndent;
            public List<Button> Buttons = new();
        }

        /// <summary>A button of a side, matched by name. Records are keys by identity, never by their members.</summary>
        public class Button
        {
            public string Name = "";

            public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

            public sealed override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
        }

        public class ButtonWithBounceOrder : Button
        {
            public int BounceOrder;
        }

        public sealed class ButtonWithType : Button
        {
            public string Type = "";
        }

        public sealed class ButtonWithBounceOrderAndType : ButtonWithBounceOrder
        {
            public string Type = "";
        }

        /// <summary>The look a typed record names, or none for a record without a type.</summary>
        public static string? TypeOf(Button record) => record switch
        {
            ButtonWithType typed => typed.Type,
            ButtonWithBounceOrderAndType both => both.Type,
            _ => null,
        };
    }

    /// <summary>Reads button records, choosing the kind from the keys "BounceOrder" and "Type" (exact, case-sensitive).</summary>
    public sealed class ButtonConverter : JsonCreationConverter<UIBarButtonsSettings.Button>
    {
        protected override UIBarButtonsSettings.Button Create(Type objectType, JObject jObject)
        {
            bool bounce = FieldExists("BounceOrder", jObject);
            bool type = FieldExists("Type", jObject);
            if (bounce && type) return new UIBarButtonsSettings.ButtonWithBounceOrderAndType();
            if (bounce) return new UIBarButtonsSettings.ButtonWithBounceOrder();
            if (type) return new UIBarButtonsSettings.ButtonWithType();
            return new UIBarButtonsSettings.Button();
        }

        // A null record binds nothing; it is read as none and dropped from its side.
        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            reader.TokenType == JsonToken.Null ? null : base.ReadJson(reader, objectType, existingValue, serializer);

        public static bool FieldExists(string fieldName, JObject jObject) => jObject.Property(fieldName, StringComparison.Ordinal) is not null;

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotImplementedException("Button records of the map bar are only read.");
    }

    public static class UIBarButtonsReadRemote
    {
        public const string Key = "gp_buttonUI";

        private static readonly ILog log = LogFactory.Create(typeof(UIBarButtonsReadRemote), null);

        /// <summary>The stored bar document, or a default one (both sides empty) when nothing usable is stored.</summary>
        public static UIBarButtonsSettings GetRemoteConfig()
        {
            try
            {
                var json = Zoriri.PlayerPrefs.GetString(Key);
                if (string.IsNullOrEmpty(json)) return new UIBarButtonsSettings();
                var settings = JsonConvert.DeserializeObject<UIBarButtonsSettings>(json, new JsonSerializerSettings
                {
                    Converters = { new ButtonConverter() },
                });
                // A document of "null" parses to nothing: the same as a missing one.
                if (settings is null) return new UIBarButtonsSettings();
                settings.LeftSideBar ??= new UIBarButtonsSettings.SideBar();
                settings.RightSideBar ??= new UIBarButtonsSettings.SideBar();
                settings.LeftSideBar.Buttons ??= new();
                settings.RightSideBar.Buttons ??= new();
                settings.LeftSideBar.Buttons.RemoveAll(static b => b is null);
                settings.RightSideBar.Buttons.RemoveAll(static b => b is null);
                return settings;
            }
            catch (Exception e)
            {
                log.Error(e, "Error while reading json-key gp_buttonUI.");
                return new UIBarButtonsSettings();
            }
        }
    }
}
