/*
 * Checks the support mail that SupportEngine builds: its body, subject and address, the analytics
 * event, and the hand-over to the desktop. The constructor fixes the brand, product name and
 * version first, because the expected texts are made from them.
 */
using System;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.RateApp.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Support.Tests;

public sealed class SupportEngineTests : IDisposable
{
    private readonly RateWorld world = new();

    public SupportEngineTests()
    {
        AppConfig.Init(VorlinAppBrand.TIKO);
        Application.ProductName = "Yamzo";
        Application.Version = "1.4.27";
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Body and the link's parts come percent-encoded; decoding lets the tests compare readable
    /// text.
    /// </summary>
    private static string Decoded(string part) => Uri.UnescapeDataString(part);

    [Fact]
    public void The_body_follows_the_interface_language_between_russian_and_the_others()
    {
        world.World.App!.currentLang = VorlinAppUILang.ru;
        Assert.Contains("ТЕХНИЧЕСКАЯ ИНФОРМАЦИЯ ДЛЯ СЛУЖБЫ ПОДДЕРЖКИ:\n", Decoded(SupportEngine.Body));
        Assert.Contains("ТЕКСТ СООБЩЕНИЯ:\n", Decoded(SupportEngine.Body));

        // Body is built anew when read, so a language change shows in the next read without any
        // reset.
        world.World.App.currentLang = VorlinAppUILang.en;
        var body = Decoded(SupportEngine.Body);

        Assert.StartsWith("--------------------------------------\nTECHNICAL INFORMATION FOR SUPPORT:\n - BUNDLE: ", body, StringComparison.Ordinal);
        // The version 1.4.27 set above appears in this longer form in the body, while the subject
        // keeps it as it is.
        Assert.Contains(" (1.4.27.27);\n", body);
        Assert.EndsWith("ENTER YOUR MESSAGE:\n\n", body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_mail_link_goes_to_the_brands_address_with_every_reserved_character_encoded()
    {
        var link = SupportEngine.CreateSupportUri();

        Assert.StartsWith("mailto:support@tiko.example?subject=", link, StringComparison.Ordinal);
        var query = link[(link.IndexOf('?') + 1)..];
        var parts = query.Split('&');
        // Two parts also prove that no bare "&" is left inside the subject or the body.
        Assert.Equal(2, parts.Length);
        Assert.Equal("Support for: Yamzo 1.4.27", Decoded(parts[0]["subject=".Length..]));
        foreach (var part in parts)
            Assert.DoesNotMatch("[ \n:;]", part["subject=".Length..]);
    }

    [Fact]
    public void The_contact_event_name_carries_the_cyrillic_letter()
    {
        // The escape is a Cyrillic letter that looks like a Latin "c". Retyping it as Latin would
        // give a different event name.
        Assert.Equal("vtk_goo_rw_\u0441ontactUs", SupportEngine.AnalyticsKey);
        SupportEngine.SendAnalytics(new ContactUsMenuEventArgs { Action = "touch", MenuType = "contact_now_rabbit" });
        Assert.Equal("touch", world.Last(SupportEngine.AnalyticsKey)["action"]);
    }

    [Fact]
    public void Opening_support_hands_the_mail_link_to_the_desktop()
    {
        SupportEngine.OpenSupport();
        // Assert.Single returns the one opened address; its "%20" shows that the link is passed on
        // still encoded.
        Assert.StartsWith("mailto:support@tiko.example?subject=Support%20for", Assert.Single(RateWorld.Opened), StringComparison.Ordinal);
    }
}
