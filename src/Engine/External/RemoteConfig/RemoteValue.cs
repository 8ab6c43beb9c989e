// One remote value with the SDK's typed views. A view that cannot read the value throws a
// FormatException, as the SDK's converters do; callers guard it.
using System;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.RemoteConfig;

public enum ValueSource
{
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}

public readonly struct RemoteValue
{
    private readonly JToken? token;

    public RemoteValue(JToken? token, ValueSource source)
    {
        this.token = token;
        Source = source;
    }

    public ValueSource Source { get; }

    /// <summary>A JSON string as its text; any other JSON value as its compact JSON text; "" when absent.</summary>
    public string StringValue => token switch
    {
        null => "",
        { Type: JTokenType.Null } => "",
        JValue { Type: JTokenType.String } v => (string)v!,
        JValue { Type: JTokenType.Boolean } v => (bool)v ? "true" : "false",
        JValue v when v.Value is IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => token.ToString(Formatting.None),
    };

    public bool BooleanValue => token switch
    {
        null => false,
        JValue { Type: JTokenType.Boolean } v => (bool)v,
        JValue { Type: JTokenType.Integer, Value: BigInteger big } => !big.IsZero,
        JValue { Type: JTokenType.Integer } v => (long)v != 0,
        _ => StringValue.ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" or "t" or "y" => true,
            "false" or "0" or "no" or "off" or "f" or "n" or "" => false,
            var s => throw new FormatException($"Remote value '{s}' is not a boolean."),
        },
    };

    public long LongValue => token switch
    {
        null => 0,
        JValue { Type: JTokenType.Integer } v => AsLong(v) ?? throw new FormatException($"Remote value '{StringValue}' is out of the range of an integer."),
        JValue { Type: JTokenType.Float } v => AsLong(v) ?? throw new FormatException($"Remote value '{StringValue}' is out of the range of an integer."),
        _ => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : throw new FormatException($"Remote value '{StringValue}' is not an integer."),
    };

    public double DoubleValue => token switch
    {
        null => 0,
        JValue { Type: JTokenType.Integer or JTokenType.Float } v => (double)v,
        _ => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : throw new FormatException($"Remote value '{StringValue}' is not a number."),
    };

    public override string ToString() => StringValue;

    /// <summary>A JSON number as a long (a fraction cut off); null when it lies outside the long range.</summary>
    internal static long? AsLong(JValue v)
    {
        if (v.Value is BigInteger big) return big >= long.MinValue && big <= long.MaxValue ? (long)big : null;
        if (v.Type == JTokenType.Integer) return (long)v;
        // 2^63 is exact as a double; long.MaxValue is not, so the upper bound is exclusive.
        double d = (double)v;
        return d >= -9223372036854775808.0 && d < 9223372036854775808.0 ? (long)d : null;
    }
}
