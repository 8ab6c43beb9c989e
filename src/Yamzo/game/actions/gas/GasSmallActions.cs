// The gas station's small actions: the driving food fitted to its seat, the water effects tinted by the chosen fuel,
// the camera zoom over time, a glint across a rounded button, particles that emit from a mesh, an object that keeps its
// offset from a target, the food that keeps facing one way, a sound muted for a while, and the scenarios filled with
// the scene's objects and the character.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Utilities.Gui.UI;
using Zoriri.Behaviours;
using Zoriri.GameActions.Conveyor;

namespace Zoriri.GameActions.GasStation
{
    /// <summary>Scales the driving food so that it fits its seat, keeping its proportions.</summary>
    public sealed class QC_GAS_FoodDriverScale : FsmStateAction
    {
        public FsmSceneObject currentFood = new();
        public FsmSceneObject currentPlace = new();

        public override void Reset()
        {
            currentFood = new FsmSceneObject();
            currentPlace = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var food = currentFood.Value;
            var seat = currentPlace.Value.IsAlive() ? currentPlace.Value!.GetComponent<BoxCollider2D>() : null;
            if (food.IsAlive() && seat.IsAlive() && FoodSize(food!) is { } size)
            {
                var s = seat!.Transform.LossyScale;
                float pw = seat.Size.X * s.X, ph = seat.Size.Y * s.Y;
                // A flat side of the food gives no ratio on that axis; the other one decides.
                float kx = size.X != 0f ? MathF.Abs(pw / size.X) : float.PositiveInfinity;
                float ky = size.Y != 0f ? MathF.Abs(ph / size.Y) : float.PositiveInfinity;
                float k = MathF.Min(kx, ky);
                if (float.IsFinite(k)) food!.Transform.LocalScale *= k;
            }
            Finish();
        }

        private static Vector2? FoodSize(SceneObject food)
        {
            var scale = food.Transform.LossyScale;
            var box = food.GetComponentInChildren<BoxCollider>(true);
            if (box.IsAlive()) return new Vector2(box!.Size.X * scale.X, box.Size.Y * scale.Y);
            var poly = food.GetComponentInChildren<PolygonCollider2D>(true);
            if (poly.IsAlive())
            {
                var b = poly!.Bounds.Size;
                return new Vector2(b.X * scale.X, b.Y * scale.Y);
            }
            return null;
        }
    }

    /// <summary>Tints the three water materials for the chosen effect; an unknown effect resets them.</summary>
    public sealed class QC_GAS_PaintWaterDrops : FsmStateAction
    {
        public FsmString buttonName = "";
        public FsmMaterial material = new();
        public FsmMaterial PartitionMaterial = new();
        public FsmMaterial PartitionMaterial2 = new();
        public FsmSceneObject curLitera = new();

        public override void Reset()
        {
            buttonName = "";
            material = new FsmMaterial();
            PartitionMaterial = new FsmMaterial();
            PartitionMaterial2 = new FsmMaterial();
            curLitera = new FsmSceneObject();
        }

        /// <summary>Hue, saturation and value of an effect.</summary>
        public static (float H, float S, float V) Tint(string? effect) => effect switch
        {
            "Rainbow" => (0.1f, 0f, 0.5f),
            "Fire" => (0.5f, 0f, 0.5f),
            "Bubbles" => (0.4f, 0f, 0.5f),
            "Smoke" => (0f, -0.8f, 0f),
            "Notes" => (1.24f, 0f, 0.5f),
            "Tovan" => (1.05f, 0f, 0f),
            _ => (0f, 0f, 0f),
        };

        public override void OnEnter()
        {
            var (h, s, v) = Tint(buttonName.Value);
            foreach (var m in new[] { material, PartitionMaterial, PartitionMaterial2 })
            {
                if (m.Value is not Material mat || !mat.IsAlive()) continue;
                mat.SetFloat("_H", h);
                mat.SetFloat("_V", v);
                mat.SetFloat("_S", s);
            }
            Finish();
        }
    }

    /// <summary>The conveyor's camera zoom over real time, under the gas station's name; a time of 0 sets the size at once.</summary>
    public sealed class QC_GAS_ResizeAspectByTime : QC_CON_ResizeAspectByTime { }

    /// <summary>Runs a glint down a rounded rectangle's gradient over a time, and puts it back when the state is left.</summary>
    public sealed class QG_GAS_BlickControl : FsmStateAction
    {
        public FsmSceneObject glintObject = new();
        public FsmFloat timeBlick = new();
        public FsmFloat start = new();

        public float step;
        public float clock;
        private RoundRect? shape;

        public override void Reset()
        {
            glintObject = new FsmSceneObject();
            timeBlick = new FsmFloat();
            start = new FsmFloat();
        }

        public override void OnEnter()
        {
            shape = glintObject.Value.IsAlive() ? glintObject.Value!.GetComponent<RoundRectMesh>()?.roundRect : null;
            SetY(start.Value);
            // No time means no glint: the step would be endless.
            step = timeBlick.Value > 0f ? 2f * start.Value / timeBlick.Value : 0f;
            clock = 0f;
        }

        public override void OnUpdate()
        {
            if (clock < timeBlick.Value)
            {
                if (shape is not null) SetY(shape.gradientPosition.Y - step * Time.DeltaTime);
                clock += Time.DeltaTime;
            }
            if (clock >= timeBlick.Value) Finish();
        }

