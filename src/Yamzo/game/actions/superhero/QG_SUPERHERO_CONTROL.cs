// One shot of the superhero game. The child presses on the hero and pulls back: the cape stretches,
// the hero turns toward the launch, and a row of dots with a line shows the flight; the first
// letter board the path crosses is outlined. Letting go flies the hero with 3D physics (the camera
// zooms along when the board carries the right letter); reaching the board tells the board and this
// machine whether the letter was right. The scene's button can send the hero along an arc instead.
// While the child does nothing, a demonstration swings the hero with its path shown. The state
// finishes when the hero leaves the playing area.
// The dots, the gathered colliders and the lookers are found on entry, not per frame.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Preferences;
using Zoriri.Hints;
using Zoriri.Runtime;

namespace Zoriri.SuperheroGame
{
    public sealed class QG_SUPERHERO_CONTROL : FsmStateAction
    {
        public const string SoundTag = "GAMES/SUPERHERO/";
        public const string FirstPlayKey = "QG/SUP/FirstPlay";
        public const string CloudOffGlobal = "QG/SUPERHERO/cloudoff";
        public const string HandSwitchGlobal = "Roror/Hand/ActiveSwitch";
        public const string LetterTag = "QG/SUP/Letter";
        public const string InterTag = "QG/SUP/Inter";
        public const string PlayerTag = "Player";
        public const string ButtonAttackEvent = "QG/SUP/Board/letterAtack";
        public const float MaxVelocity = SlingshotFlight.MaxVelocity;
        public const float LaunchFactor = SlingshotFlight.LaunchFactor;
        public const float PointerRayLength = 1200f;
        public const float Gravity = 981f;
        private static readonly Vector3 TargetOffset = new(0f, 150f, -500f);

        public FsmSceneObject cloak = new();
        public FsmBool FlyTrigger = new();
        public FsmBool tuchMove = new();
        public FsmSceneObject shotTarget = new();
        public FsmVector2 positionMaxFinish = new();
        public FsmString trueLetter = "";
        public FsmSceneObject parentOtherObject = new();
        public FsmSceneObject heroParent = new();
        public FsmSceneObject trail = new();
        public FsmBool moveCamera = new();
        public FsmFloat scaleCloak = new();
        public FsmVector2 vec3Move = new();
        public FsmFloat timeButtonFly = new();
        public FsmColor colorUnder = new();
        public FsmBool useBadColor = new();
        public FsmFloat outlineSize = new();
        public FsmColor colorBadUnder = new();
        public FsmBool offCollider = new();
        public FsmSceneObject dotPref = new();
        public FsmFloat dosScale = new();
        public FsmSceneObject lineRender = new();
        public FsmSceneObject parentDots = new();
        public FsmInt countDots = new();
        public FsmFloat distanсBetweenDots = new();
        public FsmBool helpHandEnable = new();
        /// <summary>The hint hand, when the scene has one: the demonstration then aims as the hand pulls, so the path it
        /// shows is the path of the pull the hand shows.</summary>
        public FsmSceneObject demoHand = new();
        public FsmEvent? attack;
        public FsmEvent? goodLetter;
        public FsmEvent? badReaction;
        public FsmEvent? flyEvent;
        public FsmEvent? offInter;
        public FsmEvent? handForce;
        public FsmEventTarget eventTarget = new();

        // Scene references, found on entry.
        private SceneObject? hero;
        private Camera? mainCamera;
        private SceneObject? cloakObject;
        private SceneObject? food;
        private readonly List<Looker> lookers = new();
        private LineRenderer? line;
        private readonly List<Collider> otherColliders = new();
        public SceneObject?[] dots = Array.Empty<SceneObject?>();

        // Numbers taken on entry.
        public int countDot;
        public float distansPerDot;
        public float foodSizeY;
        private Vector3 cloakStartScale;
        private Vector3 heroStart;
        private Vector3 cameraStart;
        private Vector2 maxPosition;
        private Vector3 fullDotScale;

        // Aim.
        public float length;
        public float lengthOld;
        /// <summary>The pull's length as the shot takes it (<see cref="length"/> eases toward it for the cape).</summary>
        public float aimLength;
        public float angleZ;
        public Vector3 heroRotate;
        public Vector3 vecVelosity;
        private Vector3 mousPos;
        private RaycastHit pointerHit;
        private bool pointerHitValid;

        // Path.
        public int indexDot;
        public int oldIndexDot;
        public bool stopRayCastNext;
        private Collider? lastHitCollider;

        // Targets.
        public SceneObject? markedLetter;
        public SceneObject? followedLetter;
        public SceneObject? board;
        public SceneObject? interTarget;
        public SceneObject? shotObject;
        public Vector3 targetPoint;

