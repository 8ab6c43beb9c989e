// Stand-in for the top fade overlay until its own module is built: a flat warm colour over the
// whole screen whose opacity tweens to 1 (cover) or 0 (clear), its service that turns the four
// phase events into the global events "Roror/FadeStarted", "Roror/Faded", "Roror/UnfadeStarted"
// and "Roror/UnfadeCompleted", its start-up, and the state action through which the overlay's
// machine asks for a cover or a clear. It starts covered, as the fade hub does.
using System;
using System.Collections;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Zoriri.Runtime;

namespace Zoriri.Fade.StandIns
{
    public enum FadeAction
    {
        Fade = 0,
        Unfade = 1,
    }

    public sealed class FadeStandIn : Behaviour
    {
        public float duration = 0.3f;
        public Color color = new(1f, 0.957f, 0.863f, 1f);

        private VrlScreenFader? painter;
        private float alpha = 1f, from = 1f, to = 1f, startTime;
        private bool running;
        private Action? finish;

        public event Action? OnFadeStart;
        public event Action? OnFadeFinish;
        public event Action? OnUnfadeStart;
        public event Action? OnUnfadeFinish;

        public float GetAlpha => alpha;

        protected override void Awake()
        {
            DontDestroyOnLoad(SceneObject);
            painter = SceneObject.GetComponent<VrlScreenFader>() ?? SceneObject.AddComponent<VrlScreenFader>();
        }

        public void Initialize() => StartRoutine(Paint());

        public void DoFade()
        {
            StopTween();
            Begin(1f, () => OnFadeFinish?.Invoke());
            OnFadeStart?.Invoke();
        }

        public void DoUnfade()
        {
            StopTween();
            Begin(0f, () => OnUnfadeFinish?.Invoke());
            OnUnfadeStart?.Invoke();
        }

        /// <summary>Brings a running tween to its end, so its finish is still reported.</summary>
        public void StopTween()
        {
            if (!running) return;
            running = false;
            alpha = to;
            var done = finish;
            finish = null;
            done?.Invoke();
        }

        private void Begin(float target, Action done)
        {
            from = alpha;
            to = target;
            startTime = Time.UnscaledTime;
            finish = done;
            running = true;
        }

        private IEnumerator Paint()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (running)
                {
                    float p = duration > 0f ? Mathf.Clamp01((Time.UnscaledTime - startTime) / duration) : 1f;
                    alpha = from + (to - from) * p;
                    if (p >= 1f) StopTween();
                }
                painter?.DrawFullscreenQuad(new Color(color.R, color.G, color.B, alpha));
            }
        }
    }

    public sealed class FadeServiceStandIn
    {
        public const string FadeStarted = "Roror/FadeStarted";
        public const string Faded = "Roror/Faded";
        public const string UnfadeStarted = "Roror/UnfadeStarted";
        public const string UnfadeCompleted = "Roror/UnfadeCompleted";

        private bool initialized;

        public FadeServiceStandIn(FadeStandIn fade) => Fade = fade;

        public FadeStandIn Fade { get; }

        public void Initialize()
        {
            if (initialized) return;
            initialized = true;
            Fade.OnFadeStart += static () => Fsm.Broadcast(FadeStarted);
            Fade.OnFadeFinish += static () => Fsm.Broadcast(Faded);
            Fade.OnUnfadeStart += static () => Fsm.Broadcast(UnfadeStarted);
            Fade.OnUnfadeFinish += static () => Fsm.Broadcast(UnfadeCompleted);
        }

        public void DoFade() => Fade.DoFade();

        public void DoUnfade() => Fade.DoUnfade();
    }

    public sealed class FadeBootstrapStandIn
    {
        private readonly FadeServiceStandIn service;
        private readonly FadeStandIn fade;
        private bool initialized;

        public FadeBootstrapStandIn(FadeServiceStandIn service, FadeStandIn fade)
        {
            this.service = service;
            this.fade = fade;
        }

        public void Initialize()
        {
            if (initialized) return;
            initialized = true;
            fade.Initialize();
            service.Initialize();
            Zoriri.Infrastructure.StandIns.ShellStandIn.Record(nameof(FadeBootstrapStandIn));
        }
    }

    /// <summary>Starts the cover or the clear of the overlay and finishes at once, without waiting for it.</summary>
    public sealed class FadeEventListenerStandIn : FsmInjectAction
    {
        public FadeAction fadeActionType;
        private FadeServiceStandIn? service;

        public void Construct(FadeServiceStandIn service) => this.service = service;

        public override void OnEnter()
        {
            if (fadeActionType == FadeAction.Fade) service?.DoFade();
            else if (fadeActionType == FadeAction.Unfade) service?.DoUnfade();
            Finish();
        }
    }
}
