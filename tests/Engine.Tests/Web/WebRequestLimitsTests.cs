/*
 * Checks that web requests and remote value fetches come to an end, with a telling error, when a
 * server misbehaves. A test applies desktop settings to shrink the limits, then starts a request
 * against a path of the hostile server. The host steps frames until the request is done or the
 * fetch callback has run, and only then are the outcome fields read. Settings go in before the
 * send, so that the limits are in place when the transfer starts.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine.External;
using Engine.External.RemoteConfig;
using Engine.Testing;
using Xunit;

namespace Engine.Web.Tests;

/// <summary>Servers that redirect badly, drip, lie about lengths or send too much: every request still ends, with the right error.</summary>
public sealed class WebRequestLimitsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly HostileHttpServer server = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("/redirect-ok", "", WebRequestResult.Success, null)]
    [InlineData("/redirect-file", "", WebRequestResult.ConnectionError, "Refused the redirect")]
    [InlineData("/loop", "web.maxRedirects=4", WebRequestResult.ConnectionError, "Too many redirects")]
    [InlineData("/drip", "web.maxSeconds=2", WebRequestResult.ConnectionError, "Request timeout")]
    [InlineData("/lying", "web.stallSeconds=1", WebRequestResult.ConnectionError, "nothing received")]
    [InlineData("/big", "web.maxBodyBytes=1000", WebRequestResult.DataProcessingError, "more than the 1000 bytes")]
    [InlineData("/big-unsized", "web.maxBodyBytes=1000", WebRequestResult.DataProcessingError, "more than the 1000 bytes")]
    public void AHostileAnswerEndsTheRequestWithItsError(string path, string setting, WebRequestResult result, string? error)
    {
        // An empty setting marks a row that runs with the limits as they stand.
        if (setting.Length > 0) DesktopSettings.ApplyArguments(new[] { setting });
        using var r = WebRequest.Get(server.Url(path));
        r.SendWebRequest();

        host.WaitFor(() => r.IsDone, 60);

        Assert.Equal(result, r.Result);
        if (error is null)
        {
            Assert.Null(r.Error);
            Assert.Equal("fine", r.DownloadHandler!.Text);
        }
        else Assert.Contains(error, r.Error);
        // Four redirects allowed means the first request plus four followed ones, 1 + 4 = 5; the
        // fifth redirect answer is not followed.
        if (path == "/loop") Assert.Equal(5, server.Requests);
    }

    [Theory]
    [InlineData("/endless")]
    [InlineData("/endless-unsized")]
    public void ARequestWithoutAHandlerAnswersWithItsStatusAndReadsNoBody(string path)
    {
        // The body never ends and the cap is 1000 bytes, so reading it would end in an error.
        // Success with zero downloaded bytes shows that the body was left alone.
        DesktopSettings.ApplyArguments(new[] { "web.maxBodyBytes=1000" });
        using var r = new WebRequest(server.Url(path));
        r.SendWebRequest();

        host.WaitFor(() => r.IsDone, 60);

        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(0UL, r.DownloadedBytes);
    }

    [Fact]
    public void ACutShortFileDownloadLeavesNoFile()
    {
        DesktopSettings.ApplyArguments(new[] { "web.stallSeconds=1" });
        var file = Path.Combine(Application.PersistentDataPath, "part.bin");
        using var r = new WebRequest(server.Url("/lying"), WebRequest.MethodGet, new DownloadHandlerFile(file));
        r.SendWebRequest();

        host.WaitFor(() => r.IsDone, 60);

        // The failure is asserted first: a missing file proves the clean-up only if the transfer
        // really broke off.
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData("/big", false, "more than the 1000 bytes this request accepts (desktop setting remoteConfig.maxBodyBytes)")]
    [InlineData("/big-unsized", false, "more than the 1000 bytes this request accepts (desktop setting remoteConfig.maxBodyBytes)")]
    [InlineData("/lying", false, "no answer within")]
    [InlineData("/file/values", true, null)]
    public void RemoteValuesAnswersAreBounded(string path, bool ok, string? error)
    {
        // Added for all rows, though only /file/values asks for it. Its 23 bytes fit well under
        // the cap of 1000, so that row shows the limits let a normal answer through.
        server.AddFile("values", System.Text.Encoding.UTF8.GetBytes("{\"vtk_pg_MaxValue\": 12}"));
        DesktopSettings.ApplyArguments(new[] { "remoteConfig.maxBodyBytes=1000", "remoteConfig.timeoutSeconds=2", $"remoteConfig.cloud.url={server.Url(path)}" });
        RemoteFetchResult? got = null;
        RemoteValueSource.Fetch("cloud", r => got = r);

        host.WaitFor(() => got is not null, 60);

        Assert.Equal(ok, got!.Succeeded);
        if (error is not null) Assert.Contains(error, got.Error);
        else Assert.Equal(12, (int)got.Values["vtk_pg_MaxValue"]);
    }

    [Theory]
    [InlineData("/redirect-file", "Refused the redirect")]
    [InlineData("/redirect-bare", "Refused the redirect")]
    [InlineData("/loop", "Too many redirects: more than 4")]
    [InlineData("/endless", "more than the 1048576 bytes this request accepts (desktop setting remoteConfig.maxBodyBytes)")]
    [InlineData("/endless-unsized", "more than the 1048576 bytes this request accepts (desktop setting remoteConfig.maxBodyBytes)")]
    public void RemoteValuesFromAHostileServerAreAPlainFailedFetch(string path, string error)
    {
        var unobserved = new List<Exception>();
        // The runtime raises this event from the finalizer thread while the test thread reads the
        // list, hence the lock here and around the reads below.
        void Keep(object? sender, UnobservedTaskExceptionEventArgs e) { lock (unobserved) unobserved.Add(e.Exception); }
        TaskScheduler.UnobservedTaskException += Keep;
        try
        {
            // The body cap is left alone, so the /endless rows meet 1048576 bytes (1024 * 1024).
            // The timeout is raised to 60 so that the expected error comes before the time limit.
            DesktopSettings.ApplyArguments(new[] { "web.maxRedirects=4", "remoteConfig.timeoutSeconds=60", $"remoteConfig.cloud.url={server.Url(path)}" });
            // A list, not a single variable, so that a callback run twice fails Assert.Single
            // below.
            var got = new List<RemoteFetchResult>();
            RemoteValueSource.Fetch("cloud", got.Add);

            // A fault nobody awaited surfaces when its task is collected: collect while waiting for the answer.
            host.WaitFor(() =>
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                // Stops on a stray fault as well, so that the test fails on it without waiting for
                // an answer.
                lock (unobserved) return got.Count > 0 || unobserved.Count > 0;
            }, 60);

            lock (unobserved) Assert.Empty(unobserved);
            var r = Assert.Single(got);
            Assert.False(r.Succeeded);
            Assert.Contains(error, r.Error);
            Assert.DoesNotContain(EngineLog.Errors, e => e.Contains("Unobserved", StringComparison.Ordinal));
            if (path == "/loop") Assert.Equal(5, server.Requests);
        }
        finally
        {
            // The event is static: left subscribed, the handler would outlive this test and
            // collect faults of others.
            TaskScheduler.UnobservedTaskException -= Keep;
        }
    }
}
