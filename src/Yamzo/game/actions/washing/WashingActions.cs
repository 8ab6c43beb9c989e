// The washing game's one-shot actions: colour choices tagged with their colour codes, the washed
// food recoloured by hue, saturation and value shifts, the dirt test on the character's head, a
// width test, the first free slot of a holder, and an audio source's clip swapped. Each acts once
// on entry and finishes its state.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Washing
{
    /// <summary>Tags every colour choice with the name of its group: the holder's children are the groups, named by colour code.</summary>
    public sealed class QF_WSH_SetColorTag : FsmStateAction
    {
        public FsmOwnerDefault obj = new();

        public override void OnEnter()
        {
            var holder = GetOwnerDefaultTarget(obj);
            if (holder.IsAlive())
                foreach (var group in holder!.Transform.Children)
                    foreach (var choice in group.Children)
                        choice.SceneObject.Tag = group.SceneObject.Name;
            Finish();
        }
    }

    /// <summary>Moves the washed food's colour to the chosen colour code's hue, saturation and value shifts, and tags it with that code.</summary>
    public sealed class QF_WSH_colorChecker : FsmStateAction
    {
        public const string UnknownColourWarning = "Default";

        /// <summary>The shifts ("_H", "_S", "_V") of every colour code the game knows.</summary>
        public static readonly IReadOnlyDictionary<string, (float H, float S, float V)> Shifts = new Dictionary<string, (float, float, float)>
        {
            ["BRO"] = (-0.52f, 0.45f, -0.5f),
            ["RED"] = (1.42f, 0.5f, -0.15f),
            ["YEL"] = (0.58f, 0.65f, 0f),
            ["GRE"] = (0.75f, 0.5f, -0.05f),
            ["ORA"] = (0.51f, 0.5f, 0.02f),
            ["VIO"] = (0.16f, 0.21f, -0.07f),
            ["BLU"] = (0.05f, 0.25f, 0.05f),
        };

        private readonly ILog log = LogFactory.CreateFor<QF_WSH_colorChecker>();

        public FsmOwnerDefault ownerObject = new();
        public FsmSceneObject color = new();

        private Material? material;

        public override void OnEnter()
        {
            var washed = GetOwnerDefaultTarget(ownerObject);
            var code = color.Value.IsAlive() ? color.Value!.Name : "";
            try
            {
                material = BodyRenderer(washed).Material;
                if (Shifts.TryGetValue(code, out var shift))
                {
                    material.SetFloat("_H", shift.H);
                    material.SetFloat("_S", shift.S);
                    material.SetFloat("_V", shift.V);
                }
                else log.Warning(UnknownColourWarning);
            }
            catch (InvalidOperationException e)
            {
                log.Error(e);
            }
            if (washed.IsAlive()) washed!.Tag = code;
            Finish();
        }

        // The picture that takes the colour: child 0, then its child 0, then its child 1, then its child 0.
        private static Renderer BodyRenderer(SceneObject? washed)
        {
            if (!washed.IsAlive()) throw new InvalidOperationException("There is no washed object to recolour.");
            var t = washed!.Transform;
            foreach (int index in new[] { 0, 0, 1, 0 })
            {
                if (t.ChildCount <= index) throw new InvalidOperationException($"'{t.SceneObject.Name}' has no child {index}: the washed object has no picture to recolour.");
                t = t.GetChild(index);
            }
            return t.SceneObject.GetComponent<Renderer>()
                ?? throw new InvalidOperationException($"'{t.SceneObject.Name}' has no renderer to recolour.");
        }
    }

    /// <summary>Tells whether the character's head still carries dirt: a child whose name contains "_GRYAZ".</summary>
    public sealed class QF_WSH_nameComparator : FsmStateAction
    {
        public const string DirtMark = "_GRYAZ";

        public FsmOwnerDefault owner = new();
        public FsmEvent? hasGryaz;
        public FsmEvent? withoutGryaz;

        private Transform? _head;

        public override void OnEnter()
        {
            _head = GetOwnerDefaultTarget(owner)!.Transform.GetChild(0).GetChild(0);
            bool dirty = false;
            foreach (var part in _head.Children)
                if (part.SceneObject.Name.Contains(DirtMark, StringComparison.Ordinal)) { dirty = true; break; }
            SendEvent(dirty ? hasGryaz : withoutGryaz);
            Finish();
        }
    }

    /// <summary>Compares the width of the object's renderer bounds with a limit: strictly less, or not.</summary>
    public sealed class QF_WSH_sizeChecker : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat maxSize = new();
        public FsmEvent? lessSize;
        public FsmEvent? greaterSize;

        private float _size;
        private SceneObject? _go;

        public override void OnEnter()
        {
            _go = GetOwnerDefaultTarget(owner);
            _size = 2f * _go!.GetComponent<Renderer>()!.Bounds.Extents.X;
            SendEvent(_size < maxSize.Value ? lessSize : greaterSize);
            Finish();
        }
    }

    /// <summary>Puts the object into the holder's first slot that is empty and active, keeping its scene placement.</summary>
    public sealed class QF_WSH_getRandomChild : FsmStateAction
    {
        public FsmOwnerDefault newParent = new();
        public FsmSceneObject changeParentGO = new();

        public override void Reset()
        {
            newParent = new FsmOwnerDefault { OwnerOption = OwnerDefaultOption.SpecifySceneObject, SceneObject = new FsmSceneObject() };
            changeParentGO = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var holder = GetOwnerDefaultTarget(newParent);
            var placed = changeParentGO.Value;
            if (holder.IsAlive() && placed.IsAlive())
                foreach (var slot in holder!.Transform.Children)
                {
                    if (slot.ChildCount > 0 || !slot.SceneObject.ActiveInHierarchy) continue;
                    placed!.Transform.SetParent(slot, true);
                    break;
                }
            Finish();
        }
    }

    /// <summary>Swaps the clip of the object's audio source; a source that plays when enabled starts the new clip.</summary>
    public sealed class QF_WSH_changeAudioClip : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public AudioClip? clip;

        private AudioSource? _auS;

        public override void OnEnter()
        {
            _auS = GetOwnerDefaultTarget(owner)!.GetComponent<AudioSource>()!;
            _auS.Enabled = false;
            _auS.Clip = clip;
            _auS.Enabled = true;
            Finish();
        }
    }
}
