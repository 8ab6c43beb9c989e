// Small pieces the map, its interface and the games carry: a short touch blocker after taps, the
// scroll blocker kept on while a menu is open, a scene reload button, the game-finished event and
// the depth fix of an opened parental gate.
using System;
using System.Collections;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.StandardMenus.Gate;

namespace Zoriri.Map
{
    /// <summary>Takes the touches with its own collider for a few frames after a tap; a call during a block is ignored.</summary>
    public sealed class ScreenBlockerController : SceneSingleton<ScreenBlockerController>
    {
        public int framesToWait = 15;
        public Collider2D? screenBlockingCollider;
        [NonSerialized] public Routine? blockingRoutine;

        protected override void Start()
        {
            screenBlockingCollider = GetComponent<Collider2D>();
            if (screenBlockingCollider is not null) screenBlockingCollider.Enabled = false;
        }

        public void BlockScreen()
        {
            if (blockingRoutine is not null) return;
            blockingRoutine = StartRoutine(Block());
        }

        private IEnumerator Block()
        {
            if (screenBlockingCollider.IsAlive()) screenBlockingCollider!.Enabled = true;
            for (int i = 0; i < framesToWait; i++) yield return null;
            if (screenBlockingCollider.IsAlive()) screenBlockingCollider!.Enabled = false;
            blockingRoutine = null;
        }

        protected override void OnDestroy()
        {
            if (blockingRoutine is not null) StopRoutine(blockingRoutine);
            blockingRoutine = null;
        }
    }

    /// <summary>While enabled, keeps the map's two scrolls off (again every 0.1 s); disabling switches both on at once.</summary>
    public sealed class ScrollEnableControl : Behaviour
    {
        public const float RepeatSeconds = 0.1f;
        [NonSerialized] public Routine? repeat;

        protected override void OnEnable() => repeat = StartRoutine(KeepOff());

        protected override void OnDisable()
        {
            if (repeat is not null) StopRoutine(repeat);
            repeat = null;
            Send(true);
        }

        private static IEnumerator KeepOff()
        {
            while (true)
            {
                Send(false);
                yield return new WaitForSeconds(RepeatSeconds);
            }
        }

        private static void Send(bool active)
        {
            MessageBus.Publish(ScrollMenuControll.StopScrollPaginationMessage, active);
            MessageBus.Publish(ScrollMenuControll.StopScrollGameMessage, active);
        }
    }

    /// <summary>Loads the active scene again, in place of every loaded scene, when released.</summary>
    public sealed class ReloadButtonReaction : Behaviour
    {
        public void OnMouseUpMT() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    public static class MiniGameEventDispatcher
    {
        public static event Action? OnGameProcessFinished;

        static MiniGameEventDispatcher() => EngineLoop.AddResetAction(static () => OnGameProcessFinished = null);

        public static void DoGameProcessFinished() => OnGameProcessFinished?.Invoke();
    }

    /// <summary>Moves a parental gate shown over the map to depth -90, and one shown over a game just in front of its camera.</summary>
    public sealed class ParentalZFix : Behaviour
    {
        public const string ShowViewMessage = "vrl_pgShowUIView";
        public const float MapDepth = -90f;
        public const float GameOffset = 1f;

        private readonly Action<bool> onShow;

        public ParentalZFix() => onShow = shown => { if (shown) StartRoutine(FixNextFrame()); };

        protected override void Start() => MessageBus.AddListener(ShowViewMessage, onShow);

        protected override void OnDestroy()
        {
            if (MessageBus.HasListener(ShowViewMessage)) MessageBus.RemoveListener(ShowViewMessage, onShow);
        }

        private static IEnumerator FixNextFrame()
        {
            yield return null;
            var gate = EngineObject.FindObjectOfType<BaseParentalGateController>();
            if (gate is null) yield break;
            float z;
            if (string.Equals(SceneManager.GetActiveScene().Name, SetIconsPositions.MapSceneName, StringComparison.Ordinal)) z = MapDepth;
            else
            {
                var camera = SceneCamera.GetMainCamera();
                if (!camera.IsAlive()) yield break;
                z = camera!.Transform.Position.Z + GameOffset;
            }
            var p = gate.Transform.Position;
            gate.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, z);
        }
    }
}
