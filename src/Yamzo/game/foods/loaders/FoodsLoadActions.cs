// State actions that turn a scene's etalons (reference foods named by food id, with the scene's
// colliders and machines but no look) into visible foods. Copy design (YZ3_QB_FoodsLoad): an
// instance of the food's template from the bundle "food1" becomes the food and takes the etalon's
// components on three levels (root, first child, head "GOLOVA"); the etalons stay. Completion
// design (the others): the etalon itself receives the template's head mesh, material and
// decorations and moves to the parent of the loaded foods. Each runs once on enter and finishes.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>The food hierarchy and the steps both designs share.</summary>
    public static class FoodHierarchy
    {
        /// <summary>
        /// DressFromHeadTemplate accepts the head only as a direct child of the body with exactly
        /// this name; YZ2_QB_FoodsLoad ignores the name and takes the body's first child by
        /// position.
        /// </summary>
        public const string Head = "GOLOVA";

        /// <summary>
        /// Null, a destroyed object and an object without children all give null, so calls can be
        /// chained, as in FirstChild(FirstChild(x)), with one check at the end.
        /// </summary>
        public static SceneObject? FirstChild(SceneObject? obj) =>
            obj.IsAlive() && obj!.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject : null;

        /// <summary>A direct child of that name, or null.</summary>
        public static SceneObject? DirectChild(SceneObject? obj, string name)
        {
            if (!obj.IsAlive()) return null;
            // Children are tried in sibling order and the first match wins; grandchildren are not
            // searched.
            foreach (var child in obj!.Transform.Children)
                if (child.IsAlive() && child.SceneObject.Name == name) return child.SceneObject;
            return null;
        }

        /// <summary>An instance of <paramref name="source"/> under <paramref name="parent"/> with the source's name and local placement.</summary>
        public static SceneObject CloneSetting(SceneObject source, SceneObject parent)
        {
            // The copy is made without keeping world placement, and the source's local scale,
            // position and rotation are then written over it. It therefore sits relative to its
            // new parent as the source sits relative to its own, wherever the two parents stand in
            // the world.
            var copy = EngineObject.Instantiate(source, parent.Transform, false);
            copy.Name = source.Name;
            copy.Transform.LocalScale = source.Transform.LocalScale;
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.LocalRotation = source.Transform.LocalRotation;
            return copy;
        }

        /// <summary>Gives <paramref name="target"/> a new mesh renderer and filter showing the source's shared material(s) and mesh.</summary>
        public static void TakeMesh(SceneObject? source, SceneObject? target, bool allMaterials)
        {
            // A missing source or target is accepted and changes nothing, so callers may pass the
            // result of FirstChild or DirectChild unchecked.
            if (!source.IsAlive() || !target.IsAlive()) return;
            var renderer = source!.GetComponent<MeshRenderer>();
            var filter = source.GetComponent<MeshFilter>();
            // The renderer and the filter are added even when the source lacks its own; they then
            // keep their default values. Nothing here looks for a renderer already on the target,
            // so callers pass an etalon's head that has no look yet.
            var newRenderer = target!.AddComponent<MeshRenderer>();
            if (renderer.IsAlive())
            {
                // Materials are assigned as shared ones, so the target shows the same material as
                // the template and not a private copy. With allMaterials false only the single
                // SharedMaterial is taken.
                if (allMaterials) newRenderer.SharedMaterials = renderer!.SharedMaterials;
                else newRenderer.SharedMaterial = renderer!.SharedMaterial;
                newRenderer.SortingOrder = renderer.SortingOrder;
            }
            var newFilter = target.AddComponent<MeshFilter>();
            if (filter.IsAlive()) newFilter.SharedMesh = filter!.SharedMesh;
        }

        /// <summary>Sets the shader of every mesh renderer's own material under <paramref name="root"/> (inactive ones too) to the shader of its name.</summary>
        public static void RebindMeshShaders(SceneObject root)
        {
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Material is the renderer's own instance, unlike SharedMaterial, so changing the
                // shader here leaves the shared asset alone. The shader is looked up again under
                // the name it already has, which swaps one that came with a bundle for the one the
                // running program knows by that name.
                var material = renderer.Material;
                material.Shader = Shader.Find(material.Shader.Name);
            }
        }
    }

    /// <summary>Copy design: new foods from the bundle "food1", completed from the etalons.</summary>
    public sealed class YZ3_QB_FoodsLoad : FsmInjectAction
    {
        public const string AssetExtension = ".prefab";
        public const string BundleTail = "/AssetBundles/food1";

        private static readonly ILog Log = LogFactory.CreateFor<YZ3_QB_FoodsLoad>();

        public FsmOwnerDefault etalonsParent = new();
        public FsmInt loadFoodCount = 1;
        public FsmOwnerDefault loadFoodToParent = new();
        public FsmBool noRandom = false;

        private SceneObject? templatesContainer;
        private SceneObject? parentForLoadedFood;
        private IRoutineRunner? routineRunner;
        private IAssetProvider? assetProvider;

        public static string BundlePath => Application.StreamingAssetsPath + BundleTail;

        /// <summary>
        /// Receives the two services from outside, and must run before OnEnter for anything to
        /// load. Without the asset provider OnEnter only finishes; without the routine runner foods
        /// are still made, but an etalon's 3D box is copied at once and not a frame later.
        /// </summary>
        public void Construct(IRoutineRunner routineRunner, IAssetProvider assetProvider)
        {
            this.routineRunner = routineRunner;
            this.assetProvider = assetProvider;
        }

        public override void Reset()
        {
            etalonsParent = new FsmOwnerDefault();
            loadFoodCount = 1;
            loadFoodToParent = new FsmOwnerDefault();
            noRandom = false;
        }

        public override void OnEnter()
        {
            templatesContainer = GetOwnerDefaultTarget(etalonsParent);
            parentForLoadedFood = GetOwnerDefaultTarget(loadFoodToParent);
            int count = loadFoodCount.Value;
            // The request is met only if the container holds enough etalons: asking for 3 foods
            // with 2 etalons present makes none, not 2. Finish still runs, so the machine goes on.
            if (assetProvider is not null && templatesContainer.IsAlive() && parentForLoadedFood.IsAlive() && count >= 1
                && templatesContainer!.Transform.ChildCount >= count)
            {
                var bundle = assetProvider.LoadBundle(BundlePath);
                if (bundle is not null)
                {
                    // Picks are made from a separate list, because with noRandom each used etalon
                    // is moved to the end of the container during the loop, and because in this
                    // design etalons stay there. Removing a pick from the list is what keeps one
                    // etalon from being used twice.
                    var working = new List<SceneObject>();
                    foreach (var child in templatesContainer.Transform.Children) working.Add(child.SceneObject);
                    for (int i = 0; i < count; i++)
                    {
                        var etalon = GetTemplateFood(working);
                        // The pick is removed before its template is looked up, so an etalon
                        // without a template still uses up one of the count turns and fewer foods
                        // appear.
                        working.Remove(etalon);
                        StartCreatingFood(bundle, etalon);
                    }
                    // The bundle is held for the whole loop, since each turn loads its template
                    // from it, and is released once after the last food has been instantiated.
                    assetProvider.UnloadBundle(bundle);
                }
            }
            Finish();
        }

        /// <summary>
        /// The upper bound is exclusive: 5 remaining etalons give an index from 0 to 4. The list
        /// cannot be empty here, because OnEnter checked that there are at least count children and
        /// one is removed per turn.
        /// </summary>
        private SceneObject GetTemplateFood(List<SceneObject> working) => noRandom.Value ? working[0] : working[Random.Range(0, working.Count)];

        private void StartCreatingFood(AssetBundle bundle, SceneObject etalon)
        {
            // The asset name is the etalon's name in lower case plus the extension, so "Abc" is
            // requested as "abc.prefab". The invariant form keeps the result the same under every
            // system language.
            var assetName = (etalon.Name + AssetExtension).ToLowerInvariant();
            var template = assetProvider!.LoadFromLoadedBundle<SceneObject>(bundle, assetName);
            if (!template.IsAlive())
            {
                Log.Error("YZ3_QB_FoodsLoad : Food with name " + assetName + " do not found in bundle " + BundlePath + " ");
                return;
            }
            var food = EngineObject.Instantiate(template!, parentForLoadedFood!.Transform, false);
            // The three copies go from the root downwards, pairing etalon and food by their first
            // child and then by the head's name; a level missing on either side is skipped by its
            // own method.
            CopyComponentToRootObject(etalon, food);
            CopyComponentsToPERSObject(etalon, food);
            CopyComponentsToGOLOVAObject(etalon, food);
            if (Application.IsEditor) FoodHierarchy.RebindMeshShaders(food);
            // Moving the used etalon to the end makes the next fixed-order run start with the
            // following ones. With children A, B, C, D and a count of 2, this run uses A and B and
            // leaves C, D, A, B.
            if (noRandom.Value) etalon.Transform.SetAsLastSibling();
        }

        private void CopyComponentToRootObject(SceneObject etalon, SceneObject food)
        {
            food.Name = etalon.Name;
            food.Tag = etalon.Tag;
            // A 3D box cannot stand beside the template's 2D collider: it comes a frame later, once that one is gone.
            var box = etalon.GetComponent<BoxCollider>();
            // The delay needs a routine runner; without one the box is not excluded below and is
            // copied together with the other components.
            bool deferBox = box.IsAlive() && routineRunner is not null;
            // The types listed are left out of the copy. The polygon is left out in both branches
            // because the food keeps the one from its template, whose outline fits its look, and
            // only takes over the etalon's physics material further down.
            if (deferBox) FoodComponentCopy.Copy(etalon, food, typeof(PolygonCollider2D), typeof(BoxCollider));
            else FoodComponentCopy.Copy(etalon, food, typeof(PolygonCollider2D));
            // The box's settings are read now and handed over as values, so the routine does not
            // depend on the etalon still existing a frame later.
            if (deferBox) routineRunner!.StartRoutine(AddBoxCollider(food, box!.IsTrigger, box.Center, box.Size, box.SharedMaterial));
            var etalonPolygon = etalon.GetComponent<PolygonCollider2D>();
            var foodPolygon = food.GetComponent<PolygonCollider2D>();
            if (etalonPolygon.IsAlive() && foodPolygon.IsAlive()) foodPolygon!.SharedMaterial = etalonPolygon!.SharedMaterial;
            // The food takes the etalon's own active flag, so a hidden etalon gives a hidden food.
            food.SetActive(etalon.ActiveSelf);
        }

        private static void CopyComponentsToPERSObject(SceneObject etalon, SceneObject food)
        {
            var from = FoodHierarchy.FirstChild(etalon);
            var to = FoodHierarchy.FirstChild(food);
            if (!from.IsAlive() || !to.IsAlive()) return;
            // The first child takes the etalon's name, not the template's, so scene logic that
            // looks it up by name finds it in the new food too.
            to!.Name = from!.Name;
            FoodComponentCopy.Copy(from, to);
        }

        private static void CopyComponentsToGOLOVAObject(SceneObject etalon, SceneObject food)
        {
            var to = FoodHierarchy.FirstChild(food).GetChildByName(FoodHierarchy.Head);
            var from = FoodHierarchy.FirstChild(etalon).GetChildByName(FoodHierarchy.Head);
            if (!from.IsAlive() || !to.IsAlive()) return;
            FoodComponentCopy.Copy(from!, to!, typeof(BoxCollider), typeof(YZ1_SexTagger));
            // The template's head colliders are removed only when the etalon's head has none. A
            // box on the etalon's head was left out of the copy above but still counts here, so in
            // that case the template's own colliders stay.
            if (from!.GetComponent<Collider>().IsAlive()) return;
            foreach (var collider in to!.GetComponents<Collider>()) EngineObject.Destroy(collider);
        }

        private static IEnumerator AddBoxCollider(SceneObject food, bool isTrigger, Vector3 center, Vector3 size, PhysicMaterial? material)
        {
            var polygon = food.GetComponent<PolygonCollider2D>();
            if (polygon.IsAlive()) EngineObject.Destroy(polygon);
            // Destroy takes effect only at the end of the frame, so the box has to wait for the
            // next one; added earlier, it would meet the polygon still in place.
            yield return null;
            // The food may have been destroyed during the wait, for instance by a scene change,
            // and then no box is added.
            if (!food.IsAlive()) yield break;
            var box = food.AddComponent<BoxCollider>();
            box.IsTrigger = isTrigger;
            box.Center = center;
            box.Size = size;
            box.SharedMaterial = material;
        }
    }

    /// <summary>The completion design: picks etalons, finds each one's template and dresses the etalon with it.</summary>
    public abstract class FoodsCompletionAction : FsmStateAction
    {
        public FsmBool noRandom = false;

        protected abstract FsmOwnerDefault Container { get; }

        protected abstract FsmInt Count { get; }

        protected abstract FsmOwnerDefault Parent { get; }

        public override void OnEnter()
        {
            var container = GetOwnerDefaultTarget(Container);
            var parent = GetOwnerDefaultTarget(Parent);
            int count = Count.Value;
            // The child count is checked once, before any move. Each successful turn takes at most
            // one child away, so with count no larger than the starting number a child is left for
            // every turn: 3 children and a count of 3 leave exactly 1 for the last pick.
            if (count > 0 && container.IsAlive() && parent.IsAlive() && container!.Transform.ChildCount >= count)
            {
                // A dressed etalon leaves the container, so picks never repeat; one without a template stays and may come again.
                for (int i = 0; i < count; i++)
                {
                    var children = container.Transform;
                    // ChildCount is read again on each turn because the container shrinks as
                    // dressed etalons leave; a bound kept from before the loop could point past
                    // the last child.
                    var etalon = children.GetChild(noRandom.Value ? 0 : Random.Range(0, children.ChildCount)).SceneObject;
                    // A failed pick still uses up its turn, so fewer than count foods may reach
                    // the parent.
                    if (!DressEtalon(etalon)) continue;
                    // The etalon keeps its world placement when it changes parent, so the food
                    // appears where the etalon stood.
                    etalon.Transform.SetParent(parent!.Transform, true);
                    AfterMove(parent);
                }
            }
            Finish();
        }

        /// <summary>
        /// True makes OnEnter move the etalon to the parent and call AfterMove; false leaves it in
        /// the container, so an override should return false only with the etalon unchanged.
        /// </summary>
        protected abstract bool DressEtalon(SceneObject etalon);

        protected virtual void AfterMove(SceneObject parent) { }

        /// <summary>Steps A to D (and the clip copy E with <paramref name="withClips"/>) from a template of the head-in-first-child form.</summary>
        protected static void DressFromHeadTemplate(SceneObject template, SceneObject etalon, bool withClips)
        {
            var templateBody = FoodHierarchy.FirstChild(template);
            var etalonBody = FoodHierarchy.FirstChild(etalon);
            if (!templateBody.IsAlive() || !etalonBody.IsAlive()) return;
            etalonBody!.Tag = templateBody!.Tag;
            if (withClips) FoodComponentCopy.CopyAnimationComponent(templateBody, etalonBody);
            var templateHead = FoodHierarchy.DirectChild(templateBody, FoodHierarchy.Head);
            var etalonHead = FoodHierarchy.DirectChild(etalonBody, FoodHierarchy.Head);
            if (templateHead.IsAlive() && etalonHead.IsAlive())
            {
                FoodHierarchy.TakeMesh(templateHead, etalonHead, allMaterials: false);
                // The template's decorations are cloned and never moved, because the template is a
                // shared asset that the next food of the same name needs whole.
                foreach (var decoration in templateHead!.Transform.Children) FoodHierarchy.CloneSetting(decoration.SceneObject, etalonHead!);
            }
            // Child 0 is skipped because it is taken to be the head, already handled above. The
            // head is found by name but skipped by position, so a template must keep it as the
            // body's first child. With children GOLOVA, X and Y, the clones are X and Y.
            for (int i = 1; i < templateBody.Transform.ChildCount; i++)
                FoodHierarchy.CloneSetting(templateBody.Transform.GetChild(i).SceneObject, etalonBody);
        }
    }

    /// <summary>Completion from the built-in resource "Prefabs/_FOOD/" + the etalon's name.</summary>
    public class YZ1_QB_FoodsLoad : FoodsCompletionAction
    {
        public FsmOwnerDefault etalonsParent = new();
        public FsmInt loadFoodCount = 1;
        public FsmOwnerDefault loadFoodToParent = new();

        public override void Reset()
        {
            etalonsParent = new FsmOwnerDefault();
            loadFoodCount = 1;
            loadFoodToParent = new FsmOwnerDefault();
            noRandom = false;
        }

        protected override FsmOwnerDefault Container => etalonsParent;

        protected override FsmInt Count => loadFoodCount;

        protected override FsmOwnerDefault Parent => loadFoodToParent;

        /// <summary>
        /// The etalon's name is the key to its template, so renaming an etalon in a scene changes
        /// which food it becomes. A null result makes DressEtalon return false.
        /// </summary>
        protected virtual SceneObject? FindTemplate(SceneObject etalon) => Resources.Load<SceneObject>("Prefabs/_FOOD/" + etalon.Name);

        protected virtual bool WithClips => false;

        protected override bool DressEtalon(SceneObject etalon)
        {
            var template = FindTemplate(etalon);
            if (!template.IsAlive()) return false;
            DressFromHeadTemplate(template!, etalon, WithClips);
            return true;
        }
    }

    /// <summary>
    /// Adds nothing of its own: it behaves exactly as its base class, so a change there changes
    /// this action too.
    /// </summary>
    public sealed class QB_FoodsLoad : YZ1_QB_FoodsLoad
    {
    }

    /// <summary>Completion from the bundle "food1" (through template loading), with the template's clips; shaders re-bound after each move.</summary>
    public sealed class YZ3_QB_FoodsLoadLegacy : YZ1_QB_FoodsLoad
    {
        /// <summary>
        /// Asks for the template itself and not an instance, since dressing only reads from it and
        /// clones the parts it needs.
        /// </summary>
        protected override SceneObject? FindTemplate(SceneObject etalon) =>
            LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/" + etalon.Name, "food1", instantiate: false, isTemplatePath: true);

        protected override bool WithClips => true;

        /// <summary>
        /// Covers the whole parent, so foods moved on earlier turns are bound again each time;
        /// repeating it is harmless to the result, as each shader is looked up by its unchanged
        /// name.
        /// </summary>
        protected override void AfterMove(SceneObject parent) => FoodHierarchy.RebindMeshShaders(parent);
    }

    /// <summary>Completion from the built-in resource "Prefabs/FOOD/" + the etalon's name, whose look sits one level deeper.</summary>
    public sealed class YZ2_QB_FoodsLoad : FoodsCompletionAction
    {
        public const string KeepNameScene = "AMBAR_SC";

        public FsmOwnerDefault NamesParent = new();
        public FsmInt NamesCount = 1;
        public FsmOwnerDefault SceneObjectsParent = new();

        public override void Reset()
        {
            NamesParent = new FsmOwnerDefault();
            NamesCount = 1;
            SceneObjectsParent = new FsmOwnerDefault();
            noRandom = false;
        }

        protected override FsmOwnerDefault Container => NamesParent;

        protected override FsmInt Count => NamesCount;

        protected override FsmOwnerDefault Parent => SceneObjectsParent;

        protected override bool DressEtalon(SceneObject etalon)
        {
            var scale = etalon.Transform.LocalScale;
            // The decorations below are instantiated keeping world placement, so their local scale
            // is worked out against the etalon's scale at that moment. With the etalon at 2 and
            // other scales at 1, a decoration would get local scale 0.5 and stay at size 1; at
            // scale one it gets 1 and grows to 2 with the etalon once the scale is restored.
            etalon.Transform.LocalScale = Vector3.One;
            var template = Resources.Load<SceneObject>("Prefabs/FOOD/" + etalon.Name);
            var templateBody = FoodHierarchy.FirstChild(template);
            var etalonBody = FoodHierarchy.FirstChild(etalon);
            if (!template.IsAlive() || !templateBody.IsAlive() || !etalonBody.IsAlive())
            {
                // The scale goes back before returning, so an etalon that could not be dressed
                // stays in the container as it was.
                etalon.Transform.LocalScale = scale;
                return false;
            }
            // The body takes the template's name except in the one scene named by KeepNameScene,
            // where the etalon's own name is kept.
            if (SceneManager.GetActiveScene().Name != KeepNameScene) etalonBody!.Name = templateBody!.Name;
            // The look sits on the first child of the body on both sides, found by position; if
            // either is missing, TakeMesh does nothing and the decorations are still added.
            FoodHierarchy.TakeMesh(FoodHierarchy.FirstChild(templateBody), FoodHierarchy.FirstChild(etalonBody), allMaterials: false);
            // Starts at 1 because child 0 has just given its mesh and material.
            for (int i = 1; i < templateBody!.Transform.ChildCount; i++)
            {
                var source = templateBody.Transform.GetChild(i).SceneObject;
                var copy = EngineObject.Instantiate(source, etalonBody!.Transform, true);
                copy.Name = source.Name;
            }
            // Must come after the last decoration is attached, so that all of them scale together
            // with the etalon.
            etalon.Transform.LocalScale = scale;
            return true;
        }
    }
}
