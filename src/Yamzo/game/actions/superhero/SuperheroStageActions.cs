// The superhero game's small stage actions: each computes or places one thing when its state is
// entered and finishes at once (QG_SUP_setAlpha alone runs on, fading a colour over time). Camera
// values are the main camera's; w is the screen's half-width in scene units.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Behaviours;

namespace Zoriri.SuperheroGame
{
    /// <summary>
    /// Supplies the superhero stage's state machine with actions that read Fsm variables on entry
    /// and write their results to other variables or directly to transforms, colliders and a
    /// material. The actions never call one another; they share only the lookups in Stage, for the
    /// camera, children by index and the target object. Objects read with "!" must be set before
    /// the state is entered, since those reads have no fallback. Some variables are both input and
    /// output, such as the ghost's position and the hint path, so a later entry continues from the
    /// previous result.
    /// </summary>
    internal static class Stage
    {
        /// <summary>
        /// Fails with a clear message here, so callers can use the camera without a null check of
        /// their own.
        /// </summary>
        public static Camera Camera => Camera.Main ?? throw new InvalidOperationException("the superhero stage needs a main camera");

        /// <summary>
        /// The orthographic size is half the view's height, so multiplying by width over height
        /// gives half the width: size 5 at aspect 1.6 gives 8.
        /// </summary>
        public static float HalfWidth(Camera c) => c.OrthographicSize * c.Aspect;

        public static SceneObject Child(SceneObject parent, int index) => parent.Transform.GetChild(index).SceneObject;

        /// <summary>
        /// The parent must have at least one child; with none the index would be -1.
        /// </summary>
        public static SceneObject LastChild(SceneObject parent) => parent.Transform.GetChild(parent.Transform.ChildCount - 1).SceneObject;

        /// <summary>The given object, or the machine's owner (also for an action run from code, without a machine).</summary>
        public static SceneObject? Resolve(FsmStateAction action, FsmOwnerDefault o) =>
            o.OwnerOption == OwnerDefaultOption.SpecifySceneObject ? o.SceneObject.Value : action.Fsm is null ? null : action.Owner;
    }

    /// <summary>The end and middle points of a curved move whose drop depends on an angle.</summary>
    public sealed class QG_SUPERHERO_GET_positionforAnim : FsmStateAction
    {
        public FsmSceneObject player = new();
        public FsmVector3 finishMove = new();
        public FsmVector3 curvePoint = new();
        public FsmFloat angle = new();
        public FsmFloat coefX = new();
        public FsmFloat coefY = new();

        /// <summary>
        /// The result rests on k, which is 0 at 270 degrees and 1 at 390 (that is, 30). At 270 the
        /// end lies the full coefY below the player; at 30 it is level with the player and the
        /// middle point is half of coefY above.
        /// </summary>
        public override void OnEnter()
        {
            // Angles under 180 are moved up a turn so the range runs unbroken through 360: 350
            // stays 350 and 10 becomes 370, not a jump back to 10.
            float a = angle.Value < 180f ? angle.Value + 360f : angle.Value;
            // k is not clamped: 180 gives -0.75, which makes the drop larger than coefY.
            float k = (a - 270f) / 120f;
            var p = player.Value!.Transform.Position;
            finishMove.Value = new Vector3(p.X + coefX.Value, p.Y - coefY.Value * (1f - k), p.Z);
            // At k = 0.5 (330 degrees) the middle point is a quarter of coefX across and a quarter
            // of coefY down, while the end is half of coefY down.
            curvePoint.Value = new Vector3(p.X + 0.5f * k * coefX.Value, p.Y - coefY.Value * (1f - 1.5f * k), p.Z);
            Finish();
        }
    }

    /// <summary>A position one screen half-width inward from the given x (0 counts as right of the centre).</summary>
    public sealed class QG_SUPERHERO_CAMERA_POSITION : FsmStateAction
    {
        public FsmFloat needPositionX = new();
        public FsmFloat rezultPosition = new();

        public override void OnEnter()
        {
            float w = Stage.HalfWidth(Stage.Camera);
            // The side comes from the sign of x alone, without regard to the camera's position.
            // With w = 8, 10 gives 2 and -10 gives -2; an x nearer to 0 than w crosses over, so 3
            // gives -5.
            rezultPosition.Value = needPositionX.Value >= 0f ? needPositionX.Value - w : needPositionX.Value + w;
            Finish();
        }
    }

