// The space trip's flight: the camera stays put; the saucer moves a little inside the view toward the
// pointed direction and tilts to its course, while the scenery and the planets drift the other way at
// their own speeds and are placed ahead again once they leave the view. The flight time, raised while
// the saucer flies and lowered while it returns, scales every drift.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Space
{
    /// <summary>Turns, view tests and spacing tests shared by the flight actions.</summary>
    public static class SpaceGeometry
    {
        /// <summary>Turns the point clockwise by the angle in degrees.</summary>
        public static Vector3 RotateV2(Vector3 p, float angle)
        {
            float a = angle * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector3(p.X * c + p.Y * s, p.Y * c - p.X * s, 0f);
        }

        /// <summary>The vector from the camera toward the point in the plane, of length 1, or zero when the point is the camera's.</summary>
        public static Vector3 DirectionFromCamera(float x, float y)
        {
            var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
            var d = new Vector3(x - cam.X, y - cam.Y, 0f);
            float len = d.Length();
            return len > 1e-5f ? d / len : Vector3.Zero;
        }

        /// <summary>Whether the position lies within k view extents of the main camera.</summary>
        public static bool IsVisible(Vector3 p, float sizeX, float sizeY, float k)
        {
            var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
            return MathF.Abs(p.X - cam.X) <= sizeX * k && MathF.Abs(p.Y - cam.Y) <= sizeY * k;
        }

        /// <summary>Whether every entry but the i-th lies strictly farther than the distance from the candidate.</summary>
        public static bool DistanceChecker(int i, IReadOnlyList<Transform> list, Vector3 candidate, float min)
        {
            for (int k = 0; k < list.Count; k++)
            {
                if (k == i || !list[k].IsAlive()) continue;
                if (Vector3.Distance(list[k].Position, candidate) <= min) return false;
            }
            return true;
        }

        public static float Aspect => Camera.Main?.Aspect ?? 1f;

        /// <summary>The transform of an array element (a transform or an object); null for anything else.</summary>
        public static Transform? TransformOf(object? o) => o switch
        {
            Transform t when t.IsAlive() => t,
            SceneObject so when so.IsAlive() => so.Transform,
            Component c when c.IsAlive() => c.Transform,
            _ => null,
        };

        public static void SetLookers(Transform t, bool enabled)
        {
            foreach (var l in t.SceneObject.GetComponentsInChildren<Looker>(true)) l.Enabled = enabled;
        }
    }

    /// <summary>What the saucer's flight and an object kept on the pointer's ray share: the pointed spot, the flight
    /// time that grows while flying and runs down in return mode, and the reach at full flight time.</summary>
    public abstract class PointerRayAction : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat CameraX = new(), CameraY = new();
        public FsmFloat zPos = new();
        public bool everyFrame;
        public FsmVector3 direction = new();
        public FsmFloat timeToMaxDelta = 1f;
        public FsmFloat radius = new();
        public FsmFloat startTime = new();
        public FsmBool moveBack = new();

        public Vector2 pointer;
        public Transform? _transform;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            CameraX = new FsmFloat(); CameraY = new FsmFloat(); zPos = new FsmFloat();
            everyFrame = false;
            direction = new FsmVector3();
            timeToMaxDelta = 1f; radius = new FsmFloat(); startTime = new FsmFloat();
            moveBack = new FsmBool();
        }

        /// <summary>Return mode's step: the flight time runs down to 0 and no further (a flight time below 0 would drift
        /// the scenery backwards at rest); at 0 the state finishes.</summary>
        protected void RunDown()
        {
            if (startTime.Value > 0f) startTime.Value = MathF.Max(0f, startTime.Value - Time.DeltaTime);
            else Finish();
        }
    }

    /// <summary>Moves the saucer toward the pointed direction while the flight time grows, and back toward the centre
    /// in return mode.</summary>
    public sealed class QF_SPA_MoveControl : PointerRayAction
    {
        public FsmFloat maxDelta = new(), speed = new();

        public Vector3 position, delta;

        /// <summary>The longest step toward the reach point in one frame.</summary>
        public const float Step = 30f;

        public override void Reset()
        {
            base.Reset();
            maxDelta = new FsmFloat(); speed = new FsmFloat();
        }

        public override void OnEnter()
        {
            _transform = GetOwnerDefaultTarget(owner)?.Transform;
            pointer = new Vector2(CameraX.Value, CameraY.Value);
            if (everyFrame) return;
            direction.Value = SpaceGeometry.DirectionFromCamera(pointer.X, pointer.Y);
            Finish();
        }

        public override void OnUpdate()
        {
            if (!_transform.IsAlive()) return;
            pointer = new Vector2(CameraX.Value, CameraY.Value);
            direction.Value = SpaceGeometry.DirectionFromCamera(pointer.X, pointer.Y);
            float tMax = timeToMaxDelta.Value;
            delta = direction.Value * (startTime.Value / tMax);
            var p = _transform!.Position;
            if (moveBack.Value)
            {
                RunDown();
                position = p * (startTime.Value / tMax);
            }
            else
            {
                if (startTime.Value < tMax) startTime.Value += Time.DeltaTime;
                var reach = delta * radius.Value;
                if (OnCourse(p) && Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(reach.X, reach.Y)) < 10f)
                    position = reach;
                else
                {
                    // Toward the full reach, at most a step a frame; a shorter way is gone whole, so the saucer
                    // settles there instead of stepping past and back for ever.
                    var way = direction.Value * radius.Value - p;
                    way.Z = 0f;
                    float len = way.Length();
                    position = len > 1e-5f ? p + way / len * MathF.Min(Step, len) : p;
                }
            }
            position.Z = zPos.Value;
            _transform.Position = position;
        }

        /// <summary>The saucer's position and the pointer, both seen from the scene origin, are at most 45 degrees apart.</summary>
        private bool OnCourse(Vector3 p)
        {
            var a = new Vector2(p.X, p.Y);
            float product = a.Length() * pointer.Length();
            if (product < 1e-15f) return true;
            float cos = Math.Clamp(Vector2.Dot(a, pointer) / product, -1f, 1f);
            return MathF.Acos(cos) * 180f / MathF.PI <= 45f;
        }
    }

    /// <summary>Tilts the saucer toward its course while it is steered, and levels it when the flight stops.</summary>
    public sealed class QF_SPA_AngleControl : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat startTime = new();
        public FsmFloat speed = new();
        public FsmFloat maxAngle = new();
        public FsmVector3 direction = new();
        public FsmBool move = new();
        public FsmBool defaultRotationenable = new();
        public FsmFloat defaultRotation = new();

        public SceneObject? _saucer;
        public Quaternion rotation, targetRotation;
        public float prevTime;
        public bool waitForRoutineEnd = true;
        public Routine? routine;
        private bool routineRunning;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            startTime = new FsmFloat(); speed = new FsmFloat(); maxAngle = new FsmFloat();
            direction = new FsmVector3(); move = new FsmBool();
            defaultRotationenable = new FsmBool(); defaultRotation = new FsmFloat();
        }

        public bool RoutineRunning => routineRunning;

        public override void OnEnter()
        {
            _saucer = GetOwnerDefaultTarget(owner);
            prevTime = startTime.Value;
        }

        public override void OnUpdate()
        {
            if (!_saucer.IsAlive()) return;
            var t = _saucer!.Transform;
            if (defaultRotationenable.Value && waitForRoutineEnd)
            {
                StopTilt();
                waitForRoutineEnd = false;
                StartTilt(1f, t.Rotation, maxAngle.Value * -direction.Value.X);
                return;
            }
            if (MathF.Abs(startTime.Value) < Time.DeltaTime)
            {
                prevTime = 0f;
                return;
            }
            if (!defaultRotationenable.Value && startTime.Value == prevTime && startTime.Value > 0.1f)
            {
                waitForRoutineEnd = true;
                StopTilt();
                StartTilt(0.6f, t.Rotation, 0f);
            }
            if (move.Value)
            {
                StopTilt();
                var forward = direction.Value - t.Position;
                if (forward.LengthSquared() > 1e-12f)
                {
                    var look = MathUtil.LookRotation(forward, Vector3.UnitY);
                    targetRotation = new Quaternion(0f, 0f, look.Y, look.W);
                    rotation = Quaternion.Lerp(t.Rotation, targetRotation, speed.Value);
                    if (MathF.Abs(rotation.Z) < maxAngle.Value / 100f) t.Rotation = rotation;
                }
            }
            else if (!routineRunning)
                StartTilt(startTime.Value, t.Rotation, 0f);
            prevTime = startTime.Value;
        }

        private void StartTilt(float time, Quaternion from, float angle)
        {
            routineRunning = true;
            routine = StartRoutine(HandAppearing(time, from, angle));
        }

        private void StopTilt()
        {
            if (routine is not null) StopRoutine(routine);
            routine = null;
            routineRunning = false;
        }

        /// <summary>Turns the saucer from the rotation to the angle about z over the time, in real seconds.</summary>
        public IEnumerator HandAppearing(float time, Quaternion startRotation, float angle)
        {
            float recorded = Time.RealtimeSinceStartup;
            targetRotation = MathUtil.Euler(0f, 0f, angle);
            float progress = 0f;
            while (progress < 1f)
            {
                progress = time > 0f ? Math.Clamp((Time.RealtimeSinceStartup - recorded) / time, 0f, 1f) : 1f;
                if (_saucer.IsAlive()) _saucer!.Transform.Rotation = Quaternion.Lerp(startRotation, targetRotation, progress);
                yield return null;
            }
            routineRunning = false;
        }
    }

    /// <summary>Keeps an object on the ray from the view centre toward the pointer, farther out as the flight time grows.</summary>
    public sealed class QF_SPA_CometMove : PointerRayAction
    {
        public override void OnEnter()
        {
            _transform = GetOwnerDefaultTarget(owner)?.Transform;
            if (everyFrame) return;
            direction.Value = SpaceGeometry.DirectionFromCamera(pointer.X, pointer.Y);
            Finish();
        }

        public override void OnUpdate()
        {
            if (moveBack.Value)
                RunDown();
            else
            {
                pointer = new Vector2(CameraX.Value, CameraY.Value);
                direction.Value = SpaceGeometry.DirectionFromCamera(pointer.X, pointer.Y);
                if (startTime.Value < timeToMaxDelta.Value) startTime.Value += Time.DeltaTime;
            }
            if (!_transform.IsAlive()) return;
            var p = direction.Value * (startTime.Value / timeToMaxDelta.Value) * radius.Value;
            _transform!.Position = new Vector3(p.X, p.Y, zPos.Value);
        }
    }

    /// <summary>Scatters the first planets around the start, each kept apart from the others and clear of the corner
    /// buttons: nothing drifts them until the child steers, so one placed under a button would wait there.</summary>
    public sealed class QF_SPA_STARTPlanter : FsmStateAction
    {
        public FsmArray posiblePlanet = new();
        public FsmArray activePlanets = new();
        public FsmInt planetCount = new();
        public FsmFloat minDistance = new();
        public FsmFloat distance = new();
        public FsmFloat zPos = new();
        /// <summary>The corner buttons, whose 2D colliders the planets keep clear of (optional).</summary>
        public FsmOwnerDefault buttons = new();

        public const int Candidates = 2001;

        public override void Reset()
        {
            posiblePlanet = new FsmArray(); activePlanets = new FsmArray();
            planetCount = new FsmInt(); minDistance = new FsmFloat(); distance = new FsmFloat(); zPos = new FsmFloat();
            buttons = new FsmOwnerDefault();
        }

        public override void OnEnter()
        {
            var corner = buttons.OwnerOption == OwnerDefaultOption.UseOwner ? null : GetOwnerDefaultTarget(buttons);
            var list = new List<Transform>();
            foreach (var o in posiblePlanet.Values)
                list.Add(SpaceGeometry.TransformOf(o) ?? throw new InvalidOperationException($"'{posiblePlanet.Name}' holds something that is not a planet"));
            activePlanets.Resize(planetCount.Value + 2);
            for (int i = 0; i < planetCount.Value && i < list.Count; i++)
            {
                var candidate = Vector3.Zero;
                for (int n = 0; n < Candidates; n++)
                {
                    var p = SpaceGeometry.RotateV2(new Vector3(0f, 1f, 0f), Engine.Random.Range(0, 360)) * distance.Value * Engine.Random.Range(0.1f, 1.5f);
                    candidate = new Vector3(p.X, p.Y / SpaceGeometry.Aspect, 0f);
                    if (SpaceGeometry.DistanceChecker(i, list, candidate, minDistance.Value)
                        && QF_SPA_TruePlanetInView.ClearOfButtons(corner, new Vector2(candidate.X, candidate.Y), QF_SPA_TruePlanetInView.Radius(list[i])))
                        break;
                }
                activePlanets.Set(i, list[i]);
                list[i].Position = new Vector3(candidate.X, candidate.Y, zPos.Value);
            }
        }
    }

    /// <summary>Moves the scenery and the planets against the flight each frame and places those that left the view
    /// ahead again: planets from the reserve, one change a frame.</summary>
    public sealed class QF_SPA_Paralax : FsmStateAction
    {
        public FsmArray posibleObj = new();
        public FsmArray posibleEffects = new();
        public FsmArray activePlanetObjects = new();
        public FsmVector3 direction = new();
        public FsmInt minViewerObj = new(), maxViewerObj = new();
        public FsmFloat minParalaxSpeed = new(), maxParalaxSpeed = new();
        public FsmFloat minParticleParalaxSpeed = new();
        public FsmFloat creationDistance = new();
        public FsmFloat startTime = new();
        public FsmFloat distance = new();
        public FsmFloat planetDistance = new();
        public FsmFloat minPlanetSpeed = new(), maxPlanetSpeed = new();
        public FsmFloat angleToPlanetCreation = new();
        public FsmInt planetCount = new();
        public FsmFloat zPos = new();
        public FsmBool back = new();
        /// <summary>The corner buttons (optional): a planet brought in at the view's edge keeps clear of them, as it
        /// stands still there while the saucer rests.</summary>
        public FsmOwnerDefault buttons = new();

        public readonly List<Transform> effects = new();
        public readonly List<float> effectsSpeed = new();
        public readonly List<Transform> activePlanets = new();
        /// <summary>One speed per slot: a recycled slot draws its own anew.</summary>
        public readonly List<float> planetSpeed = new();
        public readonly List<int> zPosition = new();
        public readonly List<Transform> planets = new();
        public readonly List<bool> visibility = new();
        public float sizeX, sizeY;
        public int visibleObj;
        public bool curChangePlanetPos;
        public float posZ;

        private static readonly ILog Log = LogFactory.CreateFor<QF_SPA_Paralax>();

        public const int EffectChecks = 101, Placements = 15;

        public override void Reset()
        {
            posibleObj = new FsmArray(); posibleEffects = new FsmArray(); activePlanetObjects = new FsmArray();
            direction = new FsmVector3(); minViewerObj = new FsmInt(); maxViewerObj = new FsmInt();
            minParalaxSpeed = new FsmFloat(); maxParalaxSpeed = new FsmFloat(); minParticleParalaxSpeed = new FsmFloat();
            creationDistance = new FsmFloat(); startTime = new FsmFloat(); distance = new FsmFloat(); planetDistance = new FsmFloat();
            buttons = new FsmOwnerDefault();
            minPlanetSpeed = new FsmFloat(); maxPlanetSpeed = new FsmFloat(); angleToPlanetCreation = new FsmFloat();
            planetCount = new FsmInt(); zPos = new FsmFloat(); back = new FsmBool();
        }

        public override void OnEnter()
        {
            effects.Clear(); effectsSpeed.Clear(); activePlanets.Clear(); planetSpeed.Clear();
            zPosition.Clear(); planets.Clear(); visibility.Clear();
            var cam = Camera.Main;
            sizeY = cam?.OrthographicSize ?? 1f;
            sizeX = sizeY * (cam?.Aspect ?? 1f);

            int count = posibleObj.Length;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    bool found = false;
                    for (int n = 0; n < EffectChecks && !found; n++)
                    {
                        var drawn = SpaceGeometry.TransformOf(posibleObj.Get(Engine.Random.Range(0, count)));
                        found = drawn is not null && !SpaceGeometry.IsVisible(drawn.Position, sizeX, sizeY, 1.5f);
                    }
                    if (!found) break;
                    effects.Add(SpaceGeometry.TransformOf(posibleObj.Get(i)) ?? throw new InvalidOperationException($"effect {i} is no object"));
                    effectsSpeed.Add(Engine.Random.Range(minParalaxSpeed.Value, maxParalaxSpeed.Value));
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }

            int slots = Math.Min(planetCount.Value, posibleEffects.Length);
            for (int v = slots; v < posibleEffects.Length; v++)
                if (SpaceGeometry.TransformOf(posibleEffects.Get(v)) is { } reserve) planets.Add(reserve);
            for (int j = 0; j < slots; j++)
            {
                activePlanets.Add(SpaceGeometry.TransformOf(posibleEffects.Get(j)) ?? throw new InvalidOperationException($"planet {j} is no object"));
                planetSpeed.Add(Engine.Random.Range(minPlanetSpeed.Value, maxPlanetSpeed.Value));
                zPosition.Add(Engine.Random.Range(50, 150));
                visibility.Add(false);
            }
        }

        public override void OnUpdate()
        {
            var dir = direction.Value;
            float t = startTime.Value;
            if (back.Value)
            {
                for (int i = 0; i < effects.Count; i++)
                {
                    var e = effects[i];
                    if (!e.IsAlive()) continue;
                    var p = e.Position - dir * effectsSpeed[i] * t;
                    e.Position = new Vector3(p.X, p.Y, zPos.Value);
                    if (e.SceneObject.Name.Contains("Paralax", StringComparison.Ordinal)) SetLayerVelocity(e, Vector2.Zero);
                }
                return;
            }

            curChangePlanetPos = false;
            if (effects.Count == 0) return;
            float keep = distance.Value + 0.1f;
            foreach (var planet in activePlanets)
                if (planet.IsAlive() && SpaceGeometry.IsVisible(planet.Position, sizeX, sizeY, keep)) visibleObj++;

            for (int i = 0; i < effects.Count; i++)
            {
                bool slot = i < activePlanets.Count;
                if (slot && visibleObj <= 4 && !curChangePlanetPos && planets.Count > 0
                    && !SpaceGeometry.IsVisible(activePlanets[i].Position, sizeX, sizeY, keep))
                    Recycle(i, dir);

                var e = effects[i];
                if (!e.IsAlive()) continue;
                if (SpaceGeometry.IsVisible(e.Position, sizeX, sizeY, creationDistance.Value + 0.1f))
                {
                    try
                    {
                        if (e.SceneObject.Name.Contains("Paralax", StringComparison.Ordinal))
                            SetLayerVelocity(e, t == 0f ? Vector2.Zero : new Vector2(dir.X, dir.Y) * minParticleParalaxSpeed.Value / 1.5f);
                        else
                        {
                            var p = e.Position - dir * effectsSpeed[i] * t;
                            e.Position = new Vector3(p.X, p.Y, zPos.Value);
                        }
                        if (slot)
                        {
                            var planet = activePlanets[i];
                            var p = planet.Position - dir * planetSpeed[i] * t;
                            planet.Position = new Vector3(p.X, p.Y, zPos.Value - 200f + zPosition[i]);
                        }
                    }
                    catch (Exception ex)
                    {
                        Log.Error(ex);
                    }
                }
                else
                {
                    var p = SpaceGeometry.RotateV2(dir, Engine.Random.Range(-40, 40)) * creationDistance.Value * sizeX;
                    e.Position = new Vector3(p.X, p.Y / SpaceGeometry.Aspect, zPos.Value);
                    effectsSpeed[i] = Engine.Random.Range(minParalaxSpeed.Value, maxParalaxSpeed.Value);
                    e.Rotation = MathUtil.Euler(0f, 0f, Engine.Random.Range(0, 360));
                }
            }
            visibleObj = 0;
        }

        /// <summary>Puts a reserve planet into the slot ahead of the flight and sends the old one to the reserve.</summary>
        private void Recycle(int i, Vector3 dir)
        {
            int k = Engine.Random.Range(0, planets.Count);
            var fresh = planets[k];
            var old = activePlanets[i];
            activePlanets.Insert(i, fresh);
            SpaceGeometry.SetLookers(fresh, true);
            planets.RemoveAt(k);
            planets.Add(old);
            SpaceGeometry.SetLookers(old, false);
            activePlanets.RemoveAt(i + 1);

            activePlanetObjects.Clear();
            activePlanetObjects.Resize(activePlanets.Count);
            for (int n = 0; n < activePlanets.Count; n++) activePlanetObjects.Set(n, activePlanets[n]);

            posZ = fresh.Position.Z;
            var corner = buttons.OwnerOption == OwnerDefaultOption.UseOwner ? null : GetOwnerDefaultTarget(buttons);
            Vector3? accepted = null;
            for (int n = 0; n < Placements && accepted is null; n++)
            {
                float angle = Engine.Random.Range(-angleToPlanetCreation.Value, angleToPlanetCreation.Value);
                var p = SpaceGeometry.RotateV2(dir, angle) * distance.Value * sizeX * Engine.Random.Range(0.9f, 1.05f);
                var candidate = new Vector3(p.X, p.Y / SpaceGeometry.Aspect, 0f);
                if (SpaceGeometry.DistanceChecker(i, activePlanets, candidate, planetDistance.Value)
                    && QF_SPA_TruePlanetInView.ClearOfButtons(corner, new Vector2(candidate.X, candidate.Y), QF_SPA_TruePlanetInView.Radius(fresh)))
                    accepted = candidate;
            }
            if (accepted is null)
            {
                float angle = Engine.Random.Range(-angleToPlanetCreation.Value, angleToPlanetCreation.Value);
                var p = SpaceGeometry.RotateV2(dir, angle) * distance.Value * sizeX * 2.5f;
                fresh.Position = new Vector3(p.X, p.Y / SpaceGeometry.Aspect, posZ);
            }

            float s = fresh.LocalScale.X, min = minPlanetSpeed.Value, max = maxPlanetSpeed.Value;
            float f = s < 0.6f ? 1.25f : s < 0.8f ? 1.15f : 1f;
            planetSpeed[i] = Engine.Random.Range(f * min, f * max);

            if (accepted is { } at)
            {
                curChangePlanetPos = true;
                fresh.Position = new Vector3(at.X, at.Y, zPos.Value - 200f);
            }
        }

        /// <summary>Where a planet sent to the reserve waits: far above the view.</summary>
        public const float OutOfSightY = 9000f;

        /// <summary>Puts the planet into the slot (from the reserve, the slot's planet going there, out of sight; a planet
        /// already in a slot keeps its own) and moves it to the point at the slot's depth; the slot it stands in.</summary>
        public int PlaceInSlot(Transform planet, int slot, Vector2 at)
        {
            int own = activePlanets.IndexOf(planet);
            if (own < 0)
            {
                var old = activePlanets[slot];
                planets.Remove(planet);
                planets.Add(old);
                SpaceGeometry.SetLookers(old, false);
                // The reserve does not drift: left where it stood, the planet would hang still in the view (perhaps under
                // a corner button) while everything else flies by.
                if (old.IsAlive()) old.Position = new Vector3(0f, OutOfSightY, old.Position.Z);
                activePlanets[slot] = planet;
                SpaceGeometry.SetLookers(planet, true);
                activePlanetObjects.Clear();
                activePlanetObjects.Resize(activePlanets.Count);
                for (int n = 0; n < activePlanets.Count; n++) activePlanetObjects.Set(n, activePlanets[n]);
                own = slot;
            }
            planet.Position = new Vector3(at.X, at.Y, zPos.Value - 200f + zPosition[own]);
            return own;
        }

        /// <summary>Gives each layer of a layered effect its own drift, the n-th layer n times the base.</summary>
        private static void SetLayerVelocity(Transform effect, Vector2 unit)
        {
            for (int c = 0; c < effect.ChildCount; c++)
            {
                var layer = effect.GetChild(c);
                if (layer.ChildCount == 0) continue;
                var ps = layer.GetChild(0).SceneObject.GetComponent<ParticleSystem>();
                if (ps is null) continue;
                int n = c + 1;
                ps.VelocityOverLifetime.X = new MinMax(unit.X * n);
                ps.VelocityOverLifetime.Y = new MinMax(unit.Y * n);
            }
        }
    }
}
