// State actions on a food's face and parts: remove or hide its face controls, remove its tall
// foods, steer or ask its face looker (and the eye lookers of its face controls), and choose one
// of a character's enabled animations at random. Each works once on enter and finishes.
using System;
using System.Collections.Generic;
using System.Reflection;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    /// <summary>Destroys (or, with DisactiveFace, deactivates) every face control below the object.</summary>
    public class DestroyFace : FsmStateAction
    {
        /// <summary>
        /// Compared with object names as a whole and case-sensitively, so a name with any suffix
        /// does not match.
        /// </summary>
        public static readonly string[] FaceControls = { "ROT_CONTROL", "GLAZ_R_CONTROL", "GLAZ_L_CONTROL" };

        public FsmOwnerDefault sceneObject = new();
        public FsmBool DisactiveFace = false;

        public override void Reset()
        {
            sceneObject = new FsmOwnerDefault();
            DisactiveFace = false;
        }

        public override void OnEnter()
        {
            var root = GetOwnerDefaultTarget(sceneObject);
            // A missing or destroyed target is not an error: nothing is removed and the action
            // still finishes.
            if (root.IsAlive()) Walk(root!);
            Finish();
        }

        // Destruction waits for the end of the frame, so the walk still goes through a removed control's subtree.
        private void Walk(SceneObject o)
        {
            foreach (var child in o.Transform.Children)
            {
                if (!child.IsAlive()) continue;
                var c = child.SceneObject;
                if (Array.IndexOf(FaceControls, c.Name) >= 0)
                {
                    // Both ways leave the object in place during the walk, so Walk can go on below
                    // it and also handle controls nested inside this one.
                    if (DisactiveFace.Value) c.SetActive(false);
                    else EngineObject.Destroy(c);
                }
                Walk(c);
            }
        }
    }

    /// <summary>
    /// Behaves exactly like DestroyFace and has the same fields; only the type name differs.
    /// DestroyFace is left unsealed for it, and a change there applies here too.
    /// </summary>
    public sealed class QB_DestroyFace : DestroyFace
    {
    }

    /// <summary>Destroys the direct children that are tall foods.</summary>
    public sealed class QF_DestroyTallChild : FsmStateAction
    {
        public static readonly string[] TallFoods =
            { "CORN_YELLOW", "CORN_BLACK", "CUCUMBER", "PEAS", "ICE_CREAM_WHITE", "ICECREAM_BROWN", "CHILIPEPPER", "CARROT", "DAIKON" };

        public FsmOwnerDefault owner = new();

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var root = GetOwnerDefaultTarget(owner);
            // Looks one level down only, unlike the recursive walk of DestroyFace. Destruction
            // waits for the end of the frame, so the child list does not shrink during the loop.
            if (root.IsAlive())
                foreach (var child in root!.Transform.Children)
                    if (child.IsAlive() && Array.IndexOf(TallFoods, child.SceneObject.Name) >= 0) EngineObject.Destroy(child.SceneObject);
            Finish();
        }
    }

    /// <summary>Sets what a food's face looks at, or asks it and sends an event.</summary>
    public sealed class FaceLookerController : FsmStateAction
    {
        public enum Actions
        {
            LookAt = 0,
            CheckStatus = 1,
        }

        public enum StatusTypes
        {
            LookMode = 0,
            TargetObject = 1,
        }

        /// <summary>
        /// Marker value: a residualTime of exactly 2 tells OnEnter to leave the lookers' times
        /// alone. The exact float comparison works because the default is assigned from this same
        /// constant and not calculated.
        /// </summary>
        public const float UnchangedResidualTime = 2f;

        private static readonly ILog Log = LogFactory.CreateFor<FaceLookerController>();

        public FsmOwnerDefault sceneObject = new();
        public Actions performAction = Actions.LookAt;
        public FaceLooker.LookModes lookMode = FaceLooker.LookModes.Mouse;
        public FsmSceneObject targetObject = new();
        public StatusTypes typeOfStatusToCheck = StatusTypes.LookMode;
        public FaceLooker.LookModes compareLookModeWith = FaceLooker.LookModes.Mouse;
        public FsmSceneObject compareTargetObjectWith = new();
        /// <summary>
        /// Either event may stay null, in which case that outcome of CheckStatus sends nothing.
        /// </summary>
        public FsmEvent? sendIfTrue;
        public FsmEvent? sendIfFalse;
        public FsmFloat residualTime = UnchangedResidualTime;

        public override void Reset()
        {
            sceneObject = new FsmOwnerDefault();
            performAction = Actions.LookAt;
            lookMode = FaceLooker.LookModes.Mouse;
            targetObject = new FsmSceneObject();
            typeOfStatusToCheck = StatusTypes.LookMode;
            compareLookModeWith = FaceLooker.LookModes.Mouse;
            compareTargetObjectWith = new FsmSceneObject();
            sendIfTrue = null;
            sendIfFalse = null;
            residualTime = UnchangedResidualTime;
        }

        /// <summary>
        /// Works on the FaceLooker found in the target or below it. The chosen operation runs
        /// first; the residual time is applied afterwards, for LookAt and CheckStatus alike.
        /// </summary>
        public override void OnEnter()
        {
            var root = GetOwnerDefaultTarget(sceneObject);
            var face = root.IsAlive() ? root!.GetComponentInChildren<FaceLooker>() : null;
            // Covers a dead target as well as one without a FaceLooker. Finish must be called
            // before returning here, or the action would stay unfinished.
            if (!face.IsAlive())
            {
                Log.Warning("Attention! FaceLookerController don't find FaceLooker!");
                Finish();
                return;
            }
            if (performAction == Actions.LookAt) LookAt(face!);
            else CheckStatus(face!);
            if (residualTime.Value != UnchangedResidualTime)
            {
                face!.residualTime = residualTime.Value;
                // Searches the whole target, so it can reach lookers that LookAt does not, as that
                // one takes a single looker per face control. Inactive or disabled lookers keep
                // their time.
                foreach (var looker in root!.GetComponentsInChildren<Looker>())
                    if (looker.IsActiveAndEnabled) looker.residualTime = residualTime.Value;
            }
            Finish();
        }

        /// <summary>
        /// Gives the face and the looker of each of its controls the same mode and target, so that
        /// they stay in step.
        /// </summary>
        private void LookAt(FaceLooker face)
        {
            face.lookMode = lookMode;
            // Stays null when no live target is set. The mode is then still changed, but the face
            // and its lookers keep the object they were looking at.
            var target = !targetObject.IsNone && targetObject.Value.IsAlive() ? targetObject.Value!.Transform : null;
            if (target is not null) face.lookObject = target;
            foreach (var control in face.childTransforms)
            {
                if (!control.IsAlive()) continue;
                var looker = control!.SceneObject.GetComponentInChildren<Looker>();
                if (!looker.IsAlive()) continue;
                // Converts between two separate enums by number. Their members must keep matching
                // values, because renumbering one of them would silently select a different mode
                // here.
                looker!.lookMode = (LookModes)(int)lookMode;
                if (target is not null) looker.lookObject = target;
            }
        }

        /// <summary>
        /// Reads the face without changing it, reduces the question to true or false and sends the
        /// event that belongs to the answer.
        /// </summary>
        private void CheckStatus(FaceLooker face)
        {
            bool result;
            if (typeOfStatusToCheck == StatusTypes.TargetObject)
            {
                // A destroyed object is turned into a plain null on both sides, because
                // ReferenceEquals would otherwise tell a destroyed object from an empty one. If
                // the looked-at object is gone and no object is set to compare with, both are null
                // and sendIfTrue goes out.
                var looked = face.lookObject.IsAlive() ? face.lookObject!.SceneObject : null;
                var compared = compareTargetObjectWith.Value.IsAlive() ? compareTargetObjectWith.Value : null;
                result = ReferenceEquals(looked, compared);
            }
            else
            {
                result = compareLookModeWith == face.lookMode;
            }
            var e = result ? sendIfTrue : sendIfFalse;
            if (e is not null) SendEvent(e);
        }
    }

    /// <summary>Stores one of the enabled character animations' names, at random, in <c>storeString</c>.</summary>
    public sealed class QB_RandFoodAnim : FsmStateAction
    {
        /// <summary>
        /// Each entry must be the exact name of a public field below, since the switches are looked
        /// up by these texts. A new animation therefore needs both an entry here and a field.
        /// </summary>
        public static readonly string[] AnimationNames =
        {
            "PERS_PodPalcem", "PERS_RADOST", "PERS_RADOSTx3", "PERS_SUPERradost", "PERS_URA", "PERS_ISPUG", "PERS_Love",
            "PERS_MORGANIE", "PERS_SMEH", "PERS_VZRIV", "PERS_OGLYADIVANIE", "PERS_OGLYADIVANIE_1", "PERS_UDIVLENIE",
            "PERS_UDIVLENIE_1", "PERS_NEDOVOLEN", "PERS_NEDOVOLEN_1", "PERS_PRIG", "PERS_PRIG_1", "PERS_PLYUSHCHIT",
            "PERS_PLYUSHCHIT_1", "PERS_SHTIRIT", "PERS_SHTIRIT_1", "PERS_TARASHCHIT", "PERS_TARASHCHIT_1",
        };

        /// <summary>
        /// Holds the field for each name at the same index, which OnEnter relies on. Static
        /// initialisers run from top to bottom, so this must stay below AnimationNames. GetField
        /// gives null for a name without a public field, and Reset and OnEnter would then fail on
        /// that element.
        /// </summary>
        private static readonly FieldInfo[] switches = Array.ConvertAll(AnimationNames, n => typeof(QB_RandFoodAnim).GetField(n)!);

#pragma warning disable CA1707 // named exactly like the animations they enable
        public FsmBool PERS_PodPalcem = false, PERS_RADOST = false, PERS_RADOSTx3 = false, PERS_SUPERradost = false, PERS_URA = false,
            PERS_ISPUG = false, PERS_Love = false, PERS_MORGANIE = false, PERS_SMEH = false, PERS_VZRIV = false,
            PERS_OGLYADIVANIE = false, PERS_OGLYADIVANIE_1 = false, PERS_UDIVLENIE = false, PERS_UDIVLENIE_1 = false,
            PERS_NEDOVOLEN = false, PERS_NEDOVOLEN_1 = false, PERS_PRIG = false, PERS_PRIG_1 = false, PERS_PLYUSHCHIT = false,
            PERS_PLYUSHCHIT_1 = false, PERS_SHTIRIT = false, PERS_SHTIRIT_1 = false, PERS_TARASHCHIT = false, PERS_TARASHCHIT_1 = false;
#pragma warning restore CA1707

        public FsmString storeString = new();

        public override void Reset()
        {
            // Every switch gets its own new object, so that turning on one animation cannot turn
            // on another through a shared FsmBool.
            foreach (var f in switches) f.SetValue(this, new FsmBool());
            storeString = new FsmString();
        }

        public override void OnEnter()
        {
            var chosen = new List<string>();
            // Collects the names whose switch is on; a switch that is null or false is passed
            // over.
            for (int i = 0; i < switches.Length; i++)
                if (switches[i].GetValue(this) is FsmBool { Value: true }) chosen.Add(AnimationNames[i]);
            // With no switch on, storeString keeps its earlier value. The draw relies on the upper
            // bound being excluded: three enabled names give index 0, 1 or 2.
            if (chosen.Count > 0) storeString.Value = chosen[Random.Range(0, chosen.Count)];
            Finish();
        }
    }
}