    /// <summary>Spreads three rows of platform places from the camera's x by thirds of the half-width.</summary>
    public sealed class QG_SUPERHERO_SET_PLATFORM_POSITION : FsmStateAction
    {
        public FsmArray array1 = new();
        public FsmArray array2 = new();
        public FsmArray array3 = new();
        public FsmFloat scalseLatter = new();

        /// <summary>
        /// camCofX and camPositionX are the step and the origin that SetPositionX reads, so OnEnter
        /// must fill them before the first call.
        /// </summary>
        public float camCofX;
        public float camPositionX;
        public Vector2 param;

        public override void OnEnter()
        {
            var c = Stage.Camera;
            // The narrower screens get the smaller letter scale: 4:3 (about 1.33) takes 0.6, 16:9
            // (about 1.78) takes 0.8.
            scalseLatter.Value = c.Aspect < 1.5f ? 0.6f : 0.8f;
            camPositionX = c.Transform.Position.X;
            camCofX = Stage.HalfWidth(c) / 3f;
            SetPositionX(array1);
            SetPositionX(array2);
            SetPositionX(array3);
            Finish();
        }

        /// <summary>
        /// Rewrites x in place and keeps y. With the camera at 0 and a half-width of 9, the places
        /// fall at 0, 3, 6 and 9, so index 3 is on the right edge and higher ones lie beyond it.
        /// </summary>
        public void SetPositionX(FsmArray array)
        {
            for (int i = 0; i < array.Length; i++)
            {
                // An element that holds no Vector2 gets y 0 instead of failing the cast.
                var old = array.Get(i) is Vector2 v ? v : Vector2.Zero;
                param = new Vector2(camPositionX + camCofX * i, old.Y);
                array.Set(i, param);
            }
        }
    }

    /// <summary>Shrinks a food taller than the limit to the limit.</summary>
    public sealed class QG_SUPERHERO_ScaleFood : FsmStateAction
    {
        public FsmSceneObject food = new();
        public FsmFloat maxScale = new();

        public override void OnEnter()
        {
            var f = food.Value!;
            // The collider's bounds already include the object's present scale, so the limit is
            // compared with the size as it stands in the scene.
            float h = f.GetComponent<PolygonCollider2D>()!.Bounds.Size.Y;
            if (h > maxScale.Value)
            {
                // A ratio applied to the present scale, equally on x and y to keep the
                // proportions: height 4 with limit 3 multiplies both by 0.75. Foods at or under
                // the limit are left alone, never enlarged.
                float k = maxScale.Value / h;
                var s = f.Transform.LocalScale;
                f.Transform.LocalScale = new Vector3(s.X * k, s.Y * k, s.Z);
            }
            Finish();
        }
    }

    /// <summary>Places the cape at an offset from the hero's left eye.</summary>
    public sealed class QG_SUPERHERO_CLOAK_POSITION : FsmStateAction
    {
        public const string PartName = "GLAZ_L_CONTROL";

        public FsmFloat x = new();
        public FsmFloat y = new();
        public FsmSceneObject cloak = new();

        /// <summary>
        /// Remembers the last part found, so a later entry that finds none active still places the
        /// cape by it. The first entry has no such fallback and needs an active part.
        /// </summary>
        public Transform? child;

        public override void OnEnter()
        {
            var found = FindActive(Owner.Transform, PartName);
            if (found is not null) child = found;
            var at = child!.Position;
            cloak.Value!.Transform.Position = new Vector3(at.X + x.Value, at.Y + y.Value, -27f);
            Finish();
        }

        /// <summary>
        /// Depth-first search that returns the first exact name match in child order. An inactive
        /// object ends its whole branch, so a hidden copy of the part is passed over.
        /// </summary>
        private static Transform? FindActive(Transform t, string name)
        {
            if (!t.SceneObject.ActiveInHierarchy) return null;
            if (t.SceneObject.Name == name) return t;
            for (int i = 0; i < t.ChildCount; i++)
                if (FindActive(t.GetChild(i), name) is { } hit) return hit;
            return null;
        }
    }

