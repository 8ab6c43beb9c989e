/*
 * Follows the share menu from opening to closing: ShareMenu.Show puts up a
 * ShareMenuStandardUIView, a tap ends it, and the result reaches the callbacks, the message bus,
 * the analytics and the clipboard. The constructor installs the shipped menus in RateWorld, which
 * the templates used by Open come from. Further tests cover the store link, the choice of store
 * identifier, a view created without the flow, and the lock screen that holds back the share step.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Share;
using Engine.Messaging;
using Tiko.ToolKit.StandardMenus.RateApp.Tests;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Share.Tests;

public sealed class ShareMenuTests : IDisposable
{
    private readonly RateWorld world = new();
    private readonly Yamzo.Tests.ShippedContent shipped;
    private readonly List<string> calls = new();

    public ShareMenuTests() => shipped = world.UseShippedMenus();

    public void Dispose()
    {
        shipped.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Opens the menu through the normal flow. Both callbacks write to one list with their own
    /// prefix, so comparing that list shows which one ran, with what action, and that the other
    /// stayed silent.
    /// </summary>
    private ShareMenuStandardUIView Open()
    {
        Assert.True(new ShareMenu().Show("share_panda", e => calls.Add("shared " + ((ShareMenuEventArgs)e).Action), e => calls.Add("closed " + ((ShareMenuEventArgs)e).Action)));
        world.World.Host.Step();
        return EngineObject.FindObjectOfType<ShareMenuStandardUIView>()!;
    }

    /// <summary>
    /// Gives the view half a second of simulated time after the tap, since the tests then expect it
    /// to be gone.
    /// </summary>
    private void Tap(ButtonWidget? button)
    {
        WidgetWorld.Tap(button!);
        world.World.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void The_share_text_is_the_store_page_of_the_running_application()
    {
        Assert.Equal("https://play.google.com/store/apps/details?id=" + RateWorld.AppId, ShareEngine.Link);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("backdrop")]
    public void The_close_button_and_the_backdrop_both_report_close(string which)
    {
        var view = Open();
        Assert.True(world.World.Bits.HasFlag(VorlinAppUIViewMode.ShareMenuView));
        // Closing must not ask the parental gate.
        Assert.False(view.closeButton!.Settings.parentalGate);

        // The backdrop is the view's lockScreen button; both ways out must report the same "close"
        // action.
        Tap(which == "close" ? view.closeButton : view.lockScreen);

        Assert.Equal(new[] { "closed close" }, calls);
        Assert.False(view.IsAlive());
        Assert.False(world.World.Bits.HasFlag(VorlinAppUIViewMode.ShareMenuView));
    }

    [Fact]
    public void Showing_and_sharing_are_reported_with_the_design_and_the_sheet_gets_the_text()
    {
        var heard = new List<string>();
        // Subscribed before the view opens, so no notification can be missed.
        MessageBus.AddListener(ShareMenuStandardUIView.SuccessNotification, () => heard.Add("success"));
        MessageBus.AddListener(ShareMenuStandardUIView.CloseNotificationName, () => heard.Add("close"));
        var view = Open();
        Tap(view.shareButton);
        // Plays the part of the flow's owner, who shares its own text once "shared" has been
        // reported.
        ShareEngine.Share("come and play");

        Assert.Equal(new[] { "shared touch" }, calls);
        // The bus hears success and then close, while the flow's closed callback is not called
        // after a share.
        Assert.Equal(new[] { "success", "close" }, heard);
        Assert.Equal(new[] { "show", "openMenu" }, world.Actions(ShareEngine.AnalyticsKey));
        Assert.Equal("share_panda", world.Last(ShareEngine.AnalyticsKey)["menuType"]);
        Assert.Equal("come and play", DesktopServices.Clipboard.GetText());
    }

    /// <summary>
    /// Only a complete identifier from the settings is used. "com.maker.*" and "com.maker." are
    /// patterns or prefixes rather than one application, so they give way to the program's own, as
    /// does an empty value.
    /// </summary>
    [Theory]
    [InlineData("com.maker.foods", "com.maker.foods")]
    [InlineData(".*", "com.yamzo.first")]
    [InlineData("com.maker.*", "com.yamzo.first")]
    [InlineData("com.maker.", "com.yamzo.first")]
    [InlineData("", "com.yamzo.first")]
    public void The_store_knows_the_application_by_the_settings_identifier_or_else_by_the_program_s_own(string settingsId, string expected)
    {
        Assert.Equal(expected, RateApp.ReviewRequestProxy.StoreIdentifier(settingsId, "com.yamzo.first"));
    }

    [Fact]
    public void A_share_view_that_no_flow_listens_to_copies_the_store_page_itself_when_share_is_pressed()
    {
        // Instantiating the template directly skips ShareMenu.Show, so no callbacks are attached
        // and the view has to act by itself.
        var template = Resources.Load<SceneObject>(ShareMenu.TemplateBasePath + " (share_panda)")!;
        var view = EngineObject.Instantiate(template, WidgetAppContainer()).GetComponent<ShareMenuStandardUIView>()!;
        world.World.Host.Step();

        Tap(view.shareButton);

        Assert.False(view.IsAlive());
        Assert.Equal(ShareEngine.Link, DesktopServices.Clipboard.GetText());
        // Without the flow there is no "show"; the view reports the "touch" itself.
        Assert.Equal(new[] { "touch", "openMenu" }, world.Actions(ShareEngine.AnalyticsKey));
        // Each names the view's design, as on the flow's road, so nothing is sent without its data.
        Assert.All(world.Analytics.Sent.FindAll(e => e.Event == ShareEngine.AnalyticsKey), e => Assert.Equal("share_panda", e.Parameters!["menuType"]));
        Assert.False(world.Log.Has(Tiko.ToolKit.Logging.Core.LogLevel.Warning, "without data"));
    }

    private static Transform WidgetAppContainer() => AppState.Instance!.uiContainer!.Transform;

    [Fact]
    public void A_tap_on_the_lock_screen_lets_the_share_step_go_on()
    {
        // The flag is static, so it is lowered first; otherwise a value left over from before
        // could pass the check below.
        RateApp.ShareMenuState.readyToShare = false;
        ShareMenuLockScreen.Load();
        world.World.Host.Step();
        var screen = EngineObject.FindObjectOfType<ShareMenuLockScreen>()!;

        WidgetWorld.Tap(screen.lockScreen!);
        world.World.Host.Step();

        Assert.True(RateApp.ShareMenuState.readyToShare);
        Assert.False(screen.IsAlive());
    }
}
