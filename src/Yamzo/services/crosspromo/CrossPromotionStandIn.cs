// Stand-in for cross-promotion until it is built: one manager made when the container starts,
// that holds no promotions (so nothing is offered), and the start-up call of the shell.
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion;

public sealed class CrossPromotionStandIn
{
    private static readonly ILog Log = LogFactory.CreateFor<CrossPromotionStandIn>();

    /// <summary>The promotion icons of the current language: none.</summary>
    public int CountIconsForCurrentLanguage => 0;

    public bool Initialized { get; private set; }

    /// <summary>Raised when the promotion icons stopped arriving: never, as none are loaded.</summary>
    public event Action? Finished;

    /// <summary>Reports the end of the icons' arrival (a run that loads promotions calls it).</summary>
    public void ReportFinished() => Finished?.Invoke();

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Debug("Cross-promotion is not part of this build: no promotions are shown.");
        Zoriri.Infrastructure.StandIns.ShellStandIn.Record(nameof(CrossPromotionStandIn));
    }
}

public static class CrossPromotionStandInInject
{
    public static DiContainer BindCrossPromotionStandIn(this DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<CrossPromotionStandIn>().AsSingle().NonLazy();
        return container;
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
