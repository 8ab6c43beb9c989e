// Sizes the letter box to its row: the box just wide enough for three letters and two gaps (never
// narrower than 0.9 of its own width), the bow a little smaller, and the silhouettes in a row from
// one letter's step left of the box's middle. The letter's and the box's 2D box colliders give the widths.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.LetterBox
{
    /// <summary>
    /// The box is scaled for exactly three letters, but the row takes as many silhouettes as the
    /// array holds, each one step further right.
    /// </summary>
    public sealed class QA_CSF_CreateBoxSize : CsfCheckedAction
    {
        public const float MinBoxScale = 0.9f;
        public const float BowScale = 0.9f;

        public FsmSceneObject letter = new();
        public FsmSceneObject box = new();
        /// <summary>
        /// Optional: with no live object here the bow steps are skipped, while a missing letter,
        /// box or silhouette array ends the work with an error.
        /// </summary>
        public FsmSceneObject boxBow = new();
        public FsmArray silhouettes = new() { ElementKind = VariableKind.SceneObject };
        /// <summary>The gap between two letters, in scene units.</summary>
        public float distanceBettwenLetters;
        public bool debug;

        public override void Reset()
        {
            letter = new FsmSceneObject();
            box = new FsmSceneObject();
            boxBow = new FsmSceneObject();
            silhouettes = new FsmArray { ElementKind = VariableKind.SceneObject };
            distanceBettwenLetters = 0f;
            debug = false;
        }

        protected override void Enter()
        {
            // An exception passes through the finally, which ends the state, and then reaches the
            // base's OnEnter, which logs it.
            try
            {
                AllChecks(out var letterObject, out var boxObject, out var boxCollider);
                // Has to precede the scaling below: the bow's factor is multiplied in, so without
                // the reset a second entry would leave it at 0.81 instead of 0.9.
                ResetValues(boxObject);
                float w = GetBounds(letterObject);
                float b = boxCollider.Bounds.Size.X;
                // A box of no width would give an endless scale.
                if (!(b > 0f)) throw new InvalidOperationException("The box has no width: the size of its BoxCollider2D is zero");
                float d = distanceBettwenLetters;
                var bow = boxBow.IsNone ? null : boxBow.Value;
                if (bow.IsAlive()) bow!.Transform.LocalScale *= BowScale;
                // With letters 100 wide, gaps of 20 and a box 200 wide this is 340 / 200 = 1.7;
                // with a box 400 wide it is 0.85, which SetScale raises to 0.9.
                SetScale(boxObject, (3f * w + 2f * d) / b);
                float step = w + d;
                // With the box at x = 0 and a step of 120, three silhouettes land at -120, 0 and
                // 120, so the second shares the box's x.
                float x = boxObject.Transform.Position.X - step;
                for (int i = 0; i < silhouettes.Length; i++)
                {
                    // An empty element throws here, when the box is already scaled and the
                    // elements before it are already moved.
                    var s = ReturnFromArray(i);
                    var p = s.Transform.Position;
                    s.Transform.Position = new Vector3(x, p.Y, p.Z);
                    x += step;
                }
            }
            finally { Finish(); }
        }

        /// <summary>
        /// Runs before anything in the scene is changed, so a failure here leaves scales and
        /// positions as they were. The letter's BoxCollider2D is checked later, in GetBounds.
        /// </summary>
        private void AllChecks(out SceneObject letterObject, out SceneObject boxObject, out BoxCollider2D boxCollider)
        {
            letterObject = Check(letter, "The letter object is not set", "The letter object is empty");
            if (letterObject.GetComponent<PolygonCollider2D>() is null)
                throw new InvalidOperationException("The letter object has no PolygonCollider2D");
            boxObject = Check(box, "The box object is not set", "The box object is empty");
            boxCollider = boxObject.GetComponent<BoxCollider2D>()
                ?? throw new InvalidOperationException("The box object has no BoxCollider2D, which gives the size of the box");
            if (silhouettes.IsNone) throw new InvalidOperationException("The silhouettes array is not set");
            if (silhouettes.Length == 0) throw new InvalidOperationException("The silhouettes array has no elements");
        }

        private static SceneObject Check(FsmSceneObject variable, string unset, string empty)
        {
            // Two messages keep apart a variable that was never set and one that holds no live
            // object.
            if (variable.IsNone) throw new InvalidOperationException(unset);
            var o = variable.Value;
            if (!o.IsAlive()) throw new InvalidOperationException(empty);
            return o!;
        }

        private void ResetValues(SceneObject boxObject)
        {
            boxObject.Transform.LocalScale = Vector3.One;
            var bow = boxBow.IsNone ? null : boxBow.Value;
            if (bow.IsAlive()) bow!.Transform.LocalScale = Vector3.One;
        }

        /// <summary>The letter's width: its 2D box collider is switched on to measure it.</summary>
        private static float GetBounds(SceneObject letterObject)
        {
            var collider = letterObject.GetComponent<BoxCollider2D>()
                ?? throw new InvalidOperationException("The letter object has no BoxCollider2D, which gives the width of the letter");
            // The collider stays on after the measuring.
            if (!collider.Enabled) collider.Enabled = true;
            return collider.Bounds.Size.X;
        }

        private static void SetScale(SceneObject boxObject, float k)
        {
            var s = boxObject.Transform.LocalScale;
            // X is one after ResetValues, so the test compares k itself with the minimum; height
            // and depth keep their scale.
            boxObject.Transform.LocalScale = new Vector3(k * s.X > MinBoxScale ? k : MinBoxScale, s.Y, s.Z);
        }

        private SceneObject ReturnFromArray(int index)
        {
            // An element of another type becomes null by the cast and is reported as empty too.
            var o = silhouettes.Get(index) as SceneObject;
            if (!o.IsAlive()) throw new InvalidOperationException($"Element {index} of the silhouettes array is empty");
            return o!;
        }
    }
}
