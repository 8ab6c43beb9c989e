// The base of the state actions of code-written games that need the game's own scene services.
// The game's scene installer publishes its container here while it installs; an action is
// injected from it once, when its state machine initialises its actions (before any state is
// entered), and never in edit mode. The slot answers only a live container: once the game's
// scene has unloaded (its container disposed) it is empty, so a later scene never reaches the
// services, objects and handlers of a game that is gone. An action initialised with no game
// container published logs an error and stays uninjected.
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Common.Scripts.Independent.MiniGames
{
    public abstract class FsmInjectSceneContext : FsmStateAction
    {
        private static readonly ILog Log = LogFactory.CreateFor<FsmInjectSceneContext>();
        private static DiContainer? container;

        static FsmInjectSceneContext()
        {
            EngineLoop.AddResetAction(static () => container = null);
        }

        /// <summary>The scene container of the code-written game that is running; none when no game's scene is loaded.</summary>
        public static DiContainer? Container
        {
            get
            {
                if (container is { IsDisposed: true }) container = null;
                return container;
            }
            set => container = value;
        }

        protected bool wasInjected;

        public override void Awake()
        {
            if (!Application.IsPlaying) return;
            if (wasInjected) return;
            if (Container is not { } c)
            {
                Log.Error("{0} on \"{1}\" is not injected: no game container is published.", GetType().Name, Fsm?.Owner is { } o && o ? o.SceneObject.Name : "?");
                return;
            }
            c.Inject(this);
            wasInjected = true;
        }
    }
}
