// Small system actions of the map and start scenes: whether a public page can be fetched (an
// event each way), the system back key as "Roror/SystemCloseForm" to whichever form or machine
// should close, and a hook raised before a scene with the water-pipe system is reloaded.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Engine.Web;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.Map.Actions
{
    /// <summary>Fetches the probe page once per entry: <see cref="isTrue"/> when it came, <see cref="isFalse"/> when it did not.</summary>
    public sealed class QD_InternetConnection : FsmStateAction
    {
        public const string ProbeKey = "connectivity.probeUrl";
        public const string TimeoutKey = "connectivity.timeoutSeconds";

        public FsmEvent? isTrue;
        public FsmEvent? isFalse;

        private Routine? check;
        private bool entered;

        public override void OnEnter()
        {
            entered = true;
            check = StartRoutine(Check());
            if (isTrue is null && isFalse is null) Finish();
        }

        public override void OnExit()
        {
            // A machine that moved on must not be told the late answer.
            entered = false;
            if (check is not null) StopRoutine(check);
            check = null;
        }

        private IEnumerator Check()
        {
            bool reached;
            // A refused or unusable address completes with an error on a later frame, like any failure.
            // The status tells; the page's body is never read (a long or endless one would only cost memory and time).
            using (var request = new WebRequest(DesktopSettings.GetString(ProbeKey)))
            {
                request.Timeout = Math.Max(1, (int)Math.Ceiling(DesktopSettings.GetFloat(TimeoutKey, 1f)));
                request.SendWebRequest();
                while (!request.IsDone) yield return null;
                reached = request.Result == WebRequestResult.Success;
            }
            check = null;
            if (!entered) yield break;
            var answer = reached ? isTrue : isFalse;
            if (answer is null) Finish();
            else SendEvent(answer);
        }
    }

    /// <summary>
    /// Every frame its state is on: a release of the system back key closes the front form of the start screen
    /// or the map (the first of the listed names that is there), or tells the screen's own machine.
    /// </summary>
    public sealed class QL_SystemBackButton : FsmStateAction
    {
        public const string CloseFormEvent = "Roror/SystemCloseForm";
        public const string CloseObjectName = "CLOSE";
        public const string StartSceneName = "START";
        public const string MapSceneName = "MAP";

        private static readonly ILog log = LogFactory.CreateFor<QL_SystemBackButton>();

        public List<string> StartObjectNames = new();
        public List<string> MapObjectNames = new();

        private SceneObject? form;

        public override void OnUpdate()
        {
            if (!Input.GetKeyUp(KeyCode.Escape)) return;
            form = null;
            switch (SceneManager.GetActiveScene().Name)
            {
                case StartSceneName:
                    OnStartScreen();
                    break;
                case MapSceneName:
                    if (!OnMap()) ToMigrationObject();
                    break;
                default:
                    ToMigrationObject();
                    break;
            }
        }

        private void OnStartScreen()
        {
            foreach (var name in StartObjectNames)
            {
                if (SceneObject.Find(name) is not { } found) continue;
                form = found;
                // A form without its own close button is not closed by the back key.
                if (found.FindChild(CloseObjectName) is not null) QBExtensions.SendEventToSceneObject(found, CloseFormEvent);
                return;
            }
            var machines = Owner.GetComponents<FsmComponent>();
            if (machines.Count < 3)
            {
                log.Error("The back key on \"{0}\" needs a third state machine there; it has {1}.", Owner.Name, machines.Count);
                return;
            }
            machines[2].SendEvent(CloseFormEvent);
        }

        // True when the key was handled on the map (or deliberately left alone).
        private bool OnMap()
        {
            var camera = Camera.Main;
            if (camera is not null && camera.Transform.ChildCount > 0 && camera.Transform.GetChild(0).ChildCount > 0) return true;
            foreach (var name in MapObjectNames)
            {
                if (SceneObject.Find(name) is not { } found) continue;
                form = found;
                var close = found.FindChild(CloseObjectName);
                if (close is null) log.Error("The form \"{0}\" has no \"{1}\" object for the back key.", name, CloseObjectName);
                else QBExtensions.SendEventToSceneObject(close, CloseFormEvent);
                return true;
            }
            return false;
        }

        private static void ToMigrationObject()
        {
            var migration = FsmVariables.Global.GetFsmSceneObject(QBExtensions.MigrationObjectVariable).Value;
            if (!migration.IsAlive() || migration!.Transform.ChildCount == 0)
            {
                log.Error("The back key has no machine to tell: \"{0}\" holds no object with a child.", QBExtensions.MigrationObjectVariable);
                return;
            }
            QBExtensions.SendEventToSceneObject(migration.Transform.GetChild(0).SceneObject, CloseFormEvent);
        }
    }

    /// <summary>Raises <see cref="OnReloadScene"/> for whoever listens, before a scene with the water pipes is reloaded.</summary>
    public sealed class OnReloadSceneWithPipe : FsmStateAction
    {
        private static Action? onReloadScene;

        /// <summary>Subscribers may come and go from any thread.</summary>
        public static event Action? OnReloadScene
        {
            add
            {
                Action? seen, wanted;
                do
                {
                    seen = Volatile.Read(ref onReloadScene);
                    wanted = (Action?)Delegate.Combine(seen, value);
                }
                while (!ReferenceEquals(Interlocked.CompareExchange(ref onReloadScene, wanted, seen), seen));
            }
            remove
            {
                Action? seen, wanted;
                do
                {
                    seen = Volatile.Read(ref onReloadScene);
                    wanted = (Action?)Delegate.Remove(seen, value);
                }
                while (!ReferenceEquals(Interlocked.CompareExchange(ref onReloadScene, wanted, seen), seen));
            }
        }

        public override void OnEnter()
        {
            Volatile.Read(ref onReloadScene)?.Invoke();
            Finish();
        }
    }
}
