// Where the shell's own logic begins. ApplicationLifeCycle is made once by the container, lives
// for the whole process and enters the bootstrap state 2 s (game time) after it starts; a second
// one destroys itself at once. LifeCycle is the life cycle a hosting application drives: open
// loads "Bootstrap", close unloads the map, and Opened and Closed are reported once the load or
// unload has finished; a failed one is logged and the state stays Opening or Closing. A life
// cycle that cannot be made ends the program (exit 1) instead of leaving it on the start screen.
using System;
using System.Collections;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure
{
    public sealed class ApplicationLifeCycle : Behaviour
    {
        public const float StartDelaySeconds = 2f;

        private static ApplicationLifeCycle? instance;
        private IGameStateMachine? stateMachine;

        static ApplicationLifeCycle() => EngineLoop.AddResetAction(static () => instance = null);

        public static ApplicationLifeCycle? Instance => instance.IsAlive() ? instance : null;

        public void Construct(IGameStateMachine stateMachine) => this.stateMachine = stateMachine;

        protected override void Awake()
        {
            if (instance.IsAlive() && !ReferenceEquals(instance, this))
            {
                DestroyImmediate(SceneObject);
                return;
            }
            instance = this;
            Transform.SetParent(null, true);
            DontDestroyOnLoad(SceneObject);
        }

        protected override void Start() => StartRoutine(EnterBootstrap());

        private IEnumerator EnterBootstrap()
        {
            yield return new WaitForSeconds(StartDelaySeconds);
            (stateMachine ?? throw new InvalidOperationException("The life cycle was not made by the container: it has no state machine."))
                .Enter<BootstrapState>();
        }
    }
}

namespace Zoriri
{
    public enum ContributorLifeCycleState
    {
        Closed = 0,
        Closing = 1,
        Opened = 2,
        Opening = 3,
    }

    public interface IContributorLifeCycle
    {
        void Open();
        void Close();
        event Action<ContributorLifeCycleState>? OnStateChanged;
        ContributorLifeCycleState State { get; }
    }

    public sealed class LifeCycle : IContributorLifeCycle
    {
        public const string BootstrapScene = "Bootstrap";
        public const string MapScene = "ICONS";

        private static readonly ILog Log = LogFactory.CreateFor<LifeCycle>();
        private ContributorLifeCycleState state;

        public LifeCycle() => OnStateChanged += ContributorInitialization;

        public event Action<ContributorLifeCycleState>? OnStateChanged;

        public ContributorLifeCycleState State
        {
            get => state;
            set => ChangeState(value);
        }

        public void Open() => ChangeState(ContributorLifeCycleState.Opening);

        public void Close() => ChangeState(ContributorLifeCycleState.Closing);

        public void OnOpened() => ChangeState(ContributorLifeCycleState.Opened);

        public void OnClosed() => ChangeState(ContributorLifeCycleState.Closed);

        public void ChangeState(ContributorLifeCycleState newState)
        {
            state = newState;
            OnStateChanged?.Invoke(newState);
        }

        private void ContributorInitialization(ContributorLifeCycleState newState)
        {
            if (newState == ContributorLifeCycleState.Opening)
                SceneManager.LoadSceneAsync(BootstrapScene).Completed += op => Finished(op, "load", BootstrapScene, ContributorLifeCycleState.Opened);
            else if (newState == ContributorLifeCycleState.Closing)
                SceneManager.UnloadSceneAsync(MapScene).Completed += op => Finished(op, "unload", MapScene, ContributorLifeCycleState.Closed);
        }

        private void Finished(AsyncOperation op, string what, string scene, ContributorLifeCycleState reached)
        {
            if (op.Error is { } error)
            {
                // Without its main scene the shell stays on the logo for ever: the program ends with the reason instead.
                if (reached == ContributorLifeCycleState.Opened)
                {
                    Log.Error("The scene \"{0}\" did not load; the program ends: {1}", scene, error);
                    Application.Quit(1);
                    return;
                }
                Log.Error("The {0} of the scene \"{1}\" failed: {2}", what, scene, error);
                return;
            }
            ChangeState(reached);
        }
    }
}

namespace Zoriri.Infrastructure
{
    /// <summary>Placed in the main scene "Bootstrap": makes the life-cycle object when that scene starts, not when the
    /// project container is first built (the logo builds it earlier, and the shell must not start over the logo).</summary>
    public sealed class ApplicationLifeCycleStarter : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<ApplicationLifeCycleStarter>();

        // Without its life cycle the shell never leaves the start screen: one that cannot be made (content it needs is
        // damaged) ends the program with the reason.
        protected override void Awake()
        {
            try { Engine.Injection.ProjectContext.Instance.Container.Resolve<ApplicationLifeCycle>(); }
            catch (Exception e) when (e is Engine.Injection.InjectionException or ContentException)
            {
                Log.Error("The shell cannot start; the program ends: {0}", e.Message);
                Application.Quit(1);
            }
        }
    }
}
