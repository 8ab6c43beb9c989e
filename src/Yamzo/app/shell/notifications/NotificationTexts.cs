// The text formats of the notification triggers: a date and time "y/m/d h:m:s", a span
// "d h:m:s" and a time of day "h:m:s", every part a decimal integer or N (either case: the
// current value in dates and times, 0 in spans); the group alert names; and HTML colours
// (#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name), black when the text is no colour.
// A malformed text is a FormatException that quotes it and says what is wrong.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External.Notifications;

namespace Zoriri.Infrastructure.LocalNotification
{
    public static class NotificationTexts
    {
        public static DateTime ParseDateTime(string? text, DateTime now, string field = "DateTime")
        {
            var halves = Split(text, ' ', 2, field, "a date and a time separated by a blank");
            var date = Split(halves[0], '/', 3, field, "year/month/day");
            var time = Split(halves[1], ':', 3, field, "hour:minute:second");
            return Build(text!, field, Part(date[0], now.Year, text!, field), Part(date[1], now.Month, text!, field), Part(date[2], now.Day, text!, field),
                Part(time[0], now.Hour, text!, field), Part(time[1], now.Minute, text!, field), Part(time[2], now.Second, text!, field));
        }

        public static TimeSpan ParseSpan(string? text, string field)
        {
            var halves = Split(text, ' ', 2, field, "days and hours:minutes:seconds separated by a blank");
            var time = Split(halves[1], ':', 3, field, "hours:minutes:seconds");
            try
            {
                return new TimeSpan(Part(halves[0], 0, text!, field), Part(time[0], 0, text!, field), Part(time[1], 0, text!, field), Part(time[2], 0, text!, field));
            }
            catch (ArgumentOutOfRangeException) { throw new FormatException($"{field} '{text}' is a span too long to hold."); }
        }

        /// <summary>The time of day as hours, minutes and seconds (N: the current value).</summary>
        public static (int Hour, int Minute, int Second) ParseTime(string? text, DateTime now, string field = "Time")
        {
            var time = Split(text, ':', 3, field, "hour:minute:second");
            return (Part(time[0], now.Hour, text!, field), Part(time[1], now.Minute, text!, field), Part(time[2], now.Second, text!, field));
        }

        /// <summary>A group alert by name (any case) or number; anything else is an error.</summary>
        public static GroupAlertBehaviour ParseGroupAlert(string? text)
        {
            if (!string.IsNullOrWhiteSpace(text))
            {
                var t = text.Trim();
                if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    if (Enum.IsDefined((GroupAlertBehaviour)n)) return (GroupAlertBehaviour)n;
                }
                else
                    foreach (var name in Enum.GetNames<GroupAlertBehaviour>())
                        if (string.Equals(name, t, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<GroupAlertBehaviour>(name);
            }
            throw new FormatException($"GroupAlertBehaviour '{text}' names no group alert (GroupAlertAll, GroupAlertSummary, GroupAlertChildren or 0 to 2).");
        }

        /// <summary>The channel importance by exact name or number; anything else Default.</summary>
        public static Importance ParseImportance(string? text)
        {
            if (string.IsNullOrEmpty(text)) return Importance.Default;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                return Enum.IsDefined((Importance)n) ? (Importance)n : Importance.Default;
            foreach (var name in Enum.GetNames<Importance>())
                if (name == text) return Enum.Parse<Importance>(name);
            return Importance.Default;
        }

        /// <summary>An HTML colour; opaque black when the text is none.</summary>
        public static Color ParseColor(string? text) => TryParseHtmlColor(text, out var c) ? c : new Color(0f, 0f, 0f, 1f);

        public static bool TryParseHtmlColor(string? text, out Color color)
        {
            color = default;
            if (string.IsNullOrWhiteSpace(text)) return false;
            var t = text.Trim();
            if (t[0] != '#') return Names.TryGetValue(t, out color);
            var hex = t.AsSpan(1);
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            switch (hex.Length)
            {
                case 3: color = Nibbles(v >> 8, v >> 4, v, 0xF); return true;
                case 4: color = Nibbles(v >> 12, v >> 8, v >> 4, v); return true;
                case 6: color = Bytes(v >> 16, v >> 8, v, 0xFF); return true;
                case 8: color = Bytes(v >> 24, v >> 16, v >> 8, v); return true;
                default: return false;
            }
        }

        /// <summary>The colour as #RRGGBBAA, the form the device record carries.</summary>
        public static string ToHtml(Color c)
        {
            static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
            return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
        }

        private static Color Nibbles(uint r, uint g, uint b, uint a) => new((r & 0xF) / 15f, (g & 0xF) / 15f, (b & 0xF) / 15f, (a & 0xF) / 15f);

        private static Color Bytes(uint r, uint g, uint b, uint a) => new((r & 0xFF) / 255f, (g & 0xFF) / 255f, (b & 0xFF) / 255f, (a & 0xFF) / 255f);

        private static Color Rgb(uint rgb) => Bytes(rgb >> 16, rgb >> 8, rgb, 0xFF);

        // The names an HTML colour text commonly uses.
        private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
        {
            ["red"] = Rgb(0xFF0000), ["cyan"] = Rgb(0x00FFFF), ["aqua"] = Rgb(0x00FFFF), ["blue"] = Rgb(0x0000FF),
            ["darkblue"] = Rgb(0x0000A0), ["lightblue"] = Rgb(0xADD8E6), ["purple"] = Rgb(0x800080), ["yellow"] = Rgb(0xFFFF00),
            ["lime"] = Rgb(0x00FF00), ["fuchsia"] = Rgb(0xFF00FF), ["magenta"] = Rgb(0xFF00FF), ["white"] = Rgb(0xFFFFFF),
            ["silver"] = Rgb(0xC0C0C0), ["grey"] = Rgb(0x808080), ["gray"] = Rgb(0x808080), ["black"] = Rgb(0x000000),
            ["orange"] = Rgb(0xFFA500), ["brown"] = Rgb(0xA52A2A), ["maroon"] = Rgb(0x800000), ["green"] = Rgb(0x008000),
            ["olive"] = Rgb(0x808000), ["navy"] = Rgb(0x000080), ["teal"] = Rgb(0x008080),
        };

        private static string[] Split(string? text, char separator, int count, string field, string expected)
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{field} is missing (expected {expected}).");
            var parts = text.Trim().Split(separator, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != count) throw new FormatException($"{field} '{text}' is not {expected}.");
            return parts;
        }

        private static int Part(string part, int current, string text, string field)
        {
            if (part is "N" or "n") return current;
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            throw new FormatException($"{field} '{text}': '{part}' is neither a number nor N.");
        }

        private static DateTime Build(string text, string field, int y, int mo, int d, int h, int mi, int s)
        {
            try { return new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local); }
            catch (ArgumentOutOfRangeException) { throw new FormatException($"{field} '{text}' is no possible date and time."); }
        }
    }
}
