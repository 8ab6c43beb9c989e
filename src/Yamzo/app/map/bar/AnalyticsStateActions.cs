// Analytics actions kept under their names and parameters so that a game's machine written with
// them loads and runs (no shipped machine names them today; their tests run them). Their reports
// went to an analytics back end that is gone; each one only lets its state go on. The first-launch
// action is the one that still reports.
using Engine.StateMachines;

namespace Zoriri.Map.Bar
{
    /// <summary>The family's common step: the state goes on at once and nothing is sent.</summary>
    public abstract class QA_AnalyticsFinishAtOnce : FsmStateAction
    {
        public sealed override void OnEnter() => Finish();
    }
    public sealed class QA_AnalyticsYZ3EventPM : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsEscapeSource : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsEscapeStage : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsMiniGamesZEMR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsResetInGameTime : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsStartGame : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalBaseForAllGame : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalEscapeButtonMiniGame : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalEscapeStageFOC : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalPassingFOC : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalResetValueFoc : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalEscapeStageGSS : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalFuelOptionsGSS : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalFuelTypeGSS : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalResetValueGSS : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsGasInGasStation : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalAccTakeLetterJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalEscapeStageJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalResetValueJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalSkipJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalSwipeTakeLetterJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalTapTakeLetterJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalUsedSwipeJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalUsedTapJYR : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalEscapeStageSRH : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticStartSceneTap : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsStartSceneSource : QA_AnalyticsFinishAtOnce { }
    public sealed class QA_AnalyticsStartSceneSourceExit : QA_AnalyticsFinishAtOnce { }

    public sealed class QA_AnalHintsSRH : QA_AnalyticsFinishAtOnce
    {
        public FsmBool? hints;

        public override string ErrorCheck() => hints is null || hints.IsNone ? "hints is required" : "";
    }

    public enum FunnelEvent
    {
        zeroPoint = 0,
        first = 1,
        second = 2,
        third = 3,
        fourth = 4,
        fifth = 5,
        sixth = 6,
        seventh = 7,
        eighth = 8,
        ninth = 9,
        tenth = 10,
    }

    public sealed class QC_YZ3_FunnelAnalytics : QA_AnalyticsFinishAtOnce
    {
        public FunnelEvent funnelEvent;
    }
}
