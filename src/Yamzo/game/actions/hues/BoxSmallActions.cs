// Small actions of the box game and the photo robot: the name of an object's default clip, a box given
// a random mesh, a food fitted to a size and stood above its box, and a box collider's centre moved
// back under its parent. Each acts on entry and finishes its state.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Hues
{
    /// <summary>Writes the name of the default clip of the object's clip animation into <c>animName</c>.</summary>
    public sealed class QL_PAR_Animation : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<QL_PAR_Animation>();

        public FsmSceneObject animatedObject = new();
        public FsmString animName = new();

        public override void OnEnter()
        {
            var animation = animatedObject.Value.IsAlive() ? animatedObject.Value!.GetComponent<ClipAnimation>() : null;
            if (!animation.IsAlive()) log.Error(new InvalidOperationException("The animated object or its clip animation is missing."));
            else if (animation!.Clip is not { } clip) log.Error(new InvalidOperationException($"'{animation.SceneObject.Name}' has no default clip."));
            else animName.Value = clip.Name;
            Finish();
        }
    }

    /// <summary>Gives the box's mesh filter a mesh drawn at random from <c>arr</c>.</summary>
    public sealed class QL_PAR_BoxColor : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<QL_PAR_BoxColor>();

        public FsmOwnerDefault ownerObject = new();
        public FsmArray arr = new() { ElementKind = VariableKind.Object };

        public override void OnEnter()
        {
            var box = GetOwnerDefaultTarget(ownerObject);
            var filter = box.IsAlive() ? box!.GetComponent<MeshFilter>() : null;
            if (!filter.IsAlive()) log.Error(new InvalidOperationException("The box or its mesh filter is missing."));
            else if (arr.Length == 0) log.Error(new InvalidOperationException("There are no meshes to choose from."));
            // A drawn value that is no mesh (a picture, an empty slot) would leave the box invisible: it keeps its mesh.
            else if (arr.Get(Engine.Random.Range(0, arr.Length)) is not Mesh mesh || !mesh.IsAlive())
                log.Error(new InvalidOperationException($"The meshes to choose from hold a value that is no mesh; '{box!.Name}' keeps its mesh."));
            else filter!.SharedMesh = mesh;
            Finish();
        }
    }

    /// <summary>Scales a food so that its box's longer side measures <c>index</c>, stands it above its box, and removes the box.</summary>
    public sealed class QL_PAR_BoxControl : FsmStateAction
    {
        /// <summary>The height of the box the food stands on.</summary>
        public const float BoxHeight = 35f;

        private readonly ILog log = LogFactory.CreateFor<QL_PAR_BoxControl>();

        public FsmSceneObject food = new();
        public FsmFloat index = new();

        public override void OnEnter()
        {
            var collider = food.Value.IsAlive() ? food.Value!.GetComponent<BoxCollider>() : null;
            if (!collider.IsAlive()) log.Error(new InvalidOperationException("The food or its box collider is missing."));
            else
            {
                float x = collider!.Size.X, y = collider.Size.Y;
                float m = x > y ? x : y;
                if (m <= 0f) log.Error(new InvalidOperationException($"The box of '{food.Value!.Name}' has no size to fit."));
                else
                {
                    var t = food.Value!.Transform;
                    float s = index.Value / m;
                    t.LocalScale = new Vector3(s, s, 0.1f);
                    t.LocalPosition = new Vector3(0f, (y * s + BoxHeight) * 0.5f, 0f);
                    EngineObject.Destroy(collider);
                }
            }
            Finish();
        }
    }

    /// <summary>Moves the owner's box collider centre to the negative of the owner's local x, so it stays under the parent.</summary>
    public sealed class QL_PHOTOROBOT_BoxControl : FsmStateAction
    {
        public FsmFloat finishX = new();
        public FsmFloat startX = new();

        public override void OnEnter()
        {
            var collider = Owner.GetComponent<BoxCollider>();
            if (collider.IsAlive())
            {
                var c = collider!.Center;
                collider.Center = new Vector3(-Owner.Transform.LocalPosition.X, c.Y, c.Z);
            }
            Finish();
        }
    }
}
