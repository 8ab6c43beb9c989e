// Small parts of the older toolkit: the background music that pauses outside its own scene, a
// link per platform with a default (the back-screen colour record is the toolkit's own).
using System;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Serialization;

namespace Tiko.Legacy.ToolKit;

/// <summary>Pauses its object's audio source while another scene than its own is active, and plays it again on return.</summary>
public sealed class RestartFonAudio : Behaviour
{
    public int foneAudioLevel = 1;

    private AudioSource? source;
    private bool paused;
    private bool wasPlaying;

    public bool IsPausedByScene => paused;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!source.IsAlive()) return;
        bool ownScene = SceneManager.GetActiveScene().BuildIndex == foneAudioLevel;
        if (!ownScene)
        {
            if (paused) return;
            wasPlaying = source!.IsPlaying;
            source.Pause();
            paused = true;
        }
        else if (paused)
        {
            paused = false;
            if (wasPlaying) source!.UnPause();
        }
    }
}

[Serializable] public sealed class PlatformUriDictionary : SerializableDictionaryBase<VorlinAppPlatform, string> { }

[Serializable]
public sealed class UriSettings
{
    public string defaultUri = "";
    public PlatformUriDictionary uri = new();
}

/// <summary>A link per platform; a platform without one takes the default link.</summary>
public sealed class UriLabel : Behaviour
{
    public UriSettings uriSettings = new();

    public string GetUri() => GetUri(EnumExtensions.Platform);

    public string GetUri(VorlinAppPlatform platform)
    {
        var settings = uriSettings;
        if (settings.uri.Count == 0)
        {
            settings.uri[VorlinAppPlatform.ios] = settings.defaultUri;
            settings.uri[VorlinAppPlatform.android] = settings.defaultUri;
        }
        if (!settings.uri.TryGetValue(platform, out var link))
        {
            link = settings.defaultUri;
            settings.uri[platform] = link;
        }
        return link;
    }
}
