// The barn game's hiding helpers: the look-out point beside a hiding place by the side the food looks out
// to, filing a hiding place under the right or the wrong group by its food's name, where a peeking food
// starts (the left edge, the bottom or the right edge of an area) and the peek clip for that side.
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Barn
{
    /// <summary>Shifts a position toward the side a food looks out ("RS", "LS", "TS", "BS" and the four corners).</summary>
    public class QH_AMBAR_SetDeltaPosToMove : FsmStateAction
    {
        public FsmVector3 finishPos = new();
        public FsmFloat dX = new();
        public FsmFloat dY = new();
        public FsmString sideToLook = new();
        public FsmVector3 storeNewFinishPos = new();

        public override void Reset()
        {
            finishPos = new FsmVector3();
            dX = new FsmFloat();
            dY = new FsmFloat();
            sideToLook = new FsmString();
            storeNewFinishPos = new FsmVector3();
        }

        /// <summary>The shifted position, or null for a side that is none of the eight.</summary>
        public static Vector3? Shift(Vector3 p, float dx, float dy, string? side) => side switch
        {
            "RS" => new Vector3(p.X + dx, p.Y, p.Z),
            "LS" => new Vector3(p.X - dx, p.Y, p.Z),
            "TS" => new Vector3(p.X, p.Y + dy, p.Z),
            "BS" => new Vector3(p.X, p.Y - dy, p.Z),
            "TR" => new Vector3(p.X + dx, p.Y + dy, p.Z),
            "TL" => new Vector3(p.X - dx, p.Y + dy, p.Z),
            "BR" => new Vector3(p.X + dx, p.Y - dy, p.Z),
            "BL" => new Vector3(p.X - dx, p.Y - dy, p.Z),
            _ => null,
        };

        public override void OnEnter()
        {
            if (Shift(finishPos.Value, dX.Value, dY.Value, sideToLook.Value) is { } moved) storeNewFinishPos.Value = moved;
            Finish();
        }
    }

    /// <summary>The same shift, kept under the other hide-and-seek game's name.</summary>
    public sealed class QH_Pryatki_SetDeltaPosToMove : QH_AMBAR_SetDeltaPosToMove { }

    /// <summary>Moves the owner's hiding place (its parent) under the right group when the owner bears the right name,
    /// else under the wrong group.</summary>
    public sealed class QH_AMBAR_ChooseParentForHidePoint : FsmStateAction
    {
        public FsmString rightName = new();
        public FsmSceneObject rightParent = new();
        public FsmSceneObject wrongParent = new();

        public override void Reset()
        {
            rightName = new FsmString();
            rightParent = new FsmSceneObject();
            wrongParent = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var place = Owner.Transform.Parent;
            if (rightParent.Value.IsAlive() && wrongParent.Value.IsAlive() && !string.IsNullOrEmpty(rightName.Value) && place is not null)
            {
                var group = Owner.Name == rightName.Value ? rightParent.Value! : wrongParent.Value!;
                place.SetParent(group.Transform, true);
            }
            Finish();
        }
    }

    /// <summary>Draws where a peeking food starts: just outside the left edge, below the bottom or outside the right edge
    /// of an area centred on the scene origin, each side as likely as its length.</summary>
    public sealed class StartPosForPryatki : FsmStateAction
    {
        public FsmFloat x = new();
        public FsmFloat y = new();
        public FsmFloat lx = new();
        public FsmFloat ly = new();
        public FsmFloat z = new();
        public FsmVector3 StoreVector = new();
        public FsmBool Bottom = new();
        public FsmBool Right = new();

        public override void Reset()
        {
            x = new FsmFloat();
            y = new FsmFloat();
            lx = new FsmFloat();
            ly = new FsmFloat();
            z = new FsmFloat();
            StoreVector = new FsmVector3();
            Bottom = new FsmBool();
            Right = new FsmBool();
        }

        /// <summary>The start for the draw r in 0..1: the position and the side (bottom, right).</summary>
        public static (Vector2 Position, bool Bottom, bool Right) At(float r, float x, float y, float lx, float ly)
        {
            float length = x + 2f * y;
            float p = y / length;
            if (r < p) return (new Vector2(-x / 2f - lx, (y / 2f - r / p * y) * 0.5f - 0.1f * y), false, false);
            if (r < 1f - p)
            {
                float t = (r - p) / (1f - 2f * p);
                return (new Vector2((t * x - x / 2f) * 0.8f, -y / 2f - ly), true, t > 0.5f);
            }
            float rr = 1f - r;
            return (new Vector2(x / 2f + lx, (y / 2f - rr / p * y) * 0.6f - 0.1f * y), false, true);
        }

        public override void OnEnter()
        {
            var (position, bottom, right) = At(Engine.Random.Range(0f, 1f), x.Value, y.Value, lx.Value, ly.Value);
            Bottom.Value = bottom;
            Right.Value = right;
            StoreVector.Value = new Vector3(position, z.Value);
            Finish();
        }
    }

    /// <summary>Picks the peek clip for the side drawn: bottom-right, bottom-left (the bottom's half drawn anew), right or left.</summary>
    public sealed class Pryatki_SetAnim : FsmStateAction
    {
        public FsmString[] anims = { new(), new(), new(), new() };
        public FsmBool boolBottom = new();
        public FsmBool boolRight = new();
        public FsmString storeAnimName = new();

        public override void Reset()
        {
            anims = new FsmString[] { new(), new(), new(), new() };
            boolBottom = new FsmBool();
            boolRight = new FsmBool();
            storeAnimName = new FsmString();
        }

        public override void OnEnter()
        {
            int index;
            if (boolBottom.Value)
            {
                boolRight.Value = Engine.Random.Range(0f, 1f) > 0.5f;
                index = boolRight.Value ? 0 : 1;
            }
            else index = boolRight.Value ? 2 : 3;
            storeAnimName.Value = index < anims.Length ? anims[index].Value : "";
            Finish();
        }
    }
}
