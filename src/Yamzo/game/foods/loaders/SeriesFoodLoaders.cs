// The food loaders of the first two game series: on entering their state they read the series'
// own alphabet file ("<lang>_FoodAlphabetYZ1.json" / "YZ2", "all_..." without a language), load
// every food at once from the templates "Prefabs/<id>" (bundle "food1") past the scene's
// exceptions, at most one food per base name, and complete each from the etalon; they can give
// the foods the series' older object names and tags. A missing or broken alphabet file, a missing
// etalon or a missing template is an error line: the foods that can be made are made.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

#pragma warning disable CS8981 // the scene-facing enumerations keep their lower-case names

namespace Zoriri
{
    /// <summary>
    /// Runs as a one-shot state action: OnEnter gathers the exceptions, reads and perhaps shuffles
    /// the letters, settles the count and the parent, loads the foods and finishes. LoadChosen
    /// filters letters until the count is met, while LoadNamed takes listed names directly, and
    /// both hand each letter to LoadFoodByName. That method builds the food in a fixed order of
    /// scale, collider, components, placing and naming, because later steps rely on earlier ones.
    /// The two sealed classes supply the series' settings and the placing step. The exception list,
    /// the parent and the last old-name tag are shared between steps through fields.
    /// </summary>
    public abstract class SeriesFoodLoader : FsmStateAction
    {
        public const string TemplatePath = "Prefabs/{0}";
        public const string Bundle = "food1";
        public const string NeutralLang = "all";

        /// <summary>
        /// The numbers matter: SetCollider casts a value through int to FoodCollider, so the two
        /// enumerations must stay in step.
        /// </summary>
        public enum colliders { Polygon2D = 0, Box2D = 1, Box3D = 2, Capsule3D = 3, Sphere3D = 4 }


        public FsmString GameLang = new();
        public FsmInt loadFoodCount = new();
        public FsmOwnerDefault foodParentGO = new();
        public FsmSceneObject FsmEtalon = new();
        public colliders loadCollider;
        public FsmBool NoRandom = new();
        public FoodGroups.colors[] ColorExceptions = Array.Empty<FoodGroups.colors>();
        public FoodGroups.sizes[] SizeExceptions = Array.Empty<FoodGroups.sizes>();
        public FsmArray NameExceptions = new() { ElementKind = VariableKind.String };
        public FsmBool colliderOnHead = new();
        public FsmBool OldNames = new();
        public FsmBool setTag = new();
        public FsmArray Animations = new() { ElementKind = VariableKind.Object };
        public FsmArray LoadByName = new() { ElementKind = VariableKind.String };
        public FsmBool noFoodDifferentColor = true;

        /// <summary>
        /// Resolved in OnEnter before any food is made; when there is none, foods are placed
        /// without a parent.
        /// </summary>
        protected SceneObject? _foodParent;
        protected SceneObject? currentFsmChild;
        protected SceneObject? currentChild;
        /// <summary>
        /// Serves two purposes: it holds the scene's exceptions and also the base names
        /// CheckFoodIgnoreColor records as foods are accepted.
        /// </summary>
        protected readonly List<string?> exceptionList = new();
        /// <summary>
        /// Filled as the out result of ConvertToOld, so it belongs to the food whose name was
        /// converted last.
        /// </summary>
        protected string tag = "";
        protected readonly ILog log;

        protected SeriesFoodLoader() => log = LogFactory.Create(GetType(), null);

        /// <summary>"YZ1" or "YZ2": the series' alphabet file and old names.</summary>
        protected abstract string Series { get; }

        protected abstract FoodGroups Groups { get; }

        /// <summary>
        /// When true, a letter with an empty food name ends LoadChosen quietly; when false, such a
        /// letter goes through the same checks as the others.
        /// </summary>
        protected abstract bool StopsAtLetterWithoutFood { get; }

        protected abstract string ExhaustedWarning { get; }

