// What follows the end-of-game fanfares, as soon as no menu is open (and dropped when the scene
// changes first): rate-the-app when it is due, waiting for it to close; then the parents'-zone
// medal, which ends the chain when one was earned (the child is taken to the map for it); then
// the debriefing (the scene's own end buttons or the transfer menu). Each link passes on with
// OnFinished or ends the chain with OnOutOfSequence.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.State;
using Zoriri.Infrastructure.SceneInfo.Actions;
using Common.Scripts.Modules.ParentZone;
using Zoriri.UI;

namespace Zoriri.Infrastructure.SceneInfo.Actions
{
    /// <summary>
    /// One link of the chain. The work that HandleRequest starts may last many frames, so its
    /// outcome comes back through an event instead of a return value. The event may also be raised
    /// before HandleRequest returns, as when no rating prompt is shown.
    /// </summary>
    public interface IHandler
    {
        event Action? OnFinished;
        event Action? OnOutOfSequence;

        void HandleRequest();
    }

    public sealed class RateUsHandler : IHandler
    {
        /// <summary>
        /// Both delegates are made once and reused, so subscribing and unsubscribing on each run
        /// creates no new ones.
        /// </summary>
        private readonly Action onClosed;
        private readonly Action<Scene, Scene> onSceneChanged;

        public RateUsHandler()
        {
            onClosed = Closed;
            onSceneChanged = SceneChanged;
        }

        public event Action? OnFinished;

        /// <summary>Rate-the-app never ends the chain.</summary>
        public event Action? OnOutOfSequence { add { } remove { } }

        public void HandleRequest()
        {
            // A game that reached its fanfares is finished: it counts before the prompt is decided (and the map's
            // rate controller does not count the return as an unfinished game).
            if (Zoriri.Map.Bar.RateUsController.Instance is { } map) map.TriggerRateUs(Zoriri.Map.Bar.RateUsActions.IncrementGameFinished);
            else RateAppEngine.IncrementGameFinished();
            // Subscribed whether or not a prompt appears; Closed leaves it in place, and
            // SceneChanged takes it off at the next change of scene.
            SceneManager.ActiveSceneChanged += onSceneChanged;
            // When nothing is shown, the next link starts inside this Invoke; otherwise the chain
            // rests until the prompt raises Closed.
            if (RateAppEngine.TryShow()) RateAppEngine.Closed += onClosed;
            else OnFinished?.Invoke();
        }

        private void Closed()
        {
            RateAppEngine.Closed -= onClosed;
            OnFinished?.Invoke();
        }

        /// <summary>
        /// A prompt still open when the scene changes loses its listener here, so closing it later
        /// cannot start the medal and the debriefing in the new scene. If Closed has already run,
        /// the first removal finds nothing to remove.
        /// </summary>
        private void SceneChanged(Scene previous, Scene next)
        {
            RateAppEngine.Closed -= onClosed;
            SceneManager.ActiveSceneChanged -= onSceneChanged;
        }
    }

    /// <summary>
    /// Turns the listener's two outcomes into the chain's, and the names cross: the listener's
    /// OnFailure (no medal) becomes OnFinished here, while its OnFinished (a medal) becomes
    /// OnOutOfSequence.
    /// </summary>
    public sealed class ParentZoneMedalHandler : IHandler
    {
        private readonly QE_ParentZoneShowMedal listener;
        private readonly Action onFailure;
        private readonly Action onMedal;

        public ParentZoneMedalHandler(QE_ParentZoneShowMedal listener)
        {
            this.listener = listener;
            onFailure = NoMedal;
            onMedal = Medal;
        }

        public event Action? OnFinished;
        public event Action? OnOutOfSequence;

        public void HandleRequest()
        {
            // Both subscriptions come before the start, so an outcome raised during the start call
            // is still heard.
            listener.OnFailure += onFailure;
            listener.OnFinished += onMedal;
            listener.StartAnimMedalAfterFanfare();
        }

        /// <summary>
        /// Takes off both subscriptions whichever outcome came, before the chain is told, so a
        /// later run does not hear one outcome twice.
        /// </summary>
        private void Remove()
        {
            listener.OnFailure -= onFailure;
            listener.OnFinished -= onMedal;
        }

        private void NoMedal()
        {
            Remove();
            OnFinished?.Invoke();
        }

        private void Medal()
        {
            Remove();
            OnOutOfSequence?.Invoke();
        }
    }

    public sealed class TransferMenuHandler : IHandler
    {
        private readonly Action onWentOut;

        public TransferMenuHandler() => onWentOut = WentOut;

        public IDebriefingService? DebriefingService { get; private set; }

        public event Action? OnFinished;

        /// <summary>The last link ends the chain by finishing.</summary>
        public event Action? OnOutOfSequence { add { } remove { } }

