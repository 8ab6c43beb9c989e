/*
 * Tests that store pages, mail and plain addresses all pass through the application's checked
 * opener, which records what it opened.
 */
using System;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Store.Tests;

public sealed class StoreLinksTests : IDisposable
{
    private readonly ExternalTestWorld world = new();
    private readonly DesktopStoreLinks store = new();

    /// <summary>
    /// The stub opener reports success, so the tests start no browser or mail program.
    /// </summary>
    public StoreLinksTests() => Application.UrlOpener = _ => true;

    public void Dispose() => world.Dispose();

    [Fact]
    public void StorePagesAndMailGoThroughTheCheckedOpener()
    {
        Assert.True(store.OpenStorePage("com.maker.game"));
        // Blanks and & are escaped, so "a&b" stays one body value instead of starting a new mail
        // parameter.
        Assert.True(store.SendMail("help@example.org", "Hi there", "a&b"));
        // The refused file address must also be missing from the opened list below.
        Assert.False(store.OpenUrl("file:///etc/passwd"));
        Assert.Equal(new[] { "market://details?id=com.maker.game", "mailto:help@example.org?subject=Hi%20there&body=a%26b" }, Application.OpenedUrls);
        // A question mark in the address would add mail headers, here a cc, so it is refused.
        Assert.Throws<ArgumentException>(() => store.SendMail("a@b.c?cc=x@y.z", "", ""));
    }

    [Fact]
    public void WebPageNeedsItsHostSetting()
    {
        Assert.Throws<InvalidOperationException>(() => store.WebPageOf("com.maker.game"));
        ExternalTestWorld.Set(("store.webHost", "store.example.org"));
        Assert.Equal("https://store.example.org/store/apps/details?id=com.maker.game", store.WebPageOf("com.maker.game"));
    }
}
