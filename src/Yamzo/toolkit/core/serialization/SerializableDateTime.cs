// A date and time kept as text, written in the invariant culture's general form
// ("MM/dd/yyyy HH:mm:ss"); text that does not parse reads as 0001-01-01 00:00:00.
using System;
using System.Globalization;

namespace Tiko.ToolKit.Serialization;

[Serializable]
public struct SerializableDateTime
{
    public string Value;

    public SerializableDateTime(string value)
    {
        Value = value;
    }

    public static implicit operator SerializableDateTime(DateTime value)
        => new(value.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));

    public static implicit operator DateTime(SerializableDateTime value)
        => value.Value is not null && DateTime.TryParse(value.Value, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)
            ? DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified)
            : default;

    public override readonly string ToString() => Value;
}
