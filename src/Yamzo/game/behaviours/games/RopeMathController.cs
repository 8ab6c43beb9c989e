// The rope game's bending rope: a row of particles along y = x^p, scaled by a bend in percent
// that eases towards its target; rebuilt every frame. The game manager and input components of
// the rope scene are attached there but carry no behaviour.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours
{
    public sealed class QJ_RopeMathController : Behaviour
    {
        private const int MinResolution = 10;
        private const int MaxResolution = 100;

        public int resolution = 10;
        public int currentResolution;
        public Particle[] points = Array.Empty<Particle>();
        private ParticleSystem? system;
        // The scenes name this field with a Cyrillic capital Es after "powOf".
        public float powOfСurvature = 1f;
        public float length = 1f;
        public int maxLength = 1000;
        public float powOfLengthChanging = 1f;
        public int rotationDegrees;
        public int speed;
        public int rotationTarget;
        public float increment;

        protected override void Start()
        {
            system = GetComponent<ParticleSystem>();
            Allocate();
        }

        private void Allocate()
        {
            if (resolution < MinResolution || resolution > MaxResolution) resolution = MinResolution;
            currentResolution = resolution;
            points = new Particle[resolution];
        }

        protected override void Update()
        {
            if (resolution != currentResolution) Allocate();
            increment = 0.1f;
            for (var k = 0; k < points.Length; k++)
            {
                var x = increment * k;
                var y = MathF.Pow(x, powOfСurvature) * rotationDegrees / 100f;
                points[k].Position = new Vector3(x, y, 0f);
                points[k].StartColor = new Color32((byte)MathF.Round(MathF.Min(x, 1f) * 255f), 0, 0, 255);
                points[k].StartSize = 0.1f;
                // Rebuilt every frame; a particle must outlive the system's own step to be drawn.
                points[k].StartLifetime = points[k].RemainingLifetime = 1f;
            }
            system?.SetParticles(points, points.Length);
            rotationDegrees = Ease(rotationDegrees, rotationTarget, Time.DeltaTime * speed);
        }

        /// <summary>One step towards the target, truncated towards zero (a small step loses its fraction).</summary>
        public static int Ease(int current, int target, float step)
        {
            var next = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
            if (float.IsInfinity(next) || float.IsNaN(next)) return int.MinValue;
            return (int)MathF.Truncate(next);
        }
    }

    public sealed class QJ_ROPE_GameManager : Behaviour
    {
        public SceneObject? rope;
    }

    public sealed class QJ_ROPE_Input : Behaviour { }
}