    /// <summary>Stops the hero's 3D body and removes it.</summary>
    public sealed class QG_SUPERHERO_STOP_PLAYER : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();

        /// <summary>
        /// Two bodies may be involved: the velocity is cleared on the object chosen by ownerObject,
        /// but the body destroyed is the one on the action's owner. If the owner has no live body,
        /// neither step runs.
        /// </summary>
        public override void OnEnter()
        {
            var own = Owner.GetComponent<Rigidbody>();
            if (own.IsAlive())
            {
                // Done before the destruction because both can be the same body.
                if (Stage.Resolve(this, ownerObject)?.GetComponent<Rigidbody>() is { } b && b.IsAlive()) b.Velocity = Vector3.Zero;
                EngineObject.Destroy(own!);
            }
            Finish();
        }
    }

    /// <summary>Puts the mask on the food with the pose stored for that food.</summary>
    public sealed class QG_SUPERHERO_Maskposition : FsmStateAction
    {
        public QG_MASK_DATA? maskData;
        public FsmSceneObject food = new();
        public FsmSceneObject maska = new();

        public override void OnEnter()
        {
            var f = food.Value!;
            var mask = maska.Value!.Transform;
            // The parent must change before the pose is written, since the stored position, angles
            // and scale are local to the food's first child.
            mask.SetParent(Stage.Child(f, 0).Transform, true);
            // Poses are keyed by the food object's name. Without data or a matching entry the mask
            // is only reparented.
            if (maskData is not null && maskData.dictionaryTransformMask.TryGetValue(f.Name, out var pose))
            {
                mask.LocalPosition = pose.positionMask;
                mask.LocalEulerAngles = pose.rotationMask;
                mask.LocalScale = pose.scaleMask;
            }
            Finish();
        }
    }

    /// <summary>Half the food's width plus half the text's rendered width.</summary>
    public sealed class QG_SUPERHERO_POSITIONX_LATTER : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat needPositionX = new();
        public FsmSceneObject food = new();

        public override void OnEnter()
        {
            var text = Stage.Resolve(this, ownerObject)!.GetComponent<TextMesh>()!;
            var poly = Stage.Child(food.Value!, 0).GetComponent<PolygonCollider2D>()!;
            // Extents are half sizes, so the sum is the centre-to-centre distance at which food
            // and text just touch: widths 4 and 6 give 5.
            needPositionX.Value = poly.Bounds.Extents.X + text.Bounds.Extents.X;
            Finish();
        }
    }

    /// <summary>Hangs the mask under the last child of the object two levels under the parent.</summary>
    public sealed class QG_SUPERHERO_MaskaSetParen : FsmStateAction
    {
        public FsmSceneObject parentMask = new();
        public FsmSceneObject needParentMask = new();

        public override void OnEnter()
        {
            // Follows the first child twice, so the hierarchy needs both levels, and the object
            // reached needs a child of its own for LastChild.
            var c = Stage.Child(Stage.Child(parentMask.Value!, 0), 0);
            needParentMask.Value!.Transform.SetParent(Stage.LastChild(c).Transform, true);
            Finish();
        }
    }

    /// <summary>Copies one array variable into another.</summary>
    public sealed class QG_SUPERHERO_Copy_array : FsmStateAction
    {
        public FsmArray arraySource = new();
        public FsmArray arrayTarget = new();

        public override void OnEnter()
        {
            DoTransferValue();
            Finish();
        }

        public void DoTransferValue()
        {
            // Matching the length first keeps the indices written below in range and drops surplus
            // elements of a longer target.
            arrayTarget.Resize(arraySource.Length);
            for (int i = 0; i < arraySource.Length; i++) arrayTarget.Set(i, arraySource.Get(i));
        }
    }

    /// <summary>Switches off the box colliders of the other objects, the saucer and the robot.</summary>
    public sealed class QG_SUPPERHERO_OFF_COLLIDER : FsmStateAction
    {
        public FsmSceneObject parentOtherObjects = new();
        public FsmSceneObject ufo = new();
        public FsmSceneObject robot = new();

        /// <summary>
        /// Gathers just the colliders found under parentOtherObjects; those of the saucer and the
        /// robot are switched off but not listed.
        /// </summary>
        public readonly List<BoxCollider> colliders = new();

        public override void OnEnter()
        {
            foreach (var c in parentOtherObjects.Value!.GetComponentsInChildren<BoxCollider>(true))
            {
                c.Enabled = false;
                colliders.Add(c);
            }
            ufo.Value!.GetComponent<BoxCollider>()!.Enabled = false;
            robot.Value!.GetComponent<BoxCollider>()!.Enabled = false;
            Finish();
        }
    }

    /// <summary>Sizes a letter's box collider from its text.</summary>
    public sealed class QG_SUPPERHERO_SET_BOXCOLLIDER_FOR_LATTER : FsmStateAction
    {
        public FsmSceneObject textObject = new();
        public FsmFloat coef = new();

        public override void OnEnter()
        {
            var o = textObject.Value!;
            var text = o.GetComponent<TextMesh>()!;
            // Rebuilds the mesh before measuring, so that the bounds belong to the current text.
            text.ForceMeshUpdate();
            var size = text.TextBounds.Size;
            // The fixed margins come off after scaling: a 1000 by 500 text with coef 3 gives 1900
            // by 900. The scaled width must exceed 1100 and the height 600 for the box to have a
            // positive size.
            o.GetComponent<BoxCollider>()!.Size = new Vector3(size.X * coef.Value - 1100f, size.Y * coef.Value - 600f, 325f);
            Finish();
        }
    }

    /// <summary>Moves the hint path so that it starts at the cape plus an offset.</summary>
    public sealed class QG_SUP_ArrayCloakHendHelp : FsmStateAction
    {
        public FsmArray array = new();
        public FsmVector2 AddArray = new();
        public FsmSceneObject cloak = new();

        public override void OnEnter()
        {
            DoGetValue();
            Finish();
        }

        /// <summary>
        /// Shifts the whole path by one offset, so its shape is kept. If the first point is (2, 3)
        /// and the target (5, 1), the offset is (3, -2) and a point at (4, 4) moves to (7, 2).
        /// </summary>
        public void DoGetValue()
        {
            if (array.IsNone || array.Length == 0) return;
            var c = cloak.Value!.Transform.Position;
            var target = new Vector2(c.X, c.Y) + AddArray.Value;
            var firstPoint = array.Get(0) is Vector3 f ? f : Vector3.Zero;
            if (firstPoint.X == target.X && firstPoint.Y == target.Y) return;
            // Worked out before the loop, which overwrites the first point. The zero z leaves the
            // points' depths as they are.
            var offset = new Vector3(target.X - firstPoint.X, target.Y - firstPoint.Y, 0f);
            for (int i = 0; i < array.Length; i++)
                array.Set(i, (array.Get(i) is Vector3 p ? p : Vector3.Zero) + offset);
        }
    }

    /// <summary>The next point of a ghost's wandering flight: inside the view, out of the corner zone.</summary>
    public sealed class QG_SUP_GHOST_Position : FsmStateAction
    {
        /// <summary>
        /// Caps the draws so that entering the state cannot hang when no point fits; the last
        /// candidate is then used even though it failed the tests.
        /// </summary>
        public const int Candidates = 101;

        public FsmVector2 maxDontMove = new();
        public FsmFloat radius = new();
        public FsmFloat z = new();
        public FsmFloat speed = new();
        public FsmVector2 rangeDist = new();
        public FsmFloat angleCof = new();
        /// <summary>
        /// Input and output at once: it must hold the ghost's present position on entry and holds
        /// the next target afterwards.
        /// </summary>
        public FsmVector3 resultVec3 = new();
        public FsmFloat resultTimeMove = new();
        public FsmFloat angle = new();

        public override void OnEnter()
        {
            var cam = Stage.Camera;
            var p = resultVec3.Value;
            float r = radius.Value;
            var camAt = cam.Transform.Position;
            Vector2 candidate = default;
            for (int n = 0; n < Candidates; n++)
            {
                // c is the cosine of the direction, and the sine follows from it with a random
                // sign: c = 0.6 and len = 10 give an offset of (6, 8) or (6, -8). Drawing the
                // cosine evenly makes steep directions likelier than flat ones.
                float c = Engine.Random.Range(-1f, 1f);
                float len = Engine.Random.Range(rangeDist.Value.X, rangeDist.Value.Y);
                float sign = Engine.Random.Range(0, 2) == 0 ? 1f : -1f;
                candidate = new Vector2(p.X + c * len, p.Y + sign * MathF.Sqrt(MathF.Max(0f, 1f - c * c)) * len);
                // Clearing the zone on one axis is enough. With maxDontMove (2, -1) and r = 1,
                // (3.5, -4) passes by its x, while (2.5, -0.5) fails on both.
                bool outOfZone = candidate.X - r > maxDontMove.Value.X || candidate.Y - r > maxDontMove.Value.Y;
                // Keeps the radius away from the view's edges: size 5, r = 1 and aspect 1.6 allow
                // less than 6.4 sideways and less than 4 up or down from the camera.
                bool inView = MathF.Abs(camAt.X - candidate.X) < (cam.OrthographicSize - r) * cam.Aspect
                              && MathF.Abs(camAt.Y - candidate.Y) < cam.OrthographicSize - r;
                if (outOfZone && inView) break;
            }
            float distance = Vector2.Distance(new Vector2(p.X, p.Y), candidate);
            // Constant speed whatever the length: distance 10 at speed 4 takes 2.5. The speed must
            // not be zero.
            resultTimeMove.Value = distance / speed.Value;
            angle.Value = candidate.X > p.X ? -angleCof.Value : angleCof.Value;
            resultVec3.Value = new Vector3(candidate.X, candidate.Y, z.Value);
            Finish();
        }
    }

    /// <summary>Fades the colour of an object's material in or out after a wait.</summary>
    public sealed class QG_SUP_setAlpha : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat timeWait = new();
        public FsmFloat timeForMoveAlfa = new();
        public FsmBool alphaMoveBack = new();
        public FsmColor colorFade = new();

        public float timeW;
        public float timeFMA;
        /// <summary>
        /// Time elapsed in the current phase, not a moment on the clock; it counts the wait first
        /// and restarts at 0 for the fade.
        /// </summary>
        public float startTime;
        public float alfaColor;
        public bool trigger;
        public bool alfaMB;
        private Material? material;
        public Color startColor;

        /// <summary>
        /// Copies the settings, so changes to the variables do not disturb a running fade. The
        /// colour is not touched here, so the object keeps its look until the wait is over.
        /// </summary>
        public override void OnEnter()
        {
            timeW = timeWait.Value;
            timeFMA = timeForMoveAlfa.Value;
            alfaMB = alphaMoveBack.Value;
            material = Stage.Resolve(this, ownerObject)!.GetComponent<MeshRenderer>()!.Material;
            startColor = colorFade.Value;
            startTime = 0f;
            trigger = timeW == 0f;
        }

        /// <summary>
        /// Runs two phases told apart by trigger: the wait, then the fade. The frame that ends the
        /// wait changes no colour, and its excess time is dropped.
        /// </summary>
        public override void OnUpdate()
        {
            startTime += Time.DeltaTime;
            if (!trigger)
            {
                if (startTime > timeW)
                {
                    trigger = true;
                    startTime = 0f;
                }
                return;
            }
            // Share of the fade done: 0.5 of 2 seconds gives 0.25, so alpha is 0.25 fading in or
            // 0.75 fading out. A duration of zero or less counts as already past the end, so the
            // first fade frame finishes.
            float a = timeFMA > 0f ? startTime / timeFMA : float.PositiveInfinity;
            alfaColor = alfaMB ? a : 1f - a;
            // Sets the exact end value, as the last step usually overshoots 1.
            if (alfaMB && a > 1f) { Set(1f); Finish(); return; }
            if (!alfaMB && 1f - a < 0f) { Set(0f); Finish(); return; }
            Set(alfaColor);
        }

        private void Set(float alpha)
        {
            // The alpha stored in colorFade is ignored; only its red, green and blue are used. If
            // the material is gone the write is skipped, but the timer still runs to its finish.
            if (material.IsAlive()) material!.Color = new Color(startColor.R, startColor.G, startColor.B, alpha);
        }
    }
}
