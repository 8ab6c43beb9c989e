// Asking the parent to rate the application from the machines: once, turning the rate-request
// controller's answer into events and logs; or counted, asking only when the stored request count
// reaches its threshold and the application is not yet rated, then waiting for the view to close.
// A threshold not stored yet falls back to the map's stored rate-us settings (2 before the first
// show, 4 between later ones), so a fresh install is not asked at the first request.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.DebugConsole;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.Review;

namespace Zoriri.Map.Actions
{
    /// <summary>
    /// Asks once on entry and finishes after every answer. Only Showed and IsRated send an event;
    /// the other answers are logged or passed over, so the machine has to go on from the finish.
    /// </summary>
    public sealed class Total_RateThisApp : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<Total_RateThisApp>();

        public FsmBool? isRated;
        public FsmEvent? IsShoved;
        public FsmEvent? IsRated;

        public override void OnEnter()
        {
            log.Debug("Total_RateThisApp: ReviewSettingManager /nMaxShowCount : {0}/nIsParentalGateEnabled : {1}/nIsAlwaysStoreEnabled : {2}",
                ReviewSettingManager.MaxShowCount, ReviewSettingManager.IsParentalGateEnabled, ReviewSettingManager.IsAlwaysStoreEnabled);
            // The controller must exist before this state is entered, as nothing here tests for
            // it.
            var controller = ReviewRequestController.Instance!;
            // No callback is passed, so this action does not learn when the view closes or what
            // the user chose.
            switch (controller.RequestReview(null, false))
            {
                case RequestResult.Showed:
                    SendEvent(IsShoved);
                    break;
                case RequestResult.TooManyCalls:
                    log.Warning("Total_RateThisApp: To Many Calls//RateThisApp view has been already shown {0} times {1}//{2}",
                        controller.ShowsCount, controller.IsRated, controller.RequestCount);
                    break;
                case RequestResult.NoTemplate:
                    log.Warning("Total_RateThisApp: the rate view template is missing");
                    break;
                case RequestResult.NoConnection:
                    log.Warning("Total_RateThisApp: No Connection");
                    break;
                case RequestResult.IsRated:
                    // The variable is only ever set to true here; any other answer leaves its
                    // earlier value.
                    if (isRated is not null) isRated.Value = true;
                    SendEvent(IsRated);
                    break;
                case RequestResult.StoreOpened:
                    break;
            }
            Finish();
        }
    }

    /// <summary>
    /// OnEnter counts the request and either ends the step at once or shows the view and stays
    /// active. In that case the controller calls OnViewClosed, which ends the step a frame later.
    /// RateAppShown is sent on both ways, so it means "go on", not that the view was seen.
    /// </summary>
    public sealed class Total_ShowSystemRW : FsmStateAction
    {
        public const string CurRequestCountKey = "RateApp_CurRequestCount";
        public const string FirstShowCountKey = "RateApp_FirstShowCount";
        public const string NextShowCountKey = "RateApp_NextShowCount";
        public const string IsShownKey = "RateApp_IsShown";
        public const string AppRatedKey = "RateApp_AppRated";
        public const string ViewName = "rateUsUIView(Clone)";
        public const float ViewBaseHalfHeight = 681f;

        // Where the threshold is not stored yet: the map's stored rate-us settings, else their defaults.
        public static readonly (string Key, string Fallback, int Default) FirstThreshold = (FirstShowCountKey, "Roror/RateUsFirstShow", 2);
        public static readonly (string Key, string Fallback, int Default) NextThreshold = (NextShowCountKey, "Roror/RateUsAfterFirstShow", 4);

        public FsmEvent? RateAppShown;

        public override void OnEnter()
        {
            // The present request is included and stored before any test, so it counts even when
            // nothing is shown. With nothing stored, the first request gives 1, below 2, and the
            // second gives 2 and is due.
            int count = ActionPrefs.GetInt(CurRequestCountKey) + 1;
            ActionPrefs.SetInt(CurRequestCountKey, count);
            var threshold = ActionPrefs.GetInt(IsShownKey) != 0 ? NextThreshold : FirstThreshold;
            bool due = count >= Threshold(threshold);
            if (!due || ActionPrefs.GetInt(AppRatedKey) == 1)
            {
                EndStep();
                return;
            }
            var result = ReviewRequestController.Instance!.RequestReview(OnViewClosed, false);
            // A request that showed nothing keeps its count, so the next one is due again.
            if (result != RequestResult.Showed)
            {
                EndStep();
                return;
            }
            // Only a real show switches to NextThreshold and restarts the count: with the default
            // of 4, the fourth request after it is due.
            ActionPrefs.SetInt(IsShownKey, 1);
            ActionPrefs.SetInt(CurRequestCountKey, 0);
            FitView();
        }

        /// <summary>
        /// HasKey is asked first so that a stored 0 counts as a setting and is not replaced by the
        /// fallback; with 0 every request is due.
        /// </summary>
        private static int Threshold((string Key, string Fallback, int Default) threshold) =>
            ActionPrefs.HasKey(threshold.Key) ? ActionPrefs.GetInt(threshold.Key) : ActionPrefs.GetInt(threshold.Fallback, threshold.Default);

        /// <summary>
        /// The view is looked up under the main camera by ViewName. If either is missing, the view
        /// keeps its own place and size.
        /// </summary>
        private static void FitView()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            var view = camera!.SceneObject.FindChild(ViewName);
            if (!view.IsAlive()) return;
            var t = view!.Transform;
            // This fixes the depth relative to the camera. The next step centres the view on the
            // camera in world X and Y and keeps the world Z that results from it.
            t.LocalPosition = new Vector3(0f, 0f, 1f);
            var cameraPosition = camera.Transform.Position;
            t.Position = new Vector3(cameraPosition.X, cameraPosition.Y, t.Position.Z);
            // Scales 681 view units to the camera's orthographic size: a size of 340.5 gives 0.5.
            float s = camera.OrthographicSize / ViewBaseHalfHeight;
            t.LocalScale = new Vector3(s, s, 0.1f);
        }

        private void OnViewClosed(bool rated)
        {
            // The rating is stored before the owner is tested, so it is kept even if the machine
            // has gone while the view was open.
            if (rated) ActionPrefs.SetInt(AppRatedKey, 1);
            if (!Fsm.Owner.IsAlive()) return;
            StartRoutine(EndNextFrame());
        }

        private IEnumerator EndNextFrame()
        {
            // The step ends on the next frame, outside the controller's callback.
            yield return null;
            EndStep();
        }

        /// <summary>
        /// Sends the event or finishes, never both; an unset or empty event means finish.
        /// </summary>
        private void EndStep()
        {
            if (!FsmEvent.IsNullOrEmpty(RateAppShown)) SendEvent(RateAppShown);
            else Finish();
        }
    }

    /// <summary>Debug console: the rate menu at once, without its periodicity rule.</summary>
    [ConsoleCommand("Tools/RateUs/ShowRateUs")]
    public sealed class ShowRateUs : ConsoleCommand
    {
        /// <summary>
        /// The request count and the shown and rated flags of Total_ShowSystemRW are neither read
        /// nor written here.
        /// </summary>
        public override void Execute(CommandArguments arguments)
        {
            RateAppEngine.ForceShow();
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }
    }
}
