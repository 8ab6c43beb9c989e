// The mushrooms game's settings, its sound names and the small services its parts share: the
// camera (its size read once, its position each time), the event relay between taps, landings
// and the scene's fade, the sound player (a clip by its bare name on the effects group) and the
// state action by which the scene's machine hands its chosen letters to the code.
using System;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Audio;

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data
{
    public sealed class MushroomsGameData : SettingsAsset
    {
        public const string ResourcePath = "Mushrooms/Data/MushroomsGameData";

        /// <summary>Levels to climb; the game ends when the level counter reaches it.</summary>
        public uint Levels = 3;

        /// <summary>Added to the character's height to give the camera's height after a right letter.</summary>
        public float OffsetToNewLevel = 600f;

        /// <summary>The diagonal the character is scaled to.</summary>
        public float CharacterBoxScale = 400f;

        /// <summary>Shortest (x) and longest (y) pause in seconds between two letter wobbles.</summary>
        public Vector2 LettersAnimationDelay = new(1f, 5f);
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds
{
    public enum MushroomsAdditionalSounds
    {
        mushrooms_appearance_1 = 0,
        mushrooms_active_jump_forward = 1,
        mushrooms_active_jump_back = 2,
        mushrooms_pers_appearance_1 = 3,
        mushrooms_pers_jump_1 = 4,
        mushrooms_pers_jump_wrong = 5,
        right_short_1 = 6,
    }

    public interface ISoundPlayer
    {
        AudioClip? Play(MushroomsAdditionalSounds sound);
        AudioClip? Play(string name);
        void Stop();
        void Stop(AudioClip? clip);
    }

    public sealed class SoundPlayer : ISoundPlayer
    {
        public const string Group = "sfx";

        private AudioClip? audioClip;

        /// <summary>The clip looked up last (none when it was not found).</summary>
        public AudioClip? LastClip => audioClip;

        // The enum's bare name, never its type-qualified form, names the clip.
        public AudioClip? Play(MushroomsAdditionalSounds sound) => Play(sound.ToString());

        public AudioClip? Play(string name)
        {
            audioClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(name);
            if (audioClip is not null) AudioController.Play(Group, audioClip, 1f, false);
            return audioClip;
        }

        public void Stop() => Stop(audioClip);

        public void Stop(AudioClip? clip)
        {
            if (clip is not null) Audio.AbortSound(clip);
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events
{
    public interface IEventRetranslator
    {
        event Action<SceneObject>? OnClicked;
        event Action? OnCharacterFelt;
        void WasClicked(SceneObject slot);
        void HasFelt();
    }

    /// <summary>One relay behind both names, so the scene's fade and the game's taps and landing meet in one object.</summary>
    public sealed class EventRetranslator : IUnFadeNotifier, IEventRetranslator
    {
        public event Action? OnGameStarted;
        public event Action<SceneObject>? OnClicked;
        public event Action? OnCharacterFelt;

        public void UnFade() => OnGameStarted?.Invoke();

        public void WasClicked(SceneObject slot) => OnClicked?.Invoke(slot);

        public void HasFelt() => OnCharacterFelt?.Invoke();
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService
{
    public interface ICameraService
    {
        float Height { get; }
        float Width { get; }
        Vector3 Position { get; }
        Tween MoveToPosition(float y);
    }

    public sealed class CameraService : ICameraService
    {
        private readonly Camera camera;

        public CameraService()
        {
            camera = Zoriri.SceneCamera.GetMainCamera() ?? throw new InvalidOperationException("The mushrooms scene has no main camera.");
            // Read once: the climb is laid out for the screen the game started on.
            Height = camera.OrthographicSize;
            Width = Height * camera.Aspect;
        }

        public float Height { get; }

        public float Width { get; }

        public Vector3 Position => camera.Transform.Position;

        public Tween MoveToPosition(float y)
        {
            var t = camera.Transform;
            var p = t.Position;
            return t.MoveTo(new Vector3(p.X, y, p.Z), 1f).SetEase(Ease.OutCubic);
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.FSMActions
{
    /// <summary>The scene's machine hands its true letter and false letters to the game; it must run before the unfade,
    /// since the platforms take their letters then.</summary>
    public sealed class CopyLettersToScript : FsmInjectSceneContext
    {
        public FsmString TrueLetter = new();
        public FsmArray FalseLetters = new() { ElementKind = VariableKind.String };

        private LettersSetUp? lettersSetUp;

        public void Construct(LettersSetUp lettersSetUp) => this.lettersSetUp = lettersSetUp;

        public override void OnEnter()
        {
            if (lettersSetUp is not null)
            {
                lettersSetUp.trueLetter = TrueLetter.Value;
                for (int i = 0; i < FalseLetters.Length; i++)
                    if (FalseLetters.Get(i)?.ToString() is { } letter) lettersSetUp.falseLetters.Add(letter);
            }
            Finish();
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.FSMActions
{
    using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input;
    using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms;

    /// <summary>For the scene's hint hand: the slot of the platform in play that shows the true letter, while it still takes
    /// taps; "found" with the slot stored, else "none".</summary>
    public sealed class FindTrueSlot : FsmInjectSceneContext
    {
        public FsmSceneObject storeSlot = new();
        public FsmEvent? found;
        public FsmEvent? none;

        private PlatformsSetUp? platformsSetUp;
        private LettersSetUp? lettersSetUp;

        public void Construct(PlatformsSetUp platformsSetUp, LettersSetUp lettersSetUp)
        {
            this.platformsSetUp = platformsSetUp;
            this.lettersSetUp = lettersSetUp;
        }

        public override void OnEnter()
        {
            var slot = Find();
            storeSlot.Value = slot;
            Fsm.Event(slot is null ? none : found);
            Finish();
        }

        private SceneObject? Find()
        {
            if (platformsSetUp is null || lettersSetUp is null || platformsSetUp.Level >= platformsSetUp.Platforms.Count) return null;
            var platform = platformsSetUp.Platforms[(int)platformsSetUp.Level];
            if (!platform.IsAlive() || !platform.ActiveInHierarchy) return null;
            var root = platform.Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var slot = root.GetChild(i).SceneObject;
                if (slot.GetComponent<ClickDetector>() is not null && slot.GetComponent<LetterContainer>()?.Letter == lettersSetUp.trueLetter) return slot;
            }
            return null;
        }
    }
}
