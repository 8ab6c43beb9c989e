// Touch- and parent-driven scene helpers: a pillow dragged inside a box, the chameleon tongue's
// capsule turning with its parent, a food that stays unmirrored when its holder flips, and a
// shuffle of sibling positions.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.Behaviours
{
    /// <summary>Follows the finger per axis only while that axis stays strictly inside its range.</summary>
    public sealed class PillowMove : Behaviour
    {
        /// <summary>
        /// Both limits are exclusive world coordinates: when minimum and maximum are equal, as with
        /// the default 0 and 0, no position passes and that axis is locked.
        /// </summary>
        public float _minPositionX;
        public float _maxPositionX;
        public float _minPositionY;
        public float _maxPositionY;
        public Vector2 _pos;
        public Vector2 _posStart;
        public bool play;

        private static Vector2 Pointer()
        {
            var screen = InputMT.mousePosition;
            var camera = Camera.Main;
            var world = camera is null ? screen : camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            return new Vector2(world.X, world.Y);
        }

        public void OnMouseDownMT()
        {
            var p = Pointer();
            // Keeping the grab offset stops the pillow jumping to the finger: a pillow at X 5
            // pressed at X 3 stores 2, so a pointer at 4 asks for 6.
            _posStart = new Vector2(Transform.Position.X - p.X, Transform.Position.Y - p.Y);
            play = true;
        }

        public void OnMouseUpMT() => play = false;

        protected override void Update()
        {
            if (!play) return;
            _pos = Pointer() + _posStart;
            // An out-of-range target is dropped, not clamped: with limits 0 and 10, a jump from 8
            // to 12 leaves X at 8.
            if (_minPositionX < _pos.X && _pos.X < _maxPositionX)
                Transform.Position = new Vector3(_pos.X, Transform.Position.Y, 0f);
            // Reads X back from the transform, so whatever the X step just wrote is kept.
            if (_minPositionY < _pos.Y && _pos.Y < _maxPositionY)
                Transform.Position = new Vector3(Transform.Position.X, _pos.Y, 0f);
        }
    }

    public sealed class QG_CHAMELEON_COLLIDER_CONTROL : Behaviour
    {
        public Transform? parentTransform;
        public CapsuleCollider2D? colliderGO;

        protected override void Start()
        {
            // Read once, so a later change of parent goes unnoticed.
            parentTransform = Transform.Parent;
            colliderGO = GetComponent<CapsuleCollider2D>();
        }

        protected override void Update()
        {
            if (parentTransform is null || colliderGO is null) return;
            // A scale of exactly 1 counts as horizontal; 1.2 gives vertical.
            var wanted = parentTransform.LocalScale.Y > 1 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal;
            if (colliderGO.Direction != wanted) colliderGO.Direction = wanted;
        }
    }

    /// <summary>Mirrors its food back whenever its own object is flipped, so the food faces one way.</summary>
    public sealed class QG_GSS_FoodRotationController : Behaviour
    {
        public Transform? plane;
        public Transform? food;
        /// <summary>
        /// Limits Mirror to one call per change of sign; a call in every frame would flip the food
        /// to and fro.
        /// </summary>
        public bool rotate;
        public Vector3 vec3;

        protected override void Update()
        {
            var x = Transform.LocalScale.X;
            // Scale 0 matches neither branch and keeps the last state. The flag changes even when
            // food is null, so food must be assigned before the first flip.
            if (x < 0 && !rotate) { Mirror(); rotate = true; }
            else if (x > 0 && rotate) { Mirror(); rotate = false; }
        }

        private void Mirror()
        {
            if (food is null) return;
            vec3 = food.LocalScale;
            vec3.X = -vec3.X;
            food.LocalScale = vec3;
        }
    }

    public sealed class QJ_ReshuffleChilds : Behaviour
    {
        public List<Transform> childs = new();

        protected override void Start()
        {
            for (var i = 0; i < Transform.ChildCount; i++) childs.Add(Transform.GetChild(i));
            foreach (var t in childs)
            {
                // Each step swaps two positions, so the same places stay occupied and sibling
                // order is untouched. Drawing t itself changes nothing.
                var r = childs[Engine.Random.Range(0, childs.Count)];
                (t.Position, r.Position) = (r.Position, t.Position);
            }
        }
    }
}