        // Flight.
        public bool triggerFly;
        private Rigidbody? body;
        private float? oldY;
        private Routine? flightRoutine;
        private bool reactionRunning;

        // Idle and demonstration.
        public float timeHandHelp;
        public bool handHelp;
        public int countBadTuoch;
        public bool first;
        // The time scale the demonstration found when it slowed the game, given back whenever the
        // demonstration ends, whichever way (also when the state is left in the middle of it).
        private bool slowedByDemo;
        private float timeScaleBeforeDemo = 1f;

        private YZ4_QB_PlaySoundByName? sound;
        private QG_Mute_Sound? mute;

        public override void Reset()
        {
            cloak = new FsmSceneObject();
            FlyTrigger = new FsmBool();
            tuchMove = new FsmBool();
            shotTarget = new FsmSceneObject();
            positionMaxFinish = new FsmVector2();
            trueLetter = "";
            parentOtherObject = new FsmSceneObject();
            heroParent = new FsmSceneObject();
            trail = new FsmSceneObject();
            moveCamera = new FsmBool();
            scaleCloak = new FsmFloat();
            vec3Move = new FsmVector2();
            timeButtonFly = new FsmFloat();
            colorUnder = new FsmColor();
            useBadColor = new FsmBool();
            outlineSize = new FsmFloat();
            colorBadUnder = new FsmColor();
            offCollider = new FsmBool();
            dotPref = new FsmSceneObject();
            dosScale = new FsmFloat();
            lineRender = new FsmSceneObject();
            parentDots = new FsmSceneObject();
            countDots = new FsmInt();
            distanсBetweenDots = new FsmFloat();
            helpHandEnable = new FsmBool();
            demoHand = new FsmSceneObject();
            attack = FsmEvent.GetFsmEvent("QG/SUP/Board/letterAtack");
            goodLetter = FsmEvent.GetFsmEvent("QG/SUP/Board/trueLetter");
            badReaction = FsmEvent.GetFsmEvent("QG/SUP/Board/falseLetter");
            flyEvent = FsmEvent.GetFsmEvent("QG/SUP/PersC/FoodAnim/Fly");
            offInter = FsmEvent.GetFsmEvent("QG/SUP/Inter/Leave");
            handForce = FsmEvent.GetFsmEvent("QG/SUP/HandC/ShowCloak");
            eventTarget = new FsmEventTarget();
        }

        public override void OnEnter()
        {
            oldY = -2000f;
            flightAnswered = false;
            sound = new YZ4_QB_PlaySoundByName { loop = true };
            mute = new QG_Mute_Sound { oneSoundOff = true };
            hero = Owner;
            lookers.Clear();
            hero.GetComponentsInChildren<Looker>(true).ForEach(lookers.Add);
            heroRotate = Vector3.Zero;
            countBadTuoch = 0;
            timeHandHelp = ActionPrefs.HasKey(FirstPlayKey) ? 0f : 12f;
            if (trail.Value.IsAlive()) trail.Value!.SetActive(false);
            food = FirstChild(heroParent.Value);
            moveCamera.Value = false;
            triggerFly = false;
            FlyTrigger.Value = false;
            countDot = countDots.Value;
            distansPerDot = distanсBetweenDots.Value;
            mainCamera = Camera.Main;
            cloakObject = cloak.Value.IsAlive() ? cloak.Value : null;
            otherColliders.Clear();
            if (!offCollider.Value && parentOtherObject.Value.IsAlive())
                otherColliders.AddRange(parentOtherObject.Value!.GetComponentsInChildren<Collider>(true));
            if (countDot == 0) countDot = 100;
            if (distansPerDot == 0f) distansPerDot = 0.5f;
            line = lineRender.Value.IsAlive() ? lineRender.Value!.GetComponent<LineRenderer>() : null;
            float foodHeight = SlingshotFlight.HeroRadius(food) * 2f;
            if (line is not null)
            {
                line.PositionCount = countDot;
                line.StartWidth = line.EndWidth = foodHeight;
            }
            foodSizeY = foodHeight / 2f;
            first = false;
            cloakStartScale = cloakObject is not null ? cloakObject.Transform.LocalScale : Vector3.One;
            heroStart = hero.Transform.Position;
            cameraStart = mainCamera.IsAlive() ? mainCamera!.Transform.Position : Vector3.Zero;
            SetOtherColliders(true);
            lengthOld = 40f;
            maxPosition = positionMaxFinish.Value;
            stopRayCastNext = false;
            // The shot's own gravity holds only while this state runs: other scenes keep the gravity they had.
            if (!holdsGravity)
            {
                gravityBefore = Physics.Gravity;
                holdsGravity = true;
            }
            Physics.Gravity = new Vector3(0f, -Gravity, 0f);
            fullDotScale = new Vector3(dosScale.Value);
            MakeDots();
        }

