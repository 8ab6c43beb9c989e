// The current letter games' food loader: one food per chosen letter of the language's shared
// alphabet, from the scene's "FOOD_POOL" or the templates "Prefabs/FOOD4/<id>" (bundle "food4"),
// made to behave like the scene's etalon and put under a parent. Normal mode loads a count of
// foods past the scene's exceptions and length filter; learning mode loads the foods of the
// letter to teach and of the wrong letters and hands them back. All at once on entering, or one
// food every second frame. A letter whose template is missing still counts as loaded.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

#pragma warning disable CS8981 // the scene-facing enumerations keep their lower-case names

namespace Zoriri
{
    /// <summary>
    /// Walks the alphabet array held by QA_LoadFoodByLang with two counters that survive between
    /// frames: one for the next letter, one for the foods counted so far. OnEnter prepares the
    /// pool, the exceptions and the letter order, then LoadingPass runs from OnEnter or OnUpdate
    /// and hands over to LearningPass or NormalPass. A pass that returns true wants another turn;
    /// false leads to Finish. Both passes build through LoadFoodByName, and OnExit sets the
    /// counters back so that the next entry starts from the first letter.
    /// </summary>
    public sealed class QC_LoadFoodByLang : FsmStateAction
    {
        public const string PoolName = "FOOD_POOL";
        public const string TemplatePath = "Prefabs/FOOD4/{0}";
        public const string Bundle = "food4";
        public const string GradShader = "SVG/Complex/Default";
        public const string LinearShader = "SVG/LinearAtlas/Default";

        /// <summary>
        /// The numbers matter: the chosen value is cast by number to FoodCollider, so reordering
        /// these entries would change which collider a food gets.
        /// </summary>
        public enum colliders { Polygon2D = 0, Box2D = 1, Box3D = 2 }


        public enum lenghtModes { None = 0, LoadMore = 1, LoadLess = 2 }

        /// <summary>
        /// Only tested for being non-empty, which decides whether a food gets its FoodLangManager
        /// data; it does not choose the alphabet.
        /// </summary>
        public FsmString GameLang = new();
        public FsmInt loadFoodCount = new();
        public FsmOwnerDefault foodParentGO = new();
        public FsmSceneObject FsmEtalon = new();
        public colliders loadCollider;
        public FsmBool NoRandom = new();
        public FsmBool forceSetActiveAllSpawnedFood = new();
        public FoodGroups.colors[] ColorExceptions = Array.Empty<FoodGroups.colors>();
        public FoodGroups.sizes[] SizeExceptions = Array.Empty<FoodGroups.sizes>();
        public FsmArray NameExceptions = new() { ElementKind = VariableKind.String };
        public FsmInt foodNameLengh = new();
        public lenghtModes LoadByLenghtMode;
        /// <summary>
        /// Silences the warning about running out of letters; the loading still ends with fewer
        /// foods than asked.
        /// </summary>
        public FsmBool DoNotUseCountExceptionError = new();
        public FsmBool UseLearningSystemMechanism = new();
        public FsmString trueChar = new();
        public FsmArray falseChars = new() { ElementKind = VariableKind.String };
        public FsmSceneObject StoreTrueCharGO = new();
        public FsmArray StoreFalseCharsGOArray = new() { ElementKind = VariableKind.SceneObject };
        /// <summary>
        /// Starts as None, which turns the filter off; values are compared with FoodName, not with
        /// LetterName.
        /// </summary>
        public FsmArray SkipLoadingChars = new() { ElementKind = VariableKind.String, IsNone = true };
        public FsmBool LoadOneFoodPerFrame = new();

        private SceneObject? foodParent;
        private readonly List<string?> exceptionList = new();
        private SceneObject? foodPool;
        /// <summary>
        /// Letters counted towards the target; never more than currentFoodIndex, as each counted
        /// letter also moves the index on.
        /// </summary>
        private int loadedFood;
        private int currentFoodIndex;
        private bool skipCurrentFrameForFoodLoading;
        private readonly ILog log = LogFactory.CreateFor<QC_LoadFoodByLang>();

        public override void Reset() => NoRandom = new FsmBool();

