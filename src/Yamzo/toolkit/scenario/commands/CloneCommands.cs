// clone / cloneB: copies of the line's object put in the place of (or, with "children", under)
// each object of the sub-lines; option letters P R S T L A take over placement, tag, layer and
// animation components; a sub-line "{c} := ..." stores its copy. cloneB copies keep the
// target's name and follow the template's visibility and material.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Scenario.Commands.Utils;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands
{
    /// <summary>
    /// Puts one copy of the template object at each target named in the sub-lines, all within Init.
    /// Targets are collected first, then each is copied for, given the chosen properties, placed
    /// and, outside "children" mode, destroyed. StageCloneB reuses this whole path and changes it
    /// through KeepTargetName alone, which also attaches a CloneBDerivativeController that goes on
    /// mirroring the template afterwards.
    /// </summary>
    [Stage("clone", true)]
    public class StageClone : Stage.Stage
    {
        public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageClone().Setup(stage, source);

        /// <summary>
        /// Decides both the copy's name and whether the copy gets a controller tying it to the
        /// template.
        /// </summary>
        protected virtual bool KeepTargetName => false;

        public override void Init(string commandName, string[] args)
        {
            IsFinished = true;
            // The letters are matched as capitals, so "children" standing as the first argument
            // switches none of them on.
            string options = ArgAt(args, 0);
            bool children = ArgsContain(args, "children", 0);
            // Filled completely before the first copy is made, so new copies and destroyed targets
            // can't affect which objects are found.
            var targets = new List<(SceneObject Target, string Text)>();
            foreach (var sub in Source!.Subentries)
            {
                string text = sub.ValueData.Trim();
                // An assigning sub-line takes its object from ObjectData, as its text holds the
                // assignment and not just an object.
                var obj = text.Contains(":=", StringComparison.Ordinal) ? sub.ObjectData : SubstituteObj(sub);
                foreach (var o in IterateGroup<SceneObject>(obj))
                    if (o is not null && o) targets.Add((o, text));
            }
            var template = MainObject<SceneObject>();
            // Without a living template nothing is copied, and the targets stay untouched.
            if (template is null || !template) return;
            foreach (var (target, text) in targets)
            {
                var copy = EngineObject.Instantiate(template, template.Transform.Parent, true);
                if (KeepTargetName) copy.AddComponent<CloneBDerivativeController>().Init(template);
                copy.Name = KeepTargetName ? target.Name : template.Name;
                if (options.Contains('T')) copy.Tag = target.Tag;
                if (options.Contains('L')) copy.Layer = target.Layer;
                if (options.Contains('A')) CopyAnimation(target, copy);
                var ct = copy.Transform;
                if (children)
                {
                    // The parent changes before the local values are written, because those are
                    // relative to the new parent. P, R and S give neutral values here, which puts
                    // the copy on the target itself.
                    ct.SetParent(target.Transform, true);
                    if (options.Contains('P')) ct.LocalPosition = Vector3.Zero;
                    if (options.Contains('R')) ct.LocalRotation = Quaternion.Identity;
                    if (options.Contains('S')) ct.LocalScale = Vector3.One;
                }
                else
                {
                    // The copy becomes a sibling of the target, so the target's local values mean
                    // the same for it and can be taken over unchanged.
                    ct.SetParent(target.Transform.Parent, true);
                    if (options.Contains('P')) ct.LocalPosition = target.Transform.LocalPosition;
                    if (options.Contains('R')) ct.LocalRotation = target.Transform.LocalRotation;
                    if (options.Contains('S')) ct.LocalScale = target.Transform.LocalScale;
                    // Comes last in this branch: the name, tag, layer, animation and placement are
                    // all read from the target before it goes.
                    EngineObject.Destroy(target);
                }
                // Runs once per target, so a sub-line that yields several objects assigns each of
                // their copies in turn.
                if (text.Contains(":=", StringComparison.Ordinal)) AssignVariable(text, copy);
            }
        }

        /// <summary>
        /// ClipAnimation takes precedence; an Animator is considered just when the target has no
        /// ClipAnimation, and is added just when the copy has none of its own.
        /// </summary>
        private static void CopyAnimation(SceneObject target, SceneObject copy)
        {
            if (target.GetComponent<ClipAnimation>() is { } from)
            {
                var to = copy.GetComponent<ClipAnimation>();
                // Settings are taken over for a newly added component alone. One that came with
                // the template keeps its settings and merely gains the target's clips.
                if (to is null)
                {
                    to = copy.AddComponent<ClipAnimation>();
                    to.AnimatePhysics = from.AnimatePhysics;
                    to.CullingType = from.CullingType;
                    to.PlayAutomatically = from.PlayAutomatically;
                    to.WrapMode = from.WrapMode;
                }
                foreach (var state in from) to.AddClip(state.Clip, state.Name);
            }
            else if (target.GetComponent<Animator>() is { } animator && copy.GetComponent<Animator>() is null)
            {
                var to = copy.AddComponent<Animator>();
                to.UpdateMode = animator.UpdateMode;
                to.CullingMode = animator.CullingMode;
                to.Speed = animator.Speed;
                to.Controller = animator.Controller;
            }
        }
    }

    [Stage("cloneB", true)]
    public sealed class StageCloneB : StageClone
    {
        /// <summary>
        /// Hides the inherited Create, which would build a StageClone and lose the override below.
        /// </summary>
        public static new Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageCloneB().Setup(stage, source);

        protected override bool KeepTargetName => true;
    }
}

