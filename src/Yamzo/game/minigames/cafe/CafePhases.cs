// The cafe game's phases: InitializeState (events wired, the scene's four colours drawn) ->
// GameInitializeState (dessert parts and vehicles pooled; the shell is told the scene is ready)
// -> after the fade-in GameplayState (a visitor drives in; from its stop a tap chooses) ->
// EndStepState (the full letter's dessert flies to the visitor; when the vehicle has gone the
// curtain comes down and the next stage starts) -> ... -> FinalState (the game is over).
using System;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.CameraService;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport.AnimationStates;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.StateMachine.States
{
    /// <summary>
    /// Runs once at the start: wires the choice to its followers, draws the colours and moves on at
    /// once.
    /// </summary>
    public sealed class InitializeState : IState
    {
        private readonly IGameStateMachine stateMachine;
        private readonly ButtonClickReaction buttonClickReaction;
        private readonly LettersController lettersController;
        private readonly IEventManager progressBarController;
        private readonly IIndicatorsReset indicatorsReset;
        private readonly IngredientsColorControl ingredientsColorControl;

        public InitializeState([Inject(Id = CafeIds.StateMachine)] IGameStateMachine stateMachine, ButtonClickReaction buttonClickReaction,
            LettersController lettersController, IEventManager progressBarController, IIndicatorsReset indicatorsReset, IngredientsColorControl ingredientsColorControl)
        {
            this.stateMachine = stateMachine;
            this.buttonClickReaction = buttonClickReaction;
            this.lettersController = lettersController;
            this.progressBarController = progressBarController;
            this.indicatorsReset = indicatorsReset;
            this.ingredientsColorControl = ingredientsColorControl;
        }

        public void Enter()
        {
            // The order of these subscriptions is the order in which a choice is handled: letter,
            // bar, lamp. They are made here and not in GameplayState because that phase is entered
            // once per stage and would add them again.
            buttonClickReaction.SubscribeToEvent();
            lettersController.SubscribeToEvent();
            progressBarController.SubscribeEvent();
            (indicatorsReset as IEventManager)?.SubscribeEvent();
            // Fills the list that LettersController already holds. It must run once: a second run
            // would add four more entries behind the first, and the buttons would keep the old
            // colours.
            ingredientsColorControl.Initialize();
            stateMachine.Enter<GameInitializeState>();
        }

        public void Exit() { }
    }

    /// <summary>
    /// Fills both pools and then reports the scene as ready. It enters no further phase itself;
    /// GameplayState has to be entered from elsewhere after the fade-in.
    /// </summary>
    public sealed class GameInitializeState : IState
    {
        public const string SceneLoadedEvent = "Roror/SceneLoaded";

        private readonly IDesertPool desertPool;
        private readonly ITransportPool transportPool;
        private readonly IMiniGameLoading? miniGameLoading;

        public GameInitializeState(IDesertPool desertPool, ITransportPool transportPool, IMiniGameLoading miniGameLoading)
        {
            this.desertPool = desertPool;
            this.transportPool = transportPool;
            this.miniGameLoading = miniGameLoading;
        }

        public void Enter()
        {
            // The pools come before the two signals below, because GameplayState takes a vehicle
            // from the pool as soon as it is entered.
            desertPool.Initialize();
            transportPool.Initialize();
            FsmComponent.BroadcastEvent(SceneLoadedEvent);
            // The shell keeps the screen covered until a game says it is ready: the event alone reaches no shell.
            if (miniGameLoading is not null) miniGameLoading.GameLoaded = true;
        }

        public void Exit() { }
    }

    /// <summary>
    /// Opens a stage: seats the next visitor in a vehicle, drives it in, and permits the choice on
    /// arrival. It leaves when the letter is reported full.
    /// </summary>
    public sealed class GameplayState : IState
    {
        public const string GameInitializeEvent = "ID/CAFE/GameInitialize";
        public const string HandOnEvent = "ID/CAFE/HandC/HandOn";
        public const float ArrivalSeconds = 0.7f;
        public const float StartHeight = -950f;

        private readonly ITransportPool transportPool;
        private readonly Transform yamzikContainer;
        private readonly DiContainer container;
        private readonly IGameStateMachine animationStateMachine;
        private readonly ICameraService cameraService;
        private readonly ButtonClickReaction buttonClickReaction;
        private readonly CafeGameData data;
        private SceneObject? yamzik;

        public GameplayState(ITransportPool transportPool, [Inject(Id = CafeIds.YamzikContainer)] Transform yamzikContainer, DiContainer container,
            [Inject(Id = CafeIds.AnimationStateMachine)] IGameStateMachine animationStateMachine, ICameraService cameraService,
            ButtonClickReaction buttonClickReaction, CafeGameData data, [Inject(Id = CafeIds.StateMachine)] IGameStateMachine stateMachine,
            IEventRetranslator eventRetranslator)
        {
            this.transportPool = transportPool;
            this.yamzikContainer = yamzikContainer;
            this.container = container;
            this.animationStateMachine = animationStateMachine;
            this.cameraService = cameraService;
            this.buttonClickReaction = buttonClickReaction;
            this.data = data;
            // Subscribed in the constructor because Enter runs once per stage; there, each stage
            // would add a further handler and one full letter would enter EndStepState several
            // times.
            eventRetranslator.LetterIsFinished += () => stateMachine.Enter<EndStepState>();
        }

        /// <summary>This stage's visitor.</summary>
        public SceneObject? Yamzik => yamzik;

        /// <summary>
        /// The go animation starts first, then vehicle and visitor are joined, shown, sized and
        /// placed, and the drive begins last.
        /// </summary>
        public void Enter()
        {
            var bootstrap = container.ResolveId<SceneObject>(CafeIds.Bootstrap);
            bootstrap.GetComponent<FsmComponent>()?.SendEvent(GameInitializeEvent);
            FsmComponent.BroadcastEvent(HandOnEvent);
            animationStateMachine.Enter<GoState>();

            var transport = transportPool.GetTransportFromPool();
            // Relies on how a vehicle is built: its second child must carry a
            // TransportFieldContainer with PlaceForFood set. A vehicle without these throws here.
            var seat = transport.Transform.GetChild(1).SceneObject.GetComponent<TransportFieldContainer>()!.PlaceForFood!;
            yamzik = yamzikContainer.GetChild(0).SceneObject;
            // Moving the visitor to the seat also takes it out of the container, so the following
            // child is first when the next stage asks for one.
            yamzik.Transform.SetParent(seat.Transform, true);
            transport.SetActive(true);
            yamzik.SetActive(true);

            // Measured before the new scale is set below, since the bounds it reads depend on the
            // visitor's scale.
            float d = VisitorSize(seat, yamzik);
            yamzik.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            // The negative X mirrors the visitor. EndStepState counts on that sign when it scales
            // the dessert to match.
            yamzik.Transform.LocalScale = new Vector3(-d, d, 0.1f);

            var t = transport.Transform;
            t.LocalScale = Vector3.One;
            // Starts 300 units beyond the camera's width and drives back to OffsetStart short of
            // that width.
            t.Position = new Vector3(cameraService.Width + 300f, StartHeight, -100f);
            t.MoveLocalXTo(cameraService.Width - data.OffsetStart, ArrivalSeconds).OnComplete(() =>
            {
                animationStateMachine.Enter<IdleState>();
                // The choice opens here and not at the start of the stage, so taps during the 0.7
                // seconds of driving choose nothing.
                buttonClickReaction.ResetGlobal();
            });
        }

        public void Exit() { }

        /// <summary>The scale that fits the visitor's collider diagonal to the seat's width times the square root of 2.</summary>
        public static float VisitorSize(SceneObject seat, SceneObject yamzik)
        {
            // A seat without a box collider counts as 1 wide.
            float w = seat.GetComponent<BoxCollider2D>()?.Size.X ?? 1f;
            var size = yamzik.GetComponentInChildren<PolygonCollider2D>()?.Bounds.Size ?? Vector3.Zero;
            float diagonal = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
            // A visitor of 3 by 4 has a diagonal of 5; on a seat 10 wide the scale is 14.14 / 5,
            // about 2.83. Without a collider the diagonal is 0, and 1 is returned instead of
            // dividing by it.
            return diagonal > 0f ? w * MathF.Sqrt(2f) / diagonal : 1f;
        }
    }

    /// <summary>
    /// Closes a stage in three steps driven by events: Enter records who takes part, FoodFlight
    /// sends the dessert when its animation has finished, and ExitFromState clears up and picks the
    /// next phase. The fields carry the stage's objects from one step to the next.
    /// </summary>
    public sealed class EndStepState : IState
    {
        public const string NextStepEvent = "ID/CAFE/HandC/NextStep";
        public const string PlayLetterNameEvent = "ID/CAFE/PlayLetterName";
        public const string MatchSound = "Sounds/_SYSTEM_SOVPADENIE";
        public const int CocktailIndex = 3;
        public const float CocktailDrop = 50f;

        private readonly ITransportPool transportPool;
        private readonly IIndicatorsReset indicatorsReset;
        private readonly Transform lettersContainer;
        private readonly CurtainController curtainController;
        private readonly IGameStateMachine stateMachine;
        private readonly CafeGameData data;
        private readonly IGameStateMachine animationStateMachine;
        private readonly AnimationController animationController;
        private readonly DesertController desertController;
        private readonly AudioClip? matchClip;
        private SceneObject? letter;
        private SceneObject? yamzik;
        private SceneObject? transport;
        /// <summary>
        /// Raised in Enter and set back to 0 when the last stage has closed.
        /// </summary>
        private uint stagesCounter;
        private int buttonIndex;

        public EndStepState(ITransportPool transportPool, IIndicatorsReset indicatorsReset, [Inject(Id = CafeIds.LettersContainer)] Transform lettersContainer,
            CurtainController curtainController, [Inject(Id = CafeIds.StateMachine)] IGameStateMachine stateMachine, CafeGameData data,
            [Inject(Id = CafeIds.AnimationStateMachine)] IGameStateMachine animationStateMachine, AnimationController animationController,
            DesertController desertController, IEventRetranslator eventRetranslator)
        {
            this.transportPool = transportPool;
            this.indicatorsReset = indicatorsReset;
            this.lettersContainer = lettersContainer;
            this.curtainController = curtainController;
            this.stateMachine = stateMachine;
            this.data = data;
            this.animationStateMachine = animationStateMachine;
            this.animationController = animationController;
            this.desertController = desertController;
            // A path of the built-in resources, not a sound name.
            matchClip = Tiko.ToolKit.Audio.Audio.LoadClip(MatchSound);
            // Both handlers are added once, in the constructor, and stay for the whole game;
            // inside Enter they would pile up with each stage.
            desertController.animationFinished += FoodFlight;
            eventRetranslator.OnExitFromState += ExitFromState;
        }

        /// <summary>Stages closed so far in this game.</summary>
        public uint StagesCounter => stagesCounter;

        public void Enter()
        {
            FsmComponent.BroadcastEvent(NextStepEvent);
            // Counted on entry, so the comparison in ExitFromState already includes the stage that
            // is closing.
            stagesCounter++;
            letter = lettersContainer.ChildCount > 0 ? lettersContainer.GetChild(0).SceneObject : null;
            transport = transportPool.GetCurrentTransport();
            // The visitor is the seat's first child, put there by GameplayState. It is looked up
            // now, before FoodFlight hangs the dessert on the same seat. If any link is missing it
            // stays null and no dessert flies.
            yamzik = transport?.GetComponentInChildren<TransportFieldContainer>()?.PlaceForFood is { } seat && seat.Transform.ChildCount > 0
                ? seat.Transform.GetChild(0).SceneObject : null;
            buttonIndex = desertController.buttonIndex;
            // Comes last, so the fields FoodFlight reads are set by the time the dessert reports
            // its animation as finished.
            desertController.EnableColor();
        }

        public void Exit() { }

        /// <summary>
        /// Sends the dessert to the visitor over 1.6 seconds: 0.3 growing, 0.3 back to its first
        /// scale, then one second of flight while it takes its final size.
        /// </summary>
        private void FoodFlight()
        {
            if (!yamzik.IsAlive()) return;
            var parent = desertController.ReparentDesert();
            var seat = yamzik!.Transform.Parent!;
            float z = seat.Position.Z - 5f;
            var local = parent.LocalPosition;
            parent.LocalPosition = new Vector3(local.X, local.Y, z);
            if (matchClip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(matchClip, 1f);

            // Read before the sequence starts, because the second step must return to the scale
            // the dessert had before it grew.
            var start = parent.LocalScale;
            var visitor = yamzik.Transform;
            // Button index 3 drops by the fixed 50, and the others by the offset in the game data.
            // The value is subtracted: a visitor at Y 100 gives the dessert of index 3 an end
            // height of 50.
            float o = buttonIndex == CocktailIndex ? CocktailDrop : data.FinalPositionOffset.Y;
            var end = new Vector3(visitor.Position.X + data.FinalPositionOffset.X, visitor.Position.Y - o, z);
            var vs = visitor.LocalScale;
            Sequence.Create()
                .Append(parent.ScaleTo(new Vector3(1.2f, 1.2f, 0.1f), 0.3f))
                .Append(parent.ScaleTo(start, 0.3f))
                .Append(parent.MoveTo(end, 1f).SetEase(Ease.OutCubic))
                .Join(parent.ScaleTo(new Vector3(vs.X * -0.8f, vs.Y * 0.8f, 0.1f), 1f))
                .OnComplete(() =>
                {
                    // The scene may be torn down during the flight, and both objects are used
                    // below.
                    if (!parent.IsAlive() || !seat.IsAlive()) return;
                    // Hung on the seat, the dessert moves along with the vehicle when it drives
                    // off; its place in the world is kept while the parent changes.
                    parent.SetParent(seat, true);
                    FsmComponent.BroadcastEvent(PlayLetterNameEvent);
                    animationStateMachine.Enter<GotFoodState>();
                });
        }

        /// <summary>
        /// Runs when the stage's object has left the scene. It resets what the stage changed,
        /// destroys vehicle and visitor, silences their clips, and then starts either the next
        /// stage or the end.
        /// </summary>
        public void ExitFromState(SceneObject leaving)
        {
            // Comes before the objects are destroyed: FoodFlight has hung the dessert on the seat,
            // which belongs to the vehicle.
            desertController.ResetDesert();
            indicatorsReset.Reset();
            var visitor = yamzik;
            if (leaving.IsAlive()) EngineObject.Destroy(leaving);
            // Checked separately, because the visitor may already be gone or may never have been
            // found in Enter.
            if (visitor.IsAlive()) EngineObject.Destroy(visitor!);
            animationController.StopClipAudio(animationController.TransportClip);
            animationController.StopClipAudio(animationController.YamzikClip);
            // With three stages the counts on closing are 1, 2 and 3: the first two start another
            // stage, and the third fails 3 < 3 and ends the game.
            if (stagesCounter < data.GameplayStages)
            {
                // A local copy keeps hold of the finished letter until the curtain is down,
                // whatever the field refers to by then.
                var done = letter;
                curtainController.CurtainDown().OnComplete(() =>
                {
                    if (done.IsAlive())
                    {
                        // Taken off the parent now: the next stage's letter is the first child from this frame on.
                        done!.Transform.SetParent(null, false);
                        EngineObject.Destroy(done);
                    }
                    // Entered after the finished letter is off the container, so the next choice
                    // finds the new letter as first child and not the full one.
                    stateMachine.Enter<GameplayState>();
                });
            }
            else
            {
                // Set back so that another game played with the same object counts its stages from
                // the beginning.
                stagesCounter = 0;
                stateMachine.Enter<FinalState>();
            }
        }
    }

    /// <summary>
    /// The end of the chain: it broadcasts the finish event once on entry and starts no further
    /// phase.
    /// </summary>
    public sealed class FinalState : IState
    {
        public const string FinishGameEvent = "Roror/FinishGame";

        public void Enter() => FsmComponent.BroadcastEvent(FinishGameEvent);

        public void Exit() { }
    }
}
