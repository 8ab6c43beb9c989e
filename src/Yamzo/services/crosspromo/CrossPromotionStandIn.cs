// Stand-in for cross-promotion until it is built: one manager made when the container starts,
// that holds no promotions (so nothing is offered), and the start-up call of the shell.
using System;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion;

public sealed class CrossPromotionStandIn
{
    private static readonly ILog Log = LogFactory.CreateFor<CrossPromotionStandIn>();

    /// <summary>The promotion icons of the current language: none.</summary>
    public int CountIconsForCurrentLanguage => 0;

    public bool Initialized { get; private set; }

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

/// <summary>Stand-in for the download of additional content: nothing is downloaded.</summary>
public sealed class AdditionalContentDownloadStandIn : Zoriri.Infrastructure.StandIns.ShellStandIn { }
