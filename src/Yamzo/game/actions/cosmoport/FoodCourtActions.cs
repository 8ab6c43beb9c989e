// The food court's small actions: the table put before a character's mouth, the z just in front of
// a holder's last child, the foods' slots re-spaced around a round pit, an object heading for a
// target, the nearest of several targets within reach, and looking eyes put back in place.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Cosmoport
{
    /// <summary>Puts the table at the height of the character's mouth, to the side of the head and mouth, tilted a little.</summary>
    public sealed class QC_RC_SetTablePosition : FsmStateAction
    {
        public const float TableZ = -2000f;
        public const float MinTilt = 10f, MaxTilt = 25f;
        public const string MissingPart = "The table {0} finds no \"{1}\" on its character: it stays where it is.";

        private static readonly ILog log = LogFactory.CreateFor<QC_RC_SetTablePosition>();

        public FsmOwnerDefault TableGO = new();

        public Transform? PersControlPers, PersControl, PersHolder;

        public override void Reset() => TableGO = new FsmOwnerDefault();

        public override void OnEnter()
        {
            Place();
            Finish();
        }

        private void Place()
        {
            var table = GetOwnerDefaultTarget(TableGO);
            if (!table.IsAlive()) return;
            PersControlPers = table!.Transform.Parent;
            PersControl = PersControlPers?.Parent;
            PersHolder = PersControl?.Parent;
            if (PersHolder is null)
            {
                log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingPart, table.Name, "holder"));
                return;
            }
            var head = QBExtensions.GetChildByName(PersControlPers, "GOLOVA", true);
            var mouthControl = QBExtensions.GetChildByName(PersControlPers, "ROT_CONTROL", true);
            var mouthFirst = mouthControl is { } mc && mc.Transform.ChildCount > 0 ? mc.Transform.GetChild(0) : null;
            var mouth = QBExtensions.GetChildByName(mouthFirst, "ROT_1", true);
            string? missing = head is null ? "GOLOVA" : mouthControl is null ? "ROT_CONTROL" : mouth is null ? "ROT_1" : null;
            if (missing is not null)
            {
                log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingPart, table.Name, missing));
                return;
            }
            float s = PersHolder.LocalScale.X;
            float hw = s * MeshWidth(head!), mw = s * MeshWidth(mouth!);
            table.Transform.LocalPosition = new Vector3(-(hw + mw) / 2f, mouthControl!.Transform.LocalPosition.Y, TableZ);
            if (table.Transform.ChildCount > 0)
                table.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, Random.Range(MinTilt, MaxTilt));
        }

        /// <summary>The width of the object's mesh bounds; 0 without a mesh.</summary>
        private static float MeshWidth(SceneObject o) => o.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Size.X ?? 0f;
    }

    /// <summary>The z just in front of the holder's last child (400 for an empty holder).</summary>
    public sealed class QC_RC_CalculateZ : FsmStateAction
    {
        public const float EmptyZ = 400f;

        public FsmOwnerDefault gameObject = new();
        public FsmFloat addingFloat = new();
        public FsmFloat newZ = new();

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            addingFloat = new FsmFloat();
            newZ = new FsmFloat();
        }

        public override void OnEnter()
        {
            var holder = GetOwnerDefaultTarget(gameObject);
            if (holder.IsAlive())
            {
                var t = holder!.Transform;
                newZ.Value = t.ChildCount > 0 ? t.GetChild(t.ChildCount - 1).Position.Z + addingFloat.Value : EmptyZ;
            }
            Finish();
        }
    }

    /// <summary>Stands the foods every second slot backwards from the first food's slot, around a pit of twice as
    /// many slots as foods.</summary>
    public sealed class QC_RC_CirclePitResetPos : FsmStateAction
    {
        public FsmOwnerDefault FoodPers = new();
        public FsmArray IntArray = new() { ElementKind = VariableKind.Int };
        public FsmInt curIndex = new();

        public override void Reset()
        {
            FoodPers = new FsmOwnerDefault();
            IntArray = new FsmArray { ElementKind = VariableKind.Int };
            curIndex = new FsmInt();
        }

        public override void OnEnter()
        {
            Respace(IntArray);
            Finish();
        }

        public static void Respace(FsmArray slots)
        {
            int n = slots.Length;
            if (n == 0) return;
            int last = 2 * n - 1;
            int v = System.Convert.ToInt32(slots.Get(0), System.Globalization.CultureInfo.InvariantCulture);
            if (v > last) slots.Set(0, v = last);
            for (int i = 1; i < n; i++)
            {
                v -= 2;
                slots.Set(i, v < 0 ? v + 2 * n : v);
            }
        }
    }

    /// <summary>Moves the object straight towards the target at a speed in units per second; done when within 1.</summary>
    public sealed class QC_RC_TrackPos : FsmStateAction
    {
        public const float Arrived = 1f;

        public FsmOwnerDefault gameObject = new();
        public FsmSceneObject targetObject = new();
        public FsmFloat Speed = new();
        public FsmEvent? FinishEvent;

        private SceneObject? mover, target;
        private Vector3 targetPosition;

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            targetObject = new FsmSceneObject();
            Speed = new FsmFloat();
            FinishEvent = null;
        }

        public override void OnEnter()
        {
            mover = GetOwnerDefaultTarget(gameObject);
            target = targetObject.Value;
            if (target.IsAlive()) targetPosition = target!.Transform.Position;
        }

        public override void OnUpdate()
        {
            // Nothing left to move or to head for: the state would never end.
            if (!mover.IsAlive() || !target.IsAlive())
            {
                Finish();
                return;
            }
            targetPosition = target!.Transform.Position;
            var t = mover!.Transform;
            t.Position = VectorMath.MoveTowards(t.Position, targetPosition, Speed.Value * Time.DeltaTime);
            if (Vector3.Distance(t.Position, targetPosition) < Arrived) Finish();
        }
    }

    /// <summary>Watches the object's distance in the x-y plane to each of the targets: the first within reach is named
    /// and reported; with Once, a frame with a target out of reach ends the state.</summary>
    public sealed class QC_RC_MuliplyGetDistance : FsmStateAction
    {
        public FsmOwnerDefault GOfrom = new();
        public FsmArray GOto = new() { ElementKind = VariableKind.SceneObject };
        public FsmInt nearestObjectIndex = new();
        public FsmFloat targetDistance = new();
        public FsmBool Once = new();
        public FsmEvent? Exit;

        private SceneObject? from;
        private readonly List<SceneObject?> targets = new();
        private Vector3 fromPosition, toPosition;
        public float distance;

        public override void Reset()
        {
            GOfrom = new FsmOwnerDefault();
            GOto = new FsmArray { ElementKind = VariableKind.SceneObject };
            nearestObjectIndex = new FsmInt();
            targetDistance = new FsmFloat();
            Once = new FsmBool();
            Exit = null;
        }

        public override void OnEnter()
        {
            targets.Clear();
            for (int i = 0; i < GOto.Length; i++) targets.Add(GOto.Get(i) as SceneObject);
            from = GetOwnerDefaultTarget(GOfrom);
        }

        public override void OnUpdate()
        {
            if (!from.IsAlive())
            {
                Finish();
                return;
            }
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                if (!target.IsAlive()) continue;
                fromPosition = from!.Transform.Position;
                toPosition = target!.Transform.Position;
                distance = Vector2.Distance(new Vector2(fromPosition.X, fromPosition.Y), new Vector2(toPosition.X, toPosition.Y));
                if (distance <= targetDistance.Value)
                {
                    nearestObjectIndex.Value = i;
                    SendEvent(Exit);
                    return;
                }
                if (Once.Value) Finish();
            }
        }
    }

    /// <summary>Puts the object's looking eyes back at their rest place (and size, when every frame).</summary>
    public sealed class QC_RC_ResetLooker : FsmStateAction
    {
        public FsmOwnerDefault GO = new();
        public FsmBool everyFrame = new();

        public override void Reset()
        {
            GO = new FsmOwnerDefault();
            everyFrame = new FsmBool();
        }

        public override void OnEnter()
        {
            ResetEyes(false);
            if (!everyFrame.Value) Finish();
        }

        public override void OnUpdate() => ResetEyes(true);

        private void ResetEyes(bool rescale)
        {
            var obj = GetOwnerDefaultTarget(GO);
            if (!obj.IsAlive()) return;
            foreach (var eye in obj!.GetComponentsInChildren<Looker>())
            {
                if (!eye.IsActiveAndEnabled) continue;
                eye.Enabled = false;
                eye.Transform.LocalPosition = Vector3.Zero;
                if (rescale) eye.Transform.LocalScale = Vector3.One;
                eye.Enabled = true;
            }
        }
    }
}
