// The platform's own log: a sink the toolkit's logging replaces at start-up.
// By default warnings and errors go to standard error, and everything is kept for tests.
// One process handler receives every message. It has two shapes: the plain text handler
// (Handler: type, text, stack trace) and the log-handler interface (LogHandler: a format with
// its arguments or an exception, each with the engine object it is about). Setting one replaces
// the other, and LogHandler always reads as an ILogHandler, so a replacement can keep the
// original and write through it. Listeners get the finished text (MessageLogged) or the whole
// entry with its context object (EntryLogged).
// Enabled switches the log off: no handler, console or listener sees a message until it is on
// again, while errors are still counted in Errors so that tests keep seeing failures.
// The diagnostics at the end stand in for the native side of the engine: messages written
// straight to standard error past the handler and the switch, and a forced crash that ends the
// process with the exit code of its kind.
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Engine;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>The kinds of forced crash the diagnostics offer; each ends the process with its own exit code.</summary>
public enum ForcedCrashCategory
{
    AccessViolation,
    FatalError,
    Abort,
    PureVirtualFunction,
}

/// <summary>The engine's log-handler interface: a message by format and arguments, or an exception, with its context object.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args);

    void LogException(Exception exception, EngineObject? context);
}

/// <summary>One logged message as listeners see it.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, EngineObject? Context, Exception? Exception);

public static class EngineLog
{
    private static readonly object gate = new();
    private static Action<LogType, string, string>? textHandler;
    private static ILogHandler? logHandler;
    private static Action<LogType, string, string>? logHandlerAsText;

    /// <summary>Receives every message: (type, text, stack trace or empty). Replace to route logs elsewhere.
    /// Reads as a text view of <see cref="LogHandler"/> when that was set instead.</summary>
    public static Action<LogType, string, string>? Handler
    {
        get
        {
            lock (gate) return textHandler ?? logHandlerAsText;
        }
        set
        {
            lock (gate)
            {
                textHandler = value;
                logHandler = null;
                logHandlerAsText = null;
            }
        }
    }

    /// <summary>The process handler as the log-handler interface; never null (the console when nothing else is set).
    /// Setting it replaces <see cref="Handler"/>; null restores the console.</summary>
    public static ILogHandler LogHandler
    {
        get
        {
            lock (gate)
            {
                if (logHandler is not null) return logHandler;
                return textHandler is { } h ? new TextLogHandler(h) : ConsoleHandler;
            }
        }
        set
        {
            lock (gate)
            {
                // The console and a wrapped text handler are stored as what they are, so that
                // keeping the original and putting it back changes nothing.
                textHandler = null;
                logHandler = null;
                logHandlerAsText = null;
                if (value is null || ReferenceEquals(value, ConsoleHandler)) return;
                if (value is TextLogHandler wrapped) { textHandler = wrapped.Handler; return; }
                logHandler = value;
                logHandlerAsText = new InterfaceTextHandler(value).Handle;
            }
        }
    }

    /// <summary>The default output as a log handler: warnings and errors (everything when verbose) to standard error.</summary>
    public static ILogHandler ConsoleHandler { get; } = new ConsoleLogHandler();

    /// <summary>Off: nothing is handed to the handler, the console or the listeners (errors are still counted).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Print Log-level messages too (debug builds).</summary>
    public static bool Verbose { get; set; }

    /// <summary>The errors and exceptions logged since the last reset (tests read it), whether the log is enabled or not.</summary>
    public static List<string> Errors { get; } = new();

    /// <summary>Raised for every message, after the handler (other code may listen, e.g. a console view).</summary>
    public static event Action<LogType, string, string>? MessageLogged;

    /// <summary>Raised for every message with its context object, after <see cref="MessageLogged"/>.</summary>
    public static event Action<LogEntry>? EntryLogged;

    /// <summary>How the diagnostics end the process; tests replace it to watch a forced crash.</summary>
    public static Action<int> ProcessExit { get; set; } = Environment.Exit;

    public static void Info(string message) => Write(LogType.Log, message, "");
    public static void Warning(string message) => Write(LogType.Warning, message, "");
    public static void Error(string message) => Write(LogType.Error, message, Environment.StackTrace);