        /// <summary>
        /// Chooses the old-name table side in ConvertToOld and decides whether the etalon's
        /// collider state is carried over in SetCollider.
        /// </summary>
        protected bool SeriesOne => Series == "YZ1";

        public override void Reset()
        {
            NoRandom = new FsmBool();
            noFoodDifferentColor = true;
        }

        /// <summary>The series alphabet file of a language code ("" for none).</summary>
        public string AlphabetFile(string lang) =>
            Path.Combine(Application.StreamingAssetsPath, (lang.Length == 0 ? NeutralLang : lang) + "_FoodAlphabet" + Series + ".json");

        public override void OnEnter()
        {
            // Must come before any letter is chosen, since LoadChosen tests food names against
            // this list.
            FoodLoaderSteps.AppendExceptions(exceptionList, Groups, ColorExceptions, SizeExceptions, NameExceptions);
            var alphabet = ReadAlphabet();
            var etalon = FsmEtalon.IsNone ? null : FsmEtalon.Value;
            // Logged only when the alphabet was read, because ReadAlphabet has already reported
            // its own failure.
            if (alphabet is not null && !etalon.IsAlive()) log.Error(GetType().Name + " needs an etalon food: no food is loaded.");
            if (alphabet is not null && etalon.IsAlive())
            {
                // Shuffling in place before the choice is what makes the selection random; with
                // NoRandom the letters are taken in file order.
                if (!NoRandom.Value) FoodLoaderSteps.Shuffle(alphabet.Letters);
                // Writes the lowered count back to the state variable: 40 asked of 33 letters
                // becomes 33. Exceptions can still leave fewer usable letters than that, which
                // LoadChosen handles.
                if (loadFoodCount.Value > alphabet.Letters.Length) loadFoodCount.Value = alphabet.Letters.Length;
                _foodParent = GetOwnerDefaultTarget(foodParentGO);
                // A non-empty name list bypasses the count, the exceptions and the base-name rule
                // altogether.
                if (LoadByName.Length == 0) LoadChosen(alphabet.Letters);
                else LoadNamed(alphabet.Letters);
            }
            // Reached after a logged failure too, so the machine does not wait in this state when
            // nothing could be loaded.
            Finish();
        }

        /// <summary>
        /// Null means the failure has already been logged. Only the exception kinds listed in the
        /// catch are handled; others pass on to the caller.
        /// </summary>
        private LetterContainer? ReadAlphabet()
        {
            var file = AlphabetFile(GameLang.Value);
            try
            {
                return LetterContainer.LoadFromText(File.ReadAllText(file, Encoding.UTF8));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or Newtonsoft.Json.JsonException)
            {
                log.Error("The series alphabet " + file + " cannot be read (" + e.Message + "): no food is loaded.");
                return null;
            }
        }

        private void LoadChosen(Letter[] letters)
        {
            // The index moves on with every letter looked at, the count only with letters passed
            // to LoadFoodByName. With a count of 3 and two letters skipped, five letters are used.
            int count = 0, index = 0;
            while (count < loadFoodCount.Value)
            {
                // Skipped letters can use up the array before the count is met; without this test
                // the next read would run past its end.
                if (index >= letters.Length)
                {
                    log.Warning(ExhaustedWarning);
                    return;
                }
                var letter = letters[index++];
                if (letter.FoodName.Length == 0 && StopsAtLetterWithoutFood) return;
                // Compares the full id, so an exception for one variant leaves the others of the
                // same base name available.
                if (exceptionList.Contains(letter.FoodName)) continue;
                // A food with no old name is passed over when old names are wanted. This has to
                // precede the base-name check, which records what it accepts: otherwise a skipped
                // "apple_red" would also block "apple_green".
                if (OldNames.Value && QF_OldNameComparer.ConvertToOld(letter.FoodName, SeriesOne, out tag).Length == 0) continue;
                if (!CheckFoodIgnoreColor(letter.FoodName)) continue;
                LoadFoodByName(letter);
                // Counts the attempt: LoadFoodByName returns nothing, so a food whose template is
                // missing still takes up one place.
                count++;
            }
        }