        private static SceneObject? FirstChild(SceneObject? parent) =>
            parent.IsAlive() && parent!.Transform.ChildCount > 0 ? parent.Transform.GetChild(0).SceneObject : null;

        private void MakeDots()
        {
            dots = new SceneObject?[countDot];
            var parent = parentDots.Value.IsAlive() ? parentDots.Value : null;
            if (parent is not null && parent.Transform.ChildCount >= countDot)
            {
                for (int i = 0; i < countDot; i++) dots[i] = parent.Transform.GetChild(i).SceneObject;
                return;
            }
            if (!dotPref.Value.IsAlive()) return;
            for (int i = 0; i < countDot; i++)
            {
                var dot = EngineObject.Instantiate(dotPref.Value!, parent?.Transform);
                dot.Transform.LocalScale = fullDotScale * ((countDot - i) / (float)countDot);
                dots[i] = dot;
            }
        }

        private void SetOtherColliders(bool on)
        {
            if (offCollider.Value) return;
            foreach (var c in otherColliders)
                if (c.IsAlive()) c.Enabled = on;
        }

        public override void OnUpdate()
        {
            if (hero is null || !hero.IsAlive()) return;
            if (triggerFly)
            {
                if (body.IsAlive() && body!.Velocity.LengthSquared() >= 1e-10f)
                {
                    vecVelosity = body.Velocity;
                    angleZ = MathF.Atan2(vecVelosity.Y, vecVelosity.X) * MathUtil.Rad2Deg;
                    hero.Transform.EulerAngles = new Vector3(0f, 0f, angleZ);
                }
                SweepFlight();
                CheckFoodGot();
                return;
            }
            if (InputMT.GetMouseButton(0))
            {
                pointerHitValid = mainCamera.IsAlive() && Physics.Raycast(mainCamera!.ScreenPointToRay(InputMT.mousePosition), out pointerHit, PointerRayLength);
                if (pointerHitValid && HitIsPlayer(pointerHit)) Aim();
                else if (Vector3.Distance(InputMT.mousePosition, mousPos) >= 3f) ChackHelp();
            }
            else if (tuchMove.Value)
            {
                mute?.SoundName("cloak");
                tuchMove.Value = false;
                shotObject = shotTarget.Value;
                flightRoutine = StartRoutine(ButtonShot());
            }
            else if (InputMT.GetMouseButtonUp(true))
            {
                mute?.SoundName("cloak");
                if (pointerHitValid && HitIsPlayer(pointerHit) && !Release()) return;
            }
            else ChackHelp();
            if (handHelp && helpHandEnable.Value) HelpHandler();
        }

        // The flight is followed step by step (the body moves only in the fixed step): each step's move is tested
        // with the path's own test, so the hero answers at the board it touches, right or wrong, marked or not.
        public override void OnFixedUpdate()
        {
            if (triggerFly) SweepFlight();
        }

        private Vector3 flightLast;
        private bool flightAnswered;

        /// <summary>Tests the hero's move since the last look; a letter board it touched answers the shot.</summary>
        private void SweepFlight()
        {
            if (flightRoutine is not null || flightAnswered || reactionRunning || hero is null || !hero.IsAlive()) return;
            var now = hero.Transform.Position;
            var last = flightLast;
            flightLast = now;
            if (now == last || !(last.X < maxPosition.X && last.Y > maxPosition.Y)) return;
            if (!SlingshotFlight.Touch(last, now, foodSizeY, out var hit, out _)) return;
            var target = hit.Collider!.SceneObject;
            // An intermediate target is only aimed at; boards answer.
            if (!target.CompareTag(LetterTag) || target.GetComponentInChildren<TextMesh>(true) is not { } text) return;
            bool right = text.SceneObject.Name == trueLetter.Value;
            if (right && !moveCamera.Value)
            {
                FsmVariables.Global.GetFsmBool(HandSwitchGlobal).Value = false;
                if (!FsmEvent.IsNullOrEmpty(offInter)) Fsm.Broadcast(offInter!);
            }
            if (!ReferenceEquals(target, shotObject)) SendToFsm(target, "FSM", attack?.Name);
            shotObject = target;
            followedLetter = text.SceneObject;
            targetPoint = target.Transform.Position + TargetOffset;
            moveCamera.Value = right;
            CheckRact();
        }

