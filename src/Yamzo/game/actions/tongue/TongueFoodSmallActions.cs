// Small actions of the tongue-food game: a material drawn from a bag of indexes (each once until
// the bag is empty), one object's position copied to another, and an object scaled to another's height.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Tongue
{
    /// <summary>Gives the renderer the material of an index drawn out of the bag; the index leaves the bag.</summary>
    public sealed class QG_TEF_RandomMaterial : FsmStateAction
    {
        public const string EmptyBagMessage = "The bag of material indexes is empty: the material stays as it is.";

        private static readonly ILog log = LogFactory.CreateFor<QG_TEF_RandomMaterial>();

        public FsmArray array = new() { ElementKind = VariableKind.Int };
        public FsmOwnerDefault ownerObject = new();
        public FsmMaterial[] mats = System.Array.Empty<FsmMaterial>();

        public override void Reset()
        {
            array = new FsmArray { ElementKind = VariableKind.Int };
            ownerObject = new FsmOwnerDefault();
            mats = System.Array.Empty<FsmMaterial>();
        }

        public override void OnEnter()
        {
            // An empty bag has nothing to draw: a range of no indexes would fail.
            if (array.Length == 0)
            {
                log.Warning(EmptyBagMessage);
                Finish();
                return;
            }
            int i = Random.Range(0, array.Length);
            int index = System.Convert.ToInt32(array.Get(i), System.Globalization.CultureInfo.InvariantCulture);
            array.RemoveAt(i);
            var renderer = GetOwnerDefaultTarget(ownerObject)?.GetComponent<MeshRenderer>();
            if (renderer.IsAlive() && index >= 0 && index < mats.Length && mats[index].Value is Material) renderer!.Material = (Material)mats[index].Value!;
            Finish();
        }
    }

    /// <summary>Copies the followed object's scene or local position to the object, once or every frame.</summary>
    public sealed class QG_TEF_SetPositionForObject : FsmStateAction
    {
        public enum Space { World = 0, Self = 1 }

        public FsmOwnerDefault ownerObject = new();
        public FsmOwnerDefault followedObject = new();
        public Space space = Space.World;
        public bool everyFrame;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            followedObject = new FsmOwnerDefault();
            space = Space.World;
            everyFrame = false;
        }

        public override void OnEnter()
        {
            if (everyFrame) return;
            Copy();
            Finish();
        }

        public override void OnUpdate() => Copy();

        private void Copy()
        {
            var moved = GetOwnerDefaultTarget(ownerObject);
            var followed = GetOwnerDefaultTarget(followedObject);
            if (!moved.IsAlive() || !followed.IsAlive()) return;
            if (space == Space.Self) moved!.Transform.LocalPosition = followed!.Transform.LocalPosition;
            else moved!.Transform.Position = followed!.Transform.Position;
        }
    }

    /// <summary>Scales an object so its mesh stands as high as the measured object's mesh.</summary>
    public sealed class QG_TEF_SetRealScale : FsmStateAction
    {
        public FsmSceneObject measuredObject = new();
        public FsmSceneObject scaledObject = new();
        public FsmFloat scaleY = new();

        public override void Reset()
        {
            measuredObject = new FsmSceneObject();
            scaledObject = new FsmSceneObject();
            scaleY = new FsmFloat();
        }

        private static float MeshHeight(SceneObject? o)
        {
            var mesh = o.IsAlive() ? o!.GetComponent<MeshFilter>()?.SharedMesh : null;
            return mesh.IsAlive() ? mesh!.Bounds.Size.Y : 0f;
        }

        public override void OnEnter()
        {
            var measured = measuredObject.Value;
            var scaled = scaledObject.Value;
            float wanted = MeshHeight(measured), own = MeshHeight(scaled);
            // A flat or missing mesh gives no ratio: the scale stays as it is.
            if (wanted > 0f && own > 0f)
            {
                float c = wanted / own;
                var s = measured!.Transform.LocalScale;
                scaled!.Transform.LocalScale = new System.Numerics.Vector3(s.X * c, s.Y * c, s.Z);
                scaleY.Value = s.Y * c;
            }
            Finish();
        }
    }
}
