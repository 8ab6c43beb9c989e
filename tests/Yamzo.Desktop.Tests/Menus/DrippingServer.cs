using System;
using System.Collections.Concurrent;
using System.IO;
using System.Linq;
using System.Net;
using System.Threading.Tasks;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>Serves a game rooms' bundle on 127.0.0.1 the way a slow network does: the first part at once, the rest
/// once <see cref="Release"/> is called; any other name, or the bundle when it is missing, answers 404.</summary>
public sealed class DrippingServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public DrippingServer(byte[] bundle, string name, double heldBack, bool missing = false)
    {
        (listener, Url) = LocalHttp.Start();
        int first = (int)(bundle.Length * (1 - heldBack));
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    var c = await listener.GetContextAsync();
                    var path = c.Request.Url!.AbsolutePath.TrimStart('/');
                    Requests.Enqueue(path);
                    if (path != name || missing)
                    {
                        c.Response.StatusCode = 404;
                        c.Response.Close();
                        continue;
                    }
                    c.Response.ContentLength64 = bundle.Length;
                    await c.Response.OutputStream.WriteAsync(bundle.AsMemory(0, first));
                    await c.Response.OutputStream.FlushAsync();
                    await release.Task;
                    await c.Response.OutputStream.WriteAsync(bundle.AsMemory(first));
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { return; }
            }
        });
    }

    /// <summary>The shipped rooms' bundle of a content folder, its first part served at once and the share
    /// <paramref name="heldBack"/> kept until <see cref="Release"/>.</summary>
    public static DrippingServer ForShippedRooms(string content, double heldBack) =>
        new(File.ReadAllBytes(Path.Combine(content, "Downloads", Bundle)), Bundle, heldBack);

    /// <summary>The name the rooms' bundle is asked for by.</summary>
    public const string Bundle = "games.zip";

    public string Url { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The program's settings that fetch the rooms from this server (and let its held-back part wait).</summary>
    public string[] Settings => new[] { "--set", "downloads.source=" + Url, "--set", "web.stallSeconds=300" };

    /// <summary>Rising water of the download's veils and jars: blue well above red.</summary>
    public static bool Water(SkiaSharp.SKColor c) => c.Blue > c.Red + 20 && c.Blue > 150;

    /// <summary>Waits for the wait pop-up with its jar inside the window, keeps its picture in <paramref name="shot"/>
    /// and checks that water stands in the jar's lower half while the download runs.</summary>
    public static void SeeTheJarFilling(ControlledProgram program, string shot, TimeSpan limit)
    {
        const string Wait = "WaitForDownloadPopUp(Clone)/Body/WaitLoading";
        program.Until(() => program.Find(Wait + "/Glass/Water/Waves/Wave1").FirstOrDefault(), limit, "the jar's water");
        // The pop-up grows in: the jar is measured in the look that is the picture, once it keeps its size and place.
        var (picture, jars) = program.LookAtRest(Wait + "/Jar", o => o.Any(j => j.InsideScreen(program.Width, program.Height) && j.Width > 20),
            "the wait pop-up's jar at its size", shot, limit);
        using var _ = picture;
        var jar = jars.First(j => j.InsideScreen(program.Width, program.Height) && j.Width > 20);
        var (x0, y0, x1, y1) = jar.Rect!.Value;
        int h = program.Height;
        Xunit.Assert.True(PixelShare.Share(picture, (int)x0 + 20, h - (int)((y0 + y1) / 2), (int)x1 - 20, h - (int)y0 - 20, Water) > 0.15, $"no water in the jar at {jar.Rect}");
        Xunit.Assert.Empty(program.Find("WaitForDownloadPopUp(Clone)/Body/CheckInternet"));
    }

    public void Release() => release.TrySetResult();

    public void Dispose()
    {
        Release();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