        private static bool HitIsPlayer(RaycastHit hit) => hit.Collider.IsAlive() && hit.Collider!.CompareTag(PlayerTag);

        private void Aim()
        {
            mousPos = InputMT.mousePosition;
            if (InputMT.GetMouseButtonDown(0)) sound?.DoPlaySound(SoundTag, "cloak", "sfx");
            if (!first)
            {
                handHelp = false;
                EndSlowDown();
                Time.TimeScale = 1f;
                timeHandHelp = 0f;
                if (CloakAnimation() is { } anim) Tween.Pause(anim);
                OffHand();
                FsmVariables.Global.GetFsmBool(CloudOffGlobal).Value = true;
                first = true;
            }
            var h = hero!.Transform.Position;
            var pull = new Vector2(h.X - pointerHit.Point.X, h.Y - pointerHit.Point.Y);
            // The shot goes where the pointer stands: the launch takes the pull's own length and angle, so what the
            // path shows and where the hero flies depend neither on the frame rate nor on how long the child held.
            // Only the hero's turn and the cape's stretch ease toward it.
            aimLength = SlingshotFlight.SteadyAim(pull, out angleZ);
            length = lengthOld + (aimLength - lengthOld) * Mathf.Clamp01(10f * Time.DeltaTime);
            TurnHeroToward(angleZ);
            if (cloakObject is not null) cloakObject.Transform.LocalScale = new Vector3(scaleCloak.Value, scaleCloak.Value * length / 70f, 1f);
            lengthOld = length;
            vecVelosity = SlingshotFlight.AimVelocity(aimLength, angleZ);
            if (vecVelosity.Length() > MaxVelocity) vecVelosity = Vector3.Normalize(vecVelosity) * MaxVelocity;
            SetTrajectoryPoints(hero.Transform.LocalPosition, vecVelosity);
        }

        private void TurnHeroToward(float target)
        {
            float z = hero!.Transform.EulerAngles.Z;
            if (z > 180f) z -= 360f;
            z += (target - z) * Mathf.Clamp01(10f * Time.DeltaTime);
            hero.Transform.EulerAngles = new Vector3(heroRotate.X, heroRotate.Y, z);
            heroRotate.Z = z;
        }

        private ClipAnimation? CloakAnimation() => FirstChild(cloakObject) is { } c ? c.GetComponent<ClipAnimation>() : null;

        /// <summary>Places the dots and the line along the flight from <paramref name="start"/> with the aim velocity and
        /// tests the flight for targets. The path is the flight the launch will make (<see cref="SlingshotFlight"/>): the
        /// physics step's own sums, and the hero's own size meeting the boards, so the first board the path ends at is
        /// the board the hero touches.</summary>
        public void SetTrajectoryPoints(Vector3 start, Vector3 velocity)
        {
            if (line is not null)
            {
                line.SceneObject.SetActive(true);
                if (line.PositionCount < oldIndexDot) line.PositionCount++;
            }
            stopRayCastNext = false;
            float contact = PredictFlight(start, velocity);
            for (int i = 0; i < countDot; i++)
            {
                var dot = dots[i];
                if (dot is null) continue;
                // Dots stand the flight time apart that the aim's own units give (distansPerDot per launch factor).
                float t = i * distansPerDot / LaunchFactor;
                var (at, heading) = PathAt(t);
                var dt = dot.Transform;
                dt.Position = new Vector3(at.X, at.Y, -8f);
                dt.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(heading.Y, heading.X) * MathUtil.Rad2Deg);
                if (i == 0 || t >= contact)
                {
                    if (oldIndexDot != indexDot)
                    {
                        oldIndexDot = indexDot;
                        for (int j = 0; j <= oldIndexDot && j < countDot; j++)
                            if (dots[j] is { } d) d.Transform.LocalScale = fullDotScale * Math.Clamp((oldIndexDot - j) / (float)oldIndexDot + 0.1f, 0.5f, 1f);
                    }
                    dot.SetActive(false);
                }
                else
                {
                    dot.SetActive(true);
                    indexDot = i;
                }
                if (line is not null && i < line.PositionCount) line.SetPosition(i, dt.Position);
            }
            if (line is not null && line.PositionCount > oldIndexDot + 1) line.PositionCount--;
            if (!stopRayCastNext)
            {
                if (oldIndexDot != countDot)
                {
                    for (int j = 0; j < oldIndexDot && j < countDot; j++)
                        if (dots[j] is { } d) d.Transform.LocalScale = fullDotScale * Math.Clamp((oldIndexDot - j) / (float)oldIndexDot, 0.5f, 1f);
                    oldIndexDot = countDot;
                }
                SetLatterOldMaterial();
            }
        }

