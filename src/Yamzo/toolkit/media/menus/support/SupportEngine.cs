// Contact us: the support mail to the active brand's address, with a subject naming the product
// and a body of technical information about the device and the application (Russian headings
// when the interface is Russian), both percent-encoded; and the contact analytics of topic "rw".
// Subject and body are kept weakly and made again on demand. The action of the event name begins
// with the Cyrillic letter es, as the reports have always had it.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Tiko.ToolKit.Utilities.Links;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.ToolKit.StandardMenus.Support;

public sealed class ContactUsMenuEventArgs : MenuActionEventArgs
{
}

public static class SupportEngine
{
    public const string ContactUsAction = "\u0441ontactUs";
    public const string Separator = "--------------------------------------";

    public static readonly string AnalyticsKey = ReviewSettingManager.CreateStringAnalyticsKey(ContactUsAction);

    private static readonly WeakReference<string?> subject = new(null);
    private static readonly WeakReference<string?> body = new(null);

    // A fresh start of the engine (a new program state) makes both again from its own settings.
    static SupportEngine() => Engine.EngineLoop.AddResetAction(static () =>
    {
        subject.SetTarget(null);
        body.SetTarget(null);
    });
    private static bool usedRussianLocal;

    public static string BundleIdentifier => BundleInfoBindings.BundleIdentifier;

    public static string BundleProductName => BundleInfoBindings.BundleProductName;

    public static string AppSettingsBundleIdentifier => AppSettings.instance.appInfo.bundleIdentifier;

    public static string AppVersion => AppVersionPlugin.GetAppVersion() + "." + AndroidAppVersion;

    /// <summary>The installed package's version code. A desktop build has no package manager: its
    /// version code is the last number of the application version (its build number).</summary>
    public static string AndroidAppVersion
    {
        get
        {
            var version = Application.Version ?? "";
            int end = version.Length;
            while (end > 0 && !char.IsAsciiDigit(version[end - 1])) end--;
            int start = end;
            while (start > 0 && char.IsAsciiDigit(version[start - 1])) start--;
            return start < end ? int.Parse(version.AsSpan(start, end - start), CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : "0";
        }
    }

    public static VorlinAppUILang CurrentLanguage => WidgetApp.State?.currentLang ?? VorlinAppUILang.none;

    public static string SupportEmail => AppConfig.SupportEmail;

    public static string Subject
    {
        get
        {
            if (subject.TryGetTarget(out var cached) && cached is not null) return cached;
            var made = Uri.EscapeDataString("Support for: " + BundleProductName);
            subject.SetTarget(made);
            return made;
        }
    }

    public static string Body
    {
        get
        {
            bool russian = CurrentLanguage == VorlinAppUILang.ru;
            if (body.TryGetTarget(out var cached) && cached is not null && russian == usedRussianLocal) return cached;
            usedRussianLocal = russian;
            var made = Uri.EscapeDataString(BodyText(russian));
            body.SetTarget(made);
            return made;
        }
    }

    /// <summary>The body before encoding.</summary>
    public static string BodyText(bool russian)
    {
        var text = new StringBuilder();
        void Line(string line) => text.Append(line).Append('\n');
        void Data(params object[] parts) => Line(" - " + string.Concat(parts) + ";");
        var c = CultureInfo.InvariantCulture;
        Line(Separator);
        Line(russian ? "ТЕХНИЧЕСКАЯ ИНФОРМАЦИЯ ДЛЯ СЛУЖБЫ ПОДДЕРЖКИ:" : "TECHNICAL INFORMATION FOR SUPPORT:");
        Data("BUNDLE: ", BundleIdentifier);
        Data("INTERNAL_NAME: ", AppSettingsBundleIdentifier, " (", AppVersion, ")");
        Data("OS: ", Engine.SystemInfo.OperatingSystem, "; ", Engine.SystemInfo.DeviceModel);
        Data("CPU: ", Engine.SystemInfo.ProcessorType);
        Data("GPU: ", Engine.SystemInfo.GraphicsDeviceName, "; GPU_VER: ", Engine.SystemInfo.GraphicsDeviceVersion);
        Data("RAM: ", Engine.SystemInfo.SystemMemorySize.ToString(c), "; GPU_RAM: ", Engine.SystemInfo.GraphicsMemorySize.ToString(c));
        Data(Application.EngineName.ToUpperInvariant(), "_VER: ", Application.EngineVersion);
        Line(Separator);
        Line(russian ? "ТЕКСТ СООБЩЕНИЯ:" : "ENTER YOUR MESSAGE:");
        Line("");
        return text.ToString();
    }

    public static string CreateSupportUri() => "mailto:" + SupportEmail + "?subject=" + Subject + "&body=" + Body;

    /// <summary>Opens the mail application with the prepared message.</summary>
    public static void OpenSupport() => UriUtilities.OpenUri(CreateSupportUri());

    public static void SendAnalytics(ContactUsMenuEventArgs? data) =>
        AnalyticsService.TrackEvent(AnalyticsKey, new Dictionary<string, object?> { ["action"] = data?.Action, ["menuType"] = data?.MenuType });
}
