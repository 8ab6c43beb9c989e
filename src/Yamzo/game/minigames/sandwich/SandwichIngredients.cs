// What varies from game to game: the bread and the tablecloth (never the same as last game), the
// ingredients on the tray's slots (none twice in a game); the slot the child points at is the
// chosen ingredient; and the finished sandwich the child drags to a character, which slides back
// when let go anywhere else.
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.LegacyInput;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    public interface IIngredientsFactory
    {
        SceneObject Create(SceneObject slot);
    }

    /// <summary>Every template of a folder, each drawn at random at most once in a game.</summary>
    public abstract class DrawOnceFactory
    {
        private readonly List<SceneObject> templates;

        protected DrawOnceFactory(IAssetProvider assets, string folder) => templates = assets.LoadAll<SceneObject>(folder).ToList();

        /// <summary>The templates not drawn yet.</summary>
        public IReadOnlyList<SceneObject> Unused => templates;

        protected SceneObject Draw(Transform parent)
        {
            int i = Engine.Random.Range(0, templates.Count);
            var template = templates[i];
            templates.RemoveAt(i);
            return EngineObject.Instantiate(template, parent, false);
        }
    }

    public sealed class IngredientsFactory : DrawOnceFactory, IIngredientsFactory
    {
        public const string Folder = "Sandwich/Ingredients";

        public IngredientsFactory(IAssetProvider assets) : base(assets, Folder) { }

        public SceneObject Create(SceneObject slot) => Draw(slot.Transform);
    }

    public interface IBreadFactory
    {
        SceneObject Create(Transform parent);
    }

    public interface IBackgroundFactory
    {
        SceneObject Create(Transform parent);
    }

    /// <summary>A random template of a folder, never the one stored as last time's; the choice is stored.</summary>
    public abstract class NoRepeatFactory
    {
        private readonly SceneObject? template;

        protected NoRepeatFactory(IAssetProvider assets, string folder, string key, string[] names)
        {
            Chosen = Choose(key, names);
            template = assets.Load<SceneObject>(folder + Chosen);
        }

        public string Chosen { get; }

        public static string Choose(string key, string[] names)
        {
            var candidates = names.ToList();
            if (Engine.PlayerPrefsStore.HasKey(key)) candidates.Remove(Engine.PlayerPrefsStore.GetString(key));
            var chosen = candidates[Engine.Random.Range(0, candidates.Count)];
            Engine.PlayerPrefsStore.SetString(key, chosen);
            return chosen;
        }

        public SceneObject Create(Transform parent) =>
            EngineObject.Instantiate(template ?? throw new System.InvalidOperationException($"{GetType().Name} has no template \"{Chosen}\"."), parent, false);
    }

    public sealed class BreadFactory : NoRepeatFactory, IBreadFactory
    {
        public const string Key = "CurrentBread";
        public static readonly string[] Names = { "Biscuit", "Bread", "Toast" };

        public BreadFactory(IAssetProvider assets) : base(assets, "Sandwich/Breads/", Key, Names) { }
    }

    public sealed class BackgroundFactory : NoRepeatFactory, IBackgroundFactory
    {
        public const string Key = "CurrentTablecloth";
        public static readonly string[] Names = { "BackgroundGreen", "BackgroundPink", "BackgroundYellow" };

        public BackgroundFactory(IAssetProvider assets) : base(assets, "Sandwich/Background/", Key, Names) { }
    }

    /// <summary>On each ingredient slot: the finger passing over it chooses its ingredient.</summary>
    public sealed class IngredientSwitcher : Behaviour
    {
        private SceneObject[] slots = System.Array.Empty<SceneObject>();
        private DataSandwich? data;
        private SandwichAudioService? audio;
        private InfoContainer? info;

        public void Construct([Engine.Injection.Inject(Id = SandwichIds.Ingredients)] SceneObject[] slots, DataSandwich data, SandwichAudioService audio, InfoContainer info)
        {
            this.slots = slots;
            this.data = data;
            this.audio = audio;
            this.info = info;
        }

        public void OnMouseEnterMT() => ChoiceIngredient();

        public void ChoiceIngredient()
        {
            ResetIngredients();
            Transform.ScaleTo(data!.scaleIngredients, data.durationScaleIngredients);
            audio!.PlayAudioClip(SandwichAudioEnum.SingleClick, false);
            info!.CurrentIngredient = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
            FsmComponent.BroadcastEvent(SandwichIds.ChoiceIngredientEvent);
        }

        public void ResetIngredients()
        {
            foreach (var slot in slots)
                if (slot.IsAlive())
                {
                    Tween.Kill(slot.Transform);
                    slot.Transform.LocalScale = Vector3.One;
                }
        }
    }

    /// <summary>On the sandwich: switched on for the feeding, it follows the finger and slides back when let go.</summary>
    public sealed class SandwichMover : Behaviour
    {
        public const float DragZ = -200f;

        private IScreenService? screen;
        private DataSandwich? data;
        private SandwichAudioService? audio;
        private Vector3 startPosition;
        private Vector3 startScale;

        public void Construct(IScreenService screen, DataSandwich data, SandwichAudioService audio)
        {
            this.screen = screen;
            this.data = data;
            this.audio = audio;
        }

        public Vector3 StartPosition => startPosition;

        protected override void Start()
        {
            startPosition = Transform.Position;
            startScale = Transform.LocalScale;
        }

        public void OnMouseDownMT()
        {
            if (!Enabled) return;
            Tween.Kill(Transform);
            Transform.LocalScale *= 1.2f;
        }

        public void OnMouseDragMT()
        {
            if (!Enabled || screen is null) return;
            var p = screen.GameCamera.ScreenToWorldPoint(InputMT.mousePosition);
            Transform.Position = new Vector3(p.X, p.Y, DragZ);
        }

        public void OnMouseUpMT()
        {
            if (!Enabled) return;
            Transform.MoveTo(startPosition, data!.durationReturnSandwich);
            Transform.LocalScale = startScale;
            audio!.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }
    }
}
