// The scales game's actions: foods and weights on the two pans of a balance. Each works once when its
// state is entered and finishes the state: measuring a 2D collider, laying a pan's load out in a centred
// row (or five as a pyramid of three and two), sizing a pan's collider to its load, the height a new object
// stands at on a pan, letting a weight fall, telling a pan with one weight, choosing the number to reach
// (more or less than the pan holds now), the playing time of a reaction clip and silencing the spoken numbers.
// Positions are scene pixels, as the game's scene is laid out.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Scales
{
    /// <summary>Stores the width and height of an object's 2D box or polygon collider, scaled by its local scale when asked.</summary>
    public sealed class QF_VES_getColl2DSize : FsmStateAction
    {
        public FsmOwnerDefault obj = new();
        public FsmBool considerScale = true;
        public FsmVector2 storeSize = new();
        public FsmFloat storeXSize = new();
        public FsmFloat storeYSize = new();
        public FsmFloat storeZSize = new();
        public FsmEvent? NoObject;

        private SceneObject? _go;
        private BoxCollider2D? _bc;
        private PolygonCollider2D? _bc2;

        public override void Reset()
        {
            obj = new FsmOwnerDefault();
            considerScale = true;
            storeSize = new FsmVector2();
            storeXSize = new FsmFloat();
            storeYSize = new FsmFloat();
            storeZSize = new FsmFloat();
            NoObject = null;
        }

        public override void OnEnter()
        {
            _go = GetOwnerDefaultTarget(obj);
            if (!_go.IsAlive())
            {
                SendEvent(NoObject);
                Finish();
                return;
            }
            _bc = _go!.GetComponent<BoxCollider2D>();
            _bc2 = _go.GetComponent<PolygonCollider2D>();
            if (_bc.IsAlive()) Store(_bc!.Size);
            if (_bc2.IsAlive() && _bc2!.PathCount > 0) Store(PathExtent(_bc2.GetPath(0)));
            Finish();
        }

        /// <summary>The extent of the path together with the collider's origin: the largest positive and the smallest
        /// non-positive coordinate on each axis, 0 where there is none.</summary>
        public static Vector2 PathExtent(Vector2[] points)
        {
            float maxX = 0f, minX = 0f, maxY = 0f, minY = 0f;
            foreach (var p in points)
            {
                if (p.X > 0f) maxX = MathF.Max(maxX, p.X);
                else minX = MathF.Min(minX, p.X);
                if (p.Y > 0f) maxY = MathF.Max(maxY, p.Y);
                else minY = MathF.Min(minY, p.Y);
            }
            return new Vector2(maxX - minX, maxY - minY);
        }

        private void Store(Vector2 size)
        {
            if (considerScale.Value)
            {
                var s = _go!.Transform.LocalScale;
                size = new Vector2(size.X * s.X, size.Y * s.Y);
            }
            if (!storeSize.IsNone) storeSize.Value = size;
            if (!storeXSize.IsNone) storeXSize.Value = size.X;
            if (!storeYSize.IsNone) storeYSize.Value = size.Y;
        }
    }

    /// <summary>Lays the object's children out by local position: centre first, then right and left by one child's
    /// collider width; an even count straddles the centre; five make a lower row of three under an upper row of two.</summary>
    public sealed class QF_VES_setPos : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        /// <summary>The height of the upper row of a pyramid.</summary>
        public float positionY = 110f;
        public float sizeCol;

        /// <summary>The working position: its y is the height of every row but a pyramid's upper one.</summary>
        public Vector3 vec;
        public float positionX = 150f;
        public float delta = 70f;

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(owner);
            if (go.IsAlive() && go!.Transform.ChildCount > 0)
            {
                var col = go.Transform.GetChild(0).SceneObject.GetComponent<PolygonCollider2D>();
                sizeCol = col.IsAlive() ? col!.Bounds.Size.X : 0f;
                SetPOs(go.Transform);
            }
            Finish();
        }

        /// <summary>The layout itself, with <see cref="sizeCol"/> as the spacing.</summary>
        public void SetPOs(Transform parent)
        {
            float s = sizeCol;
            int n = parent.ChildCount;
            for (int k = 0; k < n; k++)
            {
                float sign = k % 2 == 0 ? -1f : 1f; // (-1)^(k+1)
                Vector3 p;
                // The upper row of a pyramid stands at its own height; the rows laid out later stay on the pan
                // (storing that height as every row's would leave them hovering above it).
                if (n == 5 && k >= 3) p = new Vector3(sign * 0.5f * s, positionY, 30f);
                else if (n % 2 == 1) p = new Vector3(sign * s * ((k + 1) / 2), vec.Y, 0f);
                else p = new Vector3(sign * (0.5f * s + s * (k / 2)), vec.Y, 0f);
                parent.GetChild(k).LocalPosition = p;
            }
        }
    }

    /// <summary>Sizes the pan's 2D box collider to the height of its load and moves the pan by the load's bottom.</summary>
    public sealed class QF_VES_addCol : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        public float _firstChildColPos;
        public float SizeParent;
        public Vector3 vec;

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var pan = GetOwnerDefaultTarget(owner)!;
            var t = pan.Transform;
            vec.Z = t.Position.Z;
            var parentRenderer = t.Parent!.SceneObject.GetComponent<Renderer>()!;
            SizeParent = parentRenderer.Bounds.Extents.Y * t.Parent.LossyScale.Y;
            var child = t.GetChild(0);
            var load = child.SceneObject.GetComponent<PolygonCollider2D>()!;
            _firstChildColPos = child.Position.Y - t.Position.Y - load.Bounds.Extents.Y;
            pan.GetComponent<BoxCollider2D>()!.Size = new Vector2(400f, MathF.Abs(_firstChildColPos) * (t.ChildCount >= 3 ? 4f : 2.5f));
            vec.Y -= _firstChildColPos - SizeParent;
            t.Position = vec;
            Finish();
        }
    }

    /// <summary>Computes where an object stands on its pan (the pan is its parent): on top of the pan's picture,
    /// lifted by its own collider's height, one step in front of the pan. Only y and z are set.</summary>
    public sealed class QF_VES_setPosInChasha : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmVector3 _vec = new();

        public Vector3 vec;
        public float _firstChildColPos;
        public float _lastChildColPos, _distance, _height, SizeParent;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            _vec = new FsmVector3();
        }

        public override void OnEnter()
        {
            var t = GetOwnerDefaultTarget(owner)!.Transform;
            var pan = t.Parent!;
            var child = t.GetChild(0);
            var col = child.SceneObject.GetComponent<PolygonCollider2D>()!;
            _firstChildColPos = col.Bounds.Size.Y * child.LossyScale.Y;
            var panBounds = pan.SceneObject.GetComponent<Renderer>()!.Bounds;
            vec.Y = _firstChildColPos + (t.Position.Y - child.Position.Y) + panBounds.Center.Y + panBounds.Extents.Y;
            vec.Z = pan.Position.Z + 1f;
            _vec.Value = vec;
            Finish();
        }
    }

    /// <summary>Lets the object fall: its 2D rigid body stops being kinematic and its constant force is switched on.</summary>
    public sealed class QF_VES_AddPhis : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(owner)!;
            go.GetComponent<Rigidbody2D>()!.IsKinematic = false;
            go.GetComponent<ConstantForce2D>()!.Enabled = true;
            Finish();
        }
    }

    /// <summary>Writes 1 when the pan holds exactly one weight; otherwise the variable is left as it is.</summary>
    public sealed class QF_VES_trueGirya : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmInt trueGirya = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            trueGirya = new FsmInt();
        }

        public override void OnEnter()
        {
            var pan = GetOwnerDefaultTarget(owner);
            if (pan.IsAlive() && pan!.Transform.ChildCount == 1) trueGirya.Value = 1;
            Finish();
        }
    }

    /// <summary>Chooses the number the child must reach: less than the count when the count is above four or the last
    /// question asked for more, else more (up to five). After 300 choices the ranges turn to fixed small ones.</summary>
    public sealed class QF_VES_getTrueCount : FsmStateAction
    {
        public const int LoopLimit = 301;

        public FsmOwnerDefault owner = new();
        public FsmBool hasMore = new();
        public FsmBool hasLess = new();
        public FsmString trueNumber = new();
        public FsmInt count = new();
        public FsmInt loopCount = new();

        public int result;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            hasMore = new FsmBool();
            hasLess = new FsmBool();
            trueNumber = new FsmString();
            count = new FsmInt();
            loopCount = new FsmInt();
        }

        public override void OnEnter()
        {
            Choose();
            Finish();
        }

        private void Choose()
        {
            int n = count.Value;
            if (n > 4 || hasMore.Value)
            {
                // Less than one cannot be asked, and a question for less may be excluded: nothing changes.
                if (n < 2 || hasLess.Value) return;
                loopCount.Value++;
                result = Engine.Random.Range(1, n);
                if (loopCount.Value >= LoopLimit) result = Engine.Random.Range(3, 5);
                trueNumber.Value = result.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
            loopCount.Value++;
            result = Engine.Random.Range(n + 1, 5);
            if (loopCount.Value >= LoopLimit) result = Engine.Random.Range(1, 3);
            trueNumber.Value = result.ToString(System.Globalization.CultureInfo.InvariantCulture);
            hasMore.Value = n != 1;
        }
    }

    /// <summary>Writes how long a reaction of the balance plays, by its name; another name leaves the time as it is.</summary>
    public sealed class QF_VES_timePlayingAnim : FsmStateAction
    {
        public static readonly (string Name, float Seconds)[] Times =
        {
            ("VESI_MALO", 0.2f),
            ("VESI_MALO_1", 1.2f),
            ("VESI_MALO_MALO_3", 1.05f),
            ("VESI_MNOGO", 0.45f),
            ("VESI_MNOGO_1", 1.25f),
            ("VESI_MNOGO_MNOGO", 1.15f),
        };

        public FsmOwnerDefault owner = new();
        public FsmString animName = new();
        public FsmFloat wait = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            animName = new FsmString();
            wait = new FsmFloat();
        }

        public override void OnEnter()
        {
            foreach (var (name, seconds) in Times)
                if (string.Equals(name, animName.Value, StringComparison.Ordinal)) wait.Value = seconds;
            Finish();
        }
    }

    /// <summary>Stops the spoken numbers "1" to "5" that play under the main camera, except the one named like the owner.</summary>
    public sealed class QF_VES_mute : FsmStateAction
    {
        public const string Prefix = "Audio:";
        public const int HighestNumber = 5;

        public FsmOwnerDefault owner = new();

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var kept = GetOwnerDefaultTarget(owner);
            StopNumbers(kept.IsAlive() ? Prefix + kept!.Name : null);
            Finish();
        }

        /// <summary>Destroys the main camera's children named "Audio:1" to "Audio:5" other than <paramref name="kept"/>.</summary>
        public static void StopNumbers(string? kept)
        {
            var camera = Zoriri.SceneCamera.GetMainCamera();
            if (!camera.IsAlive()) return;
            var t = camera!.SceneObject.Transform;
            int children = t.ChildCount;
            for (int i = 0; i < children && i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).SceneObject;
                if (c.Name == kept) continue;
                for (int k = 1; k <= HighestNumber; k++)
                {
                    if (c.Name != Prefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                    EngineObject.Destroy(c);
                    break;
                }
            }
        }
    }
}