        public override void OnExit() => SetY(start.Value);

        private void SetY(float y)
        {
            if (shape is not null) shape.gradientPosition = new Vector2(shape.gradientPosition.X, y);
        }
    }

    /// <summary>Makes a particle system emit from one of the meshes, drawn at random.</summary>
    public sealed class QG_GAS_MeshInParticles : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<QG_GAS_MeshInParticles>();

        public FsmSceneObject particleObject = new();
        public Mesh[] meshs = Array.Empty<Mesh>();

        public override void Reset()
        {
            particleObject = new FsmSceneObject();
            meshs = Array.Empty<Mesh>();
        }

        public override void OnEnter()
        {
            var ps = particleObject.Value.IsAlive() ? particleObject.Value!.GetComponent<ParticleSystem>() : null;
            if (EngineObjectExtensions.IsAlive(ps))
            {
                var shape = ps!.Shape;
                shape.Enabled = true;
                shape.ShapeType = ParticleSystemShapeType.Mesh;
                // Drawing from no meshes would index past the end: the shape then keeps its mesh.
                if (meshs.Length == 0) log.Warning("There are no meshes to emit from.");
                else if (meshs[Random.Range(0, meshs.Length)] is { } mesh && mesh.IsAlive()) shape.Mesh = TriangleMesh.FromMesh(mesh);
            }
            Finish();
        }
    }

    /// <summary>Keeps the follower at its horizontal offset from the target, at its own height and depth.</summary>
    public sealed class QG_GAS_MoveCam : FsmStateAction
    {
        public FsmSceneObject target = new();
        public FsmSceneObject followerObject = new();

        public Vector3 position;
        public float offset;

        public override void Reset()
        {
            target = new FsmSceneObject();
            followerObject = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            if (!followerObject.Value.IsAlive() || !target.Value.IsAlive()) return;
            position = followerObject.Value!.Transform.Position;
            offset = position.X - target.Value!.Transform.Position.X;
        }

        public override void OnUpdate()
        {
            if (!followerObject.Value.IsAlive() || !target.Value.IsAlive()) return;
            followerObject.Value!.Transform.Position = new Vector3(target.Value!.Transform.Position.X + offset, position.Y, position.Z);
        }
    }

    /// <summary>Gives the plane the component that keeps its food facing one way when the plane is flipped.</summary>
    public sealed class QG_GSS_FoodRotationControllerSetup : FsmStateAction
    {
        public FsmSceneObject plane = new();
        public FsmSceneObject food = new();

        public override void Reset()
        {
            plane = new FsmSceneObject();
            food = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            if (plane.Value.IsAlive())
            {
                var c = plane.Value!.AddComponent<QG_GSS_FoodRotationController>();
                c.plane = plane.Value.Transform;
                c.food = food.Value.IsAlive() ? food.Value!.Transform : null;
            }
            Finish();
        }
    }

    /// <summary>Mutes or unmutes an audio source; with waitEnd, only while the state lasts.</summary>
    public sealed class QG_GSS_MuteMainSound : FsmStateAction
    {
        public FsmSceneObject soundObject = new();
        public FsmBool mute = new();
        public FsmBool waitEnd = new();

        public bool wasMuted;
        private AudioSource? source;

        public override void Reset()
        {
            soundObject = new FsmSceneObject();
            mute = new FsmBool();
            waitEnd = new FsmBool();
        }

        public override void OnEnter()
        {
            source = soundObject.Value.IsAlive() ? soundObject.Value!.GetComponent<AudioSource>() : null;
            if (!source.IsAlive())
            {
                source = null;
                Finish();
                return;
            }
            wasMuted = source!.Mute;
            source.Mute = mute.Value;
            if (!waitEnd.Value) Finish();
        }

        public override void OnExit()
        {
            if (waitEnd.Value && source.IsAlive()) source!.Mute = wasMuted;
        }
    }

    /// <summary>Fills the empty object references of a template's scenario from a scene object's scenario.</summary>
    public sealed class QG_CopyScenario : FsmStateAction
    {
        public FsmSceneObject templateObject = new();
        public FsmSceneObject sceneObject = new();

        public override void Reset()
        {
            templateObject = new FsmSceneObject();
            sceneObject = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var template = templateObject.Value;
            var scene = sceneObject.Value;
            var to = template.IsAlive() ? template!.GetComponent<ScenarioPlayer>()?.SourceCode?.Objects : null;
            var from = scene.IsAlive() ? scene!.GetComponent<ScenarioPlayer>()?.SourceCode?.Objects : null;
            if (to is not null && from is not null)
                for (int i = 0; i < to.Length; i++)
                {
                    var entry = to.Item(i, template);
                    if (entry.IsAlive() && entry!.Name != template!.Name) continue;
                    // The scene's list may be shorter: an entry it does not have refers to nothing.
                    to.Item(i, template, i < from.Length ? from.Item(i, scene) : null);
                }
            Finish();
        }
    }

    /// <summary>Hands the character to the scenarios as the global object "PERSES".</summary>
    public sealed class QG_SetPersInScenario : FsmStateAction
    {
        public const string PersVariable = "PERSES";

        public FsmSceneObject pers = new();

        public override void Reset() => pers = new FsmSceneObject();

        public override void OnEnter()
        {
            ScenarioPlayer.SetObjVar(PersVariable, pers.Value, false);
            Finish();
        }
    }
}