        public override void OnEnter()
        {
            var pool = SceneObject.Find(PoolName);
            // Templates are searched among the direct children of the pool's first child, not of
            // the pool object itself.
            foodPool = FoodHierarchy.FirstChild(pool);
            FoodLoaderSteps.AppendExceptions(exceptionList, FoodGroups.Current, ColorExceptions, SizeExceptions, NameExceptions);
            var alphabet = QA_LoadFoodByLang.foodCollection;
            // The passes read the array from its start, so the shuffle alone makes the choice
            // random. It must come before the first pass, and the new order is seen by whatever
            // else reads this shared collection.
            if (!NoRandom.Value) FoodLoaderSteps.ShuffleShared(alphabet);
            // Writes the lowered number back into the variable: with 40 asked and 33 letters, it
            // holds 33 afterwards. Letters dropped by the filters can still leave the pass short.
            if (loadFoodCount.Value > alphabet.Letters.Length) loadFoodCount.Value = alphabet.Letters.Length;
            foodParent = GetOwnerDefaultTarget(foodParentGO);
            if (!LoadOneFoodPerFrame.Value) LoadingPass();
        }

        public override void OnUpdate()
        {
            if (LoadOneFoodPerFrame.Value) LoadingPass();
        }

        public override void OnExit()
        {
            loadedFood = 0;
            currentFoodIndex = 0;
        }

        private void LoadingPass()
        {
            bool perFrame = LoadOneFoodPerFrame.Value;
            if (perFrame)
            {
                // Flips on each call, and the call that turns it true does nothing. Starting from
                // false with two foods to load, updates 2 and 4 each load one and update 6 finds
                // the target reached and finishes.
                skipCurrentFrameForFoodLoading = !skipCurrentFrameForFoodLoading;
                if (skipCurrentFrameForFoodLoading) return;
            }
            var letters = QA_LoadFoodByLang.foodCollection.Letters;
            if (UseLearningSystemMechanism.Value ? LearningPass(letters, perFrame) : NormalPass(letters, perFrame)) return;
            Finish();
        }

        // True when the pass returned after one food in the per-frame mode; a later pass goes on (and finishes).
        private bool LearningPass(Letter[] letters, bool perFrame)
        {
            // One true letter plus the wrong ones: three entries in falseChars give a target of 4.
            int target = falseChars.Length + 1;
            var wanted = trueChar.Value.ToUpperInvariant();
            while (loadedFood < target)
            {
                // Reached when some wanted letter is absent or skipped, since the target then
                // cannot be met; returning false still lets the action finish.
                if (currentFoodIndex >= letters.Length)
                {
                    if (!DoNotUseCountExceptionError.Value) log.Warning("Food Loader LS out of range");
                    return false;
                }
                var letter = letters[currentFoodIndex];
                var name = letter.LetterName.ToUpperInvariant();
                bool allowed = Allowed(letter);
                // The true letter is tested first, so a letter that also stands in falseChars is
                // stored as the true one.
                bool isTrue = allowed && name == wanted;
                if (!isTrue && !(allowed && IsWrongLetter(name)))
                {
                    currentFoodIndex++;
                    continue;
                }
                LoadFoodByName(letter, true, isTrue);
                loadedFood++;
                // Moves on before the per-frame return, so the next pass does not load the same
                // letter again.
                currentFoodIndex++;
                if (perFrame) return true;
            }
            return false;
        }

        private bool NormalPass(Letter[] letters, bool perFrame)
        {
            // A count of zero or less skips the loop and finishes at once.
            while (loadedFood < loadFoodCount.Value)
            {
                if (currentFoodIndex >= letters.Length)
                {
                    if (!DoNotUseCountExceptionError.Value) log.Warning("Cannot load target amount of food. Reduce list of exceptions");
                    return false;
                }
                var letter = letters[currentFoodIndex];
                if (LengthPasses(letter) && !exceptionList.Contains(letter.FoodName))
                {
                    LoadFoodByName(letter, false, false);
                    loadedFood++;
                    if (perFrame)
                    {
                        // The return skips the increment at the loop's end, so the index has to
                        // move here.
                        currentFoodIndex++;
                        return true;
                    }
                }
                currentFoodIndex++;
            }
            return false;
        }

