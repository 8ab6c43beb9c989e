// The mushrooms game's phases: InitializeState (taps are listened to; at the scene's unfade the
// platforms are built and the character readied) -> GameInitializeState (the shell learns the
// game is ready; the character falls in, then the start letter shows) -> GamePlayState (one
// platform a level; a right letter enters it again) -> EndGameState (the final leap onto the
// field, then the dance) -> FinalState (letters and character at rest). Everything that changes
// the phase asks for the game's own machine by its id, never the application's.
using System;
using System.Collections.Generic;
using Common.Scripts.Independent.MiniGames.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Mushrooms
{
    /// <summary>
    /// Shared by the bindings and by the [Inject] attributes. They have to stay const, since an
    /// attribute takes only compile-time constants, and their values must differ wherever two
    /// bindings have the same contract.
    /// </summary>
    public static class MushroomsIds
    {
        public const string StateMachine = "MushroomsStateMachine";
        public const string AnimationStateMachine = "AnimationStateMachine";
        public const string AnimationStateMachineFactory = "AnimationStateMachineFactory";
        public const string PlatformsParent = "PlatformsParent";
        public const string CharacterParent = "CharacterParent";
        public const string StartLetter = "StartLetter";
        public const string Background = "Background";
        public const string StartMushroom = "StartMushroom";
        public const string DanceClip = "DanceClip";
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.StateMachine.States
{
    /// <summary>
    /// Enter only turns the taps on; what moves the game forward is the unfade event, which leads
    /// to LoadPrefab and from there to the next phase.
    /// </summary>
    public sealed class InitializeState : IState
    {
        /// <summary>
        /// The name the clip gets on the character's ClipAnimation; whatever plays the dance has to
        /// ask for it by this name.
        /// </summary>
        public const string DanceClipName = "PERS_DANCE";

        private readonly ClickReaction clickReaction;
        private readonly PlatformsSetUp platformsSetUp;
        private readonly DiContainer diContainer;
        private readonly SceneObject characterParent;
        private readonly IGameStateMachine gamePhasesStateMachine;
        private readonly AnimationClip? danceClip;
        /// <summary>
        /// Set by the first unfade that finds the character alive, and not reset afterwards.
        /// </summary>
        private bool loaded;

        // The dance is optional: the scene's installer binds it only when the scene names a clip; without one the
        // character has no dance.
        public InitializeState(IUnFadeNotifier unFadeNotifier, ClickReaction clickReaction, PlatformsSetUp platformsSetUp, DiContainer diContainer,
            [Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, [Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gamePhasesStateMachine,
            [Inject(Id = MushroomsIds.DanceClip, Optional = true)] AnimationClip? danceClip)
        {
            this.clickReaction = clickReaction;
            this.platformsSetUp = platformsSetUp;
            this.diContainer = diContainer;
            this.characterParent = characterParent;
            this.gamePhasesStateMachine = gamePhasesStateMachine;
            this.danceClip = danceClip;
            // Listening begins when the state is made, not when it is entered, so the state has to
            // exist before the unfade is announced.
            unFadeNotifier.OnGameStarted += LoadPrefab;
        }

        /// <summary>
        /// The taps stay on through the following phases until EndGameState takes them off, which
        /// is why Exit leaves them alone.
        /// </summary>
        public void Enter() => clickReaction.SubscribeToEvent();

        public void Exit() { }

        private void LoadPrefab()
        {
            // The platforms are built once: a second unfade must not stack another climb on the first.
            if (loaded || !characterParent.IsAlive()) return;
            // Set before the work starts, so that an unfade arriving after a failed or
            // half-finished build does not add more platforms.
            loaded = true;
            // The order matters from here on: the platforms and the animation must be ready before
            // the last line, because the next phase at once sends the character into its fall.
            platformsSetUp.SetPlatforms();
            InitializeCharacterAnimation();
            // The first child of the parent is taken to be the character itself, so the scene must
            // keep it in first place. The component is made through the container so that its
            // dependencies are injected.
            diContainer.InstantiateComponent<CharacterLanding>(characterParent.Transform.GetChild(0).SceneObject);
            gamePhasesStateMachine.Enter<GameInitializeState>();
        }

        private void InitializeCharacterAnimation()
        {
            var animation = characterParent.GetComponentInChildren<ClipAnimation>()
                ?? throw new InvalidOperationException($"The character under \"{characterParent.Name}\" has no clip animation.");
            // Added before the animation is handed over below, so its receiver gets it with the
            // dance already in place.
            if (danceClip is not null) animation.AddClip(danceClip, DanceClipName);
            // The parent must carry a CharacterAnimationContainer; nothing checks for it, and
            // without one this line throws.
            characterParent.GetComponent<CharacterAnimationContainer>()!.Initialize(animation);
        }
    }

    /// <summary>
    /// Bridges the build and the play. Two signals can end the fall, the tween's completion and the
    /// landing event, and both lead to StartGamePlay, which lets only one through.
    /// </summary>
    public sealed class GameInitializeState : IState
    {
        public const string StartGameEvent = "Zoriri/StartGame";

        private readonly CharacterSetUp characterSetUp;
        private readonly LettersSetUp lettersSetUp;
        private readonly IMiniGameLoading? miniGameLoading;
        private readonly SceneObject startLetter;
        private readonly IGameStateMachine gamePhasesStateMachine;
        private readonly IGameStateMachine characterAnimationStateMachine;
        /// <summary>
        /// Closes StartGamePlay after its first run; the state does not reopen it, so one game has
        /// one start.
        /// </summary>
        private bool started;

        public GameInitializeState(CharacterSetUp characterSetUp, LettersSetUp lettersSetUp, IEventRetranslator eventRetranslator,
            IMiniGameLoading miniGameLoading, [Inject(Id = MushroomsIds.StartLetter)] SceneObject startLetter,
            [Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gamePhasesStateMachine,
            [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine characterAnimationStateMachine)
        {
            this.characterSetUp = characterSetUp;
            this.lettersSetUp = lettersSetUp;
            this.miniGameLoading = miniGameLoading;
            this.startLetter = startLetter;
            this.gamePhasesStateMachine = gamePhasesStateMachine;
            this.characterAnimationStateMachine = characterAnimationStateMachine;
            // Subscribed when the state is made, so a touch of the ground counts however early in
            // the fall it comes.
            eventRetranslator.OnCharacterFelt += StartGamePlay;
        }

        /// <summary>
        /// The shell is told before the character moves, so the readiness flag does not wait for
        /// the fall. The animation machine goes into FallState before the character is activated,
        /// so the fall's state is set by the time its tween runs.
        /// </summary>
        public void Enter()
        {
            FsmComponent.BroadcastEvent(StartGameEvent);
            // The shell that waits for the game to be ready is told; a build without the flag has nobody to tell.
            if (miniGameLoading is not null) miniGameLoading.GameLoaded = true;
            characterAnimationStateMachine.Enter<FallState>();
            characterSetUp.ActivateCharacter().OnComplete(StartGamePlay);
        }

        public void Exit() { }

        // Both the end of the fall and a touch of the ground land the character: the first one starts the play, so a
        // second never brings in a level the child did not climb.
        private void StartGamePlay()
        {
            // The start letter may be gone when a late callback arrives, for example while the
            // scene is closing; the game then stays in this phase. The flag is not yet set at that
            // point.
            if (started || !startLetter.IsAlive()) return;
            started = true;
            // The fall's state is left before the character is reset, and both happen before the
            // letter appears.
            characterAnimationStateMachine.Enter<IdleState>();
            characterSetUp.ResetCharacter();
            // The play begins only once the letter has grown to full size, half a second later, so
            // the first platform does not come in together with it.
            lettersSetUp.ActivateStartLetter(startLetter).OnComplete(() => gamePhasesStateMachine.Enter<GamePlayState>());
        }
    }

    /// <summary>
    /// Runs once per level. A right answer enters the same state again, and the count moves on in
    /// Exit, so the loop relies on the machine leaving a state before it enters it anew.
    /// </summary>
    public sealed class GamePlayState : IState
    {
        public const string HandOnEvent = "ID/CAFE/HandC/HandOn";

        private IGameStateMachine? gameStateMachine;
        private PlatformsSetUp? platformsSetUp;
        private MushroomsGameData? mushroomsGameData;
        /// <summary>
        /// Zero-based index of the platform to bring in next; it lives as long as the state object,
        /// across entries.
        /// </summary>
        private uint level;

        [Inject]
        public void Construct([Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gameStateMachine, PlatformsSetUp platformsSetUp, MushroomsGameData mushroomsGameData)
        {
            this.gameStateMachine = gameStateMachine;
            this.platformsSetUp = platformsSetUp;
            this.mushroomsGameData = mushroomsGameData;
        }

        /// <summary>Platforms solved so far.</summary>
        public uint Level => level;

        /// <summary>The levels a game climbs: as the settings say, but never more than there are platforms.</summary>
        public uint LevelsToClimb => Math.Min(mushroomsGameData!.Levels, (uint)PlatformsSetUp.PlatformCount);

        /// <summary>
        /// With five levels in the settings and three platforms the limit is 3: the entries find
        /// level 0, 1 and 2 and bring in those platforms, and the fourth finds 3 and goes to the
        /// end. With zero levels the first entry goes there directly. The hand event is sent on
        /// each entry, the last one included.
        /// </summary>
        public void Enter()
        {
            FsmComponent.BroadcastEvent(HandOnEvent);
            if (level < LevelsToClimb) platformsSetUp!.ActivatePlatform(level);
            else gameStateMachine!.Enter<EndGameState>();
        }

        /// <summary>
        /// Counting here, not in Enter, keeps the level equal to the index of the platform on show
        /// while the child is choosing. Leaving for EndGameState raises it as well.
        /// </summary>
        public void Exit() => level++;
    }

    /// <summary>
    /// Reached from GamePlayState when no level is left. Everything of the final leap starts at
    /// once, and the dance waits for the slowest part.
    /// </summary>
    public sealed class EndGameState : IState
    {
        public const string PlayLetterEvent = "ID/Mushrooms/PlayLetter";

        private readonly ICameraService cameraService;
        private readonly SceneObject characterParent;
        private readonly SceneObject background;
        private readonly IGameStateMachine characterAnimationStateMachine;
        private readonly MushroomsAnimation mushroomsAnimation;
        private readonly ClickReaction clickReaction;
        private readonly CharacterAnimation characterAnimation;

        public EndGameState(ICameraService cameraService, MushroomsAnimation mushroomsAnimation, ClickReaction clickReaction, CharacterAnimation characterAnimation,
            [Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, [Inject(Id = MushroomsIds.Background)] SceneObject background,
            [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine characterAnimationStateMachine)
        {
            this.cameraService = cameraService;
            this.mushroomsAnimation = mushroomsAnimation;
            this.clickReaction = clickReaction;
            this.characterAnimation = characterAnimation;
            this.characterParent = characterParent;
            this.background = background;
            this.characterAnimationStateMachine = characterAnimationStateMachine;
        }

        public void Enter()
        {
            // Taps go off first, so that none can start another jump during the leap.
            clickReaction.UnsubscribeFromEvent();
            characterAnimationStateMachine.Enter<ZeroState>();
            // The background's height is the only measure of the landing: both the character's
            // goal and the camera's are worked out from it.
            TweenFinalJump(background.Transform.Position.Y);
        }

        public void Exit() { }

        private void TweenFinalJump(float h)
        {
            var t = characterParent.Transform;
            // The character lands in the middle (x = 0) and keeps its own z, so its depth in the
            // scene stays the same.
            var end = new System.Numerics.Vector3(0f, h, t.LocalPosition.Z);
            // The parts run side by side. The leap and PlayTweenJump are given the same 1.5f and
            // the same ease and have to be changed together, or the two drift apart; the
            // mushroom's stretch is over after 0.2. The camera goes 250 above the landing height:
            // for h = 1000 to 1250.
            Sequence.Create()
                .Join(t.JumpTo(end, 2f, 1, 1.5f).SetEase(Ease.OutQuint))
                .Join(characterAnimation.PlayTweenJump(t, end, MushroomsAdditionalSounds.mushrooms_pers_jump_1, 1.5f, Ease.OutQuint))
                .Join(mushroomsAnimation.FinalJump(0.2f))
                .Join(cameraService.MoveToPosition(h + 250f))
                .OnComplete(() =>
                {
                    FsmComponent.BroadcastEvent(PlayLetterEvent);
                    // Entered only when the whole sequence is done, because the dance would
                    // otherwise run during the leap.
                    characterAnimationStateMachine.Enter<DanceState>();
                });
        }
    }

    /// <summary>
    /// Puts to rest what could go on without the game: the letters' idle routine and the
    /// character's animation.
    /// </summary>
    public sealed class FinalState : IState
    {
        private readonly LetterAnimation letterAnimation;
        private readonly IGameStateMachine animationStateMachine;

        public FinalState(LetterAnimation letterAnimation, [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine animationStateMachine)
        {
            this.letterAnimation = letterAnimation;
            this.animationStateMachine = animationStateMachine;
        }

        /// <summary>
        /// Also entered when no platform was ever shown; StopIdle then finds no routine and does
        /// nothing.
        /// </summary>
        public void Enter()
        {
            letterAnimation.StopIdle();
            animationStateMachine.Enter<EmptyState>();
        }

        public void Exit() { }
    }
}
