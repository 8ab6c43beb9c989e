/*
 * Checks the order in which CloudBootstrap registers callbacks, runs the dependency check and
 * hands out its status. Callbacks write "name:status" into a shared list, so one comparison covers
 * both who was called and in which order. ManualCloudApp stores the completion action of each
 * check instead of calling it, which lets a test decide when a check ends and with what result.
 * The last test uses the desktop cloud app instead, whose check completes while the host steps.
 */
using System;
using System.Collections.Generic;
using Engine.External;
using Engine.External.Analytics;
using Engine.External.Cloud;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.State.Tests;

public sealed class CloudBootstrapTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AnalyticsLogRecorder log = new();
    private readonly ManualCloudApp app = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Field initialisers run before this body, so the manual app is put in place once the host
    /// exists and before a test calls Configure.
    /// </summary>
    public CloudBootstrapTests() => DesktopServices.CloudApp = app;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>A cloud app whose dependency check the test completes.</summary>
    private sealed class ManualCloudApp : ICloudApp
    {
        public readonly List<Action<DependencyStatus>> Checks = new();
        public bool HasDefaultInstance { get; private set; }
        public void CheckAndFixDependencies(Action<DependencyStatus> completed) => Checks.Add(completed);
        /// <summary>
        /// The assignment is also the return value, so the call both records the instance and
        /// answers true.
        /// </summary>
        public bool EnsureDefaultInstance() => HasDefaultInstance = true;
    }

    private Action<DependencyStatus> Callback(string name) => s => calls.Add(name + ":" + s);

    /// <summary>Counts the user properties the bootstrap hands to the SDK.</summary>
    private sealed class CountingCloud : ICloudAnalytics
    {
        public int UserProperties;
        public void LogEvent(string name) { }
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
        public void SetSessionTimeoutDuration(TimeSpan timeout) { }
        public void SetUserProperty(string name, string? value) => UserProperties++;
        public void GetAnalyticsInstanceId(Action<string> answer) { }
    }

    [Fact]
    public void Queued_callbacks_run_once_in_order_and_later_ones_run_at_once_after_success()
    {
        var cloud = new CountingCloud();
        DesktopServices.CloudAnalytics = cloud;
        CloudBootstrap.RegisterCallback(Callback("a"));
        CloudBootstrap.RegisterCallback(Callback("b"));
        CloudBootstrap.Configure();
        // A second call while the check is still pending must not start another one, hence the
        // single entry in Checks.
        CloudBootstrap.Configure();
        Assert.Empty(calls);
        Assert.Single(app.Checks);

        app.Checks[0](DependencyStatus.Available);
        // Registered after success, so it runs at once with the known status instead of waiting in
        // the queue.
        CloudBootstrap.RegisterCallback(Callback("c"));
        CloudBootstrap.Configure();

        Assert.Equal(new[] { "a:Available", "b:Available", "c:Available" }, calls);
        Assert.True(CloudBootstrap.Initialized);
        Assert.True(app.HasDefaultInstance);
        // Configure after success does nothing: no second check, no second user property.
        Assert.Single(app.Checks);
        Assert.Equal(1, cloud.UserProperties);
    }

    [Fact]
    public void A_failed_check_is_logged_and_passed_on_and_later_callbacks_wait_for_another_check()
    {
        CloudBootstrap.RegisterCallback(Callback("a"));
        CloudBootstrap.Configure();

        app.Checks[0](DependencyStatus.UnavailableOther);
        // The failed check has already emptied the queue, and a failure isn't replayed to
        // newcomers: this callback stays queued until the next check ends.
        CloudBootstrap.RegisterCallback(Callback("late"));

        Assert.Equal(new[] { "a:UnavailableOther" }, calls);
        Assert.Equal(new[] { "Could not resolve all cloud SDK dependencies: UnavailableOther" }, log.At(LogLevel.Error));
        Assert.False(CloudBootstrap.Initialized);
        Assert.False(app.HasDefaultInstance);

        // After a failure Configure may start again, which adds the second entry to Checks. "a"
        // was served by the first check and is not called again.
        CloudBootstrap.Configure();
        app.Checks[1](DependencyStatus.Available);
        Assert.Equal(new[] { "a:UnavailableOther", "late:Available" }, calls);
    }

    /// <summary>
    /// The exception of the first callback is logged and the loop goes on, so "b" still receives
    /// its status.
    /// </summary>
    [Fact]
    public void A_failing_callback_does_not_keep_the_status_from_the_next()
    {
        CloudBootstrap.RegisterCallback(_ => throw new InvalidOperationException("broken"));
        CloudBootstrap.RegisterCallback(Callback("b"));
        CloudBootstrap.Configure();

        app.Checks[0](DependencyStatus.Available);

        Assert.Equal(new[] { "b:Available" }, calls);
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_self_hosted_id_is_a_user_property_before_the_check_starts()
    {
        var cloud = new DesktopCloudAnalytics();
        DesktopServices.CloudAnalytics = cloud;

        CloudBootstrap.Configure();

        // The check is started but never completed here, so the property can't depend on its
        // outcome. The comparison below also needs a new TikoAnalyticsId to yield the same id as
        // the one the bootstrap used.
        Assert.Single(app.Checks);
        Assert.Equal(new TikoAnalyticsId().AnalyticsId, cloud.UserProperties["tiko_id"]);
    }

    [Fact]
    public void With_the_desktop_app_the_check_completes_on_the_loop_with_the_configured_status()
    {
        DesktopServices.CloudApp = new DesktopCloudApp();
        // Set after the desktop app is constructed and still effective, so the status is read
        // later than construction.
        DesktopSettings.Override("cloud.dependencyStatus", "UnavailableDisabled");
        CloudBootstrap.RegisterCallback(Callback("a"));

        CloudBootstrap.Configure();
        // Still empty right after Configure: the desktop check answers during the stepped frames,
        // not inside the call.
        Assert.Empty(calls);
        host.Step(5);

        Assert.Equal(new[] { "a:UnavailableDisabled" }, calls);
        Assert.Equal(DependencyStatus.UnavailableDisabled, CloudBootstrap.DependencyStatus);
    }
}
