// The vocabulary of the rate-the-app flow: what the rate menu reports, the pause report, how a
// flow step ended (its analytics action), and the contracts of the flow logic and its states.
using System;
using Tiko.ToolKit.StandardMenus.Shared;

namespace Tiko.ToolKit.StandardMenus.RateApp;

/// <summary>The rate menu's answer: stars, a yes/no, or a close without answer.</summary>
public class RateButtonEventArgs : MenuEventArgs
{
    public int? Stars { get; set; }
    public bool? Rated { get; set; }
    public bool? Closed { get; set; }
    public string MenuType { get; set; } = "";
}

public sealed class PauseStateEventArgs : EventArgs
{
    public PauseStateEventArgs(bool paused) => Paused = paused;

    public bool Paused { get; }
}

public sealed class RateAppFinishEventArgs : EventArgs
{
    public bool StoreOpened { get; set; }
    public bool RateAppMenuClosed { get; set; }
    public bool RateAppMenuSuccess { get; set; }
    public bool RateAppMenuFailure { get; set; }
    public bool ParentalSuccess { get; set; }

    /// <summary>The name of the first flag that is set, in table order; null when none is.</summary>
    public string? Action =>
        StoreOpened ? "openStore"
        : RateAppMenuClosed ? "close"
        : RateAppMenuSuccess ? "well"
        : RateAppMenuFailure ? "badly"
        : ParentalSuccess ? "request"
        : null;
}

public interface IRateAppState
{
    void Execute(EventArgs args);
}

public interface IRateAppLogic
{
    void ApplicationPaused(bool isPaused);
    void Rated(RateButtonEventArgs args, RateAppPreferences preferences);
    void Closed(Action<RateAppFinishEventArgs>? sendAnalytics);
    IRateAppState? State { get; set; }
}

/// <summary>The standard flow: a good answer goes to the store and the share menu, a poor one to contact us.</summary>
public sealed class StandardRateAppLogic : IRateAppLogic
{
    public IRateAppState? State { get; set; }

    public void Rated(RateButtonEventArgs args, RateAppPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(args);
        State ??= new EvaluationState(RateAppEngine.Settings, preferences);
        State.Execute(args);
    }

    public void Closed(Action<RateAppFinishEventArgs>? sendAnalytics) =>
        sendAnalytics?.Invoke(new RateAppFinishEventArgs { RateAppMenuClosed = true });

    public void ApplicationPaused(bool isPaused) => State?.Execute(new PauseStateEventArgs(isPaused));
}