        private void LoadNamed(Letter[] letters)
        {
            // Foods come in the order of the wanted list, not of the alphabet. A name listed
            // twice, or shared by two letters, is loaded each time it matches, and a name with no
            // letter is passed over silently.
            foreach (var wanted in LoadByName.Values)
                foreach (var letter in letters)
                    if (letter.FoodName == wanted?.ToString()) LoadFoodByName(letter);
        }

        /// <summary>False when a food of the same base name (the id up to its first "_") came before; records the base name.</summary>
        public bool CheckFoodIgnoreColor(string str)
        {
            // With the rule off nothing is recorded either, so variants of one food may appear
            // together.
            if (!noFoodDifferentColor.Value) return true;
            // "apple_red_big" gives "apple", and an id without "_" is its own base name. After
            // "apple_red" is accepted, "apple_green" finds "apple" in the list and is refused.
            int cut = str.IndexOf('_');
            var baseName = cut < 0 ? str : str[..cut];
            if (exceptionList.Contains(baseName)) return false;
            exceptionList.Add(baseName);
            return true;
        }

        /// <summary>Makes one letter's food from its template and completes it from the etalon.</summary>
        public void LoadFoodByName(Letter currentLetter)
        {
            var template = LoadTemplateAsset.LoadTemplateFromBundle(string.Format(TemplatePath, currentLetter.FoodName), Bundle, false, true);
            if (!template.IsAlive())
            {
                log.Error("Cannot load prefab {0}", currentLetter.FoodName);
                return;
            }
            var food = EngineObject.Instantiate(template!);
            FoodHierarchy.RebindMeshShaders(food);
            // The letter data is attached only for a chosen language; foods from the neutral
            // alphabet carry no FoodLangManager.
            if (GameLang.Value.Length > 0)
            {
                var data = food.AddComponent<FoodLangManager>();
                data.OriginalLetter = currentLetter.LetterName;
                data.TranslitLetter = currentLetter.LetterTranslit;
            }
            // Relies on the etalon being alive, which OnEnter checks; any other caller of this
            // public method must ensure the same.
            var etalon = FsmEtalon.Value!;
            currentChild = food;
            currentFsmChild = etalon;
            food.Transform.LocalScale = etalon.Transform.LocalScale;
            SetCollider(food, etalon);
            foreach (var (from, to) in FoodLoaderSteps.Levels(etalon, food)) CopyLevel(from, to);
            if (colliderOnHead.Value)
            {
                // The head is taken to be the first child of the food's first child. Its box goes
                // after the levels are copied, and a food without that depth or box is left as it
                // is.
                var head = FoodHierarchy.FirstChild(FoodHierarchy.FirstChild(food));
                var box = head.IsAlive() ? head!.GetComponent<BoxCollider>() : null;
                if (box.IsAlive()) EngineObject.Destroy(box!);
            }
            // Placing sets the food's name itself, so it must run before the old name is given or
            // it would overwrite it.
            Place(food, etalon, template!);
            if (OldNames.Value)
            {
                // Converted again here because LoadNamed makes no earlier call; this also ensures
                // that the tag used next belongs to this food.
                food.Name = QF_OldNameComparer.ConvertToOld(currentLetter.FoodName, SeriesOne, out tag);
                // The tag comes from the old-name conversion, so setTag has no effect unless
                // OldNames is on.
                if (setTag.Value) food.Tag = tag;
            }
            AfterNaming(food, etalon);
        }