        // The predicted flight: the body's position after each fixed step (0 = the launch point) and its velocity then.
        private readonly List<Vector3> pathPoints = new();
        private readonly List<Vector3> pathVelocities = new();
        private float touchAlong;

        /// <summary>Steps the flight as far as the dots reach, testing each step's move for a target (inside the play
        /// limits) until one is found; the flight time at which the hero touches it, or infinity.</summary>
        private float PredictFlight(Vector3 start, Vector3 aimVelocity)
        {
            float dt = Time.FixedDeltaTime;
            float drag = hero.IsAlive() && hero!.GetComponent<Rigidbody>() is { } rb ? rb.Drag : 0f;
            var g = Physics.Gravity;
            var v = SlingshotFlight.LaunchVelocity(aimVelocity);
            var p = start;
            pathPoints.Clear();
            pathVelocities.Clear();
            pathPoints.Add(p);
            pathVelocities.Add(v);
            float contact = float.PositiveInfinity;
            if (!(dt > 0f)) return contact;
            int steps = (int)MathF.Ceiling(Math.Max(countDot - 1, 0) * distansPerDot / LaunchFactor / dt) + 1;
            for (int n = 0; n < steps; n++)
            {
                var last = p;
                SlingshotFlight.Step(ref p, ref v, g, dt, drag);
                pathPoints.Add(p);
                pathVelocities.Add(v);
                if (float.IsInfinity(contact))
                {
                    ShotRay(last, p);
                    if (stopRayCastNext) contact = (n + touchAlong) * dt;
                }
            }
            return contact;
        }

        /// <summary>Where the predicted flight is at the time, and which way it goes.</summary>
        private (Vector3 at, Vector3 heading) PathAt(float t)
        {
            float dt = Time.FixedDeltaTime;
            if (!(dt > 0f) || pathPoints.Count < 2) return (pathPoints.Count > 0 ? pathPoints[0] : Vector3.Zero, pathVelocities.Count > 0 ? pathVelocities[0] : Vector3.UnitX);
            float steps = t / dt;
            int n = Math.Clamp((int)MathF.Floor(steps), 0, pathPoints.Count - 2);
            float f = Math.Clamp(steps - n, 0f, 1f);
            return (Vector3.Lerp(pathPoints[n], pathPoints[n + 1], f), pathVelocities[n + 1]);
        }

        /// <summary>Tests the hero's move from p to q (its own size, <see cref="foodSizeY"/>) for a letter board or an
        /// intermediate target, and marks what it meets.</summary>
        public void ShotRay(Vector3 p, Vector3 q)
        {
            if (!(p.X < maxPosition.X && p.Y > maxPosition.Y)) return;
            if (!SlingshotFlight.Touch(p, q, foodSizeY, out var hit, out touchAlong)) return;
            var collider = hit.Collider;
            if (!collider.IsAlive()) return;
            lastHitCollider = collider;
            var hitObject = collider!.SceneObject;
            if (!ReferenceEquals(hitObject, board) && markedLetter.IsAlive()) SetLatterOldMaterial();
            if (hitObject.CompareTag(LetterTag))
            {
                if (!markedLetter.IsAlive())
                {
                    board = hitObject;
                    var text = hitObject.GetComponentInChildren<TextMesh>(true);
                    if (text is null) return;
                    markedLetter = text.SceneObject;
                    Mark(text);
                    SetOtherColliders(false);
                    collider.Enabled = true;
                }
                stopRayCastNext = true;
            }
            else if (hitObject.CompareTag(InterTag))
            {
                SetOtherColliders(false);
                if (markedLetter.IsAlive() && markedLetter!.GetComponent<Renderer>() is { } r) r.Material.SetFloat("_OutlineWidth", 0f);
                markedLetter = null;
                interTarget = hitObject;
                stopRayCastNext = true;
            }
        }

        private void Mark(TextMesh text)
        {
            var m = text.Material;
            m.ShaderKeywords = new[] { "OUTLINE_ON" };
            bool bad = useBadColor.Value && text.SceneObject.Name != trueLetter.Value;
            m.SetColor("_OutlineColor", bad ? colorBadUnder.Value : colorUnder.Value);
            m.SetFloat("_OutlineWidth", outlineSize.Value);
        }

        /// <summary>Forgets the intermediate target and takes the outline off the marked letter.</summary>
        public void SetLatterOldMaterial()
        {
            interTarget = null;
            if (markedLetter is not null)
            {
                foreach (var l in lookers) if (l.IsAlive()) l.lookObject = null;
                if (markedLetter.IsAlive() && markedLetter.GetComponent<Renderer>() is { } r) r.Material.SetFloat("_OutlineWidth", 0f);
                markedLetter = null;
            }
            SetOtherColliders(true);
        }