    public static void Exception(Exception e, string context = "")
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = context.Length == 0 ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Dispatch(new LogEntry(LogType.Exception, text, e.StackTrace ?? "", null, e), null, null, context.Length == 0);
    }

    public static void Write(LogType type, string message, string stackTrace) =>
        Dispatch(new LogEntry(type, message ?? "", stackTrace ?? "", null, null), null, null, false);

    /// <summary>Writes a message of the type about the context object; the format is filled with the invariant culture.
    /// Without arguments the format is the text as it stands (braces and all).</summary>
    public static void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        args ??= Array.Empty<object?>();
        var text = Format(format, args);
        var stack = logType is LogType.Error or LogType.Assert ? Environment.StackTrace : "";
        Dispatch(new LogEntry(logType, text, stack, context, null), format, args, false);
    }

    /// <summary>Writes an exception about the context object; the handler receives the exception itself.</summary>
    public static void LogException(Exception exception, EngineObject? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = $"{exception.GetType().Name}: {exception.Message}";
        Dispatch(new LogEntry(LogType.Exception, text, exception.StackTrace ?? "", context, exception), null, null, true);
    }

    /// <summary>The text of a format and its arguments in the invariant culture. A format the arguments do not fit
    /// keeps the format and lists the arguments, so nothing of the message is lost.</summary>
    public static string Format(string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (args is null || args.Length == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            var parts = new string[args.Length];
            for (int i = 0; i < args.Length; i++) parts[i] = Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "null";
            return $"{format} (format does not fit its {args.Length} argument(s): {string.Join(", ", parts)})";
        }
    }

    // asException: the exception goes to the interface handler whole (its own text is the message).
    private static void Dispatch(in LogEntry entry, string? format, object?[]? args, bool asException)
    {
        Action<LogType, string, string>? text;
        ILogHandler? handler;
        lock (gate)
        {
            if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert) Errors.Add(entry.Message);
            if (!Enabled) return;
            text = textHandler;
            handler = logHandler;
            if (handler is not null)
            {
                if (asException && entry.Exception is not null) handler.LogException(entry.Exception, entry.Context);
                else if (format is not null) handler.LogFormat(entry.Type, entry.Context, format, args!);
                else handler.LogFormat(entry.Type, entry.Context, "{0}", WithStack(entry));
            }
            else if (text is not null) text(entry.Type, entry.Message, entry.StackTrace);
            else WriteToConsole(entry.Type, entry.Message, entry.StackTrace);
        }
        MessageLogged?.Invoke(entry.Type, entry.Message, entry.StackTrace);
        EntryLogged?.Invoke(entry);
    }

    private static string WithStack(in LogEntry entry) =>
        entry.Type == LogType.Exception && entry.StackTrace.Length > 0 ? entry.Message + Environment.NewLine + entry.StackTrace : entry.Message;

    /// <summary>The default output: warnings and errors (everything when verbose) to standard error, one line a
    /// message without rich-text tags: the lines of a message of several are joined with " | ", so that none of them stands alone
    /// unexplained (a verbose exception's stack trace follows on its own lines).</summary>
    public static void WriteToConsole(LogType type, string message, string stackTrace = "")
    {
        if (type == LogType.Log && !Verbose) return;
        var prefix = type switch
        {
            LogType.Log => "",
            LogType.Warning => "warning: ",
            _ => "error: ",
        };
        if (!Verbose && !TerminalReportLine(ref message)) return;
        // Colour and style tags are for the in-app console; a terminal shows them as noise. Stack frames inside a
        // message are for developers: shown with --debug only.
        var line = prefix + OneLine(Verbose ? RichText.Strip(message) : WithoutStack(RichText.Strip(message)));
        if (!Repeats.First(line)) return;
        Console.Error.WriteLine(line);
        if (type == LogType.Exception && Verbose && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
    }

    private const string ReportMessageHead = "<size=12><color=yellow><b>message: </b></color></size>";

    /// <summary>The toolkit's four-line exception report (a timed banner, "message: ", "source: ", a timed rule) is
    /// styled for the in-app console; the terminal without --debug keeps only its message, as one error line.</summary>
    private static bool TerminalReportLine(ref string message)
    {
        if (message.EndsWith("<b> === VTK EXCEPTION: ===</b></color></size>", StringComparison.Ordinal)
            || message.EndsWith("<b>===================</b></color></size>", StringComparison.Ordinal)
            || message.StartsWith("<size=12><color=teal><b>source: </b></color></size>", StringComparison.Ordinal))
            return false;
        if (message.StartsWith(ReportMessageHead, StringComparison.Ordinal)) message = message[ReportMessageHead.Length..];
        return true;
    }

    /// <summary>The message without the lines of a stack trace ("at Type.Method(...)", "--- End of ...") it carries.</summary>
    public static string WithoutStack(string message)
    {
        if (message.IndexOf(" at ", StringComparison.Ordinal) < 0 && message.IndexOf("\tat ", StringComparison.Ordinal) < 0) return message;
        var kept = new List<string>();
        foreach (var l in message.Split(new[] { "\r\n", "\n", "\r" }, StringSplitOptions.None))
        {
            var t = l.TrimStart();
            if (t.StartsWith("at ", StringComparison.Ordinal) || t.StartsWith("--- End of ", StringComparison.Ordinal)) continue;
            kept.Add(l);
        }
        return string.Join("\n", kept).TrimEnd();
    }

    /// <summary>The console's repeat counter: a line already written is counted, not written again; the counts are
    /// written once at the end of the run ("... (12 more)").</summary>
    public static ConsoleRepeats Repeats { get; } = new(static l => Console.Error.WriteLine(l));

    private static string OneLine(string message)
    {
        if (message.IndexOf('\n') < 0 && message.IndexOf('\r') < 0) return message;
        var lines = message.Split(new[] { "\r\n", "\n", "\r" }, StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines);
    }

    // ---- diagnostics ----------------------------------------------------------------------

    /// <summary>A failed native assertion: written to standard error past the handler and the switch, counted and raised to listeners.</summary>
    public static void NativeAssert(string message) => Native(LogType.Assert, "native assert: ", message);

    public static void NativeError(string message) => Native(LogType.Error, "native error: ", message);

    public static void NativeWarning(string message) => Native(LogType.Warning, "native warning: ", message);

    private static void Native(LogType type, string prefix, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (gate)
        {
            if (type is LogType.Error or LogType.Assert) Errors.Add(message);
            Console.Error.WriteLine(prefix + message);
        }
        var stack = type == LogType.Warning ? "" : Environment.StackTrace;
        MessageLogged?.Invoke(type, message, stack);
        EntryLogged?.Invoke(new LogEntry(type, message, stack, null, null));
    }

    /// <summary>The exit code a forced crash of the kind ends the process with (the codes a shell reports for
    /// a segmentation fault and an abort, and the software-error code for a fatal error).</summary>
    public static int ExitCodeOf(ForcedCrashCategory category) => category switch
    {
        ForcedCrashCategory.AccessViolation => 139,
        ForcedCrashCategory.FatalError => 70,
        ForcedCrashCategory.Abort => 134,
        ForcedCrashCategory.PureVirtualFunction => 134,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, "Unknown forced crash category."),
    };

    /// <summary>Ends the process at once with the kind's exit code, after one error line in the log (on standard
    /// error when the log is switched off: a crash must leave a trace).</summary>
    public static void ForceCrash(ForcedCrashCategory category)
    {
        int code = ExitCodeOf(category);
        var line = $"Forced crash ({category}): the process ends with exit code {code}.";
        try
        {
            if (Enabled) Dispatch(new LogEntry(LogType.Error, line, Environment.StackTrace, null, null), null, null, false);
            else
                lock (gate)
                {
                    Errors.Add(line);
                    Console.Error.WriteLine("error: " + line);
                }
        }
        catch (Exception)
        {
            // A failing handler or listener must not keep the process alive.
        }
        finally
        {
            Console.Error.Flush();
        }
        ProcessExit(code);
    }

    internal static void Reset()
    {
        lock (gate)
        {
            Errors.Clear();
            Repeats.Clear();
            textHandler = null;
            logHandler = null;
            logHandlerAsText = null;
        }
        MessageLogged = null;
        EntryLogged = null;
        Verbose = false;
        Enabled = true;
        ProcessExit = Environment.Exit;
    }

    private sealed class ConsoleLogHandler : ILogHandler
    {
        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args) =>
            WriteToConsole(logType, Format(format, args ?? Array.Empty<object?>()));

        public void LogException(Exception exception, EngineObject? context) =>
            WriteToConsole(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");
    }

    /// <summary>A text handler seen through the interface (what LogHandler reads as when Handler was set).</summary>
    private sealed class TextLogHandler(Action<LogType, string, string> handler) : ILogHandler
    {
        public Action<LogType, string, string> Handler { get; } = handler;

        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args) =>
            Handler(logType, Format(format, args ?? Array.Empty<object?>()), "");

        public void LogException(Exception exception, EngineObject? context) =>
            Handler(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");
    }

    /// <summary>An interface handler seen as a text handler (what Handler reads as when LogHandler was set).</summary>
    private sealed class InterfaceTextHandler(ILogHandler handler)
    {
        public void Handle(LogType type, string message, string stackTrace) =>
            handler.LogFormat(type, null, "{0}", type == LogType.Exception && stackTrace.Length > 0 ? message + Environment.NewLine + stackTrace : message);
    }
}

/// <summary>Counts console lines written before; <see cref="Flush"/> writes each repeated one with its count.</summary>
public sealed class ConsoleRepeats
{
    private readonly object gate = new();
    private readonly Action<string> write;
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    public ConsoleRepeats(Action<string> write)
    {
        this.write = write;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    /// <summary>True the first time the line comes (write it); later times it is only counted.</summary>
    public bool First(string line)
    {
        lock (gate)
        {
            if (seen.TryGetValue(line, out int n))
            {
                if (n == 0) order.Add(line);
                seen[line] = n + 1;
                return false;
            }
            seen[line] = 0;
            return true;
        }
    }

    /// <summary>Writes "line (N more)" for every line that came again since the last flush, in the order they repeated.</summary>
    public void Flush()
    {
        lock (gate)
        {
            foreach (var line in order)
            {
                write($"{line} ({seen[line]} more)");
                seen[line] = 0;
            }
            order.Clear();
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            seen.Clear();
            order.Clear();
        }
    }
}