        private void SetCollider(SceneObject food, SceneObject etalon)
        {
            // The root polygon is the collider that gets exchanged for the chosen kind, so without
            // it there is nothing to replace.
            var polygon = food.GetComponent<PolygonCollider2D>();
            if (!polygon.IsAlive())
            {
                log.Warning("Food {0} has no polygon collider on its root: its colliders stay as the template has them.", food.Name);
                return;
            }
            // Only series 1 follows the etalon's enabled state; for series 2 this is null and both
            // assignments below are skipped.
            var etalonCollider = SeriesOne ? etalon.GetComponent<Collider>() : null;
            if (etalonCollider.IsAlive()) polygon!.Enabled = etalonCollider!.Enabled;
            var added = FoodLoaderSteps.ReplaceCollider(food, polygon!, (FoodCollider)(int)loadCollider);
            // The replacement is a different component from the polygon, so the enabled state is
            // set again, where the result is a Behaviour.
            if (added is Behaviour behaviour && etalonCollider.IsAlive()) behaviour.Enabled = etalonCollider!.Enabled;
        }

        // Bodies, the system's own components, the clips (with the scene's extra clips), machines and the 2D body type.
        private void CopyLevel(SceneObject from, SceneObject to)
        {
            FoodLoaderSteps.Copy<Rigidbody>(from, to);
            FoodLoaderSteps.Copy<Rigidbody2D>(from, to);
            // Comparing assemblies leaves out behaviours defined beside Behaviour itself, so only
            // those declared elsewhere are copied by this loop.
            foreach (var component in from.GetComponents<Behaviour>())
                if (component.IsAlive() && component.GetType().Assembly != typeof(Behaviour).Assembly) FoodComponentCopy.CopyComponent(component, to);
            if (from.GetComponent<ClipAnimation>().IsAlive())
            {
                FoodComponentCopy.CopyAnimationComponent(from, to);
                // Depends on the copy just made having left a ClipAnimation on the target.
                var animation = to.GetComponent<ClipAnimation>()!;
                // Entries that are not live clips are ignored; the others are registered under
                // their own text form as the clip name.
                foreach (var clip in Animations.Values)
                    if (clip is AnimationClip c && c.IsAlive()) animation.AddClip(c, c.ToString());
            }
            FoodLoaderSteps.CopyMachines(from, to);
            FoodLoaderSteps.CopyBodyType(from, to);
        }

        /// <summary>Puts the food in its place and names it.</summary>
        protected abstract void Place(SceneObject food, SceneObject etalon, SceneObject template);

        protected virtual void AfterNaming(SceneObject food, SceneObject etalon) { }
    }

    /// <summary>
    /// Adds an optional wrapper around each food, copied from the etalon's parent, to the shared
    /// loading steps.
    /// </summary>
    public sealed class YZ1_QC_LoadFoodByLang : SeriesFoodLoader
    {
        public const string ControlSuffix = "_PERS_CONTROL(Clone)";

        public FsmBool largeHierarhy = new();

        private SceneObject? _from;
        /// <summary>
        /// The wrapper built for the latest food; each call of Wrap replaces it.
        /// </summary>
        private SceneObject? _to;

        protected override string Series => "YZ1";

        protected override FoodGroups Groups => FoodGroups.Series1;

        protected override bool StopsAtLetterWithoutFood => true;

        protected override string ExhaustedWarning => "Cannot load food with target exceptions. Reduce exceptions amount and try again";

        protected override void Place(SceneObject food, SceneObject etalon, SceneObject template)
        {
            // An etalon without a parent offers nothing to copy, so the food is then placed
            // plainly even when largeHierarhy is set.
            var wrapperTemplate = etalon.Transform.Parent?.SceneObject;
            if (largeHierarhy.Value && wrapperTemplate.IsAlive()) Wrap(food, wrapperTemplate!);
            else
            {
                if (_foodParent.IsAlive()) food.Transform.SetParent(_foodParent!.Transform, true);
                // Uses the etalon's effective state, so an etalon under an inactive ancestor gives
                // an inactive food.
                food.SetActive(etalon.ActiveInHierarchy);
            }
            // Comes after Wrap, which needs "(Clone)" still in the name to match ControlSuffix.
            food.Name = food.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        }

