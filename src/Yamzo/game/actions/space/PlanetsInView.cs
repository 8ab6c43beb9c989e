// The space trip's promise to the child: when the saucer sets off, a planet with as many foods as it has windows
// stands wholly in the view, clear of the corner buttons and of the other planets, and not yet within the saucer's
// reach. Planets otherwise arrive only from beyond the view's edge as the saucer flies, so without this a round
// could start with nothing to aim at on the screen. No planet stays under a corner button either.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Space
{
    /// <summary>Brings a planet holding <see cref="foodCount"/> foods into the view when none is wholly in it: it takes
    /// the slot of the drifting scenery whose planet is farthest away and the free spot of the view that keeps most room
    /// around it.</summary>
    public sealed class QF_SPA_TruePlanetInView : FsmStateAction
    {
        /// <summary>The object whose machine drifts the planets (a state of it runs <see cref="QF_SPA_Paralax"/>).</summary>
        public FsmOwnerDefault scenery = new();
        public FsmOwnerDefault saucer = new();
        /// <summary>The corner buttons, whose 2D colliders the planet keeps clear of.</summary>
        public FsmOwnerDefault buttons = new();
        public FsmArray planets = new();
        public FsmInt foodCount = new();
        /// <summary>The saucer's reach in the flight's measure (x divided by the aspect): the planet starts beyond it.</summary>
        public FsmFloat reach = new();
        /// <summary>Written: the planet holding the count that stands wholly in the view (for the hint to carry the saucer to).</summary>
        public FsmSceneObject truePlanet = new();

        /// <summary>Room kept between the planet and the view's edge or a button, in scene units.</summary>
        public const float Margin = 24f;
        public const int Candidates = 400;

        public override void Reset()
        {
            scenery = new FsmOwnerDefault(); saucer = new FsmOwnerDefault(); buttons = new FsmOwnerDefault();
            planets = new FsmArray(); foodCount = new FsmInt(); reach = new FsmFloat();
            truePlanet = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            Bring();
            ClearTheStart();
            truePlanet.Value = FindParalax(GetOwnerDefaultTarget(scenery))?.activePlanets
                .FirstOrDefault(p => p.IsAlive() && Holds(p) && WhollyInView(p))?.SceneObject;
            Finish();
        }

        /// <summary>Moves every planet of a slot that lies under a corner button, or already within the saucer's reach
        /// (it would count as visited before the child steered), to a free spot of the view.</summary>
        private void ClearTheStart()
        {
            var paralax = FindParalax(GetOwnerDefaultTarget(scenery));
            if (paralax is null || Camera.Main is null) return;
            var slots = paralax.activePlanets;
            for (int i = 0; i < slots.Count; i++)
            {
                var planet = slots[i];
                if (!planet.IsAlive() || (ClearOfButtons(Flat(planet.Position), Radius(planet)) && !WithinReach(planet.Position))) continue;
                paralax.PlaceInSlot(planet, i, Spot(planet, slots.Where((p, k) => k != i && p.IsAlive()).ToList()));
            }
        }

        /// <summary>The radius of the planet's picture in scene units, grown to take in the foods standing on it: they reach
        /// past its rim, and a food under a corner button is one the child would have to reach under it for.</summary>
        public static float Radius(Transform planet)
        {
            var r = planet.GetChild(0).SceneObject.GetComponent<Renderer>();
            float picture = r is null ? 0f : MathF.Max(r.Bounds.Extents.X, r.Bounds.Extents.Y), radius = picture;
            // Measured from the transforms (a renderer's bounds lag a planet just moved to its slot); a food's own size is
            // the largest extent of what it draws.
            var centre = Flat(planet.Position);
            var holder = SpaceColours.FoodHolder(planet);
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var food = holder.GetChild(i);
                if (!food.SceneObject.ActiveInHierarchy) continue;
                float size = 0f;
                foreach (var part in food.SceneObject.GetComponentsInChildren<Renderer>(false))
                    size = MathF.Max(size, MathF.Max(part.Bounds.Extents.X, part.Bounds.Extents.Y));
                // A food far from its planet is on its way (to the saucer, or still being placed): not one standing on it.
                float d = Vector2.Distance(Flat(food.Position), centre);
                if (d <= 2f * picture) radius = MathF.Max(radius, d + size);
            }
            return radius;
        }

        /// <summary>Whether the planet's picture lies wholly inside the main camera's view, the margin within its edge.</summary>
        public static bool WhollyInView(Transform planet)
        {
            var cam = Camera.Main;
            if (cam is null) return false;
            float r = Radius(planet) + Margin, hy = cam.OrthographicSize, hx = hy * cam.Aspect;
            var d = planet.Position - cam.Transform.Position;
            return MathF.Abs(d.X) <= hx - r && MathF.Abs(d.Y) <= hy - r;
        }

        private void Bring()
        {
            var paralax = FindParalax(GetOwnerDefaultTarget(scenery));
            var cam = Camera.Main;
            if (paralax is null || cam is null) return;
            var all = planets.Values.Select(SpaceGeometry.TransformOf).OfType<Transform>().ToList();
            var slots = paralax.activePlanets;
            if (slots.Any(p => p.IsAlive() && Holds(p) && WhollyInView(p) && ClearOfButtons(Flat(p.Position), Radius(p)))) return;
            var planet = slots.FirstOrDefault(p => p.IsAlive() && Holds(p)) ?? all.FirstOrDefault(Holds);
            if (planet is null) return;

            // The slot given up is the one whose planet is farthest from the view's middle.
            var middle = cam.Transform.Position;
            int slot = slots.IndexOf(planet);
            if (slot < 0)
                slot = Enumerable.Range(0, slots.Count).Where(i => !Holds(slots[i]))
                    .OrderByDescending(i => Vector2.Distance(Flat(slots[i].Position), Flat(middle))).FirstOrDefault();
            var others = slots.Where((p, i) => i != slot && p.IsAlive()).ToList();
            paralax.PlaceInSlot(planet, slot, Spot(planet, others));
        }

        /// <summary>The candidate spot in view, beyond the saucer's reach and clear of the buttons, with the most room
        /// between the planet and the other planets.</summary>
        private Vector2 Spot(Transform planet, List<Transform> others)
        {
            var cam = Camera.Main!;
            float r = Radius(planet), hy = cam.OrthographicSize - r - Margin, hx = cam.OrthographicSize * cam.Aspect - r - Margin;
            var middle = Flat(cam.Transform.Position);
            Vector2 best = middle + new Vector2(hx, 0f);
            float bestRoom = float.NegativeInfinity;
            for (int n = 0; n < Candidates; n++)
            {
                var p = middle + new Vector2(Engine.Random.Range(-hx, hx), Engine.Random.Range(-hy, hy));
                if (WithinReach(new Vector3(p, 0f))) continue;
                if (!ClearOfButtons(p, r)) continue;
                float room = others.Count == 0 ? float.MaxValue
                    : others.Min(o => Vector2.Distance(Flat(o.Position), p) - Radius(o) - r);
                if (room > bestRoom) (best, bestRoom) = (p, room);
            }
            return best;
        }

        /// <summary>Whether a planet at the point lies within the saucer's reach (with room to spare), in the flight's measure.</summary>
        private bool WithinReach(Vector3 p)
        {
            var from = GetOwnerDefaultTarget(saucer);
            var at = from.IsAlive() ? Flat(from!.Transform.Position) : Flat(Camera.Main!.Transform.Position);
            return Vector2.Distance(new Vector2(p.X / SpaceGeometry.Aspect, p.Y), at) <= reach.Value * 1.15f;
        }

        private bool ClearOfButtons(Vector2 p, float r) => ClearOfButtons(GetOwnerDefaultTarget(buttons), p, r);

        /// <summary>Whether a planet of radius <paramref name="r"/> at <paramref name="p"/> keeps the margin clear of every
        /// 2D collider under the buttons' root (none given: clear).</summary>
        public static bool ClearOfButtons(SceneObject? root, Vector2 p, float r)
        {
            if (!root.IsAlive()) return true;
            foreach (var c in root!.GetComponentsInChildren<Collider2D>(false))
            {
                var b = c.Bounds;
                var nearest = Vector2.Clamp(p, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
                if (Vector2.Distance(nearest, p) < r + Margin) return false;
            }
            return true;
        }

        private bool Holds(Transform p) => SpaceColours.FoodHolder(p).ChildCount == foodCount.Value;

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        internal static QF_SPA_Paralax? FindParalax(SceneObject? o)
        {
            var fsm = o.IsAlive() ? o!.GetComponent<FsmComponent>()?.Fsm : null;
            return fsm?.States.SelectMany(s => s.Actions).OfType<QF_SPA_Paralax>().FirstOrDefault();
        }
    }

    /// <summary>Keeps every drifting planet that shows in the view wholly in it, its foods too, clear of the corner
    /// buttons: a planet the drift brings to the view's edge is held there, and one coming in from beyond it steps in
    /// whole, so the child never has to choose a planet half off the screen. A planet wholly out of the view (a visited
    /// one put away, one waiting for its turn) is left to the drift.</summary>
    public sealed class QF_SPA_PlanetsStayInView : FsmStateAction
    {
        /// <summary>The object whose machine drifts the planets (a state of it runs <see cref="QF_SPA_Paralax"/>).</summary>
        public FsmOwnerDefault scenery = new();
        /// <summary>The corner buttons, whose 2D colliders the planets keep clear of.</summary>
        public FsmOwnerDefault buttons = new();

        private const float Step = 8f;

        public override void Reset()
        {
            scenery = new FsmOwnerDefault();
            buttons = new FsmOwnerDefault();
        }

        public override void OnEnter() => Hold();

        // After every drift of the frame.
        public override void OnLateUpdate() => Hold();

        private void Hold()
        {
            var paralax = QF_SPA_TruePlanetInView.FindParalax(GetOwnerDefaultTarget(scenery));
            var cam = Camera.Main;
            if (paralax is null || cam is null) return;
            var root = GetOwnerDefaultTarget(buttons);
            float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
            var middle = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            foreach (var planet in paralax.activePlanets)
            {
                if (!planet.IsAlive()) continue;
                float r = QF_SPA_TruePlanetInView.Radius(planet);
                var d = new Vector2(planet.Position.X, planet.Position.Y) - middle;
                // Wholly out of the view: not shown, nothing to hold.
                if (MathF.Abs(d.X) >= hx + r || MathF.Abs(d.Y) >= hy + r) continue;
                float inX = MathF.Max(0f, hx - r - QF_SPA_TruePlanetInView.Margin), inY = MathF.Max(0f, hy - r - QF_SPA_TruePlanetInView.Margin);
                var held = new Vector2(Math.Clamp(d.X, -inX, inX), Math.Clamp(d.Y, -inY, inY));
                // Held by a corner button: slid along the edge, away from the corner, until clear of it.
                for (int n = 0; n < 200 && !QF_SPA_TruePlanetInView.ClearOfButtons(root, middle + held, r); n++)
                    held = new Vector2(Math.Clamp(held.X - MathF.Sign(held.X) * Step, -inX, inX), Math.Clamp(held.Y - MathF.Sign(held.Y) * Step, -inY, inY));
                if (held != d) planet.Position = new Vector3(middle + held, planet.Position.Z);
            }
        }
    }
}