        private bool Allowed(Letter letter)
        {
            if (SkipLoadingChars.IsNone) return true;
            // Exact, case-sensitive match, unlike the wrong letters, which are compared in upper
            // case.
            foreach (var value in SkipLoadingChars.Values)
                if (value?.ToString() == letter.FoodName) return false;
            return true;
        }

        private bool IsWrongLetter(string upperName)
        {
            foreach (var value in falseChars.Values)
                if ((value?.ToString() ?? "").ToUpperInvariant() == upperName) return true;
            return false;
        }

        /// <summary>
        /// Both limits are strict: with foodNameLengh 5, LoadMore takes names of 6 or more
        /// characters and LoadLess 4 or fewer, so a name of exactly 5 passes neither. Learning mode
        /// does not use this filter.
        /// </summary>
        private bool LengthPasses(Letter letter) => LoadByLenghtMode switch
        {
            lenghtModes.LoadMore => letter.FoodLangName.Length > foodNameLengh.Value,
            lenghtModes.LoadLess => letter.FoodLangName.Length < foodNameLengh.Value,
            _ => true,
        };

        /// <summary>Makes one letter's food, completes it from the etalon and places it (learning mode: stores it).</summary>
        public void LoadFoodByName(Letter currentLetter, bool LearningSystem, bool isTrueChar)
        {
            // The pool is tried first and the bundle is asked only when it has no child of that
            // name.
            var template = FoodHierarchy.DirectChild(foodPool, currentLetter.FoodName)
                ?? LoadTemplateAsset.LoadTemplateFromBundle(string.Format(CultureInfo.InvariantCulture, TemplatePath, currentLetter.FoodName), Bundle, false, true);
            if (!template.IsAlive())
            {
                log.Error("Cannot load prefab {0}", currentLetter.FoodName);
                return;
            }
            var food = EngineObject.Instantiate(template!);
            RebindNamedShaders(food);
            if (GameLang.Value.Length > 0) food.EnsureComponent<FoodLangManager>().Fill(currentLetter);
            var etalon = FsmEtalon.IsNone ? null : FsmEtalon.Value;
            // Without a living etalon the work stops here: the food keeps its template's scale and
            // colliders, is not put under the parent, and learning mode stores nothing.
            if (!etalon.IsAlive()) return;

            food.Transform.LocalScale = etalon!.Transform.LocalScale;
            var polygon = food.GetComponent<PolygonCollider2D>();
            // The polygon is the shape source for the replacement, so this step needs one on the
            // food's root.
            if (polygon.IsAlive()) FoodLoaderSteps.ReplaceCollider(food, polygon!, (FoodCollider)(int)loadCollider);
            else log.Warning("Food {0} has no polygon collider on its root: its colliders stay as the template has them.", currentLetter.FoodName);
            foreach (var (from, to) in FoodLoaderSteps.Levels(etalon, food)) FoodLoaderSteps.CopyLevel(from, to);

            if (foodParent.IsAlive()) food.Transform.SetParent(foodParent!.Transform, true);
            // Gives the copy the template's exact name in place of the one it got when
            // instantiated.
            food.Name = template!.Name;
            // Unless forced, the food is shown only if the etalon and all its ancestors are
            // active.
            food.SetActive(forceSetActiveAllSpawnedFood.Value || etalon.ActiveInHierarchy);
            if (!LearningSystem) return;
            // The true food replaces the stored value, while wrong foods are appended in the order
            // the alphabet is walked.
            if (isTrueChar) StoreTrueCharGO.Value = food;
            else StoreFalseCharsGOArray.Add(food);
        }

        // Materials whose names say they are gradient or linear pictures take the matching shader (on the shared material).
        private static void RebindNamedShaders(SceneObject food)
        {
            foreach (var renderer in food.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var material = renderer.SharedMaterial;
                if (material is null) continue;
                // Case-sensitive, and "Grad" wins when a name holds both words.
                if (material.Name.Contains("Grad", StringComparison.Ordinal)) material.Shader = Shader.Find(GradShader);
                else if (material.Name.Contains("Linear", StringComparison.Ordinal)) material.Shader = Shader.Find(LinearShader);
            }
        }

    }
}
