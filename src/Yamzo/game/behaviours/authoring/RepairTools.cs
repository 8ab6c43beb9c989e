// Bulk repairs of character hierarchies while scenes are prepared: eye placements copied from a
// correct set of characters, pupils given the right look-at settings, foods given a voice tag.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.AnimatorsTools;

namespace Zoriri.Behaviours
{
    public sealed class FixEyes : Behaviour
    {
        public Transform? paretnFalse;
        public Transform? parentTrue;
        /// <summary>
        /// Left holding the flattened trees of the last pair compared, popa from parentTrue and
        /// jopa from paretnFalse.
        /// </summary>
        public Transform[] popa = Array.Empty<Transform>();
        public Transform[] jopa = Array.Empty<Transform>();

        /// <summary>
        /// Pairs the characters by child index and copies local positions from parentTrue to
        /// paretnFalse; rotation and scale stay. The source name must contain the target name, so
        /// STAR_2 accepts STAR but not the reverse. A pair that fails this, or a shorter target
        /// set, ends the whole run, with earlier pairs already changed.
        /// </summary>
        public void Fix()
        {
            if (paretnFalse is null || parentTrue is null) return;
            for (var c = 0; c < parentTrue.ChildCount; c++)
            {
                var t = parentTrue.GetChild(c);
                if (c >= paretnFalse.ChildCount) return;
                var f = paretnFalse.GetChild(c);
                if (!t.SceneObject.Name.Contains(f.SceneObject.Name, StringComparison.Ordinal)) return;
                popa = ActiveTree(t);
                jopa = ActiveTree(f);
                var n = Math.Min(popa.Length, jopa.Length);
                for (var i = 0; i < n; i++)
                {
                    // A mismatch means the two trees no longer line up by index, so the rest of
                    // this character is left alone and the next pair is tried. Index 0 is the
                    // character itself, whose own position is copied too.
                    if (!popa[i].SceneObject.Name.Contains(jopa[i].SceneObject.Name, StringComparison.Ordinal)) break;
                    jopa[i].LocalPosition = popa[i].LocalPosition;
                }
            }
        }

        /// <summary>
        /// Lists the root and its descendants depth first, parents before children. An inactive
        /// object is left out with everything below it: A with children B (holding C) and D gives
        /// A, B, C, D, or A, D when B is inactive.
        /// </summary>
        internal static Transform[] ActiveTree(Transform root)
        {
            var list = new List<Transform>();
            void Walk(Transform t)
            {
                if (!t.SceneObject.ActiveInHierarchy) return;
                list.Add(t);
                for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }
            Walk(root);
            return list.ToArray();
        }
    }

    [Serializable]
    public sealed class LookerParam
    {
        /// <summary>
        /// Compared with the whole mesh name in LookerFix; the first entry with an equal name is
        /// used.
        /// </summary>
        public string name = "";
        public float reactionRange;
        public Vector2 initialOffset;
        public Vector2 axisX;
        public Vector2 axisY;
        public AnimationCurve? offsetDependency;
        public Transform? lookObject;
        public Vector3 lookPosition;
        public float lookLag;
        public bool UseMouseEmulator;
        public float residualTime;

        public LookerParam() { }

        /// <summary>
        /// Copies in the opposite direction to ApplyTo; a setting added to one has to be added to
        /// the other or it is lost on the way.
        /// </summary>
        public LookerParam(Looker looker, string name)
        {
            this.name = name;
            reactionRange = looker.reactionRange;
            initialOffset = looker.initialOffset;
            axisX = looker.axisX;
            axisY = looker.axisY;
            offsetDependency = looker.offsetDependency;
            lookObject = looker.lookObject;
            lookPosition = looker.lookPosition;
            lookLag = looker.lookLag;
            UseMouseEmulator = looker.UseMouseEmulator;
            residualTime = looker.residualTime;
        }

        /// <summary>Copies the ten settings onto a looker; its look mode stays.</summary>
        public void ApplyTo(Looker looker)
        {
            looker.reactionRange = reactionRange;
            looker.initialOffset = initialOffset;
            looker.axisX = axisX;
            looker.axisY = axisY;
            looker.offsetDependency = offsetDependency;
            looker.lookObject = lookObject;
            looker.lookPosition = lookPosition;
            looker.lookLag = lookLag;
            looker.UseMouseEmulator = UseMouseEmulator;
            looker.residualTime = residualTime;
        }
    }

    public sealed class FixLooker : Behaviour
    {
        public SceneObject? parent;
        public List<LookerParam> lookers = new();
        public Transform[] allTr = Array.Empty<Transform>();

        public void LookerFix()
        {
            if (parent is null) return;
            allTr = FixEyes.ActiveTree(parent.Transform);
            foreach (var t in allTr)
            {
                var so = t.SceneObject;
                if (so.GetComponent<MeshRenderer>() is null) continue;
                var mesh = so.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh is null || !mesh.Name.Contains("PUPIL", StringComparison.Ordinal)) continue;
                // The component is added before its settings are looked up, so a pupil whose mesh
                // name has no entry still ends up with a looker, keeping the settings it has.
                var looker = so.GetComponent<Looker>() ?? so.AddComponent<Looker>();
                lookers.Find(l => l.name == mesh.Name)?.ApplyTo(looker);
            }
        }
    }

    public sealed class FixSound : Behaviour
    {
        public static readonly string[] VoiceTags = { "_FOOD/Midle", "_FOOD/High", "_FOOD/Low" };

        /// <summary>
        /// Looks at the first child of each child of this object. Only foods still marked Untagged
        /// get a random tag, so a second run keeps the tags already given.
        /// </summary>
        public void FixTags()
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                if (child.ChildCount == 0) continue;
                var food = child.GetChild(0).SceneObject;
                if (food.Tag == "Untagged") food.Tag = VoiceTags[Engine.Random.Range(0, VoiceTags.Length)];
            }
        }
    }
}