        /// <summary>Hides the path and forgets its target.</summary>
        public void DotOff()
        {
            foreach (var d in dots)
            {
                if (!d.IsAlive()) continue;
                d!.SetActive(false);
                d.Transform.Position = new Vector3(0f, -1000f, 0f);
            }
            if (line.IsAlive()) line!.SceneObject.SetActive(false);
            SetLatterOldMaterial();
        }

        /// <summary>Let go on the hero; false when the path hit a target that cannot be shot (nothing launches).</summary>
        private bool Release()
        {
            ActionPrefs.SetString(FirstPlayKey, "true");
            if (stopRayCastNext)
            {
                if (markedLetter.IsAlive())
                {
                    if (markedLetter!.GetComponent<Renderer>() is { } r) r.Material.SetFloat("_OutlineWidth", 0f);
                    shotObject = lastHitCollider.IsAlive() ? lastHitCollider!.SceneObject : board;
                    if (markedLetter.Name == trueLetter.Value)
                    {
                        moveCamera.Value = true;
                        FsmVariables.Global.GetFsmBool(HandSwitchGlobal).Value = false;
                        if (!FsmEvent.IsNullOrEmpty(offInter)) Fsm.Broadcast(offInter!);
                    }
                    else moveCamera.Value = false;
                }
                else
                {
                    SetOtherColliders(false);
                    moveCamera.Value = false;
                    if (!interTarget.IsAlive()) return false;
                    shotObject = interTarget;
                }
                SendToFsm(shotObject, "FSM", attack?.Name);
                targetPoint = shotObject!.Transform.Position + TargetOffset;
            }
            if (line.IsAlive()) line!.SceneObject.SetActive(false);
            triggerFly = true;
            FlyTrigger.Value = true;
            Shoot();
            return true;
        }

        private static void SendToFsm(SceneObject? target, string fsmName, string? eventName)
        {
            if (!target.IsAlive() || string.IsNullOrEmpty(eventName)) return;
            foreach (var c in target!.GetComponents<FsmComponent>())
                if (c.FsmName == fsmName) { c.SendEvent(eventName!); return; }
        }

        /// <summary>Launches the hero with its aim's velocity.</summary>
        public void Shoot()
        {
            triggerFly = true;
            FlyTrigger.Value = true;
            flightLast = hero!.Transform.Position;
            flightAnswered = false;
            SendToFsm(hero, "FoodAnim", flyEvent?.Name);
            if (markedLetter.IsAlive()) followedLetter = markedLetter;
            if (cloakObject is not null) cloakObject.Transform.LocalScale = new Vector3(scaleCloak.Value);
            if (!body.IsAlive())
            {
                body = hero!.GetComponent<Rigidbody>() ?? hero.AddComponent<Rigidbody>();
            }
            body!.IsKinematic = false;
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            if (line.IsAlive()) line!.SceneObject.SetActive(false);
            foreach (var d in dots) if (d.IsAlive()) d!.SetActive(false);
            if (sound is not null)
            {
                sound.loop = false;
                sound.DoPlaySound(SoundTag, "shot", "sfx");
            }
            if (vecVelosity.Length() > MaxVelocity) vecVelosity = Vector3.Normalize(vecVelosity) * MaxVelocity;
            body.AddForce(SlingshotFlight.LaunchVelocity(vecVelosity), ForceMode.VelocityChange);
        }

