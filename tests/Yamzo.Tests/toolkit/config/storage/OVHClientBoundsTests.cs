/*
 * Drives OVHClient and its credentials against an EndlessBodyServer and measures how much the
 * server sent before the client hung up. Each test passes a predicate over the request path that
 * separates the access check from the real reads, or picks out the login. The order is the same
 * throughout: run the operation, wait for the hang-up, then compare the byte count with the bound
 * plus an allowance for bytes in flight.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Engine.Testing;
using Tiko.ToolKit.Storage.Ovh;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

/// <summary>A store that answers without end: every body is read only up to its bound, the operation fails cleanly, and
/// one client never holds two bodies at once.</summary>
public sealed class OVHClientBoundsTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes, against 2,097,152 for files. The two differ so that the number in the error
    /// message tells which bound stopped the read.
    /// </summary>
    private const long TextBound = 1L << 20;
    private const long FileBound = 2L << 20;
    /// <summary>
    /// How the address of ReadOnlyCredential's access check ends; the predicates use it to tell
    /// that request from the reads under test.
    /// </summary>
    private const string Check = "?limit=100";
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Credential and client share one endpoint, so the check asks about the same container that
    /// the reads use.
    /// </summary>
    private static OVHClient ReadOnly(EndlessBodyServer server)
    {
        var endPoint = new StringEndPoint(server.Url + "/v1/AUTH_acc", "box");
        return new OVHClient { EndPointProvider = endPoint, Credential = new ReadOnlyCredential(endPoint), MaxTextBytes = TextBound, MaxFileBytes = FileBound };
    }

    /// <summary>
    /// Pairs each way of reading with the bound expected to stop it; a listing falls under the text
    /// bound. The directory argument matters to the download alone.
    /// </summary>
    public static TheoryData<string, long, Func<OVHClient, string, Task>> Reads => new()
    {
        { "listing", TextBound, (c, _) => c.FilesInfoListAsync("app-files/cartoons") },
        { "text", TextBound, (c, _) => c.LoadTextAsync("a.json") },
        { "bytes", FileBound, (c, _) => c.LoadFileAsync("a.bin") },
        { "bytes within a given bound", FileBound, (c, _) => c.LoadFileAsync("a.bin", FileBound) },
        { "download to a file", FileBound, (c, dir) => c.DownloadFileAsync("a.bin", Path.Combine(dir, "a.bin")) },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task An_endless_body_is_read_up_to_its_bound_and_fails_the_operation(string what, long bound, Func<OVHClient, string, Task> read)
    {
        foreach (var declared in new[] { false, true })
        {
            // The declared length of 2^40 bytes lies far past both bounds. The access check is
            // left out of the predicate so that the read itself is what fails.
            using var server = new EndlessBodyServer(p => !p.EndsWith(Check, StringComparison.Ordinal)) { DeclaredLength = declared ? 1L << 40 : null };
            var dir = Path.Combine(host.DataDir, "download-" + declared);
            Directory.CreateDirectory(dir);
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => read(ReadOnly(server), dir));
            Assert.Contains(bound.ToString(), e.Message);
            // The byte count may still grow until the server notices the closed connection, so it
            // is read only after this wait.
            server.WaitForHangUps(1);
            // A declared length past the bound is refused before any of the body is read.
            Assert.True(server.Sent[0] < (declared ? 0 : bound) + EndlessBodyServer.InFlight, $"{what}: {server.Sent[0]} bytes sent before the reader hung up");
            // Shows that the failed download leaves neither a target nor a partial file.
            Assert.Empty(Directory.GetFiles(dir));
        }
    }

    [Fact]
    public async Task The_read_only_check_takes_the_status_without_reading_an_endless_listing()
    {
        // The predicate is turned round here: the access check itself gets the endless answer.
        using var server = new EndlessBodyServer(p => p.EndsWith(Check, StringComparison.Ordinal));
        var endPoint = new StringEndPoint(server.Url + "/v1/AUTH_acc", "box");
        Assert.True(await new ReadOnlyCredential(endPoint).AuthAsync());
        server.WaitForHangUps(1);
        Assert.True(server.Sent[0] < EndlessBodyServer.InFlight, $"{server.Sent[0]} bytes sent before the check hung up");
    }

    [Fact]
    public async Task An_endless_login_answer_fails_the_login_within_the_text_bound()
    {
        using var server = new EndlessBodyServer(p => p.StartsWith("/v3/auth/tokens", StringComparison.Ordinal));
        var credential = new ReadWriteCredential(server.Url, "user", "secret", "tenant");
        // No MaxTextBytes is set, so the assertion below uses the client's default bound.
        var client = new OVHClient { EndPointProvider = new StringEndPoint(server.Url + "/v1/AUTH_acc", "box"), Credential = credential };
        await Assert.ThrowsAsync<InvalidDataException>(() => client.LoadTextAsync("a.json"));
        // A login cut off at the bound must not leave the credential counted as logged in.
        Assert.False(credential.IsAuthorised);
        server.WaitForHangUps(1);
        Assert.True(server.Sent[0] < OVHClient.DefaultMaxTextBytes + EndlessBodyServer.InFlight, $"{server.Sent[0]} bytes sent before the login hung up");
    }

    [Fact]
    public async Task Two_reads_at_once_on_one_client_take_turns()
    {
        // Each answer holds its body back a while: a second request meanwhile would be two bodies open at once.
        using var server = new EndlessBodyServer(p => !p.EndsWith(Check, StringComparison.Ordinal)) { Hold = TimeSpan.FromSeconds(2) };
        var client = ReadOnly(server);
        // Both reads are started before either is awaited; otherwise they could not overlap and
        // the test would prove nothing.
        var both = new[] { client.LoadTextAsync("a.json"), client.LoadTextAsync("b.json") };
        foreach (var read in both) await Assert.ThrowsAsync<InvalidDataException>(() => read);
        server.WaitForHangUps(2);
        Assert.False(server.Overlapped, "two bodies of one store were open at once");
        // Two requests besides the check show that both reads reached the server, so the missing
        // overlap comes from waiting in turn.
        Assert.Equal(2, server.Paths.Count(p => !p.EndsWith(Check, StringComparison.Ordinal)));
    }
}
