/*
 * Follows a message through EngineLog: into the one handler slot, out to the EntryLogged and
 * MessageLogged listeners, into the Errors list, and onto standard error when the console handler
 * is in place. Each test watches some of these outlets, with RecordingHandler in the slot, lists
 * subscribed to the events, or CaptureError around the call. The switch, the handler and the
 * process exit are static and many tests leave them changed; EngineState.Reset is what puts them
 * back, as the last test checks.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class EngineLogTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the format and its arguments apart instead of filling them in, so a test sees exactly
    /// what was handed over: "{0} bites" with 3 for the object Carrot becomes "Error|Carrot|{0}
    /// bites|3". A dash stands for no context.
    /// </summary>
    private sealed class RecordingHandler : ILogHandler
    {
        public readonly List<string> Calls = new();

        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args) =>
            Calls.Add($"{logType}|{context?.Name ?? "-"}|{format}|{string.Join(",", args)}");

        public void LogException(Exception exception, EngineObject? context) =>
            Calls.Add($"exception|{context?.Name ?? "-"}|{exception.Message}");
    }

    private static string CaptureError(Action action) => ConsoleCapture.Error(action);

    [Fact]
    public void ALineSaidAgainIsCountedNotReprintedAndTheCountIsSaidOnce()
    {
        var written = CaptureError(() =>
        {
            // The first of the 13 is printed and the other 12 are only counted. A different line
            // in between does not bring the count out; the first Flush does, and the second finds
            // nothing left to say.
            for (int i = 0; i < 13; i++) EngineLog.Warning("Crash report not written to /d/crash.json: No space left on device");
            EngineLog.Warning("another");
            EngineLog.Repeats.Flush();
            EngineLog.Repeats.Flush();
        });
        Assert.Equal(new[] { "warning: Crash report not written to /d/crash.json: No space left on device", "warning: another",
            "warning: Crash report not written to /d/crash.json: No space left on device (12 more)" },
            written.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(false, "error: Loading failed: bad clip")]
    [InlineData(true, "error: Loading failed: bad clip |    at Engine.A.B() in /src/A.cs:line 3 | --- End of inner exception stack trace --- | \tat C.D()")]
    public void StackFramesInAMessageShowOnlyWithDebug(bool verbose, string expected)
    {
        // Without Verbose everything from the first stack frame on is dropped. With it the lines
        // are joined by " | ", and the frames keep their leading spaces and tab.
        EngineLog.Verbose = verbose;
        var written = CaptureError(() => EngineLog.WriteToConsole(LogType.Error,
            "Loading failed: bad clip\n   at Engine.A.B() in /src/A.cs:line 3\n--- End of inner exception stack trace ---\n\tat C.D()"));
        Assert.Equal(expected + Environment.NewLine, written);
    }

    [Theory]
    [InlineData(false, "error: cross-promo state: unexpected end of text\n")]
    [InlineData(true, "error: 2026.12.31 10:00:00.000 === VTK EXCEPTION: ===\nerror: message: cross-promo state: unexpected end of text\n"
        + "error: source: Newtonsoft.Json\nerror: 2026.12.31 10:00:00.000===================\n")]
    public void TheFourLineExceptionReportIsOneErrorLineOnTheTerminalWithoutDebug(bool verbose, string expected)
    {
        EngineLog.Verbose = verbose;
        var written = CaptureError(() =>
        {
            // One report arrives as four separate calls. Without Verbose only the call with the
            // message text is printed, without its "message: " label; with it all four are
            // printed. The markup tags are removed either way.
            EngineLog.WriteToConsole(LogType.Error, "2026.12.31 10:00:00.000<size=12><color=red><b> === VTK EXCEPTION: ===</b></color></size>");
            EngineLog.WriteToConsole(LogType.Error, "<size=12><color=yellow><b>message: </b></color></size>cross-promo state: unexpected end of text");
            EngineLog.WriteToConsole(LogType.Error, "<size=12><color=teal><b>source: </b></color></size>Newtonsoft.Json");
            EngineLog.WriteToConsole(LogType.Error, "2026.12.31 10:00:00.000<size=12><color=red><b>===================</b></color></size>");
        });
        Assert.Equal(expected.Replace("\n", Environment.NewLine), written);
    }

    /// <summary>
    /// "\n", "\r\n" and a lone "\r" all count as line breaks, and empty lines vanish: the second
    /// case has four breaks but gives three parts.
    /// </summary>
    [Theory]
    [InlineData("Toolkit init by cache.\n{0}", "warning: Toolkit init by cache. | 1\n")]
    [InlineData("first\r\n\r\nsecond\rthird {0}", "warning: first | second | third 1\n")]
    [InlineData("one line {0}", "warning: one line 1\n")]
    public void EveryMessageIsOneLineOfTheConsoleSoNoPartOfItStandsAlone(string format, string expected)
    {
        var written = CaptureError(() => EngineLog.LogFormat(LogType.Warning, null, format, 1));
        Assert.Equal(expected.Replace("\n", Environment.NewLine), written);
    }

    /// <summary>
    /// Without arguments the text is taken as it is, so "{keeps}" is no format error. "{3}" would
    /// need four arguments and only two are given, so the raw format is kept and the arguments are
    /// listed after it.
    /// </summary>
    [Theory]
    [InlineData("{0:0.00} of {1}", "1.50 of 2000", 1.5, 2000)]
    [InlineData("no arguments {keeps} braces", "no arguments {keeps} braces")]
    [InlineData("{0} and {3}", "{0} and {3} (format does not fit its 2 argument(s): a, b)", "a", "b")]
    public void LogFormatFillsWithTheInvariantCultureAndNeverLosesText(string format, string expected, params object[] args)
    {
        var before = CultureInfo.CurrentCulture;
        // Under this culture 1.5 would come out as "1,50". The culture belongs to the thread, so
        // it is put back in the finally block even when the assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");   // a comma decimal separator would show
        try
        {
            var seen = new List<LogEntry>();
            EngineLog.EntryLogged += seen.Add;
            EngineLog.LogFormat(LogType.Warning, null, format, args);
            Assert.Equal(expected, Assert.Single(seen).Message);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheContextObjectReachesTheInterfaceHandlerAndTheEntryListeners()
    {
        var handler = new RecordingHandler();
        EngineLog.LogHandler = handler;
        var entries = new List<LogEntry>();
        var texts = new List<string>();
        EngineLog.EntryLogged += entries.Add;
        EngineLog.MessageLogged += (t, m, s) => texts.Add($"{t}:{m}");
        var owner = new SceneObject("Carrot");

        EngineLog.LogFormat(LogType.Error, owner, "{0} bites", 3);
        EngineLog.LogException(new InvalidOperationException("broken"), owner);
        EngineLog.Warning("plain {text}");

        // Warning passes its text as the argument of "{0}", so braces inside the text are not read
        // as placeholders. The listeners below get the finished message instead, with the type
        // name in front for an exception.
        Assert.Equal(new[] { "Error|Carrot|{0} bites|3", "exception|Carrot|broken", "Warning|-|{0}|plain {text}" }, handler.Calls);
        Assert.Equal(new[] { "Error:3 bites", "Exception:InvalidOperationException: broken", "Warning:plain {text}" }, texts);
        Assert.Same(owner, entries[0].Context);
        Assert.IsType<InvalidOperationException>(entries[1].Exception);
        Assert.Null(entries[2].Context);
        // The error and the exception are counted; the warning is not.
        Assert.Equal(2, EngineLog.Errors.Count);
    }

    [Fact]
    public void AnExceptionWithAContextTextReachesTheInterfaceHandlerWhole()
    {
        var handler = new RecordingHandler();
        EngineLog.LogHandler = handler;
        EngineLog.Exception(new InvalidOperationException("lost?"), "Loading scene 'X'");
        var call = Assert.Single(handler.Calls);
        // With a context text the exception goes through LogFormat, not LogException, as one
        // argument that holds the context, the type and the message. Only the start is compared
        // because more text may follow.
        Assert.StartsWith("Exception|-|{0}|Loading scene 'X': InvalidOperationException: lost?", call);
    }

    [Fact]
    public void TheTwoHandlerShapesShareOneSlotAndAKeptOriginalWritesThrough()
    {
        var texts = new List<string>();
        Action<LogType, string, string> text = (t, m, s) => texts.Add($"{t}:{m}");
        EngineLog.Handler = text;
        var original = EngineLog.LogHandler;          // the text handler seen as the interface
        var forwarding = new RecordingHandler();
        EngineLog.LogHandler = forwarding;
        Assert.NotNull(EngineLog.Handler);            // reads as a text view of the interface handler

        EngineLog.Info("one");
        // Writing to the kept handler fills in the format, since a text handler takes finished
        // text, and goes past the handler now in the slot.
        original.LogFormat(LogType.Warning, null, "{0}+{1}", 1, 2);
        Assert.Equal(new[] { "Log|-|{0}|one" }, forwarding.Calls);
        Assert.Equal(new[] { "Warning:1+2" }, texts);

        EngineLog.LogHandler = original;              // putting the original back restores the text handler itself
        // The same delegate must come back, not a wrapper around a wrapper, or each swap and
        // restore would add another layer.
        Assert.Same(text, EngineLog.Handler);
        EngineLog.Info("two");
        Assert.Equal(new[] { "Warning:1+2", "Log:two" }, texts);
        Assert.Single(forwarding.Calls);

        // Route runs the action and returns the newest text, so this checks that the restored
        // handler can also be called directly.
        Assert.Equal("Warning:direct", Route(() => EngineLog.Handler!(LogType.Warning, "direct", ""), texts));
    }

    private static string Route(Action action, List<string> texts)
    {
        action();
        return texts[^1];
    }

    [Fact]
    public void TheHandlerReadAfterSettingTheInterfaceForwardsToIt()
    {
        var forwarding = new RecordingHandler();
        EngineLog.LogHandler = forwarding;
        EngineLog.Handler!(LogType.Error, "as text", "");
        Assert.Equal(new[] { "Error|-|{0}|as text" }, forwarding.Calls);
        // Null does not leave the slot empty: it brings back the console handler, for which
        // Handler reads as null.
        EngineLog.LogHandler = null!;
        Assert.Same(EngineLog.ConsoleHandler, EngineLog.LogHandler);
        Assert.Null(EngineLog.Handler);
    }

    [Fact]
    public void SwitchedOffNothingIsWrittenOrRaisedButErrorsAreCounted()
    {
        var handler = new RecordingHandler();
        EngineLog.LogHandler = handler;
        int raised = 0;
        EngineLog.MessageLogged += (_, _, _) => raised++;
        // Both events add to the same counter, so the one message heard after switching on again
        // makes it 2.
        EngineLog.EntryLogged += _ => raised++;

        EngineLog.Enabled = false;
        EngineLog.Info("quiet");
        EngineLog.Error("counted");
        EngineLog.LogFormat(LogType.Assert, null, "{0}", "also counted");
        EngineLog.LogException(new Exception("and this"), null);
        Assert.Empty(handler.Calls);
        Assert.Equal(0, raised);
        // Errors, asserts and exceptions are still counted while the log is off; the info line is
        // not.
        Assert.Equal(new[] { "counted", "also counted", "Exception: and this" }, EngineLog.Errors);

        EngineLog.Enabled = true;
        EngineLog.Info("heard");
        Assert.Single(handler.Calls);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void TheSwitchOffAlsoSilencesTheConsole()
    {
        EngineLog.Enabled = false;
        // No handler is set in this test, so the message would go to the console if the switch let
        // it through.
        var written = CaptureError(() => EngineLog.Error("hidden"));
        Assert.Equal("", written);
        EngineLog.Enabled = true;
        Assert.Contains("error: shown", CaptureError(() => EngineLog.Error("shown")));
    }

    [Theory]
    [InlineData(nameof(EngineLog.NativeAssert), LogType.Assert, "native assert: Force |> NativeAssert", true)]
    [InlineData(nameof(EngineLog.NativeError), LogType.Error, "native error: Force |> NativeError", true)]
    [InlineData(nameof(EngineLog.NativeWarning), LogType.Warning, "native warning: Force |> NativeWarning", false)]
    public void NativeMessagesGoStraightToStandardErrorPastTheSwitch(string method, LogType type, string line, bool counted)
    {
        var handler = new RecordingHandler();
        EngineLog.LogHandler = handler;
        // The switch is off and a handler is in place to show that native messages heed neither:
        // they are still written, and EntryLogged is still raised.
        EngineLog.Enabled = false;
        var entries = new List<LogEntry>();
        EngineLog.EntryLogged += entries.Add;
        // The message is what follows the first ": " of the expected line, so "native error: Force
        // |> NativeError" gives "Force |> NativeError" and each case needs only one string.
        var message = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        Action<string> call = method switch
        {
            nameof(EngineLog.NativeAssert) => EngineLog.NativeAssert,
            nameof(EngineLog.NativeError) => EngineLog.NativeError,
            _ => EngineLog.NativeWarning,
        };
        var written = CaptureError(() => call(message));
        Assert.Equal(line + Environment.NewLine, written);
        Assert.Empty(handler.Calls);
        Assert.Equal(type, Assert.Single(entries).Type);
        // Native asserts and errors join the Errors list; a native warning only raises the entry.
        Assert.Equal(counted, EngineLog.Errors.Contains(message));
    }

    [Theory]
    [InlineData(ForcedCrashCategory.AccessViolation, 139)]
    [InlineData(ForcedCrashCategory.FatalError, 70)]
    [InlineData(ForcedCrashCategory.Abort, 134)]
    [InlineData(ForcedCrashCategory.PureVirtualFunction, 134)]
    public void AForcedCrashLogsOneLineAndEndsTheProcessWithItsCode(ForcedCrashCategory category, int code)
    {
        var exits = new List<int>();
        // Must be replaced before ForceCrash is called, or the test process itself would end. As
        // the recorder returns, ForceCrash returns too and the test can go on.
        EngineLog.ProcessExit = exits.Add;
        var texts = new List<string>();
        EngineLog.Handler = (t, m, s) => texts.Add($"{t}:{m}");
        EngineLog.ForceCrash(category);
        Assert.Equal(new[] { code }, exits);
        Assert.Equal($"Error:Forced crash ({category}): the process ends with exit code {code}.", Assert.Single(texts));
    }

    [Fact]
    public void AForcedCrashLeavesATraceWhenTheLogIsOffAndEndsEvenWhenAHandlerThrows()
    {
        var exits = new List<int>();
        EngineLog.ProcessExit = exits.Add;
        EngineLog.Enabled = false;
        // With the log switched off the line still reaches standard error, so the end of the
        // process is not left unexplained.
        Assert.Contains("Forced crash (Abort)", CaptureError(() => EngineLog.ForceCrash(ForcedCrashCategory.Abort)));
        EngineLog.Enabled = true;
        // A throwing handler must not stop the exit: the exception does not reach the test, and
        // code 70 is recorded after 134.
        EngineLog.Handler = (_, _, _) => throw new InvalidOperationException("handler down");
        EngineLog.ForceCrash(ForcedCrashCategory.FatalError);
        Assert.Equal(new[] { 134, 70 }, exits);
        // An undefined category throws before any exit is asked for, so the count stays at 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineLog.ForceCrash((ForcedCrashCategory)99));
        Assert.Equal(2, exits.Count);
    }

    [Fact]
    public void ResetRestoresTheSwitchAndTheProcessExit()
    {
        EngineLog.Enabled = false;
        EngineLog.ProcessExit = _ => { };
        EngineState.Reset();
        Assert.True(EngineLog.Enabled);
        // The cast gives the method group a delegate type. Delegates are equal when target and
        // method match, so this holds even if they are different instances.
        Assert.Equal((Action<int>)Environment.Exit, EngineLog.ProcessExit);
        Assert.Same(EngineLog.ConsoleHandler, EngineLog.LogHandler);
    }
}
