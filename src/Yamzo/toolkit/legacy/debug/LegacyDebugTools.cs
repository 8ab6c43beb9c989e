// Older callers' debug aids kept so that their code still builds and runs: a log class whose calls
// are silent, the display settings of a frame-rate counter, and two services that do nothing.
using Engine;
using Tiko.ToolKit.Singletons;

namespace Tiko.Legacy.ToolKit;

/// <summary>The older toolkit's log: every message is discarded. The component form survives scene loads.</summary>
public sealed class Debug : GlobalSingletonBehaviour<Debug>
{
    public static void Log(params object?[] parts) { }

    public static void LogError(params object?[] parts) { }

    protected override void Start() => DontDestroyOnLoad(SceneObject);
}

/// <summary>Settings of a frame-rate display; the display itself is the debug GUI's.</summary>
public sealed class VrlFps : Behaviour
{
    public bool isShowFps = true;
    public float updateInterval = 0.25f;
    public int fontSize = 32;
    public Color fontColor = new(1f, 0f, 0f, 1f);
}

public sealed class DynamicLinksService
{
    public bool isInited;

    public void Init() { }

    /// <summary>No link service is bound: the link is empty.</summary>
    public string CreateAppStoreLink(string app_id, string referalsSource) => "";
}

public sealed class CloudService
{
    public bool isInited;

    public void Init() { }
}
