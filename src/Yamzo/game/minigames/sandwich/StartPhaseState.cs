// The sandwich game's start: plate and tray slide in, the letter is spawned.
using System.Numerics;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Runs the sandwich game's opening as a chain of tween callbacks: Enter slides the plate, its
    /// completion starts MoveTray, and the tray's completion starts SpawnLetter, which hands over
    /// to CookingPhaseState. The tray's starting position and the new letter go into the shared
    /// InfoContainer. BottomBread must already be in that record, with a child to hold the letter,
    /// by the time the tray arrives.
    /// </summary>
    public sealed class StartPhaseState : IState
    {
        private readonly Transform tray;
        private readonly IScreenService screen;
        private readonly Transform plate;
        private readonly LettersFactory lettersFactory;
        private readonly InfoContainer info;
        private readonly DataSandwich data;
        private readonly PathController pathController;
        private readonly SandwichAudioService audio;
        private readonly SceneObject[] ingredients;
        private readonly IGameStateMachine stateMachine;
        private readonly IMiniGameLoading? loading;

        public StartPhaseState(
            [Inject(Id = SandwichIds.Tray)] Transform tray, IScreenService screen, [Inject(Id = SandwichIds.Plate)] Transform plate,
            LettersFactory lettersFactory, InfoContainer info, DataSandwich data, PathController pathController, SandwichAudioService audio,
            [Inject(Id = SandwichIds.Ingredients)] SceneObject[] ingredients, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            IMiniGameLoading loading)
        {
            this.tray = tray;
            this.screen = screen;
            this.plate = plate;
            this.lettersFactory = lettersFactory;
            this.info = info;
            this.data = data;
            this.pathController = pathController;
            this.audio = audio;
            this.ingredients = ingredients;
            this.stateMachine = stateMachine;
            this.loading = loading;
        }

        public void Enter()
        {
            FsmComponent.BroadcastEvent(SandwichIds.StartGameEvent);
            // Both editions bind the flag; a scene opened on its own has nobody waiting for it.
            if (loading is not null) loading.GameLoaded = true;
            // Read before any tween touches the tray; once MoveTray has run, this position could
            // no longer be taken from the transform.
            info.TrayStartPosition = tray.Position;
            // The target is absolute, not a shift: with CamX at 0 and the default offset of 500
            // the plate ends at x 500, y 0. OutBack overshoots and settles back, and only then
            // does the tray start.
            plate.MoveTo(new Vector3(SandwichMoves.CamX(screen) + data.plateOffsetX, 0f, 0f), data.durationMove).SetEase(Ease.OutBack).OnComplete(MoveTray);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, true);
        }

        public void Exit() { }

        private void MoveTray()
        {
            tray.MoveTo(new Vector3(SandwichMoves.CamX(screen) - data.trayOffsetX, 0f, 0f), data.durationMove).SetEase(Ease.OutBack).OnComplete(SpawnLetter);
            // False leaves the clip played last uncut, whereas Enter passes true to stop it first.
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        private void SpawnLetter()
        {
            // Enabling the component runs its OnEnable, which plays the ingredient's sound only
            // the first time. Destroyed or empty slots are passed over.
            foreach (var slot in ingredients)
                if (slot.IsAlive() && slot.Transform.ChildCount > 0 && slot.Transform.GetChild(0).GetComponent<SoundIngredient>() is { } sound) sound.Enabled = true;
            var bottom = info.BottomBread!;
            info.Letter = lettersFactory.Create(bottom.Transform.GetChild(0));
            pathController.StartControlPath();
            // A letter without a child or a TextMesh gives null here; the top bread then keeps its
            // text as it was and the game still goes on.
            var letterText = info.Letter.Transform.ChildCount > 0 ? info.Letter.Transform.GetChild(0).GetComponent<TextMesh>() : null;
            if (letterText is not null && info.TopBread is { } top && top.GetComponentInChildren<TextMesh>(true) is { } topText)
            {
                topText.Text = letterText.Text;
                topText.Enabled = true;
            }
            stateMachine.Enter<CookingPhaseState>();
        }
    }
}
