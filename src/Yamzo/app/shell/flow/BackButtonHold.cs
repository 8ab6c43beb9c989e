// The way out of a game is held, not tapped: a small child taps about the screen at random and
// would leave mid-play by chance. The finger stays on the button while a ring fills around it;
// once full the game goes back to the map. Lifting the finger or sliding it off first empties the
// ring and nothing happens. The system back key (Escape) still leaves at once: no child presses it
// by chance on a tablet's screen. The second edition's navigation back button reuses it: it says what
// a full ring does, when the ring may fill, and keeps the back key to itself.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Infrastructure.SceneInfo
{
    public sealed class BackButtonHold : Behaviour
    {
        private const int RingPoints = 48;

        /// <summary>How long the finger must stay on the button.</summary>
        public float holdSeconds = 1f;
        /// <summary>The ring's radius and width in the button's own units.</summary>
        public float ringRadius = 0.85f;
        public float ringWidth = 0.18f;
        // The soft dark brown of the pictures' outlines: it shows on light and dark games alike.
        public Color ringColor = new(0.36f, 0.23f, 0.16f, 0.9f);
        public int ringSortingOrder = 21;
        /// <summary>The ring's centre from the button's origin, in the button's own units.</summary>
        public Vector3 ringOffset;
        /// <summary>Whether the back key leaves through this button.</summary>
        public bool backKey = true;

        /// <summary>What a full ring does; by default the game goes back to the map.</summary>
        public Action? leave;
        /// <summary>While this answers false, the ring does not fill (a locked button).</summary>
        public Func<bool>? canHold;

        private LineRenderer? ring;
        private bool held, over, spent;
        private float progress;

        /// <summary>How full the ring is, 0 to 1.</summary>
        public float Progress => progress;

        protected override void Awake()
        {
            var child = new SceneObject("HoldRing");
            child.Transform.SetParent(Transform, false);
            ring = child.AddComponent<LineRenderer>();
            ring.UseWorldSpace = true;
            ring.StartColor = ring.EndColor = ringColor;
            ring.SortingOrder = ringSortingOrder;
            ring.PositionCount = 0;
            ring.Enabled = false;
        }

        private void OnMouseDown()
        {
            held = over = true;
            spent = false;
            progress = 0f;
        }

        private void OnMouseEnter() => over = true;

        private void OnMouseExit()
        {
            over = false;
            progress = 0f;
        }

        private void OnMouseUp()
        {
            held = false;
            progress = 0f;
        }

        protected override void OnDisable()
        {
            held = over = false;
            progress = 0f;
            ShowRing();
        }

        protected override void Update()
        {
            if (backKey && Input.GetKeyUp(KeyCode.Escape))
            {
                Leave();
                return;
            }
            if (held && over && !spent && canHold?.Invoke() == false) progress = 0f;
            else if (held && over && !spent && holdSeconds > 0f)
            {
                progress = MathF.Min(1f, progress + Time.UnscaledDeltaTime / holdSeconds);
                if (progress >= 1f)
                {
                    // One leave per press: the finger must lift before the ring fills again.
                    spent = true;
                    progress = 0f;
                    Leave();
                }
            }
            ShowRing();
        }

        private void Leave()
        {
            if (leave is not null) leave();
            else ButtonClickListener.BackClicked();
        }

        // Drawn in world space from the button's place and scale, so the ring follows the fitted buttons.
        private void ShowRing()
        {
            if (!ring.IsAlive()) return;
            int count = progress <= 0f ? 0 : Math.Max(2, (int)MathF.Ceiling(progress * RingPoints) + 1);
            ring!.Enabled = count > 0;
            ring.PositionCount = count;
            if (count == 0) return;
            float scale = MathF.Abs(Transform.LossyScale.X);
            ring.StartWidth = ring.EndWidth = ringWidth * scale;
            var centre = Transform.Position + ringOffset * scale;
            float sweep = progress * 2f * MathF.PI;
            for (int i = 0; i < count; i++)
            {
                // Clockwise from the top, as a clock's hand.
                float a = MathF.PI / 2f - sweep * i / (count - 1);
                ring.SetPosition(i, centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (ringRadius * scale) + new Vector3(0f, 0f, -0.01f));
            }
        }
    }
}
