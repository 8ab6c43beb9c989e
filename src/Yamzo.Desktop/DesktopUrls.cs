// Opening links with the desktop's own handler. Only web and mail links reach xdg-open (the
// engine checks the scheme first), and the URL is passed as one argument, never through a shell.
using System;
using System.ComponentModel;
using System.Diagnostics;
using Engine;

namespace Yamzo.Desktop;

public static class DesktopUrls
{
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            // Store links ("market:") have no desktop handler: the caller falls back to the web page.
            EngineLog.Warning($"No desktop handler for '{url}'.");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Win32Exception e)
        {
            EngineLog.Warning($"Cannot open '{url}': xdg-open is not available ({e.Message}).");
            return false;
        }
    }
}
