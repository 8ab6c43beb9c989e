// Remote keys whose values are secrets (access tokens). Their values are never copied into the
// preference store (which is plain text on disk) and never shown in a log line: the clients ask
// here before caching or logging a value. A copy cached by an older build is deleted on first read.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Remote;

public static class RemoteSecrets
{
    public const string Hidden = "(hidden)";

    private static readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static RemoteSecrets() => EngineLoop.AddResetAction(() => { lock (gate) keys.Clear(); });

    /// <summary>Marks a remote key (its form without the store slot) as secret.</summary>
    public static void Register(string remoteKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(remoteKey);
        lock (gate) keys.Add(remoteKey);
    }

    public static void Register(AnalyticsKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Register(key.ToStringWithoutStore());
    }

    public static bool IsSecret(string remoteKey)
    {
        lock (gate) return keys.Contains(remoteKey);
    }

    /// <summary>The value as a debug line may show it.</summary>
    internal static string Show<T>(string remoteKey, T value) =>
        IsSecret(remoteKey) ? Hidden : RemoteValueCache.Show(value);
}
