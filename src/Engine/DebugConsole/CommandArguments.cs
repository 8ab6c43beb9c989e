// A command line's arguments: split at blanks, double quotes group (\" and \\ inside them),
// then converted to the command's declared parameters with the invariant culture. Every
// failure names the command, the parameter and the text that did not fit.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Engine.DebugConsole;

/// <summary>
/// Turns the words of a command line into typed values that a command's Execute reads by index or
/// name. Tokenize cuts the text into strings, and a list like its result is what Parse takes: it
/// pairs the strings with the command's Parameters by position and has Convert box each one as the
/// declared type. Input that does not fit ends in a CommandException, while a command asking for an
/// undeclared name or the wrong type gets KeyNotFoundException or InvalidCastException.
/// </summary>
public sealed class CommandException : Exception
{
    public CommandException(string message) : base(message) { }
}

public sealed class CommandArguments
{
    private readonly IReadOnlyList<CommandParameter> parameters;
    /// <summary>
    /// Parallel to the parameters: values[i] belongs to parameters[i], which lets IndexOf serve
    /// both.
    /// </summary>
    private readonly object?[] values;

    private CommandArguments(IReadOnlyList<CommandParameter> parameters, object?[] values, IReadOnlyList<string> raw)
    {
        this.parameters = parameters;
        this.values = values;
        Raw = raw;
    }

    public static CommandArguments Empty { get; } = new(Array.Empty<CommandParameter>(), Array.Empty<object?>(), Array.Empty<string>());

    /// <summary>The texts as given.</summary>
    public IReadOnlyList<string> Raw { get; }

    /// <summary>
    /// Counts declared parameters, defaults included: with one text given for two parameters, Count
    /// is 2 and Raw.Count is 1.
    /// </summary>
    public int Count => values.Length;

    public object? this[int index] => values[index];

    public object? this[string name] => values[IndexOf(name)];

    public T Get<T>(string name)
    {
        // Matches the boxed type without numeric conversion: an int argument read as long throws.
        var v = this[name];
        return v is T t ? t : throw new InvalidCastException($"Argument '{name}' is a {parameters[IndexOf(name)].TypeName}, not a {typeof(T).Name}.");
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (string.Equals(parameters[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        throw new KeyNotFoundException($"The command has no parameter '{name}'.");
    }

    /// <summary>Converts the texts to the parameters; throws CommandException on any mismatch.</summary>
    public static CommandArguments Parse(ConsoleCommand command, IReadOnlyList<string> texts)
    {
        var ps = command.Parameters;
        // Checked before the loop, which walks the parameters and would silently drop surplus
        // texts.
        if (texts.Count > ps.Count)
            throw new CommandException(ps.Count == 0
                ? $"{command.Path} takes no arguments, {texts.Count} given."
                : $"{command.Path} takes at most {ps.Count} argument(s) ({Usage(command)}), {texts.Count} given.");
        var values = new object?[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            // Texts fill parameters from the left, so an optional one can be left out only if all
            // after it are too.
            if (i >= texts.Count)
            {
                if (!p.Optional) throw new CommandException($"{command.Path}: the argument '{p.Name}' ({p.TypeName}) is missing. Usage: {Usage(command)}");
                values[i] = p.DefaultValue;
                continue;
            }
            values[i] = Convert(command, p, texts[i]);
        }
        // Raw keeps the caller's list itself, not a copy.
        return new CommandArguments(ps, values, texts);
    }

    private static object Convert(ConsoleCommand command, CommandParameter p, string text)
    {
        var t = p.Type;
        // Null means "did not fit" for every branch below. An empty text is still a valid string.
        // Float and double refuse NaN and infinity, which TryParse can return. Enum.TryParse also
        // accepts numbers, even ones no member has, so a leading digit or minus is refused first.
        object? v = null;
        if (t == typeof(string)) v = text;
        else if (t == typeof(bool)) v = ParseBool(text);
        else if (t == typeof(int)) v = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;
        else if (t == typeof(long)) v = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null;
        else if (t == typeof(float))
            v = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
        else if (t == typeof(double))
            v = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
        else if (t.IsEnum && text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                 && Enum.TryParse(t, text, ignoreCase: true, out var e)) v = e;
        if (v is null)
            throw new CommandException($"{command.Path}: '{text}' is not a valid {p.TypeName} for '{p.Name}'"
                + (t.IsEnum ? $" (one of {string.Join(", ", Enum.GetNames(t))})." : "."));
        return v;
    }

    /// <summary>
    /// Null, for any other word, makes Convert throw.
    /// </summary>
    private static object? ParseBool(string text) => text.ToLowerInvariant() switch
    {
        "true" or "1" or "on" or "yes" => true,
        "false" or "0" or "off" or "no" => false,
        _ => null,
    };

    /// <summary>
    /// Angle brackets mark required parameters, square ones optional: Spawn &lt;name:text&gt;
    /// [count:int].
    /// </summary>
    public static string Usage(ConsoleCommand command)
    {
        var sb = new StringBuilder(command.Path);
        foreach (var p in command.Parameters)
            sb.Append(p.Optional ? $" [{p.Name}:{p.TypeName}]" : $" <{p.Name}:{p.TypeName}>");
        return sb.ToString();
    }

    /// <summary>Splits an argument text at blanks; double quotes keep blanks, \" and \\ escape inside them.</summary>
    public static List<string> Tokenize(string text)
    {
        var result = new List<string>();
        var current = new StringBuilder();
        // hasToken is kept apart from the length of current so that "" yields an empty argument.
        // Quotes may also open mid-word: x"a b"y is the single token xa by.
        bool inQuotes = false, hasToken = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                // The ++i steps over the escaped character, so an escaped quote does not close the
                // group. A backslash before anything else stays as typed.
                if (c == '\\' && i + 1 < text.Length && (text[i + 1] == '"' || text[i + 1] == '\\')) current.Append(text[++i]);
                else if (c == '"') inQuotes = false;
                else current.Append(c);
            }
            else if (c == '"') { inQuotes = true; hasToken = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (hasToken) { result.Add(current.ToString()); current.Clear(); hasToken = false; }
            }
            else { current.Append(c); hasToken = true; }
        }
        if (inQuotes) throw new CommandException($"Unterminated quote in: {text}");
        // The last token has no blank after it to flush it.
        if (hasToken) result.Add(current.ToString());
        return result;
    }
}
