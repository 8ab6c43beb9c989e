// The cloud SDK may only be used once its asynchronous dependency check has finished. This runs
// the check once and calls every registered callback, on the main thread, with the check's
// status: at once when the check has already succeeded, otherwise when it completes (a failed
// check too, so callers can give up). The self-hosted user id is handed to the SDK as the user
// property "tiko_id" before the check starts. Registration and completion share one lock, so a
// callback is run exactly once, by whichever comes second.
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.State;

public static class CloudBootstrap
{
    public const string UserPropertyName = "tiko_id";
    public const string DependenciesErrorFormat = "Could not resolve all cloud SDK dependencies: {0}";

    private static readonly object InitializeMethodsLocker = new();
    private static readonly List<Action<DependencyStatus>> InitializeMethods = new();
    private static readonly ILog log = LogFactory.Create(typeof(CloudBootstrap), "TK/Cloud");
    private static DependencyStatus dependencyStatus;
    private static bool initialized;
    private static bool checking;

    static CloudBootstrap() => EngineLoop.AddResetAction(static () =>
    {
        lock (InitializeMethodsLocker)
        {
            InitializeMethods.Clear();
            dependencyStatus = DependencyStatus.Available;
            initialized = false;
            checking = false;
        }
    });

    /// <summary>The check finished with the available status and the default instance exists.</summary>
    public static bool Initialized
    {
        get { lock (InitializeMethodsLocker) return initialized; }
    }

    /// <summary>The status of the last finished check.</summary>
    public static DependencyStatus DependencyStatus
    {
        get { lock (InitializeMethodsLocker) return dependencyStatus; }
    }

    /// <summary>Starts the dependency check, unless it passed already or is running.</summary>
    public static void Configure()
    {
        lock (InitializeMethodsLocker)
        {
            if (initialized || checking) return;
            checking = true;
        }
        SetUserProperties();
        DesktopServices.CloudApp.CheckAndFixDependencies(Completed);
    }

    public static void RegisterCallback(Action<DependencyStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (InitializeMethodsLocker)
        {
            if (initialized) Call(callback, dependencyStatus);
            else InitializeMethods.Add(callback);
        }
    }

    public static void SetUserProperties() =>
        DesktopServices.CloudAnalytics.SetUserProperty(UserPropertyName, new TikoAnalyticsId().AnalyticsId);

    public static void CallInitializationMethods()
    {
        lock (InitializeMethodsLocker)
        {
            // A callback may register another: that one waits for the next completion or runs at once.
            var queued = InitializeMethods.ToArray();
            InitializeMethods.Clear();
            foreach (var callback in queued) Call(callback, dependencyStatus);
        }
    }

    private static void Completed(DependencyStatus status)
    {
        lock (InitializeMethodsLocker)
        {
            checking = false;
            dependencyStatus = status;
            if (status != DependencyStatus.Available)
            {
                log.Error(DependenciesErrorFormat, status);
            }
            else
            {
                DesktopServices.CloudApp.EnsureDefaultInstance();
                initialized = true;
            }
            CallInitializationMethods();
        }
    }

    // One failing callback must not keep the status from the others.
    private static void Call(Action<DependencyStatus> callback, DependencyStatus status)
    {
        try { callback(status); }
        catch (Exception e) { log.Error(e, "A cloud SDK start-up callback failed: " + e.Message); }
    }
}
