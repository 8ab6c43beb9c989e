/*
 * Runs the debug console commands and checks where they are registered, what they change and what
 * they log. A test registers a command, executes it through the console window and then looks at
 * the engine log switch, the saved preferences or the recorded log lines. Connection probes answer
 * later, so those tests wait for the expected number of lines before asserting. The log switch and
 * the preferences are static, so Dispose puts them back before ending the recorder and the host.
 */
using System;
using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks;
using Engine;
using Engine.DebugConsole;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Tiko.Legacy.ToolKit.DebugCommands.Tests;

public sealed class ConsoleCommandsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();
    /// <summary>
    /// Remembers the switch before the test body runs, so that Dispose can restore it after a
    /// command has changed it.
    /// </summary>
    private readonly bool logWasEnabled = EngineLog.Enabled;

    public void Dispose()
    {
        EngineLog.Enabled = logWasEnabled;
        LocalPrefs.Reset();
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Every_command_is_registered_at_its_console_path()
    {
        ConsoleWindow.RegisterCommands(typeof(LogState).Assembly);
        Assert.IsType<LocalPrefsInspector>(ConsoleWindow.Find("Tools/Local Prefs Inspector"));
        Assert.IsType<RemotePrefsInspector>(ConsoleWindow.Find("Tools/Remote Prefs Inspector"));
        Assert.IsType<ModulesVersionInspector>(ConsoleWindow.Find("Tools/Modules Inspector"));
        Assert.IsType<InternetConnectionState>(ConsoleWindow.Find("Tools/Check internet connection"));
        Assert.IsType<OvhConnectionState>(ConsoleWindow.Find("Tools/Check ovh connection"));
        Assert.IsType<LogState>(ConsoleWindow.Find("Console/LogEnabled"));
    }

    [Fact]
    public void The_log_switch_starts_from_the_engine_log_and_flips_or_sets_it()
    {
        // Must come before the command is constructed, since the command takes its starting state
        // from the engine log.
        EngineLog.Enabled = true;
        var command = ConsoleWindow.Register(new LogState());
        Assert.True(command.LogEnabled);
        // With no argument the command flips the switch, here from on to off, and stores the new
        // state as text under its settings key.
        Assert.True(ConsoleWindow.Execute(command, Array.Empty<string>()).Success);
        Assert.False(EngineLog.Enabled);
        Assert.Equal("False", LocalPrefs.GetBy(LogState.SettingsKey));
        ConsoleWindow.Execute(command, new[] { "on" });
        Assert.True(EngineLog.Enabled);
        // Repeating "on" must leave the log on, which shows that an argument sets the state
        // instead of flipping it.
        ConsoleWindow.Execute(command, new[] { "on" });
        Assert.True(EngineLog.Enabled);
    }

    /// <summary>A local web server answering 200 on "/ok/..." and 404 anywhere else.</summary>
    private sealed class LocalServer : IDisposable
    {
        private readonly HttpListener listener = new();

        public LocalServer()
        {
            // Port 0 lets the system pick a free port. The probe is stopped once the number is
            // known, because the web listener needs an explicit port in its prefix and could not
            // bind while the probe held it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = "http://127.0.0.1:" + port + "/";
            listener.Prefixes.Add(Url);
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, and returning here is how the
                // background loop ends on Dispose.
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // The account name decides the answer: account "ok" asks for /AUTH_ok/app-config
                // and gets 200, while "zuv" asks for /AUTH_zuv/app-config and gets 404.
                context.Response.StatusCode = context.Request.Url!.AbsolutePath.StartsWith("/AUTH_ok/", StringComparison.Ordinal) ? 200 : 404;
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }

    // The probes go to a local server on other threads: the wait is in real time.
    private void StepUntilLogged(int lines) => host.WaitFor(() => log.Lines.Count >= lines);

    [Fact]
    public void Storage_probes_log_success_and_failure_with_the_response_code()
    {
        using var server = new LocalServer();
        OvhConnectionState.StorageUrl = server.Url;
        OvhConnectionState.Container = "app-config";
        OvhConnectionState.TikoStorageAccount = "ok";
        OvhConnectionState.ZuvStorageAccount = "zuv";
        ConsoleWindow.Execute(ConsoleWindow.Register(new OvhConnectionState()), Array.Empty<string>());
        // One command starts two probes, one for each account, so two lines are awaited. They are
        // then looked up by content, so either may finish first.
        StepUntilLogged(2);

        Assert.True(log.Has(LogLevel.Debug, "Check ovh TIKO connection status: OK, for " + server.Url + "AUTH_ok/app-config"));
        Assert.True(log.Has(LogLevel.Error, "Check ovh ZUV connection fail response code: 404, for " + server.Url + "AUTH_zuv/app-config"));
    }

    [Fact]
    public void An_internet_probe_that_cannot_be_started_is_logged_with_the_reason()
    {
        // This text is not a valid address, so no request goes out and the command has to log the
        // failure instead of throwing.
        InternetConnectionState.PublicPage = "not a url";
        ConsoleWindow.Execute(ConsoleWindow.Register(new InternetConnectionState()), Array.Empty<string>());
        StepUntilLogged(1);
        Assert.True(log.Has(LogLevel.Error, "Check internet connection fail"));
    }
}
