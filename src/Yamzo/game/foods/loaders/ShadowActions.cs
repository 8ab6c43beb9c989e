// State actions that turn the mesh objects of a subtree into flat-coloured silhouettes
// ("shadows") of one colour, after removing named parts. Series 1 picks its silhouette shader by
// name (switching between the one-texture and separate-alpha forms as each material needs);
// series 2 builds fresh materials; series 3 and the shared one copy the old material onto the
// silhouette shader. With everyFrame the conversion repeats each frame while the state is active:
// a renderer already showing this action's silhouette keeps that material, only re-coloured, so a
// long state does not pile up a material per renderer per frame.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    public abstract class CreateShadowObjectAction : FsmStateAction
    {
        public const string SeparateAlphaShader = "TikoUber/RGB+A/TC/Color: Silhouette Alpha";
        public const string OneTextureShader = "TikoUber/RGBA/TC/Color: Silhouette Alpha";
        public const string AlphaTexture = "_MainTex_Alpha";
        public const string MainTexture = "_MainTex";
        public const string ShadowName = "SHADOW";

        public FsmOwnerDefault obj = new();
        public FsmColor color = new();
        public FsmBool isRecursive = true;
        public FsmBool everyFrame = false;
        public FsmArray namesForDestroy = new() { ElementKind = VariableKind.String };

        private readonly HashSet<Material> made = new(ReferenceEqualityComparer.Instance);

        protected ILog Log { get; }

        protected CreateShadowObjectAction() => Log = LogFactory.Create(GetType(), null);

        public override void Reset()
        {
            obj = new FsmOwnerDefault();
            color = new FsmColor();
            isRecursive = true;
            everyFrame = false;
            namesForDestroy = new FsmArray { ElementKind = VariableKind.String };
        }

        public override void OnEnter()
        {
            made.Clear();
            BeforeConversions();
            var root = GetOwnerDefaultTarget(obj);
            if (root.IsAlive())
            {
                foreach (var name in namesForDestroy.Values)
                {
                    var part = root!.FindChild(name?.ToString() ?? "");
                    if (part.IsAlive()) EngineObject.Destroy(part);
                }
                Convert(root!);
            }
            if (!everyFrame.Value) Finish();
        }

        public override void OnUpdate()
        {
            var root = GetOwnerDefaultTarget(obj);
            if (root.IsAlive()) Convert(root!);
        }

        public override void OnExit() => made.Clear();

        protected virtual void BeforeConversions() { }

        protected virtual bool KeepsName => false;

        /// <summary>The silhouette material for an object whose own material is <paramref name="old"/>.</summary>
        protected abstract Material MakeMaterial(Material old);

        /// <summary>Whether the old material's main texture goes onto the silhouette.</summary>
        protected virtual bool TakesMainTexture(Material old) => true;

        protected static bool HasAlphaTexture(Material m) => m.HasProperty(AlphaTexture);

        private void Convert(SceneObject root)
        {
            ConvertOne(root);
            if (!isRecursive.Value) return;
            foreach (var child in root.Transform.Children)
                if (child.IsAlive()) Walk(child.SceneObject);
        }

        private void Walk(SceneObject o)
        {
            ConvertOne(o);
            foreach (var child in o.Transform.Children)
                if (child.IsAlive()) Walk(child.SceneObject);
        }

        private void ConvertOne(SceneObject o)
        {
            var renderer = o.GetComponent<MeshRenderer>();
            if (!renderer.IsAlive()) return;
            if (!KeepsName) o.Name = ShadowName;
            if (renderer!.SharedMaterial is { } current && made.Contains(current))
            {
                current.Color = color.Value;
                return;
            }
            var old = renderer.Material;
            var silhouette = MakeMaterial(old);
            silhouette.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_ID{1}_mat", o.Name, RandomId());
            silhouette.Color = color.Value;
            if (TakesMainTexture(old)) silhouette.MainTexture = old.MainTexture;
            renderer.Material = silhouette;
            made.Add(silhouette);
        }

        private static int RandomId()
        {
            int r = Random.Range(-50, 378);
            return Random.Range(0, r + 32767);
        }
    }

    /// <summary>Series 1: the silhouette shader named by <c>OptionallyShader</c>, adjusted to each material's alpha texture; failures are ignored.</summary>
    public sealed class YZ1_QB_CreateShadowObject : CreateShadowObjectAction
    {
        public FsmBool sourceName = false;
        public FsmString OptionallyShader = OneTextureShader;

        public override void Reset()
        {
            base.Reset();
            sourceName = false;
            OptionallyShader = OneTextureShader;
        }

        public override void OnEnter()
        {
            try
            {
                base.OnEnter();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or KeyNotFoundException)
            {
                Log.Warning("Silhouette not made: " + e.Message);
                if (!everyFrame.Value) Finish();
            }
        }

        protected override bool KeepsName => sourceName.Value;

        protected override Material MakeMaterial(Material old)
        {
            var name = OptionallyShader.Value ?? "";
            if (name.Contains("RGBA", StringComparison.Ordinal) && HasAlphaTexture(old) && old.GetTexture(AlphaTexture) is not null)
            {
                Log.Info(old.Name);
                name = name.Replace("RGBA", "RGB+A", StringComparison.Ordinal);
            }
            else if (name.Contains("RGB+A", StringComparison.Ordinal) && !HasAlphaTexture(old))
            {
                name = name.Replace("RGB+A", "RGBA", StringComparison.Ordinal);
            }
            OptionallyShader.Value = name;
            var material = new Material(Shader.Find(name));
            if (HasAlphaTexture(old)) material.SetTexture(AlphaTexture, old.GetTexture(AlphaTexture));
            return material;
        }
    }

    /// <summary>Series 2: a fresh material of the separate-alpha silhouette when the old one has an alpha texture, else of the one-texture silhouette.</summary>
    public sealed class YZ2_QB_CreateShadowObject : CreateShadowObjectAction
    {
        protected override Material MakeMaterial(Material old)
        {
            if (!HasAlphaTexture(old)) return new Material(Shader.Find(OneTextureShader));
            var material = new Material(Shader.Find(SeparateAlphaShader));
            material.SetTexture(AlphaTexture, old.GetTexture(AlphaTexture));
            return material;
        }

        protected override bool TakesMainTexture(Material old) => old.HasProperty(MainTexture);
    }

    /// <summary>Series 3: a copy of the old material on the separate-alpha silhouette shader.</summary>
    public class YZ3_QB_CreateShadowObject : CreateShadowObjectAction
    {
        private Shader? silhouette;

        protected override void BeforeConversions() => silhouette = Shader.Find(SeparateAlphaShader);

        protected override Material MakeMaterial(Material old)
        {
            var material = new Material(old) { Shader = silhouette ?? Shader.Find(SeparateAlphaShader) };
            if (HasAlphaTexture(old)) material.SetTexture(AlphaTexture, old.GetTexture(AlphaTexture));
            return material;
        }
    }

    /// <summary>As series 3, taking the main texture only from a material that has one.</summary>
    public sealed class QB_CreateShadowObject : YZ3_QB_CreateShadowObject
    {
        protected override bool TakesMainTexture(Material old) => old.HasProperty(MainTexture);
    }
}