        /// <summary>
        /// Must run before HandleRequest, which throws without a service. WentOut unsubscribes from
        /// the service held at that moment, so do not swap it while a debriefing is open.
        /// </summary>
        public void Construct(IDebriefingService debriefingService) => DebriefingService = debriefingService;

        public void HandleRequest()
        {
            var debriefing = DebriefingService ?? throw new InvalidOperationException("The debriefing link was not made by the container: it has no debriefing service.");
            debriefing.OnWentOut += onWentOut;
            debriefing.DebriefingShow();
        }

        private void WentOut()
        {
            DebriefingService!.OnWentOut -= onWentOut;
            OnFinished?.Invoke();
        }
    }
}

namespace Zoriri.Infrastructure.SceneInfo
{
    /// <summary>
    /// Wires the three links together once and starts the first after each fanfare, when no menu is
    /// in the way.
    /// </summary>
    public sealed class ActionsControllerAfterFanfare
    {
        private readonly RateUsHandler rateUsHandler;
        private readonly ParentZoneMedalHandler parentZoneMedalHandler;
        private readonly TransferMenuHandler transferMenuHandler;
        private readonly UICamera uiCamera;
        private readonly AppState appState;
        private readonly List<IHandler> handlers = new();
        private bool initialized;

        public ActionsControllerAfterFanfare(RateUsHandler rateUsHandler, ParentZoneMedalHandler parentZoneMedalHandler,
            TransferMenuHandler transferMenuHandler, UICamera uiCamera, AppState appState)
        {
            this.rateUsHandler = rateUsHandler;
            this.parentZoneMedalHandler = parentZoneMedalHandler;
            this.transferMenuHandler = transferMenuHandler;
            this.uiCamera = uiCamera;
            this.appState = appState;
        }

        public IReadOnlyList<IHandler> Handlers => handlers;

        public void Initialize()
        {
            // A second pass would subscribe and wire everything again, so each fanfare would run
            // the chain more than once.
            if (initialized) return;
            initialized = true;
            FanfaresDoneListener.OnFanfaresDone += OnFanfaresDone;
            handlers.Add(rateUsHandler);
            handlers.Add(parentZoneMedalHandler);
            handlers.Add(transferMenuHandler);
            // Stops one short of the end because each link is joined to its successor: with three
            // links, 0 starts 1 and 1 starts 2. The last has no successor and gets
            // OnChainSucceeded below.
            for (int i = 0; i < handlers.Count - 1; i++)
            {
                var next = handlers[i + 1];
                handlers[i].OnFinished += next.HandleRequest;
                handlers[i].OnOutOfSequence += OnChainEnded;
            }
            handlers[^1].OnFinished += OnChainSucceeded;
        }

        /// <summary>
        /// Fanfares no longer start the chain after this. The initialized flag stays set, so
        /// calling Initialize again does not resubscribe.
        /// </summary>
        public void Destroy() => FanfaresDoneListener.OnFanfaresDone -= OnFanfaresDone;

        private void OnFanfaresDone() => RoutineHelper.StartRoutine(RunWhenNoMenuIsOpen());

        private IEnumerator RunWhenNoMenuIsOpen()
        {
            // Remembers a change that happens during the wait. If a menu is open when the scene
            // changes, the loop still runs until no menu is open, and only then is the run
            // dropped.
            bool sceneChanged = false;
            void Changed(Scene previous, Scene next) => sceneChanged = true;
            SceneManager.ActiveSceneChanged += Changed;
            while (AnyMenuOpen()) yield return null;
            SceneManager.ActiveSceneChanged -= Changed;
            if (sceneChanged) yield break;
            handlers[0].HandleRequest();
        }

        /// <summary>A pop-up under the UI camera's canvas, the application's UI container or the scene's "UIContainer".</summary>
        private bool AnyMenuOpen()
        {
            // Looked up afresh on each check; a camera, canvas or container that is gone counts as
            // no open menu.
            var canvas = uiCamera.IsAlive() && uiCamera.canvas.IsAlive() ? uiCamera.canvas!.Transform : null;
            if (canvas is not null && canvas.ChildCount > 0) return true;
            var container = appState.IsAlive() ? appState.uiContainer : null;
            if (container.IsAlive() && container!.Transform.ChildCount > 0) return true;
            var camera = Camera.Main;
            var sceneContainer = camera.IsAlive() ? camera!.SceneObject.FindChild(Infrastructure.StateMachine.MiniGameSceneState.UIContainerName) : null;
            return sceneContainer.IsAlive() && sceneContainer!.Transform.ChildCount > 0;
        }

        /// <summary>
        /// Nothing to do: the chain stops because no further HandleRequest is called.
        /// </summary>
        private static void OnChainEnded() { }

        private static void OnChainSucceeded() { }
    }
}
