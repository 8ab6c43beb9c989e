/*
 * Exercises web requests from sending to completion against a local HTTP server, file URLs and
 * refused addresses, and the legacy request beside them. A transfer runs on a worker, which posts
 * its outcome to the main loop; a frame stepped by the host then takes it, fills in the result and
 * raises Completed. Tests therefore step frames until IsDone before reading results, or wait
 * without stepping to look at the state in between. Settings such as headers, handler and timeout
 * must be given before the send.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine.Async;
using Engine.Testing;
using Engine.Tests;
using Xunit;

namespace Engine.Web.Tests;

public class WebRequestTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// Taken on the thread that builds the test object, which also steps the frames; callbacks and
    /// continuations are compared with it.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        // The server goes before the host, the reverse of the order in which the fields create
        // them.
        server.Dispose();
        host.Dispose();
    }

    /// <summary>Steps frames, with real time passing between them, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition) => host.WaitFor(condition);

    /// <summary>Waits, stepping no frame, until a worker has posted its outcome to the main loop.</summary>
    private static void WaitForPostedOutcome() =>
        Assert.True(SpinWait.SpinUntil(() => MainLoopContext.Instance.PendingCount > 0, TimeSpan.FromSeconds(30)), "the worker posted nothing");

    /// <summary>
    /// Returns the request it was given, so that a caller can send, wait and take ownership with
    /// one using. It checks no result: failed requests come back the same way.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.SendWebRequest();
        StepUntil(() => request.IsDone);
        return request;
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success, "status 200")]
    [InlineData(204, WebRequestResult.Success, "")]
    [InlineData(404, WebRequestResult.ProtocolError, "status 404")]
    [InlineData(500, WebRequestResult.ProtocolError, "status 500")]
    [InlineData(503, WebRequestResult.ProtocolError, "status 503")]
    public void StatusCodeDecidesTheResultAndTheBodyIsKept(int status, WebRequestResult result, string body)
    {
        using var r = Run(WebRequest.Get(server.Url($"/status/{status}")));
        Assert.Equal(status, r.ResponseCode);
        Assert.Equal(result, r.Result);
        // The body is kept for error statuses too, and the 204 row, which has no body, gives an
        // empty string, not null.
        Assert.Equal(body, r.DownloadHandler!.Text);
        if (result == WebRequestResult.Success) Assert.Null(r.Error);
        else Assert.Contains(status.ToString(), r.Error);
        Assert.Equal(r.Result == WebRequestResult.ProtocolError, r.IsHttpError);
    }

    [Fact]
    public void MethodHeadersBodyAndContentTypeReachTheServerAndResponseHeadersComeBack()
    {
        var r = WebRequest.Post(server.Url("/echo"), "{\"a\":1}", "application/json");
        r.SetRequestHeader("X-Test", "hello-1");
        using var done = Run(r);
        Assert.Equal(WebRequestResult.Success, r.Result);
        // The echo page answers with method, content type, X-Test header and body, joined by bars,
        // so one comparison covers all that was sent.
        Assert.Equal("POST|application/json|hello-1|{\"a\":1}", r.DownloadHandler!.Text);
        // Asked for in lower case on purpose: header names do not depend on case.
        Assert.Equal("yes", r.GetResponseHeader("x-reply"));
        Assert.StartsWith("text/plain", r.GetResponseHeader("Content-Type"));
        Assert.Equal(1f, r.UploadProgress);
    }

    [Fact]
    public void FormFieldsAreUrlEncodedInOrder()
    {
        using var r = Run(WebRequest.Post(server.Url("/echo"), new[] { KeyValuePair.Create("name", "a b&c"), KeyValuePair.Create("n", "1") }));
        // The & inside the value becomes %26, so it cannot be read as a field separator, and the
        // space becomes %20, not a plus. The empty third part is the X-Test header, which was not
        // sent.
        Assert.Equal("POST|application/x-www-form-urlencoded||name=a%20b%26c&n=1", r.DownloadHandler!.Text);
    }

    [Fact]
    public void ATimeoutEndsTheRequestWithAConnectionError()
    {
        var r = WebRequest.Get(server.Url("/slow"));
        r.Timeout = 1;
        var clock = Stopwatch.StartNew();
        Run(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        Assert.Equal(0, r.ResponseCode);
        // The page never answers: only the limit ended the request, and not before it was out.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.9, $"ended after {clock.Elapsed.TotalSeconds} s");
    }

    [Fact]
    public void AbortIsDoneAtOnceRaisesCompletedOnceAndLaterFramesChangeNothing()
    {
        var r = WebRequest.Get(server.Url("/slow"));
        var op = r.SendWebRequest();
        int completed = 0;
        op.Completed += _ => completed++;
        // A few frames pass first, so that the abort meets a request already under way.
        host.Step(3);
        r.Abort();
        Assert.True(r.IsDone);
        // Completed has run inside Abort itself, as no frame was stepped since.
        Assert.Equal(1, completed);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request aborted", r.Error);
        server.Release();
        // The cancelled transfer's own outcome still arrives; the frame that takes it changes nothing.
        WaitForPostedOutcome();
        host.Step(2);
        Assert.Equal(1, completed);
        Assert.Equal("Request aborted", r.Error);
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void CompletionWaitsForAFrameAndRunsOnTheMainThread()
    {
        var r = WebRequest.Get(server.Url("/status/200"));
        var op = r.SendWebRequest();
        int? completedOn = null;
        int completedFrame = -1;
        op.Completed += _ => { completedOn = Environment.CurrentManagedThreadId; completedFrame = Time.FrameCount; };
        // The transfer has ended on the worker once its outcome waits for the main loop.
        WaitForPostedOutcome();
        // The outcome is posted but no frame has taken it, so the request must still look
        // untouched. Results that changed here could shift under game code in the middle of a
        // frame.
        Assert.False(r.IsDone);
        Assert.Null(r.Error);
        Assert.Equal(0, r.ResponseCode);
        host.Step();
        Assert.True(r.IsDone);
        Assert.Equal(mainThread, completedOn);
        // No frame was stepped since, so equal counts show that Completed ran within that one
        // step.
        Assert.Equal(Time.FrameCount, completedFrame);
        Assert.Equal(200, r.ResponseCode);
    }

    /// <summary>
    /// Routine that yields the send operation; its log shows how far it got, with one entry before
    /// the yield and one after.
    /// </summary>
    private sealed class Downloader : Behaviour
    {
        public string? Url;
        public readonly List<string> Log = new();

        public IEnumerator Fetch()
        {
            using var r = WebRequest.Get(Url!);
            Log.Add("sent");
            yield return r.SendWebRequest();
            Log.Add($"resumed {r.Result} {r.DownloadHandler!.Text}");
        }
    }

    [Fact]
    public void ARoutineYieldingTheRequestResumesWhenItIsDone()
    {
        var d = host.Add<Downloader>("downloader");
        d.Url = server.Url("/status/200");
        d.StartRoutine(d.Fetch());
        // StartRoutine runs the routine up to its first yield at once, so the first entry is there
        // before any frame.
        Assert.Equal(new[] { "sent" }, d.Log);
        StepUntil(() => d.Log.Count == 2);
        Assert.Equal("resumed Success status 200", d.Log[1]);
    }

    /// <summary>
    /// Notes the thread after the await, which is where the continuation runs. The lists have no
    /// lock: they are read only once the task has completed.
    /// </summary>
    private static async Task AwaitRequest(string url, List<string> seen, List<int> threads)
    {
        using var r = WebRequest.Get(url);
        var done = await r.SendWebRequest();
        threads.Add(Environment.CurrentManagedThreadId);
        seen.Add($"{done.ResponseCode}:{done.DownloadHandler!.Text}");
    }

    [Fact]
    public void AnAwaitedRequestContinuesOnTheMainThread()
    {
        var threads = new List<int>();
        var seen = new List<string>();
        var task = AwaitRequest(server.Url("/status/500"), seen, threads);
        // Steps frames instead of blocking on the task: the completion needs a frame from this
        // very thread, so a blocking wait would never end.
        StepUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        // A 500 status does not make the await throw; the caller gets the request back and reads
        // the status from it.
        Assert.Equal(new[] { "500:status 500" }, seen);
        Assert.Equal(new[] { mainThread }, threads);
    }

    [Fact]
    public void ProgressFollowsTheBodyOfKnownLength()
    {
        var r = WebRequest.Get(server.Url("/bytes/300000"));
        Assert.Equal(0f, r.DownloadProgress);
        Run(r);
        Assert.Equal(1f, r.DownloadProgress);
        Assert.Equal(300000ul, r.DownloadedBytes);
        var data = r.DownloadHandler!.Data!;
        Assert.Equal(300000, data.Length);
        // Expects byte i to be i * 7 cut to eight bits. For the last one, 299999 * 7 = 2099993,
        // which leaves 25 modulo 256. Without unchecked the constant cast would not compile.
        Assert.Equal(unchecked((byte)(299999 * 7)), data[^1]);
    }

    [Fact]
    public void NobodyListeningIsAConnectionError()
    {
        // A port picked as free, on which this test starts no server, so the connection itself
        // fails and there is no status to report.
        using var r = Run(WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/"));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.True(r.IsNetworkError);
        Assert.StartsWith("Cannot connect", r.Error);
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void TextureDownloadDecodesTheImage()
    {
        // Six different colours in a 3 by 2 image, two of them partly transparent: flipped rows,
        // swapped channels or colours scaled by alpha would all break the exact comparison.
        var pixels = new Color32[] { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 128), new(0, 0, 0, 255), new(9, 9, 9, 9) };
        server.AddFile("pic.png", ImageCodec.EncodePng(pixels, 3, 2), "image/png");
        using var r = Run(WebRequest.GetTexture(server.Url("/file/pic.png")));
        var tex = DownloadHandlerTexture.GetContent(r);
        Assert.NotNull(tex);
        Assert.Equal((3, 2), (tex!.Width, tex.Height));
        Assert.Equal(pixels, tex.GetPixels32());
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("audio")]
    public void BodiesThatDoNotDecodeAreDataProcessingErrors(string kind)
    {
        server.AddFile("junk", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, "application/octet-stream");
        var url = server.Url("/file/junk");
        using var r = Run(kind == "texture" ? WebRequest.GetTexture(url) : WebRequest.GetAudioClip(url, AudioType.Unknown));
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.NotNull(r.Error);
        // The transfer itself went well, so the status stays 200; only the decoding failed.
        Assert.Equal(200, r.ResponseCode);
        // Both getters are asked whichever handler the request has, so this also covers a getter
        // meeting the other kind of handler: it gives null and does not throw.
        Assert.Null(DownloadHandlerTexture.GetContent(r));
        Assert.Null(DownloadHandlerAudioClip.GetContent(r));
    }

    [Fact]
    public void AnErrorStatusSkipsDecodingWithoutAnotherError()
    {
        using var r = Run(WebRequest.GetTexture(server.Url("/status/404")));
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Null(DownloadHandlerTexture.GetContent(r));
        // The body "status 404" is no image, so an attempt to decode it would have left an error
        // on the handler. Its absence shows that decoding was skipped.
        Assert.Null(r.DownloadHandler!.Error);
    }

    [Fact]
    public void AudioClipDownloadDecodesWav()
    {
        server.AddFile("beep.wav", SoundFixtures.Wav(800, 2, 8000, (f, c) => c == 0 ? 0.5f : -0.25f), "audio/wav");
        using var r = Run(WebRequest.GetAudioClip(server.Url("/file/beep.wav"), AudioType.Unknown));
        var clip = DownloadHandlerAudioClip.GetContent(r)!;
        // The name is the last part of the URL without its extension. Samples counts per channel:
        // 800, not 1600 for the two channels.
        Assert.Equal(("beep", 800, 2, 8000), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        // 800 samples at 8000 a second last 0.1 seconds.
        Assert.Equal(0.1f, clip.Length, 4);
    }

    [Fact]
    public void FileHandlerWritesTheBodyAndAFailedTransferLeavesNoFile()
    {
        var path = Path.Combine(host.DataDir, "downloads", "one.bin");
        // The inner block disposes the request before the file's length is read, so that the
        // handler no longer holds the file.
        using (var r = new WebRequest(server.Url("/bytes/5000"), WebRequest.MethodGet, new DownloadHandlerFile(path)))
        {
            Run(r);
            Assert.Equal(WebRequestResult.Success, r.Result);
        }
        Assert.Equal(5000, new FileInfo(path).Length);

        var partial = Path.Combine(host.DataDir, "downloads", "two.bin");
        using var slow = new WebRequest(server.Url("/slow"), WebRequest.MethodGet, new DownloadHandlerFile(partial)) { Timeout = 1 };
        Run(slow);
        Assert.Equal("Request timeout", slow.Error);
        Assert.False(File.Exists(partial));
    }

    [Fact]
    public void FileUrlsInTheContentAndDataFoldersAreRead()
    {
        using var content = new ContentFolder();
        Application.ContentPath = content.Dir;
        var sound = content.Write("StreamingAssets/Sounds/en/a.txt", "from content");
        Directory.CreateDirectory(Application.PersistentDataPath);
        var saved = Path.Combine(Application.PersistentDataPath, "local.txt");
        File.WriteAllText(saved, "from data");

        // Goes through Uri so that the path is escaped properly. A file has no HTTP status, yet a
        // successful read reports 200, so callers can treat it like a web answer.
        using var fromContent = Run(WebRequest.Get(new Uri(sound).AbsoluteUri));
        Assert.Equal((WebRequestResult.Success, 200L, "from content"), (fromContent.Result, fromContent.ResponseCode, fromContent.DownloadHandler!.Text));
        using var fromData = Run(WebRequest.Get(new Uri(saved).AbsoluteUri));
        Assert.Equal((WebRequestResult.Success, "from data"), (fromData.Result, fromData.DownloadHandler!.Text));
        // Lies in a permitted folder, so the address is accepted and the error speaks of a missing
        // file, not of a refusal.
        using var missing = Run(WebRequest.Get(new Uri(saved + ".none").AbsoluteUri));
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("does not exist", missing.Error);
    }

    /// <summary>
    /// Pairs of an address and a part of the expected error. Entries such as "data/../outside" are
    /// relative to the host's data directory and become file URLs in the test; the %2e%2e entry is
    /// the same climb with its dots escaped.
    /// </summary>
    public static IEnumerable<object[]> RefusedAddresses() => new[]
    {
        new object[] { "outside", "file URL" },
        new object[] { "data/../outside", "file URL" },
        new object[] { "data/%2e%2e/outside", "file URL" },
        new object[] { "file:///etc/passwd", "file URL" },
        new object[] { "ftp://127.0.0.1/x", "only http, https and file" },
        new object[] { "data:text/plain,hello", "only http, https and file" },
        new object[] { "mailto:someone@127.0.0.1", "only http, https and file" },
        new object[] { "/echo", "a path, not a URL" },
        new object[] { "echo", "not an absolute URL" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void AddressesOutsideTheProgramAreRefusedAsAnErrorResult(string address, string why)
    {
        // "outside" is a real file beside the data folder, so a refusal is not just a missing file.
        var outside = Path.Combine(host.DataDir, "outside");
        File.WriteAllText(outside, "secret");
        Directory.CreateDirectory(Application.PersistentDataPath);
        var url = address.Contains(':') || address.StartsWith('/') || address == "echo"
            ? address
            : "file://" + host.DataDir + "/" + address;

        using var r = WebRequest.Get(url);
        int completed = 0;
        r.SendWebRequest().Completed += _ => completed++;
        // A refusal neither throws nor finishes inside the send: it arrives in a later frame like
        // other outcomes, so a handler attached after sending still hears of it.
        Assert.False(r.IsDone);
        StepUntil(() => r.IsDone);

        Assert.Equal(1, completed);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.StartsWith("Refused", r.Error);
        Assert.Contains(why, r.Error);
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal("", r.DownloadHandler!.Text ?? "");
    }

    [Fact]
    public void TheLegacyRequestReportsARefusalAsItsError()
    {
        using var r = new LegacyWebRequest("ftp://127.0.0.1/x");
        // There is no send call: the legacy request starts when it is constructed.
        StepUntil(() => r.IsDone);
        Assert.StartsWith("Refused", r.Error);
        Assert.Equal("", r.Text);
    }

    /// <summary>
    /// Rows of a label, an action and the exception it must throw. The actions are delegates, so
    /// that nothing throws while the rows are being built.
    /// </summary>
    public static IEnumerable<object[]> Misuse() => new[]
    {
        new object[] { "no URL", (Action)(() => WebRequest.Get(null!)), typeof(ArgumentNullException) },
        new object[] { "bad method", (Action)(() => new WebRequest("http://127.0.0.1/", "GE T")), typeof(ArgumentException) },
        new object[] { "header name with colon", (Action)(() => WebRequest.Get("http://127.0.0.1/").SetRequestHeader("A:B", "v")), typeof(ArgumentException) },
        new object[] { "header value with newline", (Action)(() => WebRequest.Get("http://127.0.0.1/").SetRequestHeader("A", "v\r\nX: y")), typeof(ArgumentException) },
        new object[] { "header value not ASCII", (Action)(() => WebRequest.Get("http://127.0.0.1/").SetRequestHeader("A", "héllo")), typeof(ArgumentException) },
        new object[] { "negative timeout", (Action)(() => WebRequest.Get("http://127.0.0.1/").Timeout = -1), typeof(ArgumentOutOfRangeException) },
        new object[] { "asset bundle", (Action)(() => WebRequest.GetAssetBundle("http://127.0.0.1/b")), typeof(NotSupportedException) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void BadInputIsRefusedClearly(string what, Action act, Type error)
    {
        // Assert.Throws wants the exact type: an ArgumentNullException would not pass for a row
        // that names ArgumentException. The label only serves the failure message below.
        var e = Assert.Throws(error, act);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void ASentRequestCannotBeChangedOrSentAgain()
    {
        using var r = WebRequest.Get(server.Url("/status/200"));
        r.SendWebRequest();
        // No frame has been stepped since the send, so the request is still running when these
        // changes are tried.
        Assert.Throws<InvalidOperationException>(() => r.SetRequestHeader("X-Test", "late"));
        Assert.Throws<InvalidOperationException>(() => r.Timeout = 5);
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest());
        StepUntil(() => r.IsDone);
    }

    [Fact]
    public void AnEngineResetDropsTheCompletionOfRunningRequests()
    {
        var r = WebRequest.Get(server.Url("/slow"));
        int completed = 0;
        r.SendWebRequest().Completed += _ => completed++;
        host.Step();
        EngineState.Reset();
        server.Release();
        // Nothing is expected to happen, so there is no condition to wait for. Thirty rounds with
        // 5 ms pauses give the worker at least 150 ms to deliver an outcome that must be dropped.
        for (int i = 0; i < 30; i++) { EngineLoop.Current.Step(1f / 60f); Thread.Sleep(5); }
        Assert.Equal(0, completed);
        // The request stays unfinished after the reset, so code waiting for IsDone would wait for
        // good.
        Assert.False(r.IsDone);
    }

    [Fact]
    public void LegacyRequestGivesTextBytesAndErrors()
    {
        using var ok = new LegacyWebRequest(server.Url("/status/200"));
        using var bad = new LegacyWebRequest(server.Url("/status/404"));
        Assert.Equal("", ok.Text);
        // Both requests started on construction and run at the same time, so one loop of frames
        // serves the two.
        StepUntil(() => ok.IsDone && bad.IsDone);
        Assert.Null(ok.Error);
        Assert.Equal("status 200", ok.Text);
        // "status 200" is ten ASCII characters, hence ten bytes.
        Assert.Equal(10, ok.Bytes.Length);
        Assert.Contains("404", bad.Error);
        Assert.False(ok.KeepWaiting);
    }

    [Fact]
    public void LegacyPostSendsBodyAndHeaders()
    {
        using var r = new LegacyWebRequest(server.Url("/echo"), "x=1"u8.ToArray(), new Dictionary<string, string> { ["X-Test"] = "t" });
        StepUntil(() => r.IsDone);
        // No content type was given, so a legacy body goes out as a form; having a body is also
        // what makes the request a POST.
        Assert.Equal("POST|application/x-www-form-urlencoded|t|x=1", r.Text);
        Assert.Equal("yes", r.ResponseHeaders["X-Reply"]);
    }
}
