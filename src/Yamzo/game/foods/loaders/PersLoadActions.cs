// State actions that put animal characters into a scene. Creation (QD_LoadPers): new characters
// from the built-in templates, seven names drawn without repeats, one a frame, each given the
// collider and machine templates of a model object. Completion (the others): etalon characters
// placed by the scene's author are dressed with their template's head mesh, materials, body and
// decorations and move to the parent of the loaded characters.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    /// <summary>
    /// The names that creation and completion share: QD_LoadPers draws from All for resource path,
    /// object name and tag, while the constants are child names that FillPers and its override look
    /// up, plus a suffix cut from etalon names.
    /// </summary>
    public static class PersNames
    {
        /// <summary>The characters, in the creation actions' order.</summary>
        public static readonly string[] All = { "TIGER", "MONKEY", "DOG", "KAT", "LION", "PANDA", "RACCOON" };

        /// <summary>
        /// Looked up under the template's first child, whereas BodyTarget is looked up in the
        /// etalon; FillPers clones the first into the second.
        /// </summary>
        public const string Body = "BODY_CONTROL";
        public const string BodyTarget = "PERS";
        public const string HeadDecorations = "HEAD";
        public const string HeadControl = "HEAD_CONTROL";
        /// <summary>
        /// Cut from an etalon's name before the bundle lookup, so "TIGER_PERS_CONTROL" asks for
        /// "TIGER".
        /// </summary>
        public const string NewSuffix = "_PERS_CONTROL";
    }

    /// <summary>Creates characters from "Prefabs/_ANIMALS/" one a frame; it never finishes by itself.</summary>
    public sealed class QD_LoadPers : FsmStateAction
    {
        public const string TemplateFolder = "Prefabs/_ANIMALS/";
        public const string TagPrefix = "_ANIMALS/";

        private static readonly ILog Log = LogFactory.CreateFor<QD_LoadPers>();

        public FsmOwnerDefault sceneObjectsParent = new();
        /// <summary>
        /// Zero finishes the action without a character; a number above seven is cut to seven.
        /// </summary>
        public FsmInt count = 7;
        public FsmSceneObject templateObject = new();

        public override void Reset()
        {
            sceneObjectsParent = new FsmOwnerDefault();
            count = 7;
            templateObject = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var model = templateObject.Value;
            // This is the path that calls Finish. Past it, OnEnter returns with the routine still
            // running and the action still active.
            if (count.Value == 0 || !model.IsAlive())
            {
                Finish();
                return;
            }
            int wanted = count.Value;
            if (wanted > PersNames.All.Length)
            {
                // Names never repeat, so there are no more characters than names.
                Log.Warning("QD_LoadPers: " + wanted + " characters asked, " + PersNames.All.Length + " exist; making " + PersNames.All.Length);
                // The cut also lets the draw in ILoadPers end: for an eighth character all seven
                // names would be in the used list and the loop would redraw forever.
                wanted = PersNames.All.Length;
            }
            StartRoutine(ILoadPers(wanted, GetOwnerDefaultTarget(sceneObjectsParent), model!));
        }

        /// <summary>
        /// Reads the model's collider once, then spends one turn per character. The 2D box wins
        /// when the model has both kinds, and a model with neither gives the characters no collider
        /// here.
        /// </summary>
        private static IEnumerator ILoadPers(int wanted, SceneObject? parent, SceneObject model)
        {
            var box2D = model.GetComponent<BoxCollider2D>();
            var box3D = model.GetComponent<BoxCollider>();
            Vector3 size = Vector3.Zero, center = Vector3.Zero;
            Vector2 offset = Vector2.Zero;
            if (box2D.IsAlive())
            {
                // A 2D box has no depth, so Z is 0 and only X and Y are read back when the
                // character's collider is sized.
                size = new Vector3(box2D!.Size, 0f);
                offset = box2D.Offset;
            }
            else if (box3D.IsAlive())
            {
                size = box3D!.Size;
                center = box3D.Center;
            }
            var used = new List<string>();
            for (int i = 0; i < wanted; i++)
            {
                string name;
                // Draws again until the name is new. The last of seven characters has one free
                // name in seven, so it takes about seven draws on average.
                do name = PersNames.All[Random.Range(0, PersNames.All.Length)];
                while (used.Contains(name));
                // The name is spent before its template is looked up, so a missing template means
                // one character fewer, not another draw.
                used.Add(name);
                var template = Resources.Load<SceneObject>(TemplateFolder + name);
                if (template.IsAlive())
                {
                    // Without a live parent the character is created with no parent at all.
                    var pers = EngineObject.Instantiate(template!, parent.IsAlive() ? parent!.Transform : null, false);
                    pers.Name = name;
                    if (box2D.IsAlive())
                    {
                        var c = pers.AddComponent<BoxCollider2D>();
                        c.Size = new Vector2(size.X, size.Y);
                        c.Offset = offset;
                    }
                    else if (box3D.IsAlive())
                    {
                        var c = pers.AddComponent<BoxCollider>();
                        c.Size = size;
                        c.Center = center;
                    }
                    GiveMachines(model, pers);
                    pers.Tag = TagPrefix + name;
                }
                // The wait stands outside the template check, so a turn that made nothing takes
                // its frame too.
                yield return new WaitForEndOfFrame();
            }
        }

        /// <summary>
        /// Hands over the model's machine templates at three levels: the root, the first child
        /// (body) and the body's first child (head). The model is read by position, but the
        /// character's head is found by name, so the order of the model's children matters.
        /// </summary>
        private static void GiveMachines(SceneObject model, SceneObject pers)
        {
            var rootMachine = model.GetComponent<FsmComponent>();
            if (rootMachine.IsAlive())
            {
                // The root machine is added even if the model's has no template, which is logged.
                // A missing body or head template is passed over without a word.
                var machine = pers.AddComponent<FsmComponent>();
                if (rootMachine!.Template is { } template) Restarted(machine, template);
                else Log.Warning("FSM_TEMPLATE missed");
            }
            var modelBody = FoodHierarchy.FirstChild(model);
            // The model's head is reached through its body, so without a body neither of the two
            // lower levels is handled.
            if (!modelBody.IsAlive()) return;
            if (modelBody!.GetComponent<FsmComponent>() is { Template: { } bodyTemplate } && FoodHierarchy.FirstChild(pers) is { } persBody)
                Restarted(persBody.EnsureComponent<FsmComponent>(), bodyTemplate);
            // Unlike the body, which goes through EnsureComponent, the head takes the template
            // only if it already has a live machine.
            if (FoodHierarchy.FirstChild(modelBody)?.GetComponent<FsmComponent>() is { Template: { } headTemplate }
                && pers.FindChild(FoodHierarchy.Head)?.GetComponent<FsmComponent>() is { } headMachine && headMachine.IsAlive())
                Restarted(headMachine, headTemplate);
        }

        /// <summary>
        /// Sets the template first and then switches the machine off and on, so that it is enabled
        /// anew with the template already in place.
        /// </summary>
        private static void Restarted(FsmComponent machine, FsmTemplate template)
        {
            machine.SetTemplate(template);
            machine.Enabled = false;
            machine.Enabled = true;
        }
    }

    /// <summary>Completion: random etalons under the container are dressed with their templates and moved to the parent.</summary>
    public abstract class PersCompletionAction : FsmStateAction
    {
        /// <summary>
        /// The container whose direct children are the etalons to draw from; SceneObjectsParent is
        /// where the dressed ones go.
        /// </summary>
        public FsmOwnerDefault NamesParent = new();
        /// <summary>
        /// How many draws to make. Below 1 nothing is done, and neither is anything when the
        /// container has fewer children than this.
        /// </summary>
        public FsmInt NamesCount = 1;
        public FsmOwnerDefault SceneObjectsParent = new();
        /// <summary>
        /// Leaves out the body in FillPers, though head decorations are still cloned;
        /// YZ2_QB_PersLoad uses it to choose which pair of objects to copy between.
        /// </summary>
        public FsmBool isHeadOnly = false;

        protected ILog Log { get; }

        /// <summary>
        /// GetType() gives the concrete action, so log lines carry the derived class and not this
        /// base.
        /// </summary>
        protected PersCompletionAction() => Log = LogFactory.Create(GetType(), null);

        public override void Reset()
        {
            NamesParent = new FsmOwnerDefault();
            NamesCount = 1;
            SceneObjectsParent = new FsmOwnerDefault();
            isHeadOnly = false;
        }

        public override void OnEnter()
        {
            if (NamesCount.Value < 1)
            {
                Log.Warning("Empty parent");
                Finish();
                return;
            }
            var container = GetOwnerDefaultTarget(NamesParent);
            var parent = GetOwnerDefaultTarget(SceneObjectsParent);
            // All or nothing: two etalons with a count of three dress none. The check is made
            // once, before the moves begin to empty the container.
            if (container.IsAlive() && parent.IsAlive() && container!.Transform.ChildCount >= NamesCount.Value)
                for (int i = 0; i < NamesCount.Value; i++) DoGetRandomChild(container, parent!);
            Finish();
        }

        /// <summary>
        /// One draw: find the template, dress the etalon, move it, then run the hook. Subclasses
        /// change the steps through FindTemplate, FillPers and AfterMove.
        /// </summary>
        protected virtual void DoGetRandomChild(SceneObject container, SceneObject parent)
        {
            // The child count is read afresh at each draw because a moved etalon has left the
            // container: three etalons are drawn from 3, then 2, then 1.
            var etalon = container.Transform.GetChild(Random.Range(0, container.Transform.ChildCount)).SceneObject;
            var template = FindTemplate(etalon);
            // The etalon stays in the container undressed and may be drawn again, so a run can
            // deliver fewer than NamesCount.
            if (!template.IsAlive()) return;
            etalon.Tag = template!.Tag;
            FillPers(template, etalon);
            etalon.Transform.SetParent(parent.Transform, true);
            AfterMove(etalon);
        }

        /// <summary>
        /// Answers the template for an etalon, usually from its name; null or a dead object makes
        /// the caller skip dressing.
        /// </summary>
        protected abstract SceneObject? FindTemplate(SceneObject etalon);

        /// <summary>
        /// Runs once the etalon is dressed and already under its new parent.
        /// </summary>
        protected virtual void AfterMove(SceneObject etalon) { }

        /// <summary>
        /// Dresses the etalon in three independent parts: head, body and head decorations. Template
        /// parts are sought under its first child, etalon parts from its root, and a missing part
        /// skips only its own step.
        /// </summary>
        protected virtual void FillPers(SceneObject template, SceneObject etalon)
        {
            // May be null; FindChildOrNull then answers null and the steps that need the
            // template's body fall away.
            var body = FoodHierarchy.FirstChild(template);
            var templateHead = body.FindChildOrNull(FoodHierarchy.Head);
            var etalonHead = etalon.FindChild(FoodHierarchy.Head);
            if (templateHead is not null && etalonHead.IsAlive())
            {
                FoodHierarchy.TakeMesh(templateHead, etalonHead, allMaterials: true);
                foreach (var decoration in templateHead.Transform.Children) FoodHierarchy.CloneSetting(decoration.SceneObject, etalonHead!);
            }
            if (!isHeadOnly.Value && body.FindChildOrNull(PersNames.Body) is { } bodyControl && etalon.FindChild(PersNames.BodyTarget) is { } target && target.IsAlive())
                FoodHierarchy.CloneSetting(bodyControl, target);
            var etalonDecorations = etalon.FindChild(PersNames.HeadDecorations);
            if (etalonDecorations.IsAlive())
            {
                // The tag is set even when the template has no decorations to clone.
                etalonDecorations!.Tag = template.Tag;
                if (body.FindChildOrNull(PersNames.HeadDecorations) is { } templateDecorations)
                    for (int i = 1; i < templateDecorations.Transform.ChildCount; i++)
                        FoodHierarchy.CloneSetting(templateDecorations.Transform.GetChild(i).SceneObject, etalonDecorations);
            }
        }
    }

    /// <summary>Completion from "Prefabs/_ANIMALS/", placing the head (and head control) by the character's name.</summary>
    public sealed class YZ3_QB_PersLoad : PersCompletionAction
    {
        /// <summary>
        /// Local positions by etalon name. A null HeadControl means that the control stays where it
        /// is, not that it goes to zero.
        /// </summary>
        private static readonly Dictionary<string, (Vector3 Head, Vector3? HeadControl)> places = new()
        {
            ["DOG"] = (new Vector3(-82.54f, 281.0822f, -80f), null),
            ["KAT"] = (new Vector3(-10f, 274f, -80f), null),
            ["LION"] = (new Vector3(0f, 0f, -80f), null),
            ["MONKEY"] = (new Vector3(0f, 0f, -90f), null),
            ["PANDA"] = (new Vector3(0f, 0f, -80f), new Vector3(0f, -36.95f, -300f)),
            ["RACCOON"] = (new Vector3(0f, 0f, -60f), new Vector3(-1.34f, -66f, -220f)),
            ["TIGER"] = (new Vector3(0f, 0f, -60f), new Vector3(-33.5f, -16.4f, -240f)),
        };

        protected override SceneObject? FindTemplate(SceneObject etalon) => Resources.Load<SceneObject>(QD_LoadPers.TemplateFolder + etalon.Name);

        /// <summary>
        /// Places the head after the base has dressed it, so these positions have the last word.
        /// They are local, so the later move of the whole etalon does not change them.
        /// </summary>
        protected override void FillPers(SceneObject template, SceneObject etalon)
        {
            base.FillPers(template, etalon);
            // A name missing from the table puts the head at zero and leaves the head control
            // alone.
            var (head, control) = places.TryGetValue(etalon.Name, out var p) ? p : (Vector3.Zero, null);
            if (etalon.FindChild(FoodHierarchy.Head) is { } h && h.IsAlive()) h.Transform.LocalPosition = head;
            if (control is { } c && etalon.FindChild(PersNames.HeadControl) is { } hc && hc.IsAlive()) hc.Transform.LocalPosition = c;
        }
    }

    /// <summary>Completion from "Prefabs/_ANIMALS/".</summary>
    public sealed class QB_PersLoad : PersCompletionAction
    {
        /// <summary>
        /// The etalon's name must be the template's resource name; unlike YZ3_QB_PersLoad, no head
        /// position is set afterwards.
        /// </summary>
        protected override SceneObject? FindTemplate(SceneObject etalon) => Resources.Load<SceneObject>(QD_LoadPers.TemplateFolder + etalon.Name);
    }

    /// <summary>Completion from the bundle "animals" by the character id in the etalon's name, shaders re-bound, with an optional slyn.</summary>
    public sealed class QB_PersLoadNew : PersCompletionAction
    {
        public FsmBool addSlyn = false;
        public FsmSceneObject slyn = new();

        public override void Reset()
        {
            base.Reset();
            addSlyn = false;
            slyn = new FsmSceneObject();
        }

        protected override SceneObject? FindTemplate(SceneObject etalon)
        {
            // For "TIGER_PERS_CONTROL" the resources are tried first with "Prefabs/ANIMALS/TIGER";
            // failing that, the bundle is searched for the key "animals/tiger.prefab".
            var template = LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/ANIMALS/" + etalon.Name.Replace(PersNames.NewSuffix, "", StringComparison.Ordinal), "animals", instantiate: false, isTemplatePath: true);
            if (!template.IsAlive()) Log.Error("DoGetRandomChild loadedOb name " + etalon.Name);
            return template;
        }

        /// <summary>
        /// Keeps one failing etalon from ending the loop in OnEnter. What was done before the
        /// exception stays: a failure while dressing leaves the etalon in the container, one in
        /// AfterMove leaves it already moved.
        /// </summary>
        protected override void DoGetRandomChild(SceneObject container, SceneObject parent)
        {
            try
            {
                base.DoGetRandomChild(container, parent);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("DoGetRandomChild: stacktrace " + e.StackTrace + ": message " + e.Message);
            }
        }

        protected override void AfterMove(SceneObject etalon)
        {
            // The template was fetched with instantiate false, a path on which LoadTemplateAsset
            // does not re-bind shaders, so it is done here on the dressed etalon, inactive
            // renderers included.
            foreach (var renderer in etalon.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                var material = renderer.Material;
                material.Shader = Shader.Find(material.Shader.Name);
            }
            if (!addSlyn.Value || !slyn.Value.IsAlive()) return;
            // A fixed path by child index (0, 1, 0, 0), so reordering the etalon's children puts
            // the slyn elsewhere.
            var holder = etalon.Transform.GetChild(0).GetChild(1).GetChild(0).GetChild(0);
            var made = EngineObject.Instantiate(slyn.Value!);
            made.Transform.SetParent(holder, true);
            // Set after the parenting, because a move that keeps the world placement recalculates
            // the local scale and would overwrite it.
            made.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
            made.SetActive(true);
        }
    }

    /// <summary>Series 2: the look copied level by level from "Prefabs/PERS/"; the etalon's scale becomes one.</summary>
    public sealed class YZ2_QB_PersLoad : PersCompletionAction
    {
        /// <summary>
        /// Replaces the base flow entirely: DoGetRandomChild, FillPers and AfterMove are not
        /// called, the etalon's tag is left as it was, and a count below 1 finishes without a
        /// warning.
        /// </summary>
        public override void OnEnter()
        {
            var container = GetOwnerDefaultTarget(NamesParent);
            var parent = GetOwnerDefaultTarget(SceneObjectsParent);
            int n = NamesCount.Value;
            if (n > 0 && container.IsAlive() && parent.IsAlive() && container!.Transform.ChildCount >= n)
                for (int i = 0; i < n; i++)
                {
                    var etalon = container.Transform.GetChild(Random.Range(0, container.Transform.ChildCount)).SceneObject;
                    // Done before the template is sought, so an etalon without one stays in the
                    // container but has its scale changed.
                    etalon.Transform.LocalScale = Vector3.One;
                    var template = FindTemplate(etalon);
                    if (!template.IsAlive()) continue;
                    if (isHeadOnly.Value)
                    {
                        // The template's object three levels down is matched with the etalon's
                        // first child. If either is missing nothing is copied, yet the etalon
                        // still moves.
                        var source = FoodHierarchy.FirstChild(FoodHierarchy.FirstChild(FoodHierarchy.FirstChild(template)));
                        if (source is not null && FoodHierarchy.FirstChild(etalon) is { } target) RecursiveCopyComp(source, target);
                    }
                    else
                    {
                        RecursiveCopyComp(template!, etalon);
                    }
                    etalon.Transform.SetParent(parent!.Transform, true);
                }
            Finish();
        }

        protected override SceneObject? FindTemplate(SceneObject etalon) => Resources.Load<SceneObject>("Prefabs/PERS/" + etalon.Name);

        /// <summary>
        /// Walks both trees in step and copies the look of each pair. Children are paired by index
        /// and their names are not compared, so both hierarchies need the same order.
        /// </summary>
        private static void RecursiveCopyComp(SceneObject source, SceneObject target)
        {
            var sourceSkin = source.GetComponent<SkinnedMeshRenderer>();
            var targetSkin = target.GetComponent<SkinnedMeshRenderer>();
            // Both sides need a live skinned renderer, while the plain mesh step below checks only
            // the source before calling TakeMesh.
            if (sourceSkin.IsAlive() && targetSkin.IsAlive())
            {
                targetSkin!.SharedMaterials = sourceSkin!.SharedMaterials;
                targetSkin.SharedMesh = sourceSkin.SharedMesh;
            }
            if (source.GetComponent<MeshRenderer>().IsAlive() && source.GetComponent<MeshFilter>().IsAlive())
                FoodHierarchy.TakeMesh(source, target, allMaterials: false);
            // Unequal child counts end this branch only: with three against two, this pair's own
            // look is already copied, its children are left alone, and the walk goes on with its
            // siblings.
            if (source.Transform.ChildCount != target.Transform.ChildCount) return;
            for (int i = 0; i < source.Transform.ChildCount; i++)
                RecursiveCopyComp(source.Transform.GetChild(i).SceneObject, target.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Of the family by its parameters only: it resolves its objects and loads nothing.</summary>
    public sealed class QC_MESH_PersLoad : PersCompletionAction
    {
        /// <summary>
        /// Replaces the draw, so no etalon is dressed or moved; both targets are resolved and the
        /// results dropped.
        /// </summary>
        public override void OnEnter()
        {
            if (NamesCount.Value < 1) Log.Warning("Empty parent");
            else
            {
                _ = GetOwnerDefaultTarget(NamesParent);
                _ = GetOwnerDefaultTarget(SceneObjectsParent);
            }
            Finish();
        }

        /// <summary>
        /// Needed only to satisfy the abstract base; this class's OnEnter does not reach it.
        /// </summary>
        protected override SceneObject? FindTemplate(SceneObject etalon) => null;
    }

    /// <summary>
    /// As an extension method it can be called on a null reference, which lets FillPers search the
    /// template's body without checking it first.
    /// </summary>
    internal static class PersLookup
    {
        /// <summary>FindChild that answers null for a missing object.</summary>
        public static SceneObject? FindChildOrNull(this SceneObject? obj, string name) => obj.IsAlive() ? obj!.FindChild(name) : null;
    }
}
