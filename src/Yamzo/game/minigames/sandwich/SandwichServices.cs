// The sandwich game's shared pieces: its settings asset, the record the phases and controls
// share, the event hub they talk through, the screen measurement and the adaptation of the
// camera to squarer screens, the game's sounds, and the runner its waits go through. Every
// service is one instance of the game's scene container.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    public static class SandwichIds
    {
        public const string StateMachine = "StateMachine";
        public const string FoodSpawner = "foodSpawner";
        public const string Plate = "plate";
        public const string Ingredients = "ingredients";
        public const string TopBread = "topBread";
        public const string Tray = "plateForIngredients";
        public const string HandChoiceIngredient = "handChoiceIngredient";
        public const string Bowls = "bowls";
        public const string Salad = "salad";
        public const string Sandwich = "sandwich";
        public const string Sauces = "sauces";
        public const string HandDecor = "handDecor";
        public const string HandFeed = "handFeed";
        public const string SceneObject = "sceneObject";
        public const string Arrow = "arrow";
        /// <summary>The scene's main camera, found by the installer: the services are made before the scene's cameras are on.</summary>
        public const string GameCamera = "gameCamera";
        public const string DataPath = "Sandwich/Data/SandwichData";
        public const string StartGameEvent = "Zoriri/StartGame";
        public const string FinishGameEvent = "Roror/FinishGame";
        public const string ChoiceIngredientEvent = "Sandwich/ChoiceIngradient";
    }

    public sealed class DataSandwich : SettingsAsset
    {
        public float trayOffsetX = 900f;
        public float plateOffsetX = 500f;
        public float plateScale = 2.5f;
        public Vector3 plateOffsetFeedingPosition = new(0f, 450f, 0f);
        public float durationMove = 0.8f;
        public float durationFlightDecor = 0.8f;
        public Vector3 scaleIngredients = new(1.3f, 1.3f, 1f);
        public float durationScaleIngredients = 0.1f;
        public float distanceSandwich = 100f;
        public Vector3 endScaleFood = new(0.2f, 0.2f, 1f);
        public float durationEatScale = 0.5f;
        public float durationReturnSandwich = 0.5f;
        public float trueFoodFinishOffsetY = 300f;
        public float delayReturnDecors = 2f;
        public float delayReturnSauces = 1f;
    }

    public sealed class InfoContainer
    {
        public string? TrueLetter { get; set; }
        public List<SceneObject> FalseFoods { get; set; } = new();
        public SceneObject? TrueFood { get; set; }
        public SceneObject? BottomBread { get; set; }
        public SceneObject? TopBread { get; set; }
        public SceneObject? CurrentIngredient { get; set; }
        public Stack<Transform> PlaceDecors { get; set; } = new();
        public Vector3 TrayStartPosition { get; set; }
        public SceneObject? Background { get; set; }
        public SceneObject? Letter { get; set; }
        public int NumberIterationDecoration { get; set; }
    }

    /// <summary>The game's parts talk through these plain events; raising one nobody listens to does nothing.</summary>
    public sealed class SandwichEventService
    {
        public event Action? FinishFilling;
        public event Action? StartGame;
        public event Action? StartDraw;
        public event Action<SceneObject?>? FinishDraw;
        public event Action? LetterDrawn;
        public event Action? DeActiveBowlControl;
        public event Action? ResetBowl;
        public event Action? ActiveBowlControl;
        public event Action? EndDecoration;
        public event Action? EndFeeding;

        public void OnFinishFiling() => FinishFilling?.Invoke();
        public void OnStartGame() => StartGame?.Invoke();
        public void OnStartDraw() => StartDraw?.Invoke();
        public void OnFinishDraw(SceneObject? currentPath) => FinishDraw?.Invoke(currentPath);
        public void OnLetterDrawn() => LetterDrawn?.Invoke();
        public void OnDeActivateBowlControl() => DeActiveBowlControl?.Invoke();
        public void OnResetBowl() => ResetBowl?.Invoke();
        public void OnActivateBowlControl() => ActiveBowlControl?.Invoke();
        public void OnEndDecoration() => EndDecoration?.Invoke();
        public void OnEndFeeding() => EndFeeding?.Invoke();
    }

    public interface IScreenService
    {
        Camera GameCamera { get; }
        float Height { get; }
        float Width { get; }
    }

    /// <summary>The game camera's half height and half width, measured once when the service is made.</summary>
    public sealed class ScreenService : IScreenService
    {
        public ScreenService([Inject(Id = SandwichIds.GameCamera)] Camera gameCamera)
        {
            GameCamera = gameCamera;
            Height = GameCamera.OrthographicSize;
            Width = GameCamera.OrthographicSize * GameCamera.Aspect;
        }

        public Camera GameCamera { get; }
        public float Height { get; }
        public float Width { get; }
    }

    /// <summary>Squarer screens (aspect between 1.3 and 1.6) see more of the table and stand the characters further in.</summary>
    public sealed class ScreenSandwichAdaptation
    {
        private readonly IScreenService screenService;

        public ScreenSandwichAdaptation(IScreenService screenService)
        {
            // Asked for first, so that its measure is taken before the size may change here.
            this.screenService = screenService;
            Aspect = screenService.GameCamera.Aspect;
            ScreenAdapt();
        }

        public float Aspect { get; }
        public float OffsetFoodX { get; private set; }
        public float OffsetFoodY { get; private set; }

        public void ScreenAdapt()
        {
            OffsetFoodX = 250f;
            OffsetFoodY = 420f;
            if (Aspect > 1.3f && Aspect < 1.6f)
            {
                screenService.GameCamera.OrthographicSize = 1000f;
                OffsetFoodX = 400f;
                OffsetFoodY = 250f;
            }
        }
    }

    public enum SandwichAudioEnum
    {
        Slip = 0,
        SingleClick = 1,
        Slide = 2,
        Sauce = 3,
        Appearance = 4,
        Pum = 5,
        Win = 6,
        Dance = 7,
    }

    public sealed class SandwichAudioService
    {
        public static readonly string[] Dances = { "Sounds/_OTHER/Shop/Letka_Enka", "Sounds/_OTHER/Shop/Lollipop", "Sounds/_OTHER/Shop/AramZamZam" };

        private AudioClip? foodAudioClip;
        private string? nameSound;

        /// <summary>The name of the sound played last.</summary>
        public string? NameSound => nameSound;

        public AudioClip? LastClip => foodAudioClip;

        public static string? SoundName(SandwichAudioEnum value) => value switch
        {
            SandwichAudioEnum.Slip => "Sounds/S_button_arrow",
            SandwichAudioEnum.SingleClick => "Sounds/SingleClick",
            SandwichAudioEnum.Slide => "Sounds/_SYSTEM_Slide",
            SandwichAudioEnum.Sauce => "Sounds/EDA_POYAVLENIE",
            SandwichAudioEnum.Appearance => "Sounds/POYAVLENIE",
            SandwichAudioEnum.Pum => "Sounds/TESTO_IN_ANIMATION",
            _ => null,
        };

        public string RandomDance() => Dances[Engine.Random.Range(0, Dances.Length)];

        public void PlayAudioClip(SandwichAudioEnum value, bool isBreakSound)
        {
            var name = value == SandwichAudioEnum.Dance ? RandomDance() : SoundName(value);
            if (isBreakSound) StopCurrentSound();
            nameSound = name;
            foodAudioClip = Load(name);
            if (foodAudioClip is not null) Audio.PlaySound(foodAudioClip, 1f, 1f, false, false);
        }

        public void StopCurrentSound()
        {
            if (foodAudioClip is not null) Audio.AbortSound(foodAudioClip);
        }

        /// <summary>The loader looks under "Sounds/" itself, so a name given from there is passed without it.</summary>
        public static AudioClip? Load(string? name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            if (name.StartsWith(Audio.SoundsFolder, StringComparison.Ordinal)) name = name[Audio.SoundsFolder.Length..];
            return Zoriri.SoundLoader.SoundLoader.GetAudioClip(name);
        }
    }

    /// <summary>The project's routine runner as the game sees it: the routines the game starts there are stopped when the
    /// game's scene ends, so that no wait of a game that is gone moves, hides or plays anything of it afterwards.</summary>
    public sealed class SceneRoutineRunner : IRoutineRunner, IDisposable
    {
        private readonly IRoutineRunner runner;
        private readonly List<Routine> started = new();
        private bool disposed;

        /// <summary>The game's own container binds this runner; the project's runner is its parent's.</summary>
        public SceneRoutineRunner(DiContainer container) =>
            runner = (container.Parent ?? throw new InjectionException("The sandwich game's container has no project container above it."))
                .Resolve<IRoutineRunner>();

        public Routine StartRoutine(IEnumerator routine)
        {
            if (disposed) throw new ObjectDisposedException(nameof(SceneRoutineRunner), "The sandwich game's scene has ended.");
            started.RemoveAll(static r => !r.IsRunning);
            var r = runner.StartRoutine(routine);
            started.Add(r);
            return r;
        }

        public void StopRoutine(Routine? routine)
        {
            if (routine is null) return;
            started.Remove(routine);
            runner.StopRoutine(routine);
        }

        public void Dispose()
        {
            disposed = true;
            foreach (var r in started) runner.StopRoutine(r);
            started.Clear();
        }
    }

    /// <summary>On each ingredient template: its sound, once, when the start phase switches it on.</summary>
    public sealed class SoundIngredient : Behaviour
    {
        public const string Sound = "Sounds/oldPrilip";
        private bool played;

        protected override void OnEnable()
        {
            if (played) return;
            played = true;
            if (SandwichAudioService.Load(Sound) is { } clip) Audio.PlaySound(clip, 1f, 1f, false, false);
        }
    }
}
