// The washing games' water: each particle that hits a dirty food washes a little dirt off and
// switches between the running-water and the washing sounds. The dirt layers lie at the food's
// first child → first child → first child (and, for the second series, its last child).
using Engine;
using Engine.StateMachines;

namespace Zoriri.Behaviours
{
    internal static class WashedFood
    {
        public const string Floor = "Plane";

        /// <summary>The food's first child's first child's first child, or null.</summary>
        public static Transform? DirtRoot(SceneObject food, out Transform? firstChild)
        {
            firstChild = null;
            var t = food.Transform;
            if (t.ChildCount == 0) return null;
            firstChild = t.GetChild(0);
            if (firstChild.ChildCount == 0) return null;
            var second = firstChild.GetChild(0);
            return second.ChildCount == 0 ? null : second.GetChild(0);
        }

        public static void SetAlpha(Material material, float alpha)
        {
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    /// <summary>Fades the first dirt layer by the hits counted so far; the count lives in a tagged object's name.</summary>
    public sealed class YZ1_AddKaplya : Behaviour
    {
        public const string CounterTag = "counter";
        public const string ResetName = "-1";

        public int Counter;
        public SceneObject? coll;
        public AudioClip? moet;
        public SceneObject? ventil;
        public AudioSource? VentilSource;
        public SceneObject? MoetGO;
        public SceneObject? counter;
        public int prevCounter;
        public SceneObject? gryaz;

        protected override void Start() => VentilSource = ventil?.GetComponent<AudioSource>();

        private void OnParticleCollision(SceneObject other)
        {
            if (other.Name == WashedFood.Floor) return;
            coll = other;
            var tagged = SceneObject.FindWithTag(CounterTag);
            Counter = tagged?.Name == ResetName ? 1 : Counter + 1;
            if (VentilSource is not null) VentilSource.Enabled = false;
            if (MoetGO?.GetComponent<AudioSource>() is { Enabled: false } washing) washing.Enabled = true;
            if (tagged is not null) tagged.Name = Counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        protected override void Update()
        {
            if (prevCounter == Counter)
            {
                if (MoetGO?.GetComponent<AudioSource>() is { } washing) washing.Enabled = false;
                if (VentilSource is not null) VentilSource.Enabled = true;
            }
            prevCounter = Counter;
            if (coll is null) return;
            var c = Counter;
            if (counter is not null && counter.Name == ResetName)
            {
                Counter = 0;
                c = 0;
            }
            var dirt = WashedFood.DirtRoot(coll, out _);
            if (dirt?.SceneObject.GetComponent<Renderer>() is not { } renderer) return;
            gryaz = dirt.SceneObject;
            // Clean after 130 hits; the water keeps running after that, and an alpha below zero is no colour.
            WashedFood.SetAlpha(renderer.Material, System.Math.Clamp(1f - c / 130f, 0f, 1f));
            coll = null;
        }
    }

    /// <summary>Fades the outermost dirt layer a step per frame of hits (by the frame's time below 60 fps) and removes it
    /// once nearly clear.</summary>
    public sealed class YZ2_AddKaplya : Behaviour
    {
        public const string PlayWaterMoet = "QF/WSH/playWaterMoet";
        public const string PlayOnlyWater = "QF/WSH/playOnlyWater";
        public const string WashFinished = "QF/WSH/POMIVKAFINISH";
        public const string Clean = "QF/WSH/CLEAN";

        public int Counter;
        public SceneObject? coll;
        public AudioClip? moet;
        public AudioSource? VentilSource;
        public SceneObject? counter;
        public int prevCounter;
        public SceneObject? gryaz;
        public bool isEventSend1;
        public bool isEventSend2;
        public SceneObject? water;

        /// <summary>The fade of a frame with hits: 0.01 a sixtieth of a second, so that a child rubs as long at 30 fps as
        /// at 60; a frame of a sixtieth or shorter keeps its one step, and a stalled frame counts as four at most (a
        /// hitch does not wash a spot away).</summary>
        public static float FadeStep(float frameTime)
        {
            float sixtieths = frameTime * 60f;
            return sixtieths <= 1.01f ? 0.01f : 0.01f * System.Math.Min(sixtieths, 4f);
        }

        private void OnParticleCollision(SceneObject other)
        {
            if (other.Name == WashedFood.Floor) return;
            isEventSend1 = true;
            if (isEventSend2)
            {
                water?.GetComponent<FsmComponent>()?.SendEvent(PlayWaterMoet);
                isEventSend2 = false;
            }
            coll = other;
            Counter++;
        }

        protected override void Update()
        {
            if (isEventSend1 && prevCounter == Counter)
            {
                water?.GetComponent<FsmComponent>()?.SendEvent(PlayOnlyWater);
                isEventSend1 = false;
                isEventSend2 = true;
                return;
            }
            prevCounter = Counter;
            if (coll is null) return;
            var root = WashedFood.DirtRoot(coll, out var firstChild);
            if (root is null) return;
            // The outermost layer: the last child of the first child's first child.
            var holder = firstChild!.GetChild(0);
            var layer = holder.GetChild(holder.ChildCount - 1);
            if (layer.SceneObject.GetComponent<Renderer>() is not { } renderer) return;
            var a = renderer.Material.Color.A - FadeStep(Time.DeltaTime);
            if (a <= 0.2f)
            {
                firstChild.SceneObject.GetComponent<FsmComponent>()?.SendEvent(WashFinished);
                FsmComponent.BroadcastEvent(Clean);
                Destroy(layer.SceneObject);
            }
            WashedFood.SetAlpha(renderer.Material, a);
            gryaz = layer.SceneObject;
            coll = null;
        }
    }
}