        // The food inside a copy of the etalon's parent, which takes the parent's collider kind from the food.
        private void Wrap(SceneObject food, SceneObject wrapperTemplate)
        {
            _from = food;
            _to = EngineObject.Instantiate(wrapperTemplate);
            // "x_PERS_CONTROL(Clone)" names the wrapper "x". A name without the whole suffix is
            // kept unchanged, "(Clone)" included.
            _to.Name = food.Name.Replace(ControlSuffix, "", StringComparison.Ordinal);
            // Copying the parent also copies what stands inside it; its first child is detached
            // and destroyed at once, before the food takes its place.
            var inner = FoodHierarchy.FirstChild(_to);
            if (inner.IsAlive())
            {
                inner!.Transform.SetParent(null, false);
                EngineObject.DestroyImmediate(inner);
            }
            if (_foodParent.IsAlive()) _to.Transform.SetParent(_foodParent!.Transform, true);
            _to.Tag = "Untagged";
            food.Transform.SetParent(_to.Transform, false);
            // Puts the food at the wrapper's origin, whatever position its template had.
            food.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            food.SetActive(true);
            var ownBox = _to.GetComponent<BoxCollider>();
            // Removed immediately so that the old box is gone before WrapperCollider may add a new
            // one.
            if (ownBox.IsAlive()) EngineObject.DestroyImmediate(ownBox!);
            // Asks the template, because the copy's own box has just been destroyed. A wrapper
            // gets a collider only if the etalon's parent had a box.
            if (wrapperTemplate.GetComponent<BoxCollider>().IsAlive()) WrapperCollider(food, _to);
        }

        private void WrapperCollider(SceneObject food, SceneObject wrapper)
        {
            // Follows the kind SetCollider was asked to give the food, so wrapper and food use the
            // same choice.
            switch (loadCollider)
            {
                case colliders.Polygon2D:
                    var source = food.GetComponent<PolygonCollider2D>();
                    var polygon = wrapper.AddComponent<PolygonCollider2D>();
                    // Only the first path is carried over; without a source path the wrapper keeps
                    // the new polygon's default shape.
                    if (source.IsAlive() && source!.PathCount > 0) polygon.SetPath(0, source.GetPath(0));
                    break;
                case colliders.Box2D:
                    FoodLoaderSteps.Copy<BoxCollider2D>(food, wrapper);
                    break;
                case colliders.Box3D:
                    var box = food.GetComponent<BoxCollider>();
                    var copy = wrapper.AddComponent<BoxCollider>();
                    // Copies size and centre alone; a food without a box leaves the wrapper with a
                    // default one.
                    if (box.IsAlive()) (copy.Size, copy.Center) = (box!.Size, box.Center);
                    break;
                case colliders.Capsule3D:
                    FoodLoaderSteps.Copy<CapsuleCollider>(food, wrapper);
                    break;
                case colliders.Sphere3D:
                    FoodLoaderSteps.Copy<SphereCollider>(food, wrapper);
                    break;
            }
        }
    }

    /// <summary>
    /// Places foods directly under the parent with no wrapper, and leaves activation until after
    /// naming.
    /// </summary>
    public sealed class YZ2_QC_LoadFoodByLang : SeriesFoodLoader
    {
        protected override string Series => "YZ2";

        protected override FoodGroups Groups => FoodGroups.Series2;

        protected override bool StopsAtLetterWithoutFood => false;

        protected override string ExhaustedWarning => "Cannot load target amount of food with selected list of exceptions. Try reduce exceptions amount";

        protected override void Place(SceneObject food, SceneObject etalon, SceneObject template)
        {
            if (_foodParent.IsAlive()) food.Transform.SetParent(_foodParent!.Transform, true);
            // Taking the template's name drops whatever the instantiation added; an old name, if
            // wanted, replaces it afterwards.
            food.Name = template.Name;
        }

        /// <summary>
        /// Runs last, so the food already has its final name and tag when its active state is set.
        /// </summary>
        protected override void AfterNaming(SceneObject food, SceneObject etalon) => food.SetActive(etalon.ActiveInHierarchy);
    }
}
