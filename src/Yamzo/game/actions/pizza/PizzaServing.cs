// The pizza served: the cut pizza's pieces ("Part_" + n under the pizza) wait on the table, the hands hold out their
// plates; a finger on a piece sends it onto the plate of the nearest hand that has none, where it stays (it goes
// away with the hand). A finger beside every piece is no answer and does nothing.
// A piece is served when its parent is a hand, a hand is free while no piece is its child: the action keeps no count
// of its own, so entering it again after each serving goes on where the scene stands.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Cutting;

namespace Zoriri.GameActions.Pizza
{
    public sealed class QM_PIZ_ServePieces : FsmStateAction
    {
        public const string PiecePrefix = "Part_";

        public FsmOwnerDefault Pizza = new();
        /// <summary>The hands' parent: every child is a hand holding a plate.</summary>
        public FsmSceneObject Hands = new();
        /// <summary>The plate's middle in the hand's own coordinates.</summary>
        public FsmVector3 plateOffset = new();
        /// <summary>The pizza's rim around the pieces' own place, in their units: a piece's picture is a square, and
        /// its corners beyond the crust are no pizza. 0 takes the whole picture.</summary>
        public FsmFloat radius = new();
        public FsmFloat duration = new() { Value = 0.5f };
        /// <summary>The size a piece gets on its plate, as a share of its size now.</summary>
        public FsmFloat scale = new() { Value = 1f };
        /// <summary>Written: a piece still on the table (none when every piece is served), for the hint hand.</summary>
        public FsmSceneObject next = new();
        /// <summary>Moved to the middle of the piece in <see cref="next"/>: where the hint hand taps (a piece's own
        /// place is the pizza's middle, which the cut leaves out of every piece).</summary>
        public FsmSceneObject nextSpot = new();
        /// <summary>Written: the hands in order, for taking them away.</summary>
        public FsmArray hands = new() { ElementKind = VariableKind.SceneObject };
        /// <summary>Written: the piece just served.</summary>
        public FsmSceneObject served = new();
        public FsmEvent? Served, AllServed;

        private Transform? pizza, owner;

        public override void OnEnter()
        {
            pizza = (GetOwnerDefaultTarget(Pizza) ?? throw new InvalidOperationException("QM_PIZ_ServePieces has no pizza.")).Transform;
            owner = Hands.Value?.Transform ?? throw new InvalidOperationException("QM_PIZ_ServePieces has no hands.");
            hands.ElementKind = VariableKind.SceneObject;
            hands.Resize(owner.ChildCount);
            for (int i = 0; i < owner.ChildCount; i++) hands.Set(i, owner.GetChild(i).SceneObject);
            Next();
            if (next.Value is null || FreeHand(Vector3.Zero) is null)
            {
                SendEvent(AllServed);
                Finish();
            }
        }

        public override void OnUpdate()
        {
            if (!InputMT.GetMouseButtonDown(0)) return;
            var at = PizzaCut.PointerInWorld();
            var piece = PieceAt(at);
            if (piece is null) return;
            var middle = Middle(piece);
            var hand = FreeHand(middle);
            if (hand is null) return;
            var plate = hand.TransformPoint(plateOffset.Value);
            var offset = (middle - piece.Position) * scale.Value;
            piece.SetParent(hand, true);
            Tween.To(piece, TweenProperties.Position, new Vector3(plate.X - offset.X, plate.Y - offset.Y, plate.Z - 1f), duration.Value);
            Tween.To(piece, TweenProperties.LocalScale, piece.LocalScale * scale.Value, duration.Value);
            served.Value = piece.SceneObject;
            Next();
            SendEvent(next.Value is null || FreeHand(Vector3.Zero) is null ? AllServed : Served);
            Finish();
        }

        private void Next()
        {
            next.Value = FirstWaiting();
            if (next.Value is { } piece && nextSpot.Value is { } spot)
                spot.Transform.Position = Middle(piece.Transform) with { Z = piece.Transform.Position.Z };
        }

        private IEnumerable<Transform> Waiting()
        {
            for (int i = 0; i < pizza!.ChildCount; i++)
            {
                var c = pizza.GetChild(i);
                if (c.SceneObject.Name.StartsWith(PiecePrefix, StringComparison.Ordinal) && c.SceneObject.ActiveInHierarchy) yield return c;
            }
        }

        private SceneObject? FirstWaiting()
        {
            foreach (var p in Waiting()) return p.SceneObject;
            return null;
        }

        /// <summary>The waiting piece whose picture lies under the point (the one nearest the camera when two do).</summary>
        private Transform? PieceAt(Vector2 at)
        {
            Transform? best = null;
            foreach (var p in Waiting())
            {
                if (!Covers(p, at)) continue;
                if (best is null || p.Position.Z < best.Position.Z) best = p;
            }
            return best;
        }

        private bool Covers(Transform piece, Vector2 at)
        {
            var mesh = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null) return false;
            var local = piece.InverseTransformPoint(new Vector3(at.X, at.Y, piece.Position.Z));
            if (radius.Value > 0f && new Vector2(local.X, local.Y).Length() > radius.Value) return false;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                if (Inside(new Vector2(local.X, local.Y), v[t[i]], v[t[i + 1]], v[t[i + 2]])) return true;
            return false;
        }

        private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
        {
            static float Side(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
            return !(negative && positive);
        }

        /// <summary>The middle of the piece's picture, in scene units.</summary>
        private static Vector3 Middle(Transform piece)
        {
            var c = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Center ?? Vector3.Zero;
            return piece.TransformPoint(new Vector3(c.X, c.Y, 0f));
        }

        /// <summary>The hand nearest the point that holds no piece yet.</summary>
        private Transform? FreeHand(Vector3 near)
        {
            Transform? best = null;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < owner!.ChildCount; i++)
            {
                var hand = owner.GetChild(i);
                if (HoldsPiece(hand)) continue;
                var at = hand.TransformPoint(plateOffset.Value);
                float d = Vector2.DistanceSquared(new Vector2(at.X, at.Y), new Vector2(near.X, near.Y));
                if (d < bestDistance)
                {
                    best = hand;
                    bestDistance = d;
                }
            }
            return best;
        }

        private static bool HoldsPiece(Transform hand)
        {
            for (int i = 0; i < hand.ChildCount; i++)
                if (hand.GetChild(i).SceneObject.Name.StartsWith(PiecePrefix, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
