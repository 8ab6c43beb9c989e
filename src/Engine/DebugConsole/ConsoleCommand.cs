// Console commands: a label path ("Tools/CrashReport/Force LogError": folders, then the title),
// a description whose flag says whether the console hides after a run, and typed parameters.
// A command class declares its path with [ConsoleCommand] (one per folder it stands in);
// ConsoleWindow.RegisterCommands finds such classes in assemblies. Short commands may also be registered as delegates.
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.DebugConsole;

/// <summary>Declares a command class's label path (and description) for <see cref="ConsoleWindow.RegisterCommands(Assembly)"/>;
/// a class with several stands at each of their paths.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class ConsoleCommandAttribute : Attribute
{
    public ConsoleCommandAttribute(string path) { Path = path; }

    public string Path { get; }

    public string Description { get; set; } = "";

    /// <summary>False keeps the console open after the command ran.</summary>
    public bool HideConsoleAfterRun { get; set; } = true;
}

/// <summary>What the console shows about a command, and whether it hides after running it.</summary>
public sealed class CommandDescription
{
    public CommandDescription(string text = "", bool hideConsoleAfterRun = true)
    {
        Text = text ?? "";
        HideConsoleAfterRun = hideConsoleAfterRun;
    }

    public string Text { get; set; }

    /// <summary>The console hides once the command ran (unless the console's keep-open flag is set). Commands that show a page clear it.</summary>
    public bool HideConsoleAfterRun { get; set; }
}

/// <summary>One declared argument. Supported types: string, bool, int, long, float, double and enums.</summary>
public sealed class CommandParameter
{
    private static readonly Type[] supported = { typeof(string), typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double) };

    public CommandParameter(string name, Type type, string description = "", bool optional = false, object? defaultValue = null)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { ' ', '\t', '"' }) >= 0)
            throw new ArgumentException($"'{name}' is not a parameter name (no blanks or quotes).", nameof(name));
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsEnum && Array.IndexOf(supported, type) < 0)
            throw new ArgumentException($"Parameter '{name}': console arguments cannot be of type {type.Name}.", nameof(type));
        if (optional && defaultValue is not null && !type.IsInstanceOfType(defaultValue))
            throw new ArgumentException($"Parameter '{name}': the default {defaultValue} is not a {type.Name}.", nameof(defaultValue));
        Name = name;
        Type = type;
        Description = description ?? "";
        Optional = optional;
        DefaultValue = optional ? defaultValue ?? (type.IsValueType ? Activator.CreateInstance(type) : "") : null;
    }

    public string Name { get; }
    public Type Type { get; }
    public string Description { get; }
    public bool Optional { get; }
    public object? DefaultValue { get; }

    public static CommandParameter Of<T>(string name, string description = "") => new(name, typeof(T), description);

    public static CommandParameter WithDefault<T>(string name, T defaultValue, string description = "") =>
        new(name, typeof(T), description, optional: true, defaultValue);

    /// <summary>The type as help shows it.</summary>
    public string TypeName => Type == typeof(string) ? "text" : Type == typeof(bool) ? "bool" : Type == typeof(int) ? "int"
        : Type == typeof(long) ? "long" : Type == typeof(float) ? "float" : Type == typeof(double) ? "double" : Type.Name;
}

public abstract class ConsoleCommand
{
    private static readonly IReadOnlyList<CommandParameter> none = Array.Empty<CommandParameter>();

    /// <summary>Path, description and flag from the class's (first) [ConsoleCommand] attribute.</summary>
    protected ConsoleCommand()
    {
        var attributes = Attributes(GetType());
        if (attributes.Length == 0)
            throw new InvalidOperationException($"{GetType().FullName} has no [ConsoleCommand] path; give it one or use the constructor with a path.");
        Path = ConsolePaths.Normalize(attributes[0].Path);
        Description = new CommandDescription(attributes[0].Description, attributes[0].HideConsoleAfterRun);
    }

    internal static ConsoleCommandAttribute[] Attributes(Type type) =>
        (ConsoleCommandAttribute[])type.GetCustomAttributes(typeof(ConsoleCommandAttribute), false);

    /// <summary>The same command at another of its class's paths.</summary>
    internal ConsoleCommand At(ConsoleCommandAttribute attribute)
    {
        var copy = (ConsoleCommand)MemberwiseClone();
        copy.Path = ConsolePaths.Normalize(attribute.Path);
        copy.Description = new CommandDescription(attribute.Description, attribute.HideConsoleAfterRun);
        return copy;
    }

    protected ConsoleCommand(string path, string description = "", bool hideConsoleAfterRun = true)
    {
        Path = ConsolePaths.Normalize(path);
        Description = new CommandDescription(description, hideConsoleAfterRun);
    }

    /// <summary>Folders and title, slash-separated.</summary>
    public string Path { get; private set; }

    /// <summary>The last segment of the path: what the console's list shows.</summary>
    public string Title => Path[(Path.LastIndexOf('/') + 1)..];

    public CommandDescription Description { get; private set; }

    public virtual IReadOnlyList<CommandParameter> Parameters => none;

    /// <summary>Runs the command with its parsed arguments (the console calls it).</summary>
    public abstract void Execute(CommandArguments arguments);
}

/// <summary>A command made of a delegate.</summary>
public sealed class DelegateCommand : ConsoleCommand
{
    private readonly Action<CommandArguments> run;
    private readonly IReadOnlyList<CommandParameter> parameters;

    public DelegateCommand(string path, string description, Action<CommandArguments> run, params CommandParameter[] parameters)
        : base(path, description)
    {
        this.run = run ?? throw new ArgumentNullException(nameof(run));
        this.parameters = ConsolePaths.CheckParameters(path, parameters ?? Array.Empty<CommandParameter>());
    }

    public override IReadOnlyList<CommandParameter> Parameters => parameters;

    public override void Execute(CommandArguments arguments) => run(arguments);
}

/// <summary>Label paths: non-empty segments joined by '/', without blanks at either end of a segment.</summary>
public static class ConsolePaths
{
    public static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A console command needs a path.", nameof(path));
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = parts[i].Trim();
            if (parts[i].Length == 0) throw new ArgumentException($"The console path '{path}' has an empty segment.", nameof(path));
        }
        return string.Join('/', parts);
    }

    internal static IReadOnlyList<CommandParameter> CheckParameters(string path, CommandParameter[] parameters)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool optionalSeen = false;
        foreach (var p in parameters)
        {
            ArgumentNullException.ThrowIfNull(p, nameof(parameters));
            if (!names.Add(p.Name)) throw new ArgumentException($"{path}: two parameters are named '{p.Name}'.");
            if (optionalSeen && !p.Optional) throw new ArgumentException($"{path}: the required parameter '{p.Name}' follows an optional one.");
            optionalSeen |= p.Optional;
        }
        return parameters;
    }
}
