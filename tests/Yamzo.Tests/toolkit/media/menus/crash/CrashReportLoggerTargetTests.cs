/*
 * Checks how log messages reach the crash reports: how CrashReportLoggerTarget turns a level,
 * source and tag into a line or an exception, and when the cloud bootstrap adds that target to the
 * logger kernel. RecordingCrashReports and InstantCloudApp take the places of the services behind
 * DesktopServices, so a test can read what arrived and choose the outcome of the dependency check.
 * The kernel and DesktopServices are static, so the constructor sets them up before each test, and
 * the bootstrap's Configure must come before CloudBootstrap.Configure runs the check.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Engine.External.Crash;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Utilities.CrashReports.Tests;

/// <summary>Crash reports that keep what they receive.</summary>
internal sealed class RecordingCrashReports : ICrashReports
{
    public readonly List<string> Lines = new();
    public readonly List<Exception> Exceptions = new();
    public bool Started;

    public void EnsureDefaultInstance() => Started = true;

    public void Log(string message) => Lines.Add(message);

    public void RecordException(Exception exception) => Exceptions.Add(exception);
}

/// <summary>A dependency check that answers at once with the given status.</summary>
internal sealed class InstantCloudApp : ICloudApp
{
    private readonly DependencyStatus status;

    public InstantCloudApp(DependencyStatus status) => this.status = status;

    public bool HasDefaultInstance { get; private set; }

    /// <summary>
    /// Calls back before returning, so a test can assert right after CloudBootstrap.Configure
    /// without stepping frames.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed) => completed(status);

    public bool EnsureDefaultInstance() => HasDefaultInstance = true;
}

public sealed class CrashReportLoggerTargetTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RecordingCrashReports reports = new();

    public CrashReportLoggerTargetTests()
    {
        // Targets live in the static kernel, so one left by an earlier test would receive this
        // test's messages too.
        LoggerKernel.ResetForTests();
        DesktopServices.CrashReports = reports;
    }

    public void Dispose()
    {
        LoggerKernel.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Created once for the class and used across kernel resets. Its null tag is why the expected
    /// lines end their bracket with an empty field.
    /// </summary>
    private static readonly ILog RateLog = LogFactory.Create(typeof(RateAppEngine), null);

    [Theory]
    [InlineData(LogLevel.Debug, "DBG")]
    [InlineData(LogLevel.Info, "INF")]
    [InlineData(LogLevel.Warning, "WRN")]
    public void Debug_info_and_warning_become_log_lines_with_level_source_and_an_empty_tag(LogLevel level, string shortName)
    {
        // Calls the target directly, without the kernel, so only its own formatting is tested.
        new CrashReportLoggerTarget().Log(level, typeof(RateAppEngine), null, "no prompt", null);

        Assert.Equal(new[] { "[" + shortName + " | RateAppEngine | ] no prompt" }, reports.Lines);
        Assert.Empty(reports.Exceptions);
    }

    [Fact]
    public void An_error_records_its_own_exception_or_else_a_log_error_made_of_the_text()
    {
        var target = new CrashReportLoggerTarget();
        var thrown = new InvalidOperationException("broken");
        target.Log(LogLevel.Error, typeof(RateAppEngine), "TK", "with exception", thrown);
        target.Log(LogLevel.Error, typeof(RateAppEngine), "TK", "without", null);

        Assert.Empty(reports.Lines);
        // The very object that was thrown is recorded, so its type and stack trace are kept; the
        // text "with exception" goes into no log line.
        Assert.Same(thrown, reports.Exceptions[0]);
        var made = Assert.IsType<LogError>(reports.Exceptions[1]);
        Assert.Equal("[ERR | RateAppEngine | TK] without", made.Message);
    }

    [Fact]
    public void A_level_outside_the_four_is_reported_as_an_unexpected_value()
    {
        // 7 matches no level. The target then reports an error under its own name in place of the
        // caller's, keeps the tag, and the message "lost" doesn't appear.
        new CrashReportLoggerTarget().Log((LogLevel)7, typeof(RateAppEngine), "tag", "lost", null);

        var made = Assert.IsType<LogError>(Assert.Single(reports.Exceptions));
        Assert.Equal("[ERR | CrashReportLoggerTarget | tag] Unexpected enum value - [LogLevel: 7]", made.Message);
    }

    [Fact]
    public void Only_messages_logged_after_the_dependency_check_passed_reach_the_reports_and_once_each()
    {
        DesktopServices.CloudApp = new InstantCloudApp(DependencyStatus.Available);
        CloudCrashReportBootstrap.Configure(new BootstrapConfig { EnableCrashReportLoggerTarget = true });
        // The config is set but the check hasn't run, so no target is there yet to take this
        // message.
        RateLog.Warning("before");

        CloudBootstrap.Configure();
        Assert.True(reports.Started);
        // A second successful callback adds no second target.
        CloudCrashReportBootstrap.InitializeCrashReports(DependencyStatus.Available);
        RateLog.Warning("after");

        // Compares only the end of the line, so the message would be caught with whatever prefix
        // it had.
        Assert.DoesNotContain(reports.Lines, l => l.EndsWith("before", StringComparison.Ordinal));
        Assert.Single(reports.Lines, l => l == "[WRN | RateAppEngine | ] after");
    }

    /// <summary>
    /// The cases fail at different points: a missing dependency keeps the reports from starting and
    /// logs an error, while a config without the target starts them and only leaves the target out.
    /// Neither gives a log line.
    /// </summary>
    [Theory]
    [InlineData(true, DependencyStatus.UnavilableMissing, false)]
    [InlineData(false, DependencyStatus.Available, true)]
    public void A_failed_check_or_a_config_without_the_target_adds_no_target(bool enableTarget, DependencyStatus status, bool started)
    {
        var errors = new List<string>();
        // Registered before the check runs, so that it catches the error the bootstrap logs on
        // failure.
        LoggerKernel.RegisterTarget(new ListTarget(errors));
        DesktopServices.CloudApp = new InstantCloudApp(status);
        CloudCrashReportBootstrap.Configure(new BootstrapConfig { EnableCrashReportLoggerTarget = enableTarget });
        CloudBootstrap.Configure();
        RateLog.Warning("after the check");

        Assert.Equal(started, reports.Started);
        Assert.Equal(started, CloudCrashReportBootstrap.Initialized);
        Assert.Empty(reports.Lines);
        Assert.Equal(!started, errors.Exists(e => e.Contains("not all of the cloud SDK's dependencies", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_desktop_reports_echo_through_the_log_without_feeding_themselves()
    {
        // The desktop stand-in logs what it records, and console writes come back through the kernel.
        DesktopServices.CrashReports = new DesktopCrashReports();
        EngineLogger.ResetForTests();
        EngineLogger.CreateLogger();
        try
        {
            DesktopServices.CrashReports.EnsureDefaultInstance();
            LoggerKernel.RegisterTarget(new CrashReportLoggerTarget());
            RateLog.Debug("one line");

            // A single line proves there is no loop: if the echoed message came back to the
            // target, it would be written to the file again.
            var lines = System.IO.File.ReadAllLines(DesktopCrashReports.FilePath);
            Assert.Single(lines);
            Assert.EndsWith("[log] [DBG | RateAppEngine | ] one line", lines[0], StringComparison.Ordinal);
        }
        finally { EngineLogger.ResetForTests(); }
    }

    private sealed class ListTarget : ILoggerTarget
    {
        private readonly List<string> lines;

        public ListTarget(List<string> lines) => this.lines = lines;

        /// <summary>
        /// Keeps the bare message without level or source, which is enough to search for the
        /// bootstrap's error text.
        /// </summary>
        public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception) => lines.Add(message);
    }
}
