// What the space trip's scene needs around the flight: the pointed spot the flight follows, from the
// tilt (the arrow keys on the desktop) or a held finger, and word of a planet's foods changing, so that
// they are set out again for a child to count; and foods aboard drawn over the saucer.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Space
{
    /// <summary>Each frame writes the pointed scene spot: a held finger's, else the planet the finger was last lifted
    /// over (a tap on a planet, or a saucer carried to it: the course stays on it as it drifts, until it is reached or
    /// gone from the view), else the view centre moved along the tilt by the reach. Sends the steer event when steering
    /// starts and the rest event when it stops.</summary>
    public sealed class QF_SPA_TiltPointer : FsmStateAction
    {
        public FsmFloat CameraX = new(), CameraY = new();
        public FsmFloat reach = 600f;
        /// <summary>A tilt shorter than this (in g) is a device held level.</summary>
        public FsmFloat deadZone = 0.15f;
        public FsmBool steering = new();
        public FsmEvent? steerEvent, restEvent;
        /// <summary>The planets a lifted finger may set the course on (none: no course is held).</summary>
        public FsmArray planets = new();
        /// <summary>The planet the course is held on; a machine variable, so that the resting and the flying state share it.</summary>
        public FsmSceneObject course = new();
        /// <summary>Written each frame: the planets the saucer may arrive at. While a course is held only its planet, so
        /// that a planet drifting across the way does not stop the saucer short of the one the child chose; else all of
        /// <see cref="planets"/>.</summary>
        public FsmArray reachable = new();

        private readonly object?[] heldOnly = new object?[1];

        public override void Reset()
        {
            CameraX = new FsmFloat(); CameraY = new FsmFloat(); reach = 600f; deadZone = 0.15f;
            steering = new FsmBool(); steerEvent = restEvent = null;
            planets = new FsmArray(); course = new FsmSceneObject(); reachable = new FsmArray();
        }

        /// <summary>On entry the state hears where it stands at once: steering already going sends the steer event, none
        /// the rest event.</summary>
        public override void OnEnter()
        {
            Read();
            SendEvent(steering.Value ? steerEvent : restEvent);
        }

        public override void OnUpdate()
        {
            bool was = steering.Value;
            Read();
            if (steering.Value && !was) SendEvent(steerEvent);
            else if (!steering.Value && was) SendEvent(restEvent);
        }

        private void Read()
        {
            var cam = Camera.Main;
            var centre = cam?.Transform.Position ?? Vector3.Zero;
            Vector2? spot = null;
            if (Input.GetMouseButton(0) && cam is not null)
            {
                var p = cam.ScreenToWorldPoint(Input.MousePosition);
                spot = new Vector2(p.X, p.Y);
                course.Value = null;
            }
            else if (Course(cam) is { } planet)
                spot = new Vector2(planet.Position.X, planet.Position.Y);
            else
            {
                var a = Input.Acceleration;
                var tilt = new Vector2(a.X, a.Y);
                float len = tilt.Length();
                if (len > deadZone.Value) spot = new Vector2(centre.X, centre.Y) + tilt / len * reach.Value;
            }
            if (course.Value is { } held)
            {
                // One array kept for the course, not one made each frame of the flight.
                heldOnly[0] = held;
                reachable.Values = heldOnly;
            }
            else reachable.Values = planets.Values;
            steering.Value = spot is not null;
            if (spot is { } s)
            {
                CameraX.Value = s.X;
                CameraY.Value = s.Y;
            }
        }

        /// <summary>The planet the course is held on: the one under a finger lifted this frame, else the one held before
        /// while it stays wholly in the view (a planet reached is put away out of sight); null without a course.</summary>
        private Transform? Course(Camera? cam)
        {
            if (Input.GetMouseButtonUp(0) && cam is not null)
            {
                var p = cam.ScreenToWorldPoint(Input.MousePosition);
                var at = new Vector2(p.X, p.Y);
                course.Value = planets.Values.Select(SpaceGeometry.TransformOf).OfType<Transform>()
                    .Where(t => t.SceneObject.ActiveInHierarchy && QF_SPA_TruePlanetInView.WhollyInView(t)
                        && Vector2.Distance(at, new Vector2(t.Position.X, t.Position.Y)) <= QF_SPA_TruePlanetInView.Radius(t))
                    .OrderBy(t => Vector2.Distance(at, new Vector2(t.Position.X, t.Position.Y)))
                    .FirstOrDefault()?.SceneObject;
            }
            if (course.Value is not { } held) return null;
            if (held.IsAlive() && held.ActiveInHierarchy && QF_SPA_TruePlanetInView.WhollyInView(held.Transform)) return held.Transform;
            course.Value = null;
            return null;
        }
    }

    /// <summary>Sends <see cref="changed"/> when the foods of a holder change: in number, or for others as many (a planet
    /// given a new round's foods in place of its old ones, which arrive where their group stood), so that the state it
    /// leads to sets them out again. It looks on entry and every frame; the foods it reported count as seen.</summary>
    public sealed class QF_SPA_FoodsChanged : FsmStateAction
    {
        public FsmOwnerDefault holder = new();
        public FsmEvent? changed;
        private readonly List<Transform> seen = new();

        public override void Reset()
        {
            holder = new FsmOwnerDefault();
            changed = null;
            seen.Clear();
        }

        public override void OnEnter() => Look();

        public override void OnUpdate() => Look();

        private void Look()
        {
            if (GetOwnerDefaultTarget(holder) is not { } h || !Changed(h.Transform)) return;
            seen.Clear();
            seen.AddRange(h.Transform.Children);
            SendEvent(changed);
        }

        private bool Changed(Transform t)
        {
            if (t.ChildCount != seen.Count) return true;
            for (int i = 0; i < t.ChildCount; i++)
                if (!ReferenceEquals(t.GetChild(i), seen[i])) return true;
            return false;
        }
    }

    /// <summary>Moves every renderer of the object and its children up (or down) the drawing order by
    /// <see cref="shift"/>: foods brought aboard are drawn over the saucer and its windows, and go back to their own
    /// order when they go home.</summary>
    public sealed class QF_SPA_DrawOrder : FsmStateAction
    {
        public FsmOwnerDefault gameObject = new();
        public FsmInt shift = new();

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            shift = new FsmInt();
        }

        public override void OnEnter()
        {
            if (GetOwnerDefaultTarget(gameObject) is { } o)
                foreach (var r in o.GetComponentsInChildren<Renderer>(true)) r.SortingOrder += shift.Value;
            Finish();
        }
    }
}
