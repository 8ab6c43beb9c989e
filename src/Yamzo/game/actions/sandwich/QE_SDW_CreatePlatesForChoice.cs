// The sandwich game's plates to choose from: n of the stack's plates shown in one row when the
// screen is wider than n plates of its height, else in two centred rows (an odd second row one
// plate shorter), each plate's box filling nine tenths of its cell. Surplus plates are hidden
// from the end of the stack, or at random.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Sandwich
{
    public sealed class QE_SDW_CreatePlatesForChoice : FsmStateAction
    {
        public const float Fill = 0.9f;
        public const float Depth = 800f;

        public FsmSceneObject platesStack = new();
        public FsmInt platesCount = new();
        public FsmBool random = new();

        private readonly List<SceneObject> plates = new();
        private SceneObject? stack;
        private int n;
        private SceneObject? template;
        private Vector3 templateScale;

        public override void Reset()
        {
            platesStack = new FsmSceneObject();
            platesCount = new FsmInt();
            random = new FsmBool();
        }

        public override void OnEnter()
        {
            var camera = Camera.Main;
            stack = platesStack.Value;
            n = platesCount.Value;
            if (camera.IsAlive() && stack.IsAlive() && stack!.Transform.ChildCount > 0)
            {
                EnablePlates();
                Layout(camera!.OrthographicSize, camera.OrthographicSize * camera.Aspect);
            }
            Finish();
        }

        /// <summary>Lists the stack's plates and hides the surplus.</summary>
        public void EnablePlates()
        {
            // A new list on every entry: plates appended again behind the last entry's would be
            // shown twice while another stays hidden.
            plates.Clear();
            foreach (var child in stack!.Transform.Children) plates.Add(child.SceneObject);
            int surplus = plates.Count - n;
            // A count below zero asks for more removals than there are plates.
            for (int k = 0; k < surplus && plates.Count > 0; k++)
            {
                // At random any listed plate may go, the last one too.
                int index = random.Value ? Engine.Random.Range(0, plates.Count) : plates.Count - 1;
                plates[index].SetActive(false);
                plates.RemoveAt(index);
            }
        }

        private void Layout(float h, float w)
        {
            var first = stack!.Transform.GetChild(0).SceneObject;
            // The template is scaled with the others: its own scale is the one it had when first seen,
            // or the plates would grow on every entry.
            if (!ReferenceEquals(first, template))
            {
                template = first;
                templateScale = first.Transform.LocalScale;
            }
            var box = first.GetComponent<BoxCollider2D>();
            var boxSize = box is null ? Vector2.One : box.Size;
            int shown = Math.Min(n, plates.Count);
            int p;
            float c, firstY;
            if (w / h > n)
            {
                p = n;
                c = 2f * h;
                firstY = 0f;
            }
            else
            {
                p = n / 2 + n % 2;
                c = Math.Min(2f * w / p, h);
                firstY = h / 2f;
            }
            var ts = templateScale;
            var scale = new Vector3(ts.X * c / boxSize.X * Fill, ts.Y * c / boxSize.Y * Fill, 1f);
            float f = n % 2 == 0 ? p : p - 0.5f;
            for (int i = 0; i < shown; i++)
            {
                bool top = i < p;
                float x = top ? c * (i - (p - 1) / 2f) : c * (i - f - (p - 1) / 2f);
                float y = top ? firstY : -h / 2f;
                var plate = plates[i];
                plate.SetActive(true);
                plate.Transform.LocalScale = scale;
                plate.Transform.Position = new Vector3(x, y, Depth);
            }
        }
    }
}
