/*
 * Checks that UriUtilities counts link openings per caller and builds store links for
 * applications. OpenUriWithAudit raises a counter in PlayerPrefsStore and then hands the link to
 * Application, which records it in OpenedUrls. The constructor installs an AppSettings instance
 * first, because the store links take their campaign from its application tag.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Tiko.ToolKit.Utilities.Links.Tests;

public sealed class UriUtilitiesTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public UriUtilitiesTests()
    {
        var app = SettingsAsset.CreateInstance<AppSettings>();
        app.appInfo.appTag = "abc";
        AppSettings.instance = app;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Has no members because its name is what counts: it becomes the counter key vtk_RateButton,
    /// so renaming the class breaks the expected keys.
    /// </summary>
    private sealed class RateButton
    {
    }

    [Fact]
    public void EachOpeningIsCountedPerCallerClassAndSavedBeforeTheLinkLeaves()
    {
        var onDisk = new List<int>();
        // The opener reads the preferences file at the moment the link leaves. Finding 1 and then
        // 2 there proves that each count reached the disk before its link was opened, not just
        // memory.
        Application.UrlOpener = url =>
        {
            var stored = Newtonsoft.Json.Linq.JObject.Parse(System.IO.File.ReadAllText(PlayerPrefsStore.FilePath));
            onDisk.Add((int)stored["vtk_RateButton"]!["int"]!);
            return true;
        };
        var button = new RateButton();
        UriUtilities.OpenUriWithAudit(button, "https://example.org/a");
        // Naming the class as a type argument raises the same counter as passing an instance of
        // it.
        UriUtilities.OpenUriWithAudit<RateButton>("https://example.org/b");

        Assert.Equal(2, PlayerPrefsStore.GetInt("vtk_RateButton"));
        Assert.Equal(new[] { "https://example.org/a", "https://example.org/b" }, Application.OpenedUrls);
        Assert.Equal(new[] { 1, 2 }, onDisk);
    }

    [Fact]
    public void AGivenKeyIsUsedAsItIs()
    {
        PlayerPrefsStore.SetInt("links.help", 4);
        // A string sender is the key itself, without the vtk_ prefix, so the stored 4 becomes 5.
        UriUtilities.OpenUriWithAudit("links.help", "https://example.org/help");
        Assert.Equal(5, PlayerPrefsStore.GetInt("links.help"));
        Assert.Single(Application.OpenedUrls);
    }

    [Fact]
    public void NoSenderNeitherCountsNorOpens()
    {
        // The cast picks the overload for a sender object; a bare null would also fit the string
        // key.
        UriUtilities.OpenUriWithAudit((object?)null, "https://example.org/a");
        var gone = new SceneObject("Gone");
        EngineObject.DestroyImmediate(gone);
        // The variable still holds a reference, but a destroyed engine object is treated like a
        // null sender: no count and no link.
        UriUtilities.OpenUriWithAudit(gone, "https://example.org/b");
        Assert.Empty(Application.OpenedUrls);
        Assert.Empty(PlayerPrefsStore.Keys());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyLinkOpensNothing(string? uri)
    {
        UriUtilities.OpenUri(uri);
        Assert.Empty(Application.OpenedUrls);
    }

    /// <summary>
    /// Decoding the referrer once gives utm_source=Cross%26utm_medium%3DAPP%26utm_campaign%3Dabc,
    /// so the separators after the source are escaped twice. The tag is escaped once: a space
    /// becomes %20 and brackets become %28 and %29, while ~ . _ and - stay.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppReferalsSource.Cross, "abc",
        "market://details?id=com.x.y&referrer=utm_source%3DCross%2526utm_medium%253DAPP%2526utm_campaign%253Dabc")]
    [InlineData(VorlinAppReferalsSource.Push, "my tag",
        "market://details?id=com.x.y&referrer=utm_source%3DPush%2526utm_medium%253DAPP%2526utm_campaign%253Dmy%20tag")]
    [InlineData(VorlinAppReferalsSource.Other, "a(b)!*'~._-",
        "market://details?id=com.x.y&referrer=utm_source%3DOther%2526utm_medium%253DAPP%2526utm_campaign%253Da%28b%29%21%2A%27~._-")]
    public void StoreLinksCarryTheEscapedCampaign(VorlinAppReferalsSource source, string appTag, string expected)
    {
        AppSettings.instance.appInfo.appTag = appTag;
        Assert.Equal(expected, UriUtilities.GetAppStoreUri("com.x.y", source));
        // The brand does not alter the link, even with a number such as 40.
        Assert.Equal(expected, UriUtilities.GetAppStoreUri("com.x.y", source, (VorlinAppBrand)40));
    }

    [Fact]
    public void StoreAndLocalLinksOfAnApplication()
    {
        Assert.Equal("market://details?id=com.x.y", UriUtilities.GetAppStoreUriWithoutReferral("com.x.y"));
        Assert.Equal("com.x.y", UriUtilities.GetAppLocalUri("com.x.y"));
        UriUtilities.GetAppInStore("com.x.y", VorlinAppReferalsSource.Cross, (VorlinAppBrand)2);
        Assert.Equal(new[] { UriUtilities.GetAppStoreUri("com.x.y", VorlinAppReferalsSource.Cross) }, Application.OpenedUrls);
    }
}
