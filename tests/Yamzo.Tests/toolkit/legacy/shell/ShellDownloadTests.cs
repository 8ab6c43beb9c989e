/*
 * Runs the shell against a local object store, from fetching the configuration to caching a
 * bundle. The constructor stores a version table in the local preferences, and a test puts zips
 * and a config.json under the matching folder before calling ShellManager.Init. Loading then
 * proceeds over frames, so the tests step the world until a list or a download reaches the awaited
 * state.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Storage;
using Tiko.ToolKit.Storage.Tests;
using Xunit;

namespace Tiko.Legacy.ToolKit.Shell.Tests;

/// <summary>The shell against a local object store: configuration and bundles come over HTTP from 127.0.0.1.</summary>
public sealed class ShellDownloadTests : IDisposable
{
    /// <summary>
    /// The version segment comes from the table row "1.2.0 6", not from the running version 1.5.0,
    /// which merely has to be at or above it.
    /// </summary>
    private const string Folder = "Q3X/shell/google/foods/1.2.0/release/";

    private readonly AudioTestWorld world = new();

    public ShellDownloadTests()
    {
        LocalPrefs.Reset();
        RemoteSettingsManager.RunningVersion = () => "1.5.0";
        LocalPrefs.SetBy(RemoteSettingsManager.RemoteKey, "1.2.0 6");
    }

    public void Dispose()
    {
        LocalPrefs.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Packs a one-file bundle and stores it under the "ui" subpath. Hash and CRC are taken from
    /// the zip's final bytes, so a configuration built from them describes exactly what the store
    /// serves.
    /// </summary>
    private (string hash, uint crc) PutBundle(string name)
    {
        var src = Path.Combine(world.Host.DataDir, "src-" + name);
        Directory.CreateDirectory(Path.Combine(src, "Resources"));
        File.WriteAllText(Path.Combine(src, "Resources", "note.txt"), "bundle " + name);
        var zip = Path.Combine(world.Host.DataDir, name + ".zip");
        BundlePacker.Pack(src, zip, name);
        var bytes = File.ReadAllBytes(zip);
        world.Store.Objects[Folder + "ui/" + name] = bytes;
        return (Hash128.Compute(bytes).ToString(), BundleCrc.Compute(bytes));
    }

    [Fact]
    public void A_downloaded_bundle_moves_to_the_downloaded_list_and_a_missing_one_changes_nothing()
    {
        var (hash, crc) = PutBundle("a");
        // Bundle b is listed but has no object in the store, so its download must end in 404.
        var doc = "{\"VersionOfFile\":6,\"VersionsInfo\":["
            + "{\"name\":\"a\",\"subpath\":\"ui\",\"hash\":\"" + hash + "\",\"crc\":" + crc + "},"
            + "{\"name\":\"b\",\"subpath\":\"ui\",\"hash\":\"bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb1\",\"crc\":7}]}";
        world.Store.Objects[Folder + "config.json"] = Encoding.UTF8.GetBytes(doc);

        ShellManager.Init();
        world.StepUntil(() => ShellManager.All.Count == 2);
        Assert.Equal(new[] { "a", "b" }, ShellManager.New.Select(b => b.Name));

        // The failing download goes first: Downloaded is still empty afterwards, which shows that
        // the failure added nothing.
        var missing = ShellManager.DownloadBundle(new BundleInfo("b", "ui"), 3)!;
        world.StepUntil(() => missing.isDone);
        Assert.Equal(404, missing.responseCode);
        Assert.Empty(ShellManager.Downloaded);

        var progress = ShellManager.DownloadBundle(new BundleInfo("a", "ui"), 3)!;
        world.StepUntil(() => progress.isDone);
        Assert.Equal(200, progress.responseCode);
        Assert.Equal(new[] { "a" }, ShellManager.Downloaded.Select(b => b.Name));
        Assert.Equal(new[] { "b" }, ShellManager.NotDownloaded.Select(b => b.Name));
        Assert.Equal(new[] { "b" }, ShellManager.New.Select(b => b.Name));
        // The stored copy of the New list must lose the bundle too, not just the list in memory.
        Assert.DoesNotContain("\"a\"", LocalPrefs.GetBy(ShellManager.NewListKey));
        Assert.True(Caching.IsVersionCached("a", Hash128.Parse(hash)));
    }

    [Fact]
    public void The_tester_waits_for_the_lists_then_reports_them_and_downloads_every_bundle()
    {
        var (hash, crc) = PutBundle("a");
        world.Store.Objects[Folder + "config.json"] = Encoding.UTF8.GetBytes(
            "{\"VersionOfFile\":6,\"VersionsInfo\":[{\"name\":\"a\",\"subpath\":\"ui\",\"hash\":\"" + hash + "\",\"crc\":" + crc + "}]}");
        var tester = world.Host.Create("Tester").AddComponent<Tester>();
        world.Host.Step();
        // Init has not run, so a frame passes without the tester reporting anything.
        Assert.Empty(tester.Lines);

        ShellManager.Init();
        // The list reports come first, with All at index 0 and New at index 3. The fifth line
        // names the assets inside the bundle, so it depends on the bundle's content and not on the
        // configuration alone.
        world.StepUntil(() => tester.Lines.Count == 5);
        Assert.Equal("Tester: All (1): a ui", tester.Lines[0]);
        Assert.Equal("Tester: New (1): a ui", tester.Lines[3]);
        Assert.StartsWith("Tester: a assets: ", tester.Lines[4]);
        Assert.Contains("note", tester.Lines[4]);
    }
}
