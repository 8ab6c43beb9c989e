// Small state actions of the letter games that pair letters with foods: the set of letters shown
// together (every letter of a food's name in random slots, the others filled with distinct letters
// of the language), the child whose name begins with a letter, foods and letters side by side in a
// scroll list, the food whose letter names a place, the letter settings' template name of a
// transliteration and back, and a food fitted into a place. Each works on entering its state.
// The letter pickers draw among what is still free, so they always end: a name with more letters
// than slots, or too few candidates for the free slots, is an error line and leaves slots empty.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>Letters for a row of slots: each letter of the name once, then distinct letters of the language.</summary>
    public class QG_TEF_LATTERRANDOM : FsmStateAction
    {
        public const char FirstCapital = 'A';
        public const char LastCapital = 'Z';

        public FsmString nameFood = new();
        public FsmInt countRandomLatter = new();
        public FsmArray langueLatterArray = new() { ElementKind = VariableKind.String };
        public FsmArray arrayRandomLatter = new() { ElementKind = VariableKind.String };
        public FsmEvent? sizeOutOfRangeEvent;
        public FsmInt numTrueLatter = new();

        private int count;
        private int countArrayLetter;
        private int randomChar;
        private string name = "";
        private string val = "";
        private readonly ILog log;

        public QG_TEF_LATTERRANDOM() => log = LogFactory.Create(GetType(), null);

        /// <summary>Whether the slots of an earlier entry are kept (only resized) and count as letters already shown.</summary>
        protected virtual bool KeepsSlots => false;

        /// <summary>The pool element as a candidate, or null when this action cannot take it.</summary>
        protected virtual string? Candidate(object? element) => element as string;

        public override void OnEnter()
        {
            count = countRandomLatter.Value;
            name = nameFood.Value;
            countArrayLetter = langueLatterArray.Length;
            if (!KeepsSlots) arrayRandomLatter.Clear();
            if (count < 0)
            {
                log.Error("Size out of range: " + count);
                SendEvent(sizeOutOfRangeEvent);
                Finish();
                return;
            }
            arrayRandomLatter.Resize(count);
            PlaceNameLetters();
            FillFreeSlots();
            Finish();
        }

        private void PlaceNameLetters()
        {
            foreach (var c in name)
            {
                val = c.ToString();
                if (val == " " || Stands(val)) continue;
                var free = FreeSlots();
                if (free.Count == 0)
                {
                    if (count > 0) log.Error("The name '" + name + "' has more letters than the " + count + " slots: '" + val + "' and the letters after it take none.");
                    return;
                }
                randomChar = free[Random.Range(0, free.Count)];
                arrayRandomLatter.Set(randomChar, val);
                numTrueLatter.Value = randomChar;
            }
        }

        private void FillFreeSlots()
        {
            var candidates = new List<string>();
            if (countArrayLetter > 0)
            {
                foreach (var element in langueLatterArray.Values)
                    if (Candidate(element) is { } text && !candidates.Contains(text)) candidates.Add(text);
            }
            else
                for (char c = FirstCapital; c <= LastCapital; c++) candidates.Add(c.ToString());
            candidates.RemoveAll(Stands);
            foreach (var slot in FreeSlots())
            {
                if (candidates.Count == 0)
                {
                    log.Error("Too few distinct letters to fill the " + count + " slots: slot " + slot + " and those after it stay empty.");
                    return;
                }
                int pick = Random.Range(0, candidates.Count);
                arrayRandomLatter.Set(slot, candidates[pick]);
                candidates.RemoveAt(pick);
            }
        }

        private bool Stands(string letter)
        {
            foreach (var value in arrayRandomLatter.Values)
                if (value is string s && s.Length > 0 && s == letter) return true;
            return false;
        }

        private List<int> FreeSlots()
        {
            var free = new List<int>();
            for (int i = 0; i < arrayRandomLatter.Length; i++)
                if (arrayRandomLatter.Get(i) is not string { Length: > 0 }) free.Add(i);
            return free;
        }
    }

    /// <summary>The phone game's letters: the slots of the last entry are kept, and a pool element counts by its text.</summary>
    public sealed class QG_PHONE_LATTERRANDOM : QG_TEF_LATTERRANDOM
    {
        protected override bool KeepsSlots => true;

        protected override string? Candidate(object? element) => element?.ToString();
    }

    /// <summary>The first child whose name begins with the letter (either case); none sends the event and waits.</summary>
    public sealed class QG_TEF_LoadFoodByName : FsmStateAction
    {
        public FsmString firstLatterFood = new();
        public FsmOwnerDefault parenPrefs = new();
        public FsmSceneObject foodPref = new();
        public FsmEvent? indexOutOfRange;

        private SceneObject? parent;
        private bool find;

        public override void OnEnter()
        {
            parent = GetOwnerDefaultTarget(parenPrefs);
            find = false;
            var letter = firstLatterFood.Value;
            if (parent.IsAlive() && letter.Length > 0)
                foreach (var child in parent!.Transform.Children)
                {
                    var childName = child.SceneObject.Name;
                    if (childName.Length == 0 || string.Compare(childName, 0, letter, 0, 1, StringComparison.OrdinalIgnoreCase) != 0) continue;
                    foodPref.Value = child.SceneObject;
                    find = true;
                    break;
                }
            if (find) Finish();
            else SendEvent(indexOutOfRange);
        }
    }

    /// <summary>Foods in the right column and their letters in the left, one row each, downwards; the content grows to fit.</summary>
    public sealed class QG_SET_FOOD_IN_SCROLL : FsmStateAction
    {
        public FsmSceneObject foodParent = new();
        public FsmSceneObject letterParent = new();
        public FsmSceneObject parent = new();
        public FsmFloat sizeYfsm = 150f;

        public override void Reset() => sizeYfsm = 150f;

        public override void OnEnter()
        {
            var foods = foodParent.Value;
            var letters = letterParent.Value;
            var content = parent.Value;
            if (foods.IsAlive() && letters.IsAlive() && content.IsAlive() && foods!.Transform.ChildCount == letters!.Transform.ChildCount)
                Arrange(foods, letters, content!);
            Finish();
        }

        private void Arrange(SceneObject foods, SceneObject letters, SceneObject content)
        {
            float s = sizeYfsm.Value;
            int n = foods.Transform.ChildCount;
            var pairs = new (Transform Food, Transform Letter)[n];
            for (int i = 0; i < n; i++) pairs[i] = (foods.Transform.GetChild(i), letters.Transform.GetChild(i));
            var camera = Camera.Main;
            int w = camera.IsAlive() ? camera!.PixelWidth / 2 : 0;
            for (int i = 0; i < n; i++)
            {
                float y = -s / 2f - s * i;
                pairs[i].Food.SetParent(content.Transform, false);
                pairs[i].Food.LocalPosition = new Vector3(s / 2f + w, y, 0f);
                pairs[i].Letter.SetParent(content.Transform, false);
                pairs[i].Letter.LocalPosition = new Vector3(w - s / 2f, y, 0f);
            }
            if (content.Transform is RectTransform rect) rect.SizeDelta = new Vector2(0f, s * n);
        }
    }

    /// <summary>The food of the stack whose letter is the name of the place's nested object (last match in stack order).</summary>
    public sealed class QE_SDW_SearchFood : FsmStateAction
    {
        public FsmOwnerDefault place = new();
        public FsmInt levelNestingCake = new();
        public FsmSceneObject stack = new();
        public FsmInt levelNestingFood = new();
        public FsmInt countFood = new();
        public FsmSceneObject storeSceneObject = new();

        public override void OnEnter()
        {
            var key = Descend(GetOwnerDefaultTarget(place), levelNestingCake.Value)?.Name.ToUpperInvariant();
            var foods = stack.Value;
            if (key is not null && foods.IsAlive())
                for (int i = 0; i < countFood.Value && i < foods!.Transform.ChildCount; i++)
                {
                    var food = Descend(foods.Transform.GetChild(i).SceneObject, levelNestingFood.Value);
                    var letter = food.IsAlive() ? food!.GetComponent<FoodLangManager>() : null;
                    if (!letter.IsAlive() || letter!.OriginalLetter.ToUpperInvariant() != key) continue;
                    storeSceneObject.Value = food;
                    Finish();
                }
            Finish();
        }

        // Down through the last child, level by level; null when a level is missing.
        private static SceneObject? Descend(SceneObject? from, int levels)
        {
            var at = from;
            for (int i = 0; i < levels && at.IsAlive(); i++)
                at = at!.Transform.ChildCount > 0 ? at.Transform.GetChild(at.Transform.ChildCount - 1).SceneObject : null;
            return at.IsAlive() ? at : null;
        }
    }

    /// <summary>The letter settings' lookups share the language choice: one of the eight codes, else English.</summary>
    public abstract class LetterSettingsLookup : FsmStateAction
    {
        public static readonly string[] Supported = { "ru", "en", "es", "de", "tr", "pt", "fr", "it" };

        public FsmString language = new();

        protected string lang = "";

        // Kept under the field name the scenes' settings know.
        protected string[] SupportedLanguaged => Supported;

        protected IEnumerable<QA_LetterContainer.Language> Entries(QA_LetterContainer? settings)
        {
            lang = QBExtensions.Contains(SupportedLanguaged, language.Value) ? language.Value : "en";
            if (settings is null) yield break;
            foreach (var prop in settings.letterProps)
            {
                if (prop is null || prop.language.ToString() != lang) continue;
                foreach (var entry in prop.languages)
                    if (entry is not null) yield return entry;
            }
        }
    }

    public sealed class QA_LoadTemplateNameFromTranslit : LetterSettingsLookup
    {
        public FsmString Translit = new();
        public QA_LetterContainer? letterSettings;
        public FsmString storeTemplateName = new();

        public override void OnEnter()
        {
            foreach (var entry in Entries(letterSettings))
                if (entry.letterTranslit == Translit.Value) storeTemplateName.Value = entry.templateName;
            Finish();
        }
    }

    public sealed class QA_LoadTranslitFromTemplateName : LetterSettingsLookup
    {
        public FsmString templateName = new();
        public QA_LetterContainer? letterSettings;
        public FsmString storeTranslit = new();
        public FsmString storeOrigin = new();

        private LetterContainer? letterContainer;

        public override void OnEnter()
        {
            letterContainer = QA_LoadFoodByLang.foodCollection;
            foreach (var entry in Entries(letterSettings))
                if (entry.templateName == templateName.Value) storeTranslit.Value = entry.letterTranslit;
            foreach (var letter in letterContainer.Letters)
                if (letter is not null && letter.LetterTranslit == storeTranslit.Value) storeOrigin.Value = letter.LetterName;
            Finish();
        }
    }

    /// <summary>Fits a food into a place's box: a small food grows to a share of it, a large one shrinks into it.</summary>
    public sealed class QA_SetFoodScale : FsmStateAction
    {
        public FsmSceneObject currentFood = new();
        public FsmFloat multip = new();
        public FsmSceneObject currentPlace = new();
        public FsmBool fixYPos = new();

        private SceneObject? _foodControl;
        private SceneObject? _placeControl;
        private float _scaleMultiply;
        private float _placeBCSizeX;
        private float _placeBCSizeY;
        private BoxCollider2D? _placeBC;

        public override void OnEnter()
        {
            _foodControl = currentFood.Value;
            _placeControl = currentPlace.Value;
            _placeBC = _placeControl.IsAlive() ? _placeControl!.GetComponent<BoxCollider2D>() : null;
            _placeBCSizeX = _placeBCSizeY = 0f;
            _scaleMultiply = 1f;
            if (_foodControl.IsAlive() && _placeBC.IsAlive() && FoodSize(_foodControl!) is { } size) Fit(_foodControl!, size);
            Finish();
        }

        private void Fit(SceneObject food, Vector2 size)
        {
            _placeBCSizeX = _placeBC!.Size.X;
            _placeBCSizeY = _placeBC.Size.Y;
            _scaleMultiply = MathF.Min(MathF.Abs(_placeBCSizeX / size.X), MathF.Abs(_placeBCSizeY / size.Y));
            float m = multip.Value;
            var scale = food.Transform.LocalScale;
            float factor = 1f;
            if (size.X < _placeBCSizeX * m && size.Y < _placeBCSizeY * m) factor = _scaleMultiply * m;
            else if (size.X > _placeBCSizeX || size.Y > _placeBCSizeY) factor = _scaleMultiply;
            food.Transform.LocalScale = new Vector3(scale.X * factor, scale.Y * factor, scale.Z);
            if (!fixYPos.Value || FoodSize(food) is not { } after || after.Y >= _placeBCSizeY) return;
            var p = food.Transform.LocalPosition;
            food.Transform.LocalPosition = new Vector3(p.X, p.Y - (_placeBCSizeY - after.Y) / 2f, 0f);
        }

        // The 3D box's own size, else the polygon's extent in the world; null with neither.
        private static Vector2? FoodSize(SceneObject food)
        {
            var box = food.GetComponent<BoxCollider>();
            if (box.IsAlive()) return new Vector2(box!.Size.X, box.Size.Y);
            var polygon = food.GetComponent<PolygonCollider2D>();
            if (!polygon.IsAlive()) return null;
            var (width, height, _) = FoodLoaderSteps.PolygonBox(polygon!);
            var scale = food.Transform.LossyScale;
            return new Vector2(width * scale.X, height * scale.Y);
        }
    }
}
