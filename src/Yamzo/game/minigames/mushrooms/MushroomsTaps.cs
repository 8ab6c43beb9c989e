// The play: the child taps a slot of the active platform, the character jumps onto that slot's
// mushroom, and the letter read at the tap decides what follows. A right letter leaves the
// character up there, closes the platform to taps, raises the camera and starts the next level;
// a wrong letter sends the character back to where it stood, and the child tries again. Taps
// while the character is in the air only move the hint hand on and reset the character's pose.
using System.Numerics;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.StateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input
{
    /// <summary>On every slot: a touch on the slot's collider goes to the relay with the slot.</summary>
    public sealed class ClickDetector : Behaviour
    {
        /// <summary>
        /// Stays null until Construct has run; a touch before that is dropped by the null check in
        /// OnMouseDownMT.
        /// </summary>
        private IEventRetranslator? eventRetranslator;

        public void Construct(IEventRetranslator eventRetranslator) => this.eventRetranslator = eventRetranslator;

        /// <summary>
        /// The relay calls its subscribers directly, so ReactOnClick runs to its end inside this
        /// call, with this slot as its argument.
        /// </summary>
        public void OnMouseDownMT() => eventRetranslator?.WasClicked(SceneObject);
    }

    /// <summary>
    /// Turns a tap into a jump and judges the letter on landing. Two fields carry the game from one
    /// tap to the next: mushroom, the container the next jump leaves from, and isInJump, which
    /// admits one jump at a time. ReactOnClick starts the jump, and CheckForCorrectLetter ends it
    /// or sends the character back.
    /// </summary>
    public sealed class ClickReaction
    {
        public const string ClickedEvent = "ID/Mushrooms/Clicked";
        public const string HandNextStepEvent = "ID/CAFE/HandC/NextStep";
        public const string HandChangeEvent = "ID/CAFE/HandC/Change";

        private readonly IEventRetranslator eventRetranslator;
        private readonly LettersSetUp lettersSetUp;
        private readonly SceneObject characterParent;
        private readonly PlatformsSetUp platformsSetUp;
        private readonly ICameraService cameraService;
        private readonly IGameStateMachine gameStateMachine;
        private readonly MushroomsGameData mushroomsGameData;
        private readonly MushroomsAnimation mushroomsAnimation;
        private readonly ISoundPlayer soundPlayer;
        private readonly CharacterAnimation characterAnimation;
        private readonly IGameStateMachine characterAnimationStateMachine;
        /// <summary>
        /// Begins as the start mushroom and changes only on a right letter. After a wrong one the
        /// character returns to it, so the next tap starts from the same container.
        /// </summary>
        private SceneObject mushroom;
        /// <summary>
        /// Set when a jump starts. A right letter clears it on landing, a wrong one only when the
        /// jump back has ended.
        /// </summary>
        private bool isInJump;
        private bool subscribed;

        public ClickReaction(IEventRetranslator eventRetranslator, LettersSetUp lettersSetUp, [Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent,
            PlatformsSetUp platformsSetUp, ICameraService cameraService, [Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gameStateMachine,
            MushroomsGameData mushroomsGameData, MushroomsAnimation mushroomsAnimation, ISoundPlayer soundPlayer, CharacterAnimation characterAnimation,
            [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine characterAnimationStateMachine,
            [Inject(Id = MushroomsIds.StartMushroom)] SceneObject startMushroom)
        {
            this.eventRetranslator = eventRetranslator;
            this.lettersSetUp = lettersSetUp;
            this.characterParent = characterParent;
            this.platformsSetUp = platformsSetUp;
            this.cameraService = cameraService;
            this.gameStateMachine = gameStateMachine;
            this.mushroomsGameData = mushroomsGameData;
            this.mushroomsAnimation = mushroomsAnimation;
            this.soundPlayer = soundPlayer;
            this.characterAnimation = characterAnimation;
            this.characterAnimationStateMachine = characterAnimationStateMachine;
            mushroom = startMushroom;
        }

        /// <summary>The character is on its way to or back from a slot.</summary>
        public bool IsInJump => isInJump;

        /// <summary>The mushroom container the character stands on.</summary>
        public SceneObject Mushroom => mushroom;

        public void SubscribeToEvent()
        {
            // Entered again, the reaction is still subscribed once: one tap, one jump.
            if (subscribed) return;
            eventRetranslator.OnClicked += ReactOnClick;
            subscribed = true;
        }

        /// <summary>
        /// Removing a handler that is not attached does nothing, so this may be called without a
        /// subscription. Clearing the flag lets SubscribeToEvent attach again.
        /// </summary>
        public void UnsubscribeFromEvent()
        {
            eventRetranslator.OnClicked -= ReactOnClick;
            subscribed = false;
        }

        /// <summary>
        /// A slot must have at least three children: the one at index 2 marks the landing point and
        /// the last one is the mushroom container. The steps above the isInJump return run on every
        /// tap, those below it only when a jump starts.
        /// </summary>
        private void ReactOnClick(SceneObject slot)
        {
            if (!isInJump && slot.GetComponent<FsmComponent>() is { } slotMachine) slotMachine.SendEvent(ClickedEvent);
            FsmComponent.BroadcastEvent(HandNextStepEvent);
            characterAnimationStateMachine.Enter<ZeroState>();
            // Read before the jump begins, since the tween moves this same transform; a wrong
            // letter sends the character back to this point.
            var startPosition = characterParent.Transform.Position;
            // Kept for the callback, so a text that changes during the 1.5 s flight does not
            // change the verdict.
            string letter = slot.GetComponentInChildren<TextMesh>()?.Text ?? "";
            var landing = slot.Transform.GetChild(2);
            if (isInJump) return;
            isInJump = true;
            // Counted from the end, not by a fixed index: with five children this is index 4, with
            // three it is the landing child itself.
            var target = slot.Transform.GetChild(slot.Transform.ChildCount - 1).SceneObject;
            // Jump goes to the container being left and Hide to the one being landed on; a wrong
            // letter repeats the pair with the two swapped.
            mushroomsAnimation.Jump(mushroom);
            mushroomsAnimation.Hide(target);
            soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_pers_jump_1);
            characterParent.Transform.JumpTo(landing.Position, 2f, 1, 1.5f).SetEase(Ease.OutQuint)
                .OnComplete(() => CheckForCorrectLetter(letter, startPosition, target));
        }

        private void CheckForCorrectLetter(string letter, Vector3 characterStartPosition, SceneObject tempMushroom)
        {
            // The character can be destroyed during the flight; its transform must not be read
            // after that.
            if (!characterParent.IsAlive()) return;
            // Ordinal comparison is exact: "a" does not match "A", and the device's language plays
            // no part.
            if (string.Equals(letter, lettersSetUp.trueLetter, System.StringComparison.Ordinal))
            {
                soundPlayer.Play(MushroomsAdditionalSounds.right_short_1);
                mushroom = tempMushroom;
                characterAnimationStateMachine.Enter<JoyState>();
                // An absolute height for the camera, fixed now from the landing point: landing at
                // Y 250 with the default offset of 600 sends the camera to 850.
                float height = characterParent.Transform.Position.Y + mushroomsGameData.OffsetToNewLevel;
                // From here isInJump no longer holds taps back. MakeUnclickable has to do so
                // through the 0.5 s pause and the 1 s camera move.
                isInJump = false;
                platformsSetUp.MakeUnclickable();
                // The next level is entered only when the camera has arrived, about 1.5 s after
                // landing. SetUpdate applies to the pause alone, because the camera's tween is
                // created later, inside the callback.
                Tween.DelayedCall(0.5f, () => cameraService.MoveToPosition(height).OnComplete(() => gameStateMachine.Enter<GamePlayState>()))
                    .SetUpdate(true);
                return;
            }
            mushroomsAnimation.Hide(mushroom);
            mushroomsAnimation.Jump(tempMushroom);
            characterAnimationStateMachine.Enter<IndignationState>();
            // The mushroom field is left alone, since the character ends where it began. isInJump
            // stays set during this second flight, so a tap on the way back starts no new jump.
            characterAnimation.PlayTweenJump(characterParent.Transform, characterStartPosition, MushroomsAdditionalSounds.mushrooms_pers_jump_wrong, 1.5f, Ease.OutCubic)
                .OnComplete(() =>
                {
                    isInJump = false;
                    FsmComponent.BroadcastEvent(HandChangeEvent);
                });
        }
    }
}