        /// <summary>The launch button's flight: a curved arc at the chosen board.</summary>
        public IEnumerator ButtonShot()
        {
            FlyTrigger.Value = triggerFly = true;
            timeHandHelp = 0f;
            handHelp = false;
            EndSlowDown();
            DotOff();
            SendToFsm(hero, "FoodAnim", flyEvent?.Name);
            SendToFsm(shotObject, "FSM", ButtonAttackEvent);
            if (!shotObject.IsAlive()) yield break;
            targetPoint = shotObject!.Transform.Position + TargetOffset;
            var text = shotObject.GetComponentInChildren<TextMesh>(true);
            SceneObject letter;
            if (text is not null)
            {
                letter = text.SceneObject;
                followedLetter = letter;
                if (text.Text == trueLetter.Value)
                {
                    FsmVariables.Global.GetFsmBool(HandSwitchGlobal).Value = false;
                    moveCamera.Value = true;
                }
                else moveCamera.Value = false;
            }
            else
            {
                moveCamera.Value = false;
                letter = shotTarget.Value.IsAlive() ? shotTarget.Value! : shotObject;
                markedLetter = letter;
                followedLetter = letter;
            }
            var start = hero!.Transform.Position;
            var lp = letter.Transform.Position;
            var finish = new Vector3(lp.X - 150f, lp.Y, lp.Z);
            float camTop = mainCamera.IsAlive() ? mainCamera!.Transform.Position.Y + mainCamera.OrthographicSize : start.Y;
            var control = new Vector3(start.X + (finish.X - start.X) / 3f, finish.Y + 0.3f * MathF.Abs(camTop - start.Y), start.Z);
            float time = 0f;
            // Timed by the horizontal distance either way: a board left of the hero still ends its arc,
            // and a board straight above it (no distance) is reached at once.
            float span = MathF.Abs(timeButtonFly.Value * (finish.X - start.X) / 1000f);
            float rate = span > 0f ? 1f / span : float.PositiveInfinity;
            var last = hero.Transform.Position;
            yield return new WaitForEndOfFrame();
            while (hero.IsAlive())
            {
                time += Time.DeltaTime * rate;
                var at = QG_QuadraticBizie.CalculationQuadraticBiziePosition(Math.Min(time, 1f), start, finish, control);
                hero.Transform.Position = at;
                hero.Transform.EulerAngles = new Vector3(0f, 0f, QG_QuadraticBizie.CalculateAngle(Vector3.UnitX, at - last));
                if (time >= 1f)
                {
                    CheckRact();
                    yield break;
                }
                last = at;
                yield return new WaitForEndOfFrame();
            }
        }

        /// <summary>Each launched frame: the camera follows a right shot; reaching the board starts the reaction.</summary>
        public void CheckFoodGot()
        {
            var h = hero!.Transform.Position;
            if (moveCamera.Value)
            {
                float span = targetPoint.X - heroStart.X;
                float t = span != 0f ? (h.X - heroStart.X) / span : 1f;
                float u = Mathf.Clamp01(t);
                if (mainCamera.IsAlive())
                {
                    var goal = new Vector2(targetPoint.X + 150f, targetPoint.Y);
                    var xy = new Vector2(cameraStart.X, cameraStart.Y) + (goal - new Vector2(cameraStart.X, cameraStart.Y)) * u;
                    mainCamera!.Transform.Position = new Vector3(xy.X, xy.Y, cameraStart.Z + (-1000f - cameraStart.Z) * u);
                    mainCamera.OrthographicSize = 768f - 318f * u;
                }
                if (followedLetter.IsAlive())
                {
                    var l = followedLetter!.Transform.Position;
                    if ((MathF.Abs(h.X - l.X) < 150f && MathF.Abs(h.Y - l.Y) < 150f) || l.X < h.X - 150f) CheckRact();
                    else if (oldY is { } y && y > h.Y)
                    {
                        if (h.Y < l.Y - 50f) CheckRact();
                    }
                    else oldY = h.Y;
                }
            }
            else if (flightRoutine is not null && followedLetter.IsAlive())
            {
                // A button flight at a wrong letter answers near it; a launched hero answers where it touches a board.
                var l = followedLetter!.Transform.Position;
                if (new Vector2(l.X - h.X, l.Y - h.Y).Length() < 1.25f * foodSizeY + 150f) CheckRact();
            }
            if (h.X > maxPosition.X || h.Y < maxPosition.Y) Finish();
        }

        /// <summary>Starts the reaction once per hit.</summary>
        public void CheckRact()
        {
            if (reactionRunning) return;
            vec3Move.Value = new Vector2(targetPoint.X, targetPoint.Y);
            reactionRunning = true;
            StartRoutine(Reaction());
        }

        /// <summary>Tells the board and this machine whether the letter was right.</summary>
        public IEnumerator Reaction()
        {
            if (flightRoutine is not null) StopRoutine(flightRoutine);
            flightRoutine = null;
            SetLatterOldMaterial();
            foreach (var l in lookers) if (l.IsAlive()) l.lookObject = shotObject.IsAlive() ? shotObject!.Transform : null;
            // One answer per shot: the followed letter is let go, so a shot that stays near its board
            // after the reaction does not answer again (a right hit would otherwise also count as wrong).
            followedLetter = null;
            flightAnswered = true;
            var e = moveCamera.Value ? goodLetter : badReaction;
            moveCamera.Value = false;
            reactionRunning = false;
            if (!FsmEvent.IsNullOrEmpty(e))
            {
                SendToFsm(shotObject, "FSM", e!.Name);
                Fsm.Event(e);
            }
            yield break;
        }

