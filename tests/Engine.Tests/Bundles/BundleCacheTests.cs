/*
 * Exercises the bundle cache end to end: 128-bit hashes used as version keys, downloads through
 * BundleDownload, and what Caching then holds on disk. Each test packs a small bundle, serves it
 * through the fixture under a chosen file name, downloads it and compares the request count in
 * fx.Hits with what the cache reports. A load that leaves Hits unchanged was answered from disk.
 * The tests share Caching's static state, so within a test the order of fetch, unload and check
 * matters.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class BundleCacheTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly BundleFixture fx;

    /// <summary>
    /// The fixture is built on the running host, so the host field must be initialized first;
    /// Dispose takes them down in the reverse order.
    /// </summary>
    public BundleCacheTests()
    {
        fx = new BundleFixture(host);
    }

    public void Dispose()
    {
        fx.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Returns the finished download whether it succeeded or failed, so callers must check Error or
    /// AssetBundle themselves. It passes no headers or options; tests that need those call Start
    /// directly.
    /// </summary>
    private BundleDownload Fetch(string url, Hash128 hash)
    {
        var d = BundleDownload.Start(url, hash);
        fx.StepUntil(() => d.IsDone);
        return d;
    }

    /// <summary>
    /// The second case mixes upper and lower case in one value, and the third has a space at each
    /// end. Both must parse, and the first 16 digits become the high half.
    /// </summary>
    [Theory]
    [InlineData("00000000000000000000000000000001", 0ul, 1ul)]
    [InlineData("0123456789ABCDEF0123456789abcdef", 0x0123456789abcdefUL, 0x0123456789abcdefUL)]
    [InlineData(" ffffffffffffffffffffffffffffffff ", ulong.MaxValue, ulong.MaxValue)]
    public void Hash_reads_and_writes_32_hex_digits(string text, ulong high, ulong low)
    {
        var h = Hash128.Parse(text);
        Assert.Equal(new Hash128(high, low), h);
        // Output is lower case without spaces, so the expected text is normalized the same way
        // before comparing.
        Assert.Equal(text.Trim().ToLowerInvariant(), h.ToString());
        Assert.Equal(h, Hash128.Parse(h.ToString()));
    }

    /// <summary>
    /// In order: nothing at all, too few digits, the right length with a final "g" that is no hex
    /// digit, and 33 digits, one too many.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void Hash_refuses_what_is_not_32_hex_digits(string text)
    {
        // Both entry points must agree: TryParse reports bad text by returning false, Parse by
        // throwing FormatException.
        Assert.False(Hash128.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Hash128.Parse(text));
    }

    [Fact]
    public void Hash_of_bytes_is_stable_and_tells_contents_apart()
    {
        Assert.Equal(Hash128.Compute("abc"u8), Hash128.Compute("abc"u8));
        Assert.NotEqual(Hash128.Compute("abc"u8), Hash128.Compute("abd"u8));
        // The parts constructor puts the first part first.
        Assert.Equal("00000001000000020000000300000004", new Hash128(1, 2, 3, 4).ToString());
    }

    [Fact]
    public void Download_headers_reach_the_server()
    {
        fx.Serve("private.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "private")));
        var d = BundleDownload.Start(fx.Url("private.zip"), Hash128.Parse("000000000000000000000000000000b1"),
            headers: new System.Collections.Generic.Dictionary<string, string> { ["X-Auth-Token"] = "t0k3n" });
        fx.StepUntil(() => d.IsDone);
        Assert.Null(d.Error);
        Assert.Equal("t0k3n", fx.LastToken);
        d.AssetBundle!.Unload(true);
    }

    [Fact]
    public void A_file_hash_version_keeps_only_the_file_it_names()
    {
        var zip = File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "pear"));
        // The hash covers the bytes of the zip as served, so it is the one version that
        // VersionIsFileHash can accept for this file.
        var good = Hash128.Compute(zip);
        fx.Serve("pear.zip", zip);
        var options = new BundleLoadOptions { VersionIsFileHash = true };

        // The wrong version goes first: had the refused file been kept, it would show in the empty
        // check here and again in the exact list after the good download.
        var wrong = Hash128.Parse("0000000000000000000000000000beef");
        var refused = BundleDownload.Start(fx.Url("pear.zip"), wrong, 0, null, options);
        fx.StepUntil(() => refused.IsDone);
        Assert.Null(refused.AssetBundle);
        Assert.Contains("hash mismatch", refused.Error);
        Assert.Empty(Caching.GetCachedVersions("pear"));

        var taken = BundleDownload.Start(fx.Url("pear.zip"), good, 0, null, options);
        fx.StepUntil(() => taken.IsDone);
        Assert.Null(taken.Error);
        Assert.Equal(new[] { good }, Caching.GetCachedVersions("pear"));
        taken.AssetBundle!.Unload(true);
    }

    [Fact]
    public void Second_load_comes_from_disk_and_a_new_hash_downloads_again()
    {
        fx.Serve("orchard.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "orchard")));
        var url = fx.Url("orchard.zip");
        var v1 = Hash128.Parse("000000000000000000000000000000a1");

        var first = Fetch(url, v1);
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        // Hits counts what reached the server, so it stays at 1 when the second load is served
        // from disk and goes to 2 for the new hash.
        Assert.Equal(1, fx.Hits);
        Assert.Equal(1f, first.Progress);
        Assert.True(Caching.IsVersionCached(url, v1));
        Assert.Equal(new[] { v1 }, Caching.GetCachedVersions("orchard"));
        Assert.StartsWith(Path.Combine(Application.PersistentDataPath, "bundles"), first.AssetBundle!.SourcePath);
        first.AssetBundle.Unload(true);

        var second = Fetch(url, v1);
        Assert.True(second.FromCache);
        Assert.Equal(1, fx.Hits);
        Assert.Equal("hello from the bundle", second.AssetBundle!.LoadAsset<TextAsset>("Greeting")!.Text);
        second.AssetBundle.Unload(true);

        var v2 = Hash128.Parse("000000000000000000000000000000a2");
        var third = Fetch(url, v2);
        Assert.False(third.FromCache);
        Assert.Equal(2, fx.Hits);
        // Sorted before comparing, so the check does not depend on the order in which the cache
        // lists versions; a1 sorts before a2.
        Assert.Equal(new[] { v1, v2 }, Caching.GetCachedVersions("orchard").OrderBy(h => h));
        third.AssetBundle!.Unload(true);

        // Clearing the others must keep the named version, which the next line checks; only
        // ClearCache then removes v2 as well.
        Assert.True(Caching.ClearOtherCachedVersions("orchard", v2));
        Assert.Equal(new[] { v2 }, Caching.GetCachedVersions("orchard"));
        Assert.True(Caching.ClearCache());
        Assert.False(Caching.IsVersionCached(url, v2));
    }

    /// <summary>
    /// The delay is 604800 seconds, seven days. The cases sit one minute before and one minute
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(604800 - 60, true)]
    [InlineData(604800 + 60, false)]
    public void Cached_version_expires_after_the_delay_unused(int secondsLater, bool stillCached)
    {
        // Pins the default delay, because the case values above are computed from the same number.
        Assert.Equal(604800, Caching.DefaultCache.ExpirationDelay);
        fx.Serve("orchard.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "orchard")));
        var url = fx.Url("orchard.zip");
        var v = Hash128.Parse("000000000000000000000000000000b1");
        Fetch(url, v).AssetBundle!.Unload(true);

        // Read once after the fetch, so the replaced clock stands still at a fixed moment. The
        // stored copy is slightly older than secondsLater by then, which the one-minute margin
        // absorbs.
        var now = DateTime.UtcNow;
        Caching.Clock = () => now.AddSeconds(secondsLater);

        Assert.Equal(stillCached, Caching.IsVersionCached(url, v));
        var again = Fetch(url, v);
        Assert.Equal(stillCached, again.FromCache);
        // An expired version costs a second request: at 604860 seconds Hits is 2, at 604740 it is
        // still 1.
        Assert.Equal(stillCached ? 1 : 2, fx.Hits);
    }

    /// <summary>
    /// "not found" serves nothing under the name, so the request itself fails with 404; the other
    /// two kinds deliver bytes that are rejected after arriving.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("not found")]
    [InlineData("too large")]
    public void Failed_download_is_an_error_result_and_leaves_the_cache_clean(string kind)
    {
        if (kind == "garbage") fx.Serve("broken.zip", "PK this is not really a zip"u8.ToArray());
        if (kind == "too large")
        {
            fx.Serve("broken.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "orchard")));
            // Ten bytes is less than the content unpacks to, so a well-formed bundle fails on the
            // limit alone.
            External.DesktopSettings.Override(BundleLimits.MaxUnpackedBytesSetting, "10");
        }
        var url = fx.Url("broken.zip");
        var v = Hash128.Parse("000000000000000000000000000000c1");

        var d = Fetch(url, v);

        Assert.Null(d.AssetBundle);
        Assert.Contains(url, d.Error);
        if (kind == "not found") Assert.Equal(404, d.ResponseCode);
        else if (kind == "too large") Assert.Contains(BundleLimits.MaxUnpackedBytesSetting, d.Error);
        else Assert.Contains("not a bundle", d.Error);
        Assert.False(Caching.IsVersionCached(url, v));
        var dir = Path.Combine(Caching.Root, "broken");
        // A missing folder and an empty one both pass; what must not remain is any entry inside
        // it.
        Assert.True(!Directory.Exists(dir) || !Directory.EnumerateFileSystemEntries(dir).Any(), "nothing of the failed download stays in the cache");
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Corrupt_cached_copy_is_dropped_and_the_next_load_downloads_again()
    {
        fx.Serve("orchard.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "orchard")));
        var url = fx.Url("orchard.zip");
        var v = Hash128.Parse("000000000000000000000000000000d1");
        Fetch(url, v).AssetBundle!.Unload(true);
        // Overwrites the data file in place at root/name/version/__data, leaving the version's
        // folder there, so the next load still tries the disk copy.
        File.WriteAllText(Path.Combine(Caching.Root, "orchard", v.ToString(), "__data"), "scribbled over");

        // The damaged copy gives an error naming the file instead of a silent new download, and
        // drops the version so that the following load can succeed.
        var broken = Fetch(url, v);
        Assert.Null(broken.AssetBundle);
        Assert.Contains("__data", broken.Error);
        Assert.False(Caching.IsVersionCached(url, v));

        var fresh = Fetch(url, v);
        Assert.False(fresh.FromCache);
        Assert.NotNull(fresh.AssetBundle);
        // Two requests for three loads: the first and the last. The broken load in between asked
        // the server for nothing.
        Assert.Equal(2, fx.Hits);
    }

    [Fact]
    public void Without_a_hash_nothing_is_cached()
    {
        fx.Serve("orchard.zip", File.ReadAllBytes(fx.Pack(fx.MakeContent("content"), "orchard")));
        // With the default hash there is no version to store under, so the bundle loads but the
        // cache lists nothing for it.
        var d = Fetch(fx.Url("orchard.zip"), default);
        Assert.NotNull(d.AssetBundle);
        Assert.Empty(Caching.GetCachedVersions("orchard"));
    }
}
