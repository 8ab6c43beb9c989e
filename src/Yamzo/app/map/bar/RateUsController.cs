// Rate-the-app on the map: a game left without being finished is counted when the map unfades
// again, and after every unfade of the map the prompt is tried once the start-up forms queue has
// finished; whether it is due is the rate-app engine's call. Scenes waiting on the prompt hear
// "Roror/RateUs/Close" when it closes, or at once when it was not shown.
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.RateApp;
using Zoriri.FormsOrder;

namespace Zoriri.Map.Bar
{
    /// <summary>
    /// Ties the rate-app engine to the map's unfades and to the state machines. The first live
    /// controller becomes Instance, outlives scene loads and listens to the engine and the fade
    /// dispatcher only while enabled. An unfade in another scene marks a game as started; the next
    /// one in the map scene turns that mark into a not-finished count, then waits for a single end
    /// of the forms queue before trying the prompt. Other code can request the same steps through
    /// TriggerRateUs.
    /// </summary>
    public enum RateUsActions
    {
        TryShow = 0,
        ForceShow = 1,
        IncrementGameFinished = 2,
        IncrementGameNotFinished = 3,
    }

    public sealed class RateUsController : Behaviour
    {
        public const string CloseEvent = "Roror/RateUs/Close";
        public const string MapSceneName = "ICONS";

        public static RateUsController? Instance { get; private set; }

        static RateUsController() => EngineLoop.AddResetAction(static () => Instance = null);

        private IOrderableFormsController? orderableFormsController;
        public bool isGameStarted;

        /// <summary>
        /// Without a forms controller the not-finished count still works, but OnUnfaded returns
        /// before arranging any prompt.
        /// </summary>
        [Inject]
        public void Construct(IOrderableFormsController? orderableFormsController = null) => this.orderableFormsController = orderableFormsController;

        protected override void Awake()
        {
            // A second controller, such as one from a reloaded scene, destroys its whole scene
            // object and leaves Instance and the engine's configuration alone.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(SceneObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(SceneObject);
            RateAppBootstrap.Configure();
        }

        protected override void OnEnable()
        {
            // A duplicate enabled before its destruction must not subscribe, or one close would be
            // broadcast twice.
            if (Instance != this) return;
            RateAppEngine.Closed += OnRateAppClosed;
            FadeDispatcher.OnUnfaded += OnUnfaded;
        }

        protected override void OnDisable()
        {
            // Removing a handler that was not added does nothing, so a duplicate may pass through
            // here too. A prompt still waiting for the forms queue is dropped until the next map
            // unfade.
            RateAppEngine.Closed -= OnRateAppClosed;
            FadeDispatcher.OnUnfaded -= OnUnfaded;
            if (orderableFormsController is not null) orderableFormsController.OnOrderFinished -= OnFormsFinished;
        }

        protected override void OnDestroy()
        {
            // Only the holder clears the reference; a destroyed duplicate leaves the live
            // controller in place.
            if (Instance == this) Instance = null;
        }

        public void TriggerRateUs(RateUsActions action)
        {
            RateAppEngine.PrintSettings();
            switch (action)
            {
                case RateUsActions.TryShow:
                    // When nothing is shown no Closed event will follow, so the close is broadcast
                    // here to release the machines waiting on it.
                    if (!RateAppEngine.TryShow()) Fsm.Broadcast(CloseEvent);
                    break;
                case RateUsActions.ForceShow:
                    RateAppEngine.ForceShow();
                    break;
                case RateUsActions.IncrementGameFinished:
                    // Cleared so that the return to the map does not count the finished game as
                    // unfinished as well.
                    isGameStarted = false;
                    RateAppEngine.IncrementGameFinished();
                    break;
                case RateUsActions.IncrementGameNotFinished:
                    RateAppEngine.IncrementGameNotFinished();
                    break;
            }
        }

        private static void OnRateAppClosed() => Fsm.Broadcast(CloseEvent);

        private void OnUnfaded()
        {
            if (SceneManager.GetActiveScene().Name != MapSceneName)
            {
                isGameStarted = true;
                return;
            }
            if (isGameStarted)
            {
                // Clearing the mark gives one count per return: game, map, map raises the count
                // once, not twice.
                isGameStarted = false;
                TriggerRateUs(RateUsActions.IncrementGameNotFinished);
            }
            if (orderableFormsController is null) return;
            // Removing before adding keeps at most one subscription, so two map unfades during one
            // queue lead to one attempt.
            orderableFormsController.OnOrderFinished -= OnFormsFinished;
            orderableFormsController.OnOrderFinished += OnFormsFinished;
        }

        private void OnFormsFinished()
        {
            if (orderableFormsController is not null) orderableFormsController.OnOrderFinished -= OnFormsFinished;
            TriggerRateUs(RateUsActions.TryShow);
        }
    }

    /// <summary>Starts the build over: the first scene, loaded directly.</summary>
    public sealed class ResetLevelButton : Behaviour
    {
        public void ResetLEvel() => SceneManager.LoadScene(0);
    }
}
