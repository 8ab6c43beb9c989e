/*
 * Supplies what the analytics tests share: a log recorder, clients that note what they send, and a
 * plain event object. The recorder resets LoggerKernel when made and again when disposed, so one
 * test's lines stay out of the next. The clients derive from AnalyticsClient and step in at
 * Initialize and SendEvent, which leaves the stashing and readiness of the base class under test.
 */
using System;
using System.Collections.Generic;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Analytics.Tests;

/// <summary>Keeps what the toolkit's loggers write, from a clean logging state.</summary>
internal sealed class AnalyticsLogRecorder : ILoggerTarget, IDisposable
{
    public readonly List<(LogLevel Level, Type Source, string Message)> Lines = new();

    public AnalyticsLogRecorder()
    {
        // LoggerKernel is static, so making a second recorder while this one is in use would reset
        // the logging of both.
        LoggerKernel.ResetForTests();
        LoggerKernel.RegisterTarget(this);
    }

    /// <summary>
    /// The tag and the exception are not kept, so a test can check only the level, source and
    /// message.
    /// </summary>
    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception) =>
        Lines.Add((level, source, message));

    /// <summary>
    /// Builds a new list on each call; lines logged afterwards do not appear in it.
    /// </summary>
    public List<string> At(LogLevel level) => Lines.FindAll(l => l.Level == level).ConvertAll(l => l.Message);

    public bool Has(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose() => LoggerKernel.ResetForTests();
}

/// <summary>Writes what it sends to a journal shared by the clients of a test, as "Type:event".</summary>
internal abstract class RecordingClient : AnalyticsClient
{
    private static readonly ILog log = LogFactory.Create(typeof(RecordingClient), null);
    private readonly List<string> journal;
    private readonly bool initializeAtOnce;

    protected RecordingClient(List<string> journal, bool initializeAtOnce = true) : base(logging: false)
    {
        this.journal = journal;
        this.initializeAtOnce = initializeAtOnce;
    }

    public readonly List<(string Event, Dictionary<string, object?>? Parameters)> Sent = new();

    public int InitializeCalls { get; private set; }

    protected override ILog Log => log;

    public override void Initialize()
    {
        InitializeCalls++;
        // When this is skipped the call is still counted, but the client stays unready until a
        // test sets IsInitialized.
        if (initializeAtOnce) base.Initialize();
    }

    protected override void SendEvent(string @event, Dictionary<string, object?>? parameters)
    {
        // GetType gives the concrete class, which tells ClientA from ClientB in a shared journal.
        journal.Add(GetType().Name + ":" + @event);
        Sent.Add((@event, parameters));
        base.SendEvent(@event, parameters);
    }
}

/// <summary>
/// Same behaviour as ClientB. The locator keeps one client per type, so two clients at once need
/// two classes.
/// </summary>
internal sealed class ClientA : RecordingClient
{
    public ClientA(List<string> journal, bool initializeAtOnce = true) : base(journal, initializeAtOnce) { }
}

internal sealed class ClientB : RecordingClient
{
    public ClientB(List<string> journal, bool initializeAtOnce = true) : base(journal, initializeAtOnce) { }
}

/// <summary>Fails on every event it is asked to send.</summary>
internal sealed class ThrowingClient : RecordingClient
{
    public ThrowingClient(List<string> journal) : base(journal) { }

    /// <summary>
    /// Replaces the recording step too, so this client leaves nothing in the journal or in Sent.
    /// </summary>
    protected override void SendEvent(string @event, Dictionary<string, object?>? parameters) =>
        throw new InvalidOperationException("back end down");
}

/// <summary>A plain event object with a key and parameters.</summary>
internal sealed class TestEvent : IAnalyticsEvent
{
    private readonly Dictionary<string, object?>? parameters;

    public TestEvent(AnalyticsKey key, Dictionary<string, object?>? parameters = null)
    {
        Key = key;
        this.parameters = parameters;
    }

    public AnalyticsKey Key { get; }

    public Dictionary<string, object?>? ToDictionary() => parameters;
}
