// The cookie game's decorations and the three-piece strip reset. Each works once when its state is
// entered and finishes the state: copies of a part template are put on a cookie at the places the
// part-position asset keeps under the cookie's name; and a strip that has slid by whole steps of 500
// units gets its three pieces back around the middle, only the middle one shown.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Behaviours;

namespace Zoriri.GameActions.Cookies
{
    /// <summary>Decorates the cookie with one copy of the part template per stored placement, under the cookie's child 3.</summary>
    public sealed class QD_AddPartToCookies : FsmStateAction
    {
        /// <summary>The child of a cookie that holds its parts.</summary>
        public const int PartsChild = 3;

        private static readonly ILog Log = LogFactory.CreateFor<QD_AddPartToCookies>();

        public FsmSceneObject goCookis = new();
        public SceneObject? EtalonParticle;
        public QD_CreateDataCookies? data;
        public SceneObject? go;

        public override void Reset()
        {
            goCookis = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var cookie = goCookis.Value;
            if (cookie.IsAlive() && data is not null) Decorate(cookie!);
            Finish();
        }

        private void Decorate(SceneObject cookie)
        {
            // A missing entry or holder is the asset's or the scene's fault: reported, and no part is made.
            if (!data!.dicPartPos.TryGetValue(cookie.Name, out var placements) || placements is null)
            {
                Log.Error(new InvalidOperationException($"The cookie part positions have no entry \"{cookie.Name}\"."));
                return;
            }
            if (cookie.Transform.ChildCount <= PartsChild)
            {
                Log.Error(new InvalidOperationException($"The cookie \"{cookie.Name}\" has no child {PartsChild} to hold its parts."));
                return;
            }
            if (!EtalonParticle.IsAlive())
            {
                Log.Warning($"No part template to decorate the cookie \"{cookie.Name}\" with.");
                return;
            }
            var holder = cookie.Transform.GetChild(PartsChild);
            foreach (var placement in placements.list)
            {
                var part = EngineObject.Instantiate(EtalonParticle!, cookie.Transform);
                var t = part.Transform;
                t.LocalPosition = placement.position;
                t.LocalEulerAngles = placement.rotation;
                t.LocalScale = placement.scale;
                t.SetParent(holder, true);
                part.SetActive(true);
                go = part;
            }
        }
    }

    /// <summary>Puts the strip's three pieces back at their offsets around the middle after a slide of whole 500-unit
    /// steps, and shows only the piece that stands in the middle.</summary>
    public sealed class QE_ShuffleReset : FsmStateAction
    {
        public const float Step = 500f;
        public const string FirstFallbackShader = "Unlit/AlphaSelfIllumWithFade";
        public const string SecondFallbackShader = "TikoUber/RGB+A/TC/Blend: Alpha";

        private static readonly ILog Log = LogFactory.CreateFor<QE_ShuffleReset>();

        /// <summary>Row r: the offsets of pieces 0, 1 and 2 in scene units.</summary>
        public static readonly int[,] PiecesOffsets =
        {
            { 0, -500, 500 },
            { 500, 0, -500 },
            { -500, 500, 0 },
        };

        public FsmOwnerDefault owner = new();

        public sealed class Piece
        {
            public SceneObject pieceObject;
            public float Offset;

            public Piece(SceneObject pieceObject, float offset)
            {
                this.pieceObject = pieceObject;
                Offset = offset;
            }

            /// <summary>Stands the piece at its offset in the strip's parent space.</summary>
            public void SetLocalPosition(float parentLocalPositionX)
            {
                var t = pieceObject.Transform;
                var p = t.LocalPosition;
                t.LocalPosition = new System.Numerics.Vector3(Offset - parentLocalPositionX, p.Y, p.Z);
            }

            /// <summary>Shows the piece in the middle and hides the others, through the mesh renderer of its child 0.</summary>
            public void SetAlpha()
            {
                if (pieceObject.Transform.ChildCount == 0) return;
                var r = pieceObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
                if (!r.IsAlive()) return;
                var m = r!.Material;
                if (!m.HasProperty("_Color")) m.Shader = Shader.Find(FirstFallbackShader);
                if (!m.HasProperty("_Color")) m.Shader = Shader.Find(SecondFallbackShader);
                var c = m.Color;
                c.A = Offset == 0f ? 1f : 0f;
                m.Color = c;
            }
        }

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
        }

        public override void OnEnter()
        {
            var strip = GetOwnerDefaultTarget(owner);
            if (strip.IsAlive())
            {
                float x = strip!.Transform.LocalPosition.X;
                int row = Row(x);
                for (int i = 0; i < 3; i++)
                {
                    if (i >= strip.Transform.ChildCount)
                    {
                        Log.Warning($"The strip \"{strip.Name}\" has {strip.Transform.ChildCount} pieces, not 3.");
                        break;
                    }
                    var piece = new Piece(strip.Transform.GetChild(i).SceneObject, PiecesOffsets[row, i]);
                    piece.SetLocalPosition(x);
                    piece.SetAlpha();
                }
            }
            Finish();
        }

        /// <summary>The row of the offsets for a strip at local x: whole steps counted from 0, three rows round. A strip
        /// left of 0 counts on round the rows the other way (−500 is row 2) instead of asking for a row below 0.</summary>
        public static int Row(float x)
        {
            float q = x / Step;
            if (!float.IsFinite(q)) return 0;
            float m = q % 3f;
            if (m < 0f) m += 3f;
            int r = (int)m;
            return Math.Clamp(r, 0, 2);
        }
    }
}
