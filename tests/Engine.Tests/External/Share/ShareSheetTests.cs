/*
 * Checks that sharing on the desktop puts the subject and the text, joined by a line break, on the
 * clipboard the services hold.
 */
using System;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Share.Tests;

public sealed class ShareSheetTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SharingCopiesTheTextToTheClipboardTheServicesHold()
    {
        DesktopServices.Clipboard.SetText("before");
        var sheet = DesktopServices.ShareSheet;
        sheet.SetSubject("Look");
        sheet.SetText("https://example.org/app");
        sheet.Share();
        Assert.Equal("Look\nhttps://example.org/app", DesktopServices.Clipboard.GetText());
        // A new sheet has been given nothing to share, so Share throws.
        Assert.Throws<InvalidOperationException>(() => new DesktopShareSheet(new MemoryClipboard()).Share());
    }
}
