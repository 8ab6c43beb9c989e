// The silhouette capture: an object that captures its own tree into a dark child, for 50 frames, with a copy of
// another object's state machine. Everything it makes goes with the captured object.
using System.Numerics;
using Engine;
using Zoriri.Cutting.Capture;

namespace Zoriri.Cutting.Capture
{
    /// <summary>Captures its own tree into a dark silhouette: a new child showing the capture in black, with a copy of
    /// another object's state machine; its camera keeps rendering for 50 frames (the tree may still be settling), then
    /// the camera and the component go. The silhouette's render texture, material and mesh go with the captured object.</summary>
    public sealed class YZ1_QH_RenderTexture : Behaviour
    {
        public const int Frames = 50;
        public const string SilhouetteShader = "Unlit/AlphaSelfIllumWithFade";

        public SceneObject? GOWithFSMTemplate;

        public SceneObject? cameraObject;
        public Bounds box;
        public int i;

        protected override void Start()
        {
            box = RenderCapture.TreeBounds(SceneObject, Transform.Position);
            var cam = RenderCapture.MakeCamera(SceneObject.Name, box, 9, -500f);
            cameraObject = cam.SceneObject;
            var rt = RenderCapture.MakeTexture(SceneObject.Name, box, 24);
            rt.AnisoLevel = 4;
            cam.TargetTexture = rt;
            RenderCapture.RenderOnce(cam, rt);
            cam.Enabled = true;

            var dark = new SceneObject((Transform.Parent?.SceneObject.Name ?? SceneObject.Name) + "_DARK", typeof(MeshFilter), typeof(MeshRenderer));
            dark.Transform.SetParent(Transform, false);
            dark.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            dark.SetActive(false);
            if (GOWithFSMTemplate?.GetComponent<Engine.StateMachines.FsmComponent>()?.Template is { } template)
                dark.AddComponent<Engine.StateMachines.FsmComponent>().SetTemplate(template);
            var material = new Material(Shader.Find(SilhouetteShader)) { Name = rt.Name + "_mat", MainTexture = rt, Color = new Color(0f, 0f, 0f, 1f) };
            dark.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            // The silhouette is the object's child: its quad is in the object's units, so that it covers the tree
            // however the object is scaled (the foods are scaled up from unit pictures).
            var mesh = RenderCapture.QuadFor(rt.Name + "_Mesh", box, Transform.Position, Transform.LossyScale);
            dark.GetComponent<MeshFilter>()!.SharedMesh = mesh;
            // The silhouette waits hidden (a hidden object hears nothing of its end): what it shows goes with the
            // captured object, which holds it.
            var owned = CaptureResources.On(SceneObject);
            owned.Own(rt);
            owned.Own(material);
            owned.Own(mesh);
        }

        protected override void Update()
        {
            if (++i < Frames + 1) return;
            if (cameraObject.IsAlive()) EngineObject.Destroy(cameraObject);
            EngineObject.Destroy(this);
        }

        protected override void OnDestroy()
        {
            if (cameraObject.IsAlive()) EngineObject.Destroy(cameraObject);
        }
    }
}
