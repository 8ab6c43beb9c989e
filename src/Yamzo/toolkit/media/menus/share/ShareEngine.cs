// Sharing the application: the share text (by default the address of its web store page), the
// share analytics of topic "rw", action "sharingLink", and the hand-over of a text to the
// platform's share sheet (on the desktop: the clipboard and the log).
using System;
using System.Collections.Generic;
using Engine.External;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.Shared;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Share;

public sealed class ShareMenuEventArgs : MenuActionEventArgs
{
}

public static class ShareEngine
{
    public static readonly string AnalyticsKey = ReviewSettingManager.CreateStringAnalyticsKey("sharingLink");

    private static string? link;

    static ShareEngine() => EngineLoop.AddResetAction(static () =>
    {
        link = null;
        Analytics.Clear();
    });

    /// <summary>Holds "menuType": the design of the share menu shown last.</summary>
    public static Dictionary<string, string> Analytics { get; } = new();

    /// <summary>The application's web store page, made once.</summary>
    public static string Link => link ??= DesktopServices.Store.WebPageOf(ReviewRequestProxy.AppId);

    public static void Share(string text)
    {
        Analytics.TryGetValue("menuType", out var menuType);
        SendAnalytics(new Dictionary<string, object?> { ["action"] = "openMenu", ["menuType"] = menuType });
        var sheet = DesktopServices.ShareSheet;
        sheet.SetText(text);
        sheet.Share();
    }

    public static void SendAnalytics(ShareMenuEventArgs? data) =>
        SendAnalytics(new Dictionary<string, object?> { ["action"] = data?.Action, ["menuType"] = data?.MenuType });

    public static void SendAnalytics(Dictionary<string, object?> parameters) => AnalyticsService.TrackEvent(AnalyticsKey, parameters);
}
