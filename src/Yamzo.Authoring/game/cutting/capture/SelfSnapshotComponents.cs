// The self captures: an object that captures itself into a picture texture shown by its own renderer (when it is
// enabled, or when it starts), and ones that capture themselves into a prepared object under a parent.
// A capture's camera renders once and is destroyed (or switched off and kept with what it made); the render texture
// that was active before is active again; a new capture into the same object frees the one before, and everything
// goes with the object. The prepared-object capture sees exactly its box, whatever its height.
using System.Numerics;
using Engine;
using Zoriri.Cutting.Capture;

namespace Zoriri.Cutting.Capture
{
    /// <summary>Captures its own tree into a picture shown on its own renderer each time it is enabled.</summary>
    public class YZ1_QB_RenderTexture : Behaviour
    {
        public string RenderLayer = "";
        public bool disable;

        public Bounds bounS;
        public int layerIndex;
        public Vector3 startPos;

        /// <summary>The series-1 form clamps the textures it meets and takes the head ("GOLOVA") apart.</summary>
        protected virtual bool SeriesOne => true;

        protected override void OnEnable()
        {
            if (SeriesOne) Snapshot();
        }

        protected override void Start()
        {
            if (!SeriesOne) Snapshot();
        }

        public void Snapshot()
        {
            var self = SceneObject;
            if (self.GetComponent<MeshRenderer>() is null) self.AddComponent<MeshRenderer>();
            var filter = self.GetComponent<MeshFilter>() ?? self.AddComponent<MeshFilter>();
            startPos = Transform.Position;
            Transform.Position = Vector3.Zero;
            if (string.IsNullOrEmpty(RenderLayer)) RenderLayer = "RendTex";
            int layer = System.Math.Max(0, LayerMask.NameToLayer(RenderLayer));

            RenderCapture.RecursiveGetBounds(ref bounS, self);
            if (SeriesOne) ClampTextures(self);
            layerIndex = self.Layer;
            bool head = SeriesOne && self.Name == "GOLOVA";
            if (head) SetLayer(self, layer);
            else self.Layer = layer;

            var owned = CaptureResources.On(self);
            owned.Release();
            var cam = RenderCapture.MakeCamera(self.Name, bounS, layer, -1000f);
            var rt = RenderCapture.MakeTexture(self.Name, bounS, 32);
            RenderCapture.RenderOnce(cam, rt);
            var picture = RenderCapture.ReadBack(rt);
            EngineObject.Destroy(cam.SceneObject);
            EngineObject.Destroy(rt);

            var renderer = self.GetComponent<MeshRenderer>()!;
            var material = new Material(Shader.Find(RenderCapture.BlendShader)) { MainTexture = picture };
            renderer.SharedMaterial = material;
            var mesh = RenderCapture.QuadFor(picture.Name + "_Mesh", bounS, Transform.Position, Transform.LossyScale);
            filter.SharedMesh = mesh;
            owned.Own(picture);
            owned.Own(material);
            owned.Own(mesh);
            if (disable) renderer.Enabled = false;

            if (head)
            {
                SetLayer(self, layerIndex);
                for (int i = Transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(Transform.GetChild(i).SceneObject);
            }
            else self.Layer = layerIndex;
            Transform.Position = startPos;
        }

        private static void ClampTextures(SceneObject obj)
        {
            if (obj.GetComponent<Renderer>()?.SharedMaterial?.MainTexture is { } tex) tex.WrapMode = TextureWrapMode.Clamp;
            for (int i = 0; i < obj.Transform.ChildCount; i++) ClampTextures(obj.Transform.GetChild(i).SceneObject);
        }

        public static void SetLayer(SceneObject obj, int layer)
        {
            obj.Layer = layer;
            for (int i = 0; i < obj.Transform.ChildCount; i++) SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
        }
    }

    /// <summary>Captures its own renderer's box into the prepared object <c>goWithTex</c>, put under <c>TexParent</c>.</summary>
    public sealed class YZ2_QH_RenderTexture : Behaviour
    {
        public SceneObject? TexParent;
        public SceneObject? goWithTex;

        public SceneObject? cameraObject;
        public Bounds box;