namespace Tiko.ToolKit.Scenario.Commands.Utils
{
    /// <summary>Shows and hides a copy with its template, taking over the template's material when it does.</summary>
    public sealed class CloneBDerivativeController : Behaviour
    {
        public const string OverlayShader = "TikoUber/RGB+A/TC/Blend: Alpha";

        [SerializeField] public Renderer? sourceRenderer;
        [SerializeField] public Renderer? distanceRenderer;
        [SerializeField] public bool inited;
        /// <summary>
        /// The visibility last applied to the copy; Check acts when the template's differs from it.
        /// </summary>
        public bool lastState;

        /// <summary>
        /// The argument is the template and this component sits on the copy. If either lacks a
        /// renderer the component removes itself, while the copy remains.
        /// </summary>
        public void Init(SceneObject? distance)
        {
            // White with zero alpha, so the added material starts fully transparent.
            var overlay = new Material(Shader.Find(OverlayShader)) { Color = new Color(1, 1, 1, 0) };
            distanceRenderer = distance is not null && distance ? distance.GetComponent<Renderer>() : null;
            sourceRenderer = GetComponent<Renderer>();
            if (distance is null || !distance || distanceRenderer is null || sourceRenderer is null)
            {
                Destroy(this);
                return;
            }
            // The overlay is appended and the order then reversed, so it ends up first: materials
            // A, B become overlay, B, A.
            var materials = new List<Material?>(sourceRenderer.Materials) { overlay };
            materials.Reverse();
            sourceRenderer.SharedMaterials = materials.ToArray();
            // Both fields must be set before Check runs: without inited it would destroy the
            // component, and lastState is what it compares with. Starting from true, a template
            // that is hidden already hides the copy right away.
            inited = true;
            lastState = true;
            Check();
        }

        protected override void Start() => Check();

        protected override void Update() => Check();

        private void Check()
        {
            // Once either renderer is gone there is nothing left to mirror, so the component
            // removes itself and the copy keeps its last state.
            if (!inited || sourceRenderer is null || !sourceRenderer || distanceRenderer is null || !distanceRenderer)
            {
                Destroy(this);
                return;
            }
            // The material is taken over at a change of visibility, in either direction. A new
            // material on a template that stays visible reaches the copy at the next such change.
            if (distanceRenderer.Enabled == lastState) return;
            lastState = !lastState;
            sourceRenderer.Enabled = lastState;
            sourceRenderer.SharedMaterial = distanceRenderer.SharedMaterial;
        }
    }
}
