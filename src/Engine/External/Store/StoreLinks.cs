// Store pages, web pages and mail links, opened through Application.OpenURL (which accepts only
// the web, mail and store schemes and hands them to the desktop), the store's country and the
// in-app review request. Desktop: "store.webHost" is the host of the store's web pages,
// "store.country" the country the store reports, "store.reviewShown" whether a review request
// shows its dialog (answered on the main loop).
using System;

namespace Engine.External.Store;

public interface IStoreLinks
{
    bool OpenUrl(string url);
    bool OpenStorePage(string applicationId);
    bool SendMail(string address, string subject, string body);
    string WebPageOf(string applicationId);
    /// <summary>The two-letter country the store last reported, or "" when it reported none.</summary>
    string CountryCode { get; }
    void RequestReview(Action<bool> completed);
}

public sealed class DesktopStoreLinks : IStoreLinks
{
    public bool OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        EngineLog.Info($"[store] open {url}");
        return Application.OpenURL(url);
    }

    public bool OpenStorePage(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        return OpenUrl("market://details?id=" + Uri.EscapeDataString(applicationId));
    }

    public bool SendMail(string address, string subject, string body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (address.IndexOfAny(new[] { '?', '&', '\n', '\r' }) >= 0) throw new ArgumentException($"'{address}' is not one mail address.", nameof(address));
        return OpenUrl($"mailto:{address}?subject={Uri.EscapeDataString(subject ?? "")}&body={Uri.EscapeDataString(body ?? "")}");
    }

    public string WebPageOf(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        var host = DesktopSettings.GetString("store.webHost");
        if (host.Length == 0) throw new InvalidOperationException("The store's web host is a desktop setting ('store.webHost') and is not set.");
        return $"https://{host}/store/apps/details?id={Uri.EscapeDataString(applicationId)}";
    }

    public string CountryCode => DesktopSettings.GetString("store.country").ToUpperInvariant();

    public void RequestReview(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        bool shown = DesktopSettings.GetBool("store.reviewShown", true);
        EngineLog.Info($"[store] review requested; {(shown ? "dialog shown" : "no dialog")}");
        ExternalLoop.After(Latency.FromSettings("store"), () => completed(shown));
    }
}