        /// <summary>Every idle frame: the hero turns back, and after 15 s a demonstration starts.</summary>
        public void ChackHelp()
        {
            if (timeHandHelp > 0.4f && !handHelp) TurnHeroToward(0f);
            if (timeHandHelp > 15f)
            {
                if (AdaptiveHandShowing()) timeHandHelp -= 5f;
                else
                {
                    timeHandHelp = 0f;
                    handHelp = true;
                    if (!FsmEvent.IsNullOrEmpty(handForce)) Fsm.Broadcast(handForce!);
                    countBadTuoch++;
                }
            }
            timeHandHelp += Time.DeltaTime;
            if (first)
            {
                var e = hero!.Transform.EulerAngles;
                if (e != Vector3.Zero) FsmVariables.Global.GetFsmBool(CloudOffGlobal).Value = false;
                if (cloakObject is not null)
                {
                    cloakObject.Transform.LocalScale = new Vector3(cloakStartScale.X, cloakStartScale.Y, 1f);
                    CloakAnimation()?.Play();
                }
                OffHand();
                DotOff();
                first = false;
            }
        }

        /// <summary>The demonstration: the hero swings with its path shown (or, with a hint hand, is aimed as the hand
        /// pulls); every eleventh one runs at half speed.</summary>
        public void HelpHandler()
        {
            if (timeHandHelp <= 0.9f) return;
            if (demoHand.Value.IsAlive() && demoHand.Value!.ActiveInHierarchy)
            {
                // Aimed as by a finger where the hand is: nothing until the hand has begun to pull.
                var h = hero!.Transform.Position;
                var hand = demoHand.Value.Transform.Position;
                var pull = new Vector2(h.X - hand.X, h.Y - hand.Y);
                if (pull.Length() >= 30f)
                {
                    float aim = SlingshotFlight.SteadyAim(pull, out float angle);
                    hero.Transform.EulerAngles = new Vector3(0f, 0f, angle);
                    if (cloakObject is not null) cloakObject.Transform.LocalScale = new Vector3(scaleCloak.Value, scaleCloak.Value * aim / 70f, 1f);
                    vecVelosity = SlingshotFlight.AimVelocity(aim, angle);
                    SetTrajectoryPoints(hero.Transform.LocalPosition, vecVelosity);
                }
            }
            else
            {
                hero!.Transform.EulerAngles = new Vector3(0f, 0f, 15f * timeHandHelp);
                if (cloakObject is not null) cloakObject.Transform.LocalScale = new Vector3(scaleCloak.Value, scaleCloak.Value * timeHandHelp * 0.9f, 1f);
                vecVelosity = Vector3.Transform(new Vector3(75f * timeHandHelp, 0f, 0f), hero.Transform.Rotation);
                SetTrajectoryPoints(hero.Transform.LocalPosition, vecVelosity);
            }
            if (countBadTuoch > 10)
            {
                if (!slowedByDemo) timeScaleBeforeDemo = Time.TimeScale;
                slowedByDemo = true;
                Time.TimeScale = 0.5f;
                countBadTuoch = -1;
            }
            if (timeHandHelp > 2.5f)
            {
                EndSlowDown();
                OffHand();
                hero.Transform.EulerAngles = Vector3.Zero;
                if (cloakObject is not null) cloakObject.Transform.LocalScale = new Vector3(cloakStartScale.X, cloakStartScale.Y, 1f);
                DotOff();
                handHelp = false;
            }
        }

        /// <summary>Gives back the time scale the slowed demonstration found.</summary>
        private void EndSlowDown()
        {
            if (!slowedByDemo) return;
            slowedByDemo = false;
            Time.TimeScale = timeScaleBeforeDemo;
        }

        public void OffHand() => FsmVariables.Global.GetFsmBool(HandSwitchGlobal).Value = false;

        private bool holdsGravity;
        private Vector3 gravityBefore;

        public override void OnExit()
        {
            mute?.SoundName("cloak");
            mute?.SoundName("shot");
            EndSlowDown();
            handHelp = false;
            if (cloakObject.IsAlive()) cloakObject!.Transform.LocalScale = new Vector3(cloakStartScale.X, cloakStartScale.Y, 1f);
            DotOff();
            FinishMove();
            if (holdsGravity)
            {
                holdsGravity = false;
                Physics.Gravity = gravityBefore;
            }
        }

        /// <summary>Stops the physics body.</summary>
        public void FinishMove()
        {
            if (!body.IsAlive()) return;
            body!.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        // While the adaptive hint hand shows, a due demonstration waits rather than run over it.
        private static bool AdaptiveHandShowing() => QC_HelpHandControl.instanc is { } hand && hand.GetProces();
    }
}
