// The capture family: state actions that capture an object's tree into a quad under a parent each time their state
// is entered, and the picture getter that takes one picture through a camera the scene provides.
// Each capture's camera object, textures, material and mesh go with the quad (or object) that shows them: a new entry
// makes a new quad, and destroying a quad, or leaving the scene, releases all a capture made. Cameras render once.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Cutting.Capture
{
    /// <summary>The state actions' capture: the tree on layer 10 into a quad under TexParent.</summary>
    public abstract class RenderTextureAction : FsmStateAction
    {
        public const int CaptureLayer = 10;

        public FsmOwnerDefault sceneObject = new();
        public FsmSceneObject TexParent = new();

        [NonSerialized] public SceneObject? GO, go;
        [NonSerialized] public Bounds b;

        public override void Reset()
        {
            sceneObject = new FsmOwnerDefault();
            TexParent = new FsmSceneObject();
        }

        /// <summary>The material the quad shows the render texture with.</summary>
        protected abstract Material MakeMaterial(RenderTexture rt);

        public override void OnEnter()
        {
            Capture();
            Finish();
        }

        /// <summary>Captures and returns the quad object (null when there is no object to capture).</summary>
        public SceneObject? Capture()
        {
            GO = Resolve(this, sceneObject);
            if (GO is null) return null;
            b = RenderCapture.TreeBounds(GO, GO.Transform.Position);
            var cam = RenderCapture.MakeCamera(GO.Name, b, CaptureLayer, -500f);
            go = cam.SceneObject;
            var rt = RenderCapture.MakeTexture(GO.Name, b, 16);
            RenderCapture.RenderOnce(cam, rt);

            var quad = new SceneObject(GO.Name + "_REND", typeof(MeshFilter), typeof(MeshRenderer));
            quad.Transform.SetParent(GO.Transform, false);
            quad.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            if (TexParent.Value is { } parent && parent) quad.Transform.SetParent(parent.Transform, true);
            var material = MakeMaterial(rt);
            quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            var mesh = RenderCapture.Quad(rt.Name + "_Mesh", b.Size.X, b.Size.Y, b.Center - GO.Transform.Position);
            quad.GetComponent<MeshFilter>()!.SharedMesh = mesh;
            quad.SetActive(true);

            go.SetActive(false);
            if (Camera.Main is { } main && main) go.Transform.SetParent(main.Transform, true);
            var owned = CaptureResources.On(quad);
            owned.Own(go);
            owned.Own(rt);
            owned.Own(material);
            owned.Own(mesh);
            return quad;
        }
    }

    public sealed class YZ2_QB_RenderTexture : RenderTextureAction
    {
        protected override Material MakeMaterial(RenderTexture rt)
        {
            var m = new Material(Shader.Find(RenderCapture.BlendShader));
            m.SetTexture("_MainTex", rt);
            return m;
        }
    }

    /// <summary>Takes one picture through the scene's camera at a fixed size into a texture property of the object's
    /// material; an object without a mesh renderer gets one, with a material of the named shader and a square quad
    /// the size of the camera's view.</summary>
    public sealed class QD_GetRenderTexture : FsmStateAction
    {
        public FsmOwnerDefault Receiving = new();
        public FsmSceneObject CameraRender = new();
        public FsmInt WidthTexture = new();
        public FsmInt HeightTexture = new();
        public FsmString TextureName = new() { IsNone = true };
        public FsmString ShaderName = new() { IsNone = true };

        private int width, height;
        private Camera? cameraForScreenShot;
        private MeshRenderer? meshRenderer;
        private MeshFilter? meshFilter;
        private readonly ILog log = LogFactory.CreateFor<QD_GetRenderTexture>();

        public override void Reset()
        {
            Receiving = new FsmOwnerDefault();
            CameraRender = new FsmSceneObject();
            WidthTexture = 0;
            HeightTexture = 0;
            TextureName = new FsmString { IsNone = true };
            ShaderName = new FsmString { IsNone = true };
        }

        public override void OnEnter()
        {
            Take();
            Finish();
        }

        private void Take()
        {
            var receiving = Resolve(this, Receiving);
            if (receiving is null) { log.Warning("Receiving is empty"); return; }
            var camObject = CameraRender.Value;
            if (camObject is null || !camObject || camObject.GetComponent<Camera>() is not { } cam) { log.Warning("Camera is empty"); return; }
            if (WidthTexture.Value == 0 || HeightTexture.Value == 0) { log.Warning("Width or height is 0"); return; }
            width = WidthTexture.Value;
            height = HeightTexture.Value;
            cameraForScreenShot = cam;
            var owned = CaptureResources.On(receiving);
            if (receiving.GetComponent<MeshRenderer>() is { } existing)
            {
                owned.Release();
                var picture = GettingPicture();
                existing.Material.SetTexture(TextureName.Value ?? "_MainTex", picture);
                owned.Own(picture);
                return;
            }
            if (ShaderName.IsNone || ShaderName.Value is null) return;
            meshRenderer = receiving.AddComponent<MeshRenderer>();
            var material = new Material(Shader.Find(ShaderName.Value));
            meshRenderer.SharedMaterial = material;
            var tex = GettingPicture();
            material.SetTexture(TextureName.Value ?? "_MainTex", tex);
            float size = cam.OrthographicSize;
            int s = float.IsInfinity(size) ? 0 : 2 * (int)size;
            meshFilter = receiving.AddComponent<MeshFilter>();
            var mesh = CreateMesh(s, s, meshRenderer, "new_Mesh");
            meshFilter.SharedMesh = mesh;
            owned.Own(material);
            owned.Own(tex);
            owned.Own(mesh);
        }

        /// <summary>Renders the camera once into a render texture of the fixed size and reads it back.</summary>
        public Texture2D GettingPicture()
        {
            var cam = cameraForScreenShot!;
            var rt = new RenderTexture(width, height, 32);
            var before = RenderTexture.Active;
            var target = cam.TargetTexture;
            try
            {
                RenderTexture.Active = rt;
                GL.Clear(true, true, new Color(0f, 0f, 0f, 0f));
                cam.TargetTexture = rt;
                cam.Render();
                return RenderCapture.ReadBack(rt);
            }
            finally
            {
                cam.TargetTexture = target;
                RenderTexture.Active = before;
                EngineObject.Destroy(rt);
            }
        }

        /// <summary>A quad width x height around the centre of the renderer's bounds.</summary>
        public static Mesh CreateMesh(int width, int height, Renderer meshRnd, string name)
        {
            var c = meshRnd.Bounds.Center;
            return RenderCapture.Quad(name, width, height, new Vector3(c.X, c.Y, 0f));
        }
    }
}
