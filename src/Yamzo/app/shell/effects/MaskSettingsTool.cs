// Clips a vector-drawn picture (a game icon) to a mask texture inside a rectangle that moves
// with the object: every material under the object is switched once to the masking variant of
// its vector shader, and after each frame's updates the rectangle is re-centred on the object
// and written, with the mask texture, into those materials, only when something changed. The
// per-frame step allocates nothing.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri
{
    public sealed class Total_MaskSettingsTool : Behaviour
    {
        public const string PosSizeProperty = "_PosSize";
        public const string MaskTexProperty = "_MaskTex";
        private const float Tolerance = 1e-10f;
        private static readonly int PosSizeId = Shader.PropertyToID(PosSizeProperty);
        private static readonly int MaskTexId = Shader.PropertyToID(MaskTexProperty);

        public Texture? MaskTexture;
        public Vector4 PositionSize;
        public bool NeedAlpha;
        public bool IsCreatedMask;
        public Shader? complexShader;
        public Shader? linearAtlasShader;
        public Shader? solidShader;
        public Shader? linearShader;
        public Shader? linearAlphaShader;
        public Shader? complexAlphaShader;

        private Vector3 lastPosition;
        private Vector4 lastPositionSize;
        private Texture? lastMaskTexture;
        private bool applied;
        private List<Material>? materials;

        /// <summary>While set, the rectangle stays where it is (the transfer menu animates its slots).</summary>
        public bool StopUpdateMaskPosition { get; set; }

        /// <summary>The masking materials made, in the order of the renderers and their slots.</summary>
        public IReadOnlyList<Material> Materials => materials ?? (IReadOnlyList<Material>)System.Array.Empty<Material>();

        protected override void Awake() => CreateMask();

        /// <summary>Builds the masking materials once; later calls do nothing while they exist.</summary>
        public void CreateMask()
        {
            if (IsCreatedMask && materials is not null) return;
            ListCreate();
            IsCreatedMask = true;
        }

        public void ListCreate()
        {
            linearShader ??= Shader.Find("SVG/Complex/Mask");
            solidShader ??= Shader.Find("SVG/Complex/Mask");
            linearAlphaShader ??= Shader.Find("SVG/LinearAtlas/MaskAlpha");
            complexAlphaShader ??= Shader.Find("SVG/Complex/MaskAlpha");
            complexShader ??= Shader.Find(NeedAlpha ? "SVG/Complex/MaskAlpha" : "SVG/Complex/Mask");
            linearAtlasShader ??= Shader.Find(NeedAlpha ? "SVG/LinearAtlas/MaskAlpha" : "SVG/LinearAtlas/Mask");

            materials = new List<Material>();
            foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                var shared = renderer.SharedMaterials;
                var made = new Material?[shared.Length];
                for (int i = 0; i < shared.Length; i++)
                {
                    if (!shared[i].IsAlive()) continue;
                    var copy = new Material(shared[i]!);
                    var shader = MaskingShaderFor(copy.Shader.Name);
                    if (shader is null) continue;
                    copy.Shader = shader;
                    materials.Add(copy);
                    copy.SetVector(PosSizeId, PositionSize);
                    copy.SetTexture(MaskTexId, MaskTexture);
                    made[i] = copy;
                }
                if (made.Length > 0 && made[0] is not null) renderer.SharedMaterials = made;
            }
        }

        private Shader? MaskingShaderFor(string name)
        {
            if (name.Contains("LinearAtlas/Alpha")) return linearAlphaShader;
            if (name.Contains("SolidColor")) return Shader.Find("SVG/Complex/Mask_Color");
            if (name.Contains("LinearAtlas")) return linearAtlasShader;
            if (name.Contains("Mask_Color")) return complexAlphaShader;
            if (name.Contains("Complex/Alpha")) return complexAlphaShader;
            if (name.Contains("Linear")) return linearShader;
            if (name.Contains("Solid")) return solidShader;
            if (name.Contains("Complex")) return complexShader;
            return null;
        }

        protected override void LateUpdate() => UpdateMask();

        /// <summary>The per-frame step: re-centres the rectangle and writes it, with the texture, when anything changed.</summary>
        public void UpdateMask()
        {
            if (StopUpdateMaskPosition || materials is null) return;
            var position = Transform.Position;
            if (applied && Vector3.DistanceSquared(position, lastPosition) < Tolerance
                && Vector4.DistanceSquared(PositionSize, lastPositionSize) < Tolerance
                && ReferenceEquals(MaskTexture, lastMaskTexture)) return;
            lastPosition = position;
            PositionSize.X = position.X - 0.5f * PositionSize.Z;
            PositionSize.Y = position.Y - 0.5f * PositionSize.W;
            for (int i = 0; i < materials.Count; i++)
            {
                materials[i].SetVector(PosSizeId, PositionSize);
                materials[i].SetTexture(MaskTexId, MaskTexture);
            }
            lastPositionSize = PositionSize;
            lastMaskTexture = MaskTexture;
            applied = true;
        }
    }
}
