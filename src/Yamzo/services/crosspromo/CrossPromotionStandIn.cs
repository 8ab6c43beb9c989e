// Stand-ins of the content download and the partner cartoons, which another part of the program builds.
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion;

/// <summary>Stand-in for the download of additional content: every game is built in, so every game is ready.</summary>
public sealed class AdditionalContentDownloadStandIn : Zoriri.Infrastructure.StandIns.ShellStandIn
{
    public bool IsGameReadyToLoad(string sceneName) => true;
}

/// <summary>Where a wait for downloaded content was asked for.</summary>
public enum ContentDownloadSource
{
    gameMenu = 1,
    gameNext = 2,
    transferMenu = 3,
    parentZone = 4,
}

/// <summary>Stand-in for the wait-for-download pop-up: no content is ever missing, so asking for one is logged and shows nothing.</summary>
public sealed class WaitForDownloadPopUpFactoryStandIn
{
    private static readonly ILog Log = LogFactory.CreateFor<WaitForDownloadPopUpFactoryStandIn>();

    public event Action<string, ContentDownloadSource>? Created;

    public int Asked { get; private set; }

    public void Create(string sceneName, ContentDownloadSource source)
    {
        Asked++;
        Log.Warning("No wait-for-download pop-up in this build (scene \"{0}\", source {1}).", sceneName, source);
        Created?.Invoke(sceneName, source);
    }
}

/// <summary>Stand-in for the partner cartoons until they are built: the cartoons category holds no entries, so no cartoon follows another.</summary>
public sealed class CartoonControllerStandIn
{
    private readonly List<string> ids = new();

    static CartoonControllerStandIn() => Engine.EngineLoop.AddResetAction(static () => SelectedCartoon = null);

    /// <summary>The chosen cartoon; none until the cartoon player exists.</summary>
    public static Tiko.CrossPromotion.CartoonStandIn? SelectedCartoon { get; set; }

    /// <summary>The cartoons category's map entries joined by "_".</summary>
    public string CartoonsCategoryOrder { get; set; } = "";

    public int SelectedCartoonIndex { get; private set; }

    public string? QueuedId { get; private set; }

    public IList<string> Ids => ids;

    public string? GetCartoonIdByIndex(int index) => index >= 0 && index < ids.Count ? ids[index] : null;

    public void QueueNextCartoon(string id, int index)
    {
        QueuedId = id;
        SelectedCartoonIndex = index;
    }

    /// <summary>Pauses the cartoon being played: none plays in this build.</summary>
    public void PausePlayer() { }
}
