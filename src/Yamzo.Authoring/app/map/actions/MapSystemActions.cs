// Small system actions of the map and start scenes that no shipped scene has a place for: whether a
// public page can be fetched (an event each way), and a hook raised before a scene with the water-pipe
// system is reloaded.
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
