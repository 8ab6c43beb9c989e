// The zone's list of categories: one row per category, built one a frame from the row template;
// when all exist the rows are ordered (goal reached first, then the most played) and filled: the
// name plate in the category's colour, the bar and percentage from 0, the fraction "0/0", and the
// medal, gold when the goal is reached and grey otherwise. The zone then animates each row.
// Row template children: 0 the name plate (a picture, its child 0 the caption; the category's own
// plate takes its place), 1 the bar block (its child 1 the bar with a counter-scaled child 0, its
// child 3 the percentage), 2 the fraction, 3 the medal holder (0 gold, 1 grey; each medal's child 1
// takes the category's sign, gold or grey).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Tweening;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed partial class ProgressCategory
    {
        public const float DistanceBetweenProgressForms = -300f;

        public TextMesh? TextPercent;
        public Transform? PercentProgress;
        public Transform? Medal;
        public SceneObject? categoryFormName;
        public SceneObject? categoryProgressForm;
        public TextMesh? textFraction;
        public Color color = Color.White;
        private Vector3 medalScale = Vector3.One;

        public ProgressCategory(string categoryName, SceneObject categoryProgressForm, SceneObject? categoryFormName, int index) : this(categoryName, index)
        {
            this.categoryProgressForm = categoryProgressForm;
            this.categoryFormName = categoryFormName;
        }

        public bool HasView => categoryProgressForm.IsAlive();

        /// <summary>"MEMORY_AND_ATTENTION" shown as "Memory and attention"; a translation of "Texts/PARENT_ZONE/NAME" wins.</summary>
        public static string Caption(string name)
        {
            if (LocalizationManager.TryGetTranslation("Texts/PARENT_ZONE/" + name, out var text) && !string.IsNullOrEmpty(text)) return text;
            var words = name.Replace('_', ' ').ToLowerInvariant();
            return words.Length == 0 ? words : char.ToUpperInvariant(words[0]) + words[1..];
        }

        /// <summary>Shows the row at its place with everything at its start: bar empty, "0/0", the medal of its state at scale 0.</summary>
        public void InitializeProgressCategory()
        {
            if (!HasView) return;
            var row = categoryProgressForm!;
            row.SetActive(true);
            row.Transform.LocalPosition = new Vector3(0f, Index * DistanceBetweenProgressForms, 0f);
            color = QE_ParentZoneProgressOfCategory.CategoriesScriptable?.CategoryColor(Name) ?? Color.White;
            var plate = PlaceNamePlate(row);
            if (plate.IsAlive())
            {
                if (plate!.GetComponent<SpriteRenderer>() is { } picture) picture.Color = color;
                if (plate.GetComponentInChildren<TextMesh>() is { } caption) caption.Text = Caption(Name);
            }
            var bars = Child(row.Transform, 1);
            PercentProgress = Child(bars, 1);
            TextPercent = Child(bars, 3)?.SceneObject.GetComponent<TextMesh>();
            textFraction = Child(row.Transform, 2)?.SceneObject.GetComponent<TextMesh>();
            if (textFraction is not null)
            {
                textFraction.Text = "0/0";
                textFraction.Color = color;
            }
            if (PercentProgress.IsAlive())
            {
                PercentProgress!.LocalScale = new Vector3(0f, 1f, 1f);
                if (PercentProgress.ChildCount > 0) PercentProgress.GetChild(0).LocalScale = new Vector3(0f, 1f, 1f);
                foreach (var bar in PercentProgress.SceneObject.GetComponentsInChildren<SpriteRenderer>()) bar.Color = color;
            }
            if (TextPercent is not null) TextPercent.Transform.LocalScale = Vector3.Zero;
            var holder = Child(row.Transform, 3);
            var gold = Child(holder, 0);
            var grey = Child(holder, 1);
            gold?.SceneObject.SetActive(GoalReached);
            grey?.SceneObject.SetActive(!GoalReached);
            Medal = GoalReached ? gold : grey;
            PlaceIcon(Medal, Name + (GoalReached ? GoldIcon : GreyIcon));
            if (Medal.IsAlive())
            {
                // The medal grows back to the size the row gives it.
                if (Medal!.LocalScale.X > 0f) medalScale = Medal.LocalScale;
                Medal.LocalScale = Vector3.Zero;
            }
        }

        public const string GoldIcon = "_GOLD";
        public const string GreyIcon = "_GREY";

        /// <summary>The category's own plate takes the place of the row template's first child, which stands in for a
        /// category without one; the plate becomes the row's first child either way.</summary>
        private SceneObject? PlaceNamePlate(SceneObject row)
        {
            var placeholder = row.Transform.ChildCount > 0 ? row.Transform.GetChild(0).SceneObject : null;
            if (!categoryFormName.IsAlive()) return placeholder;
            var plate = categoryFormName!.Transform;
            if (plate.Parent != row.Transform)
            {
                var at = placeholder.IsAlive() ? placeholder!.Transform : plate;
                var (position, scale) = (at.LocalPosition, at.LocalScale);
                plate.SetParent(row.Transform, false);
                plate.LocalPosition = position;
                plate.LocalScale = scale;
                plate.SceneObject.SetActive(true);
                if (placeholder.IsAlive()) EngineObject.DestroyImmediate(placeholder!);
            }
            plate.SetAsFirstSibling();
            return plate.SceneObject;
        }

        /// <summary>The category's sign for the medal shown, from the zone's icons, onto that medal's second child.</summary>
        private static void PlaceIcon(Transform? medal, string iconName)
        {
            var holder = Child(medal, 1);
            var icon = QE_ParentZoneProgressOfCategory.CategoryIconsPub.Find(o => o.IsAlive() && o.Name == iconName);
            if (holder is null || icon is null) return;
            icon.Transform.SetParent(holder, false);
            icon.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
            icon.Transform.LocalScale = Vector3.One;
            icon.SetActive(true);
        }

        private static Transform? Child(Transform? parent, int i) => parent.IsAlive() && parent!.ChildCount > i ? parent.GetChild(i) : null;

        public IEnumerator AnimationPercent(float duration)
        {
            float p = PercentForAchievement / 100f;
            var bar = PercentProgress;
            var inner = bar.IsAlive() && bar!.ChildCount > 0 ? bar.GetChild(0) : null;
            for (float t = 0f; ; t += Time.DeltaTime)
            {
                float k = duration <= 0f ? 1f : MathF.Min(1f, t / duration);
                float x = p * k;
                if (bar.IsAlive()) bar!.LocalScale = new Vector3(x, 1f, 1f);
                // The child keeps its own size while the bar grows: it ends at 1 / p (1 when nothing was played).
                float innerEnd = p > 0f ? 1f / p : 1f;
                if (inner.IsAlive()) inner!.LocalScale = new Vector3(innerEnd * k, 1f, 1f);
                if (TextPercent is not null)
                {
                    TextPercent.Text = ((int)(x * 100f + 1e-4f)).ToString(CultureInfo.InvariantCulture) + "%";
                    TextPercent.Transform.LocalScale = new Vector3(k, k, 1f);
                }
                if (k >= 1f) yield break;
                yield return null;
            }
        }

        /// <summary>The denominator counts up to the games of the category, the numerator along with it up to the different games completed.</summary>
        public IEnumerator AnimationFractionText(float duration)
        {
            foreach (var text in FractionSteps(CountCompletedUniqueGames, CountAllGames))
            {
                if (textFraction is null) yield break;
                textFraction.Text = text;
                yield return new WaitForSecondsRealtime(CountAllGames > 0 ? duration * 0.5f / CountAllGames : 0f);
            }
        }

        /// <summary>The texts the fraction shows in turn: "0/0" ... "u/n".</summary>
        public static IEnumerable<string> FractionSteps(int unique, int all)
        {
            int c = 0;
            for (int i = 0; i <= all; i++)
            {
                yield return c.ToString(CultureInfo.InvariantCulture) + "/" + i.ToString(CultureInfo.InvariantCulture);
                if (c < unique) c++;
            }
        }

        public void AnimationMedal(float duration)
        {
            if (Medal.IsAlive()) Medal!.ScaleTo(medalScale, duration);
        }
    }

    /// <summary>The zone's category list: builds one row a frame, then announces it, orders and fills the rows.</summary>
    public sealed partial class QE_ParentZoneProgressOfCategory : Behaviour
    {
        public SceneObject? ProgressForm;
        /// <summary>The name plates, one per category, each named after its category.</summary>
        public List<SceneObject> CategoryFormsName = new();
        /// <summary>The medals' signs, two per category: its name followed by "_GOLD" or "_GREY".</summary>
        public List<SceneObject> CategoryIcons = new();

        public static List<SceneObject> CategoryIconsPub { get; private set; } = new();

        public static readonly StaticNotification OnFinishCreateProgressForms = new();

        /// <summary>The rows of the open zone are ordered and filled.</summary>
        public static bool RowsFilled { get; private set; }

        protected override void Awake()
        {
            RowsFilled = false;
            OnFinishCreateProgressForms.Subscribe(MakeChangesToCategories);
            OnFinishCreateProgressForms.Subscribe(Prioritize);
            OnFinishCreateProgressForms.Subscribe(InitializeProgressCategories);
        }

        protected override void Start()
        {
            var asset = CategoriesScriptable;
            countCategory = asset?.Count ?? 0;
            CategoryIconsPub = new List<SceneObject>(CategoryIcons);
            ProgressCategories = new List<ProgressCategory>();
            categoryPriorities = new List<CategoryPriority>();
            QE_ParentZoneInfoGames.ReadCountCompleteGamesPlayed();
            if (ProgressForm.IsAlive()) ProgressForm!.SetActive(false);
            StartRoutine(BuildRows(asset));
        }

        protected override void OnDestroy()
        {
            OnFinishCreateProgressForms.Clear();
            RowsFilled = false;
        }

        private IEnumerator BuildRows(CategoriesScriptable? asset)
        {
            for (int i = 0; i < countCategory && asset is not null && ProgressForm.IsAlive(); i++)
            {
                var row = Instantiate(ProgressForm!, ProgressForm!.Transform.Parent, false);
                row.Name = asset.NameAt(i);
                var name = asset.NameAt(i);
                ProgressCategories.Add(new ProgressCategory(name, row, CategoryFormsName.Find(o => o.IsAlive() && o.Name == name), i));
                yield return new WaitForEndOfFrame();
            }
            OnFinishCreateProgressForms.Invoke();
        }

        public static void InitializeProgressCategories()
        {
            foreach (var p in ProgressCategories) p.InitializeProgressCategory();
            RowsFilled = true;
        }
    }
}
