// The first shell's fade hub between code and the top fade overlay: code asks for a fade or an
// unfade (two global state-machine events the overlay's machine reacts to), optionally with a
// callback for the next report of the finished change; the overlay's machine reports each of its
// phases back through UpdateStateFromFsm, and anyone may read the last reported state or listen.
// The state starts Faded: the screen counts as covered until the overlay says otherwise.
using System;
using Engine;
using Engine.StateMachines;

namespace Zoriri
{
    public static class FadeDispatcher
    {
        public const string FadeEvent = "Roror/Fade";
        public const string UnfadeEvent = "Roror/UnFade";

        public enum FadeState
        {
            Faded = 0,
            Unfading = 1,
            Unfaded = 2,
            Fading = 3,
        }

        static FadeDispatcher() => EngineLoop.AddResetAction(static () =>
        {
            CurrentState = FadeState.Faded;
            OnFading = OnFaded = OnUnfading = OnUnfaded = null;
        });

        public static FadeState CurrentState { get; private set; } = FadeState.Faded;

        public static event Action? OnFading;
        public static event Action? OnFaded;
        public static event Action? OnUnfading;
        public static event Action? OnUnfaded;

        /// <summary>Asks the overlay to cover the screen; <paramref name="callback"/> runs once at the next Faded report (not at once when already covered).</summary>
        public static void FadeAndPerformAction(Action? callback)
        {
            Fsm.Broadcast(FadeEvent);
            OnFaded += new OneShot(callback, static h => OnFaded -= h).Handler;
        }

        public static void Unfade() => Fsm.Broadcast(UnfadeEvent);

        /// <summary>Asks the overlay to clear the screen; <paramref name="callback"/> runs once at the next Unfaded report.</summary>
        public static void UnfadeAndPerformAction(Action? callback)
        {
            Fsm.Broadcast(UnfadeEvent);
            OnUnfaded += new OneShot(callback, static h => OnUnfaded -= h).Handler;
        }

        /// <summary>Called by the overlay's machine at each change of its phase: stores the state and announces it.</summary>
        public static void UpdateStateFromFsm(Fsm? fsm, FadeState state)
        {
            CurrentState = state;
            var handlers = state switch
            {
                FadeState.Faded => OnFaded,
                FadeState.Unfading => OnUnfading,
                FadeState.Unfaded => OnUnfaded,
                FadeState.Fading => OnFading,
                _ => null,
            };
            handlers?.Invoke();
        }

        private sealed class OneShot
        {
            private readonly Action? callback;
            private readonly Action<Action> remove;

            public OneShot(Action? callback, Action<Action> remove)
            {
                this.callback = callback;
                this.remove = remove;
                Handler = Run;
            }

            public Action Handler { get; }

            private void Run()
            {
                remove(Handler);
                callback?.Invoke();
            }
        }
    }

    /// <summary>Reports when its own object is enabled or disabled.</summary>
    public sealed class SceneObjectActiveDispatcher : Behaviour
    {
        public event Action<SceneObjectActiveDispatcher>? OnEnabled;
        public event Action<SceneObjectActiveDispatcher>? OnDisabled;

        protected override void OnEnable() => OnEnabled?.Invoke(this);

        protected override void OnDisable() => OnDisabled?.Invoke(this);
    }

    /// <summary>The overlay machine's report of its phase to the fade hub.</summary>
    public sealed class UpdateFadeDispatcherState : FsmStateAction
    {
        public FadeDispatcher.FadeState state;

        public override void OnEnter()
        {
            FadeDispatcher.UpdateStateFromFsm(Fsm, state);
            Finish();
        }
    }
}
