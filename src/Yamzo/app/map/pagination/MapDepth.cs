// Per-frame components that give the map depth while it scrolls: a background texture sliding
// slower than the content, mask rectangles that follow the scrolled content, a back object that
// follows a main object at a fraction of its travel, and an object tilted by the device's sideways
// acceleration (on the desktop the arrow keys tilt). None of them talks to anything else.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zoriri
{
    public sealed class Total_MapParallax : Behaviour
    {
        public List<Material?> lstMaterial = new();
        public Graphic? mf;
        private RectTransform? rt;
        private float startX;

        protected override void Start()
        {
            rt = Transform as RectTransform;
            startX = Transform.Position.X;
        }

        protected override void Update()
        {
            var source = mf.IsAlive() ? mf!.Material : null;
            float y = source.IsAlive() ? source!.GetTextureOffset("_MainTex").Y : 0f;
            float x = (startX - (rt ?? Transform).Position.X) * 0.0001f;
            foreach (var material in lstMaterial)
                if (material.IsAlive()) material!.SetTextureOffset("_MainTex", new Vector2(x, y));
        }
    }

    public sealed class Total_MaskGetScrollParams : Behaviour
    {
        public const string PosSizeProperty = "_PosSize";

        public SceneObject? contentObject;
        private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
        private Material[] materials = Array.Empty<Material>();
        private Vector4[] positions = Array.Empty<Vector4>();
        private Vector4 newPosition;
        private RectTransform? rectTransform;
        private float scale;

        protected override void Start()
        {
            if (contentObject.IsAlive())
            {
                scale = contentObject!.Transform.LossyScale.X;
                rectTransform = contentObject.Transform as RectTransform;
            }
            renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
            materials = new Material[renderers.Length];
            positions = new Vector4[renderers.Length];
            for (int i = 0; i < renderers.Length; i++)
            {
                materials[i] = renderers[i].Material;
                positions[i] = materials[i].GetVector(PosSizeProperty);
            }
        }

        protected override void Update()
        {
            if (!rectTransform.IsAlive()) return;
            float shift = rectTransform!.AnchoredPosition.X * scale;
            for (int i = 0; i < materials.Length; i++)
            {
                if (!materials[i].IsAlive()) continue;
                newPosition = new Vector4(positions[i].X + shift, positions[i].Y, positions[i].Z, positions[i].W);
                materials[i].SetVector(PosSizeProperty, newPosition);
            }
        }
    }

    /// <summary>The back object follows the main object's travel divided by <see cref="distance"/>, from where the back object started.</summary>
    public sealed class QD_Paralax : Behaviour
    {
        public SceneObject? backObject;
        public SceneObject? mainObject;
        public float distance;
        private float mainPosStart;
        private Vector3 pos;

        protected override void Start()
        {
            if (!backObject.IsAlive() || !mainObject.IsAlive()) return;
            mainPosStart = mainObject!.Transform.Position.X;
            pos = backObject!.Transform.Position;
        }

        protected override void Update()
        {
            // Without a divisor the back object stays (dividing by 0 would throw it to infinity).
            if (!backObject.IsAlive() || !mainObject.IsAlive() || distance == 0f) return;
            // An offset from the back object's start: taking the travel as the position made it jump on the first frame.
            var p = pos;
            p.X = pos.X + (mainObject!.Transform.Position.X - mainPosStart) / distance;
            backObject!.Transform.Position = p;
        }
    }

    /// <summary>Tilts its object about z with the device's sideways acceleration, within ±<see cref="MaxAngle"/> degrees.</summary>
    public sealed class QB_AccelerometerIconsMover : Behaviour
    {
        public const float MaxAngle = 50f;

        public float speed = 50f;

        protected override void Update()
        {
            var euler = Transform.LocalEulerAngles;
            // Read as -180..180, so that a tilt past 0 the other way does not read as 359 and stop the object for good.
            float angle = euler.Z > 180f ? euler.Z - 360f : euler.Z;
            float next = Math.Clamp(angle + Input.Acceleration.X * Time.DeltaTime * speed, -MaxAngle, MaxAngle);
            if (next == angle) return;
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, next);
        }
    }
}