        protected override void Start()
        {
            var own = SceneObject.GetComponent<MeshRenderer>();
            if (own is null || goWithTex is null || !goWithTex) return;
            box = own.Bounds;
            var cam = RenderCapture.MakeCamera(SceneObject.Name, box, 10, -1000f, Transform.Rotation);
            cameraObject = cam.SceneObject;
            var rt = RenderCapture.MakeTexture(SceneObject.Name, box, 16);
            rt.FilterMode = FilterMode.Trilinear;
            RenderCapture.RenderOnce(cam, rt);

            goWithTex.Transform.SetParent(Transform, false);
            goWithTex.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            if (TexParent is not null && TexParent) goWithTex.Transform.SetParent(TexParent.Transform, true);
            goWithTex.Name = (Transform.Parent?.SceneObject.Name ?? SceneObject.Name) + "_PICCA";
            goWithTex.SetActive(true);
            var renderer = goWithTex.GetComponent<MeshRenderer>() ?? goWithTex.AddComponent<MeshRenderer>();
            var filter = goWithTex.GetComponent<MeshFilter>() ?? goWithTex.AddComponent<MeshFilter>();
            renderer.Material.MainTexture = rt;
            var mesh = RenderCapture.Quad(rt.Name + "_Mesh", box.Size.X, box.Size.Y, box.Center - Transform.Position);
            filter.SharedMesh = mesh;

            cameraObject.SetActive(false);
            if (Camera.Main is { } main && main) cameraObject.Transform.SetParent(main.Transform, true);
            var owned = CaptureResources.On(goWithTex);
            owned.Release();
            owned.Own(cameraObject);
            owned.Own(rt);
            owned.Own(renderer.Material);
            owned.Own(mesh);
        }
    }

    /// <summary>Captures its own tree on its layer into the prepared object <c>goWithTex</c> under <c>TexParent</c>
    /// when it starts; its pictures are kept in one list for all and freed when a scene is unloaded; the camera and
    /// the component go at the first frame update.</summary>
    public sealed class YZ3_QH_RenderTexture : Behaviour
    {
        public SceneObject? TexParent;
        public SceneObject? goWithTex;
        public int LayerIndex;
        public bool createMenu;
        public bool disable;

        public SceneObject? cameraObject;
        public Bounds bounS;
        public string layerName = "";

        public static readonly System.Collections.Generic.List<Texture2D> texture2Ds = new();
        private static bool subscribed;

        protected override void Start()
        {
            if (!subscribed)
            {
                SceneManager.SceneUnloaded += SceneUnloadedHandler;
                subscribed = true;
            }
            if (TexParent is null || !TexParent || goWithTex is null || !goWithTex || LayerIndex == 0) return;
            layerName = LayerIndex switch { 8 => "SLICE", 12 => "SLICE_PIECE_2", 13 => "SLICE_PIECE_1", _ => "" };
            if (goWithTex.GetComponent<MeshRenderer>() is null) goWithTex.AddComponent<MeshRenderer>();
            var filter = goWithTex.GetComponent<MeshFilter>() ?? goWithTex.AddComponent<MeshFilter>();
            RenderCapture.RecursiveGetBounds(ref bounS, SceneObject);
            var cam = RenderCapture.MakeCamera(SceneObject.Name, bounS, LayerIndex, -1000f);
            cameraObject = cam.SceneObject;
            var rt = RenderCapture.MakeTexture(SceneObject.Name, bounS, 32);
            RenderCapture.RenderOnce(cam, rt);
            var picture = RenderCapture.ReadBack(rt);
            EngineObject.Destroy(rt);
            texture2Ds.Add(picture);

            goWithTex.Transform.SetParent(Transform, false);
            goWithTex.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            goWithTex.Transform.SetParent(TexParent.Transform, true);
            goWithTex.Name = TexParent.Transform.ChildCount < 3 || createMenu ? SceneObject.Name + "_FOOD" : goWithTex.Name + "_End";
            var renderer = goWithTex.GetComponent<MeshRenderer>()!;
            if (disable) renderer.Enabled = false;
            goWithTex.SetActive(true);
            renderer.Material.MainTexture = picture;
            var mesh = RenderCapture.Quad("_Mesh", bounS.Size.X, bounS.Size.Y, bounS.Center - goWithTex.Transform.Position);
            filter.SharedMesh = mesh;
            CaptureResources.On(goWithTex).Own(mesh);
        }

        protected override void Update()
        {
            if (!cameraObject.IsAlive()) return;
            EngineObject.Destroy(cameraObject);
            EngineObject.Destroy(this);
        }

        public static void SceneUnloadedHandler(Scene scene)
        {
            SceneManager.SceneUnloaded -= SceneUnloadedHandler;
            foreach (var t in texture2Ds)
                if (t.IsAlive()) EngineObject.Destroy(t);
            texture2Ds.Clear();
            subscribed = false;
        }
    }
}

namespace Zoriri
{
    /// <summary>The series-3 self capture: as the series-1 one, when it starts, without clamping or the head case.</summary>
    public sealed class YZ3_QB_RenderTexture : YZ1_QB_RenderTexture
    {
        protected override bool SeriesOne => false;
    }
}
