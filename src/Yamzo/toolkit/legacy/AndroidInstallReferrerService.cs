// Asks the install-referrer plug-in once per installation from which campaign link the
// application was installed, splits the link into its campaign parameters and keeps them in
// the preference store under "AndroidInstallReferrerData". The empty text there means "asked
// before, nothing known"; a stored record is kept for later starts. The plug-in is polled at
// most six times, a second apart. Nothing is shown or sent: the record is only kept.
using System;
using System.Collections;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Json;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.State;

namespace Tiko.Legacy.ToolKit;

/// <summary>The campaign parameters of the install link; the times are not stored.</summary>
[Serializable]
public sealed class InstallReferrerInfo
{
    public string? Source;
    public string? Medium;
    public string? Campaign;
    public string? Term;
    public string? Content;

    public DateTime? InstallTime { get; set; }

    public DateTime? ClickTime { get; set; }

    /// <summary>The stored form: the five texts, an absent one written as the empty text.</summary>
    public string ToStoredJson() => JsonFields.ToJson(new InstallReferrerInfo
    {
        Source = Source ?? "", Medium = Medium ?? "", Campaign = Campaign ?? "", Term = Term ?? "", Content = Content ?? "",
    });
}

public sealed class AndroidInstallReferrerService : GlobalSingletonBehaviour<AndroidInstallReferrerService>
{
    public const string PrefsKey = "AndroidInstallReferrerData";
    public const string OrganicLink = "utm_source=google-play&utm_medium=organic";
    public const int MaxPolls = 6;
    public const float PollInterval = 1.0f;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private IInstallReferrer? _referrerClass;
    private bool _isBusy;

    public bool IsInited { get; private set; }

    public InstallReferrerInfo? ReferrerInfo { get; private set; }

    /// <summary>Joins the start-up stage of the application state once the first scene has loaded.</summary>
    [OnApplicationLoad(AfterFirstScene = true)]
    public static void AddToInitialization()
    {
        var service = Instance;
        if (!service.IsAlive()) return;
        AppState.AndroidInstallReferrerServiceInitialization -= service!.Init;
        AppState.AndroidInstallReferrerServiceInitialization += service.Init;
    }

    protected override void Start() => Init();

    protected override void DoDestroy() => AppState.AndroidInstallReferrerServiceInitialization -= Init;

    /// <summary>Starts the connection sequence at most once per run, and never when the key is stored.</summary>
    public void Init()
    {
        if (IsInited || _isBusy) return;
        if (ReadStoredData())
        {
            IsInited = true;
            return;
        }
        StartRoutine(ConnectionSequence());
    }

    private bool ReadStoredData()
    {
        if (!PlayerPrefsStore.HasKey(PrefsKey)) return false;
        var text = PlayerPrefsStore.GetString(PrefsKey);
        if (text.Length == 0) return true;
        try { ReferrerInfo = JsonFields.FromJson<InstallReferrerInfo>(text); }
        catch (ArgumentException) { ReferrerInfo = null; }
        return true;
    }

    private IEnumerator ConnectionSequence()
    {
        _isBusy = true;
        try { _referrerClass = DesktopServices.InstallReferrer; }
        catch (Exception)
        {
            // A device without the plug-in: asked once, nothing known.
            _referrerClass = null;
        }
        if (_referrerClass is null)
        {
            StoreEmpty();
            yield break;
        }
        _referrerClass.ConnectToService();
        bool recordStored = false;
        bool done = Poll(ref recordStored);
        for (int attempt = 1; !done && attempt < MaxPolls; attempt++)
        {
            yield return new WaitForSecondsRealtime(PollInterval);
            done = Poll(ref recordStored);
        }
        // A record that was stored stays for later starts; otherwise the key says "asked before".
        if (!recordStored) StoreEmpty();
    }

    private bool Poll(ref bool recordStored)
    {
        var plugin = _referrerClass!;
        string? link = null;
        long click = 0, install = 0;
        try
        {
            if (!plugin.IsDone) return false;
            if (!string.IsNullOrEmpty(plugin.FailReason)) return true;
            link = plugin.ReferrerLink;
            click = plugin.ReferrerClickTime;
            install = plugin.ReferrerInstallTime;
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
            install = 0;
        }
        recordStored = Parse(link, click, install);
        return true;
    }

    /// <summary>Reads the campaign parameters of a link; true when a record was made and stored.</summary>
    internal bool Parse(string? link, long clickSeconds, long installSeconds)
    {
        if (link is null) return false;
        if (link == OrganicLink)
        {
            ReferrerInfo = null;
            return false;
        }
        var info = new InstallReferrerInfo();
        bool any = false;
        foreach (var part in link.Split('&'))
        {
            var pieces = part.Split('=');
            if (pieces.Length < 2) continue;
            any = true;
            var value = pieces[1];
            switch (pieces[0])
            {
                case "utm_source": info.Source = value; break;
                case "utm_medium": info.Medium = value; break;
                case "utm_campaign": info.Campaign = value; break;
                case "utm_term": info.Term = value; break;
                case "utm_content": info.Content = value; break;
            }
        }
        if (installSeconds != 0) info.InstallTime = Epoch.AddSeconds(installSeconds);
        if (clickSeconds != 0) info.ClickTime = Epoch.AddSeconds(clickSeconds);
        if (!any) return false;
        ReferrerInfo = info;
        PlayerPrefsStore.SetString(PrefsKey, info.ToStoredJson());
        PlayerPrefsStore.Save();
        return true;
    }

    private static void StoreEmpty()
    {
        PlayerPrefsStore.SetString(PrefsKey, "");
        PlayerPrefsStore.Save();
    }
}
