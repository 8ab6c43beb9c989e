/*
 * Two test doubles serve the remote configuration tests. LogRecorder registers itself as a logger
 * target and keeps what is written, so a test can ask whether a message appeared. ScriptedClient
 * stands in for a remote configuration client: it answers from a fixed table and changes state
 * only when the test calls Report, which makes the order of events exact.
 */
using System;
using System.Collections.Generic;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>Keeps what the toolkit's loggers write, from a clean logging state.</summary>
internal sealed class LogRecorder : ILoggerTarget, IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    /// <summary>
    /// The reset has to come before the registration, or it could drop this target again. Dispose
    /// uses the same reset to detach it.
    /// </summary>
    public LogRecorder()
    {
        LoggerKernel.ResetForTests();
        LoggerKernel.RegisterTarget(this);
    }

    /// <summary>
    /// Source, tag and exception are dropped, so an exception's text can be found by Has only if
    /// the logger put it into the message.
    /// </summary>
    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception) =>
        Lines.Add((level, message));

    public bool Has(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public int Count(LogLevel level) => Lines.FindAll(l => l.Level == level).Count;

    public void Dispose() => LoggerKernel.ResetForTests();
}

/// <summary>A client whose reports the test makes, with string values by remote key.</summary>
internal sealed class ScriptedClient : IRemoteConfig
{
    private readonly Dictionary<string, string> values;

    public ScriptedClient(Source source, params (string key, string value)[] values)
    {
        Source = source;
        this.values = new Dictionary<string, string>();
        // The indexer lets a repeated key overwrite the earlier value, where Add would throw.
        foreach (var (k, v) in values) this.values[k] = v;
    }

    public int UpdateCalls { get; private set; }
    public bool IsInitialized => ProviderState == ProviderState.Initialized;
    public ProviderState ProviderState { get; private set; }
    public Source Source { get; }
    public event Action<IRemoteConfig>? Updated;

    /// <summary>
    /// Nothing is raised here, so asking for an update never moves the state by itself.
    /// </summary>
    public void Update() => UpdateCalls++;

    public void Report(ProviderState state)
    {
        // The state is set before the event, because handlers receive the client and read its
        // state from it. Each call raises the event, even for an unchanged state.
        ProviderState = state;
        Updated?.Invoke(this);
    }

    public (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true) =>
        values.TryGetValue(key.ToStringWithoutStore(), out var v) ? (v, true) : (defaultValue, false);

    /// <summary>
    /// A value that is not a whole number throws instead of counting as not found, so numeric tests
    /// need numeric text.
    /// </summary>
    public (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true) =>
        values.TryGetValue(key.ToStringWithoutStore(), out var v) ? (int.Parse(v, System.Globalization.CultureInfo.InvariantCulture), true) : (defaultValue, false);

    public (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true) =>
        values.TryGetValue(key.ToStringWithoutStore(), out var v) ? (float.Parse(v, System.Globalization.CultureInfo.InvariantCulture), true) : (defaultValue, false);

    /// <summary>
    /// Only the exact text "true" gives true; any other stored text is false but still found.
    /// </summary>
    public (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true) =>
        values.TryGetValue(key.ToStringWithoutStore(), out var v) ? (v == "true", true) : (defaultValue, false);

    public string[]? GetKeys() => new List<string>(values.Keys).ToArray();
}
