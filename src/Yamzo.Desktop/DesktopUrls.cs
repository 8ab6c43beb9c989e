// Opening links with the desktop's own handler. Only web and mail links reach xdg-open (the
// engine checks the scheme first), and the URL is passed as one argument, never through a shell.
using System;
using System.ComponentModel;
using System.Diagnostics;
using Engine;
using Engine.External;

namespace Yamzo.Desktop;

public static class DesktopUrls
{
    // Whether the missing opener was told: the person learns it once, not at every press of a link.
    private static bool noOpenerTold;

    /// <summary>Hands the link to the desktop's opener; throws <see cref="Win32Exception"/> when there is none. Tests replace it.</summary>
    internal static Func<string, bool> Launch { get; set; } = XdgOpen;

    /// <summary>Forgets that the missing opener was told (tests).</summary>
    internal static void ForgetToldOpener() => noOpenerTold = false;

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            EngineLog.Warning($"Not a link: '{url}'.");
            return false;
        }
        if (uri.Scheme == "market")
        {
            // The desktop has no store program: a store link opens the store's web page.
            var id = StoreId(uri);
            if (id is null) { EngineLog.Warning($"A store link without an application id: '{url}'."); return false; }
            try { uri = new Uri(DesktopServices.Store.WebPageOf(id)); }
            catch (InvalidOperationException e) { EngineLog.Warning(e.Message); return false; }
        }
        if (uri.Scheme is not ("http" or "https" or "mailto"))
        {
            EngineLog.Warning($"No desktop handler for '{url}'.");
            return false;
        }
        try { return Launch(uri.AbsoluteUri); }
        catch (Win32Exception e)
        {
            // The address as a browser takes it (a store link is already its web page), so it can be opened by hand.
            var line = $"Cannot open {uri.AbsoluteUri}: no program to open links was found (install xdg-utils for xdg-open).";
            if (noOpenerTold) EngineLog.Info(line + " " + e.Message);
            else
            {
                noOpenerTold = true;
                EngineLog.Warning(line);
            }
            return false;
        }
    }

    private static bool XdgOpen(string link)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(link);
        using var p = Process.Start(psi);
        return p is not null;
    }

    /// <summary>The "id" of a store link such as market://details?id=com.example.app.</summary>
    internal static string? StoreId(Uri uri)
    {
        foreach (var pair in uri.Query.TrimStart('?').Split('&'))
        {
            var kv = pair.Split('=', 2);
            if (kv.Length == 2 && kv[0] == "id" && kv[1].Length > 0) return Uri.UnescapeDataString(kv[1]);
        }
        return null;
    }
}
