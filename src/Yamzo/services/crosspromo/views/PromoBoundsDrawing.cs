// Two helpers of the downloaded promotion objects. The bounds drawer shows, for inspection, the
// boxes with which icons' visibility is measured: outlines handed in during a frame are drawn as
// coloured lines after its camera renders and forgotten at the next frame, so a box that is not
// submitted again disappears. The shader re-binder points the materials of an object loaded from
// a bundle at this program's shaders of the same names, then removes itself.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public sealed class DrawPromoBounds : Behaviour
    {
        public const string LineMaterialPath = "UI/CPShaders/cp_preload_M_P_AB";

        private List<Vector3[,]>? _outlines;
        private List<Color>? _colors;
        private Material? _lineMaterial;
        private Camera? ownCamera;
        private Action<Camera>? postRender;

        /// <summary>How many outlines were drawn by the last render of this camera.</summary>
        public int DrawnOutlines { get; private set; }

        protected override void Start() => _lineMaterial = Resources.Load<Material>(LineMaterialPath);

        protected override void OnEnable()
        {
            ownCamera = GetComponent<Camera>();
            postRender ??= c => { if (ReferenceEquals(c, ownCamera)) Draw(); };
            Camera.OnPostRender += postRender;
        }

        protected override void OnDisable() => Camera.OnPostRender -= postRender;

        protected override void Update()
        {
            _outlines = new List<Vector3[,]>();
            _colors = new List<Color>();
        }

        /// <summary>Draws <paramref name="newOutlines"/> (one row per segment: its two ends) this frame in <paramref name="newcolor"/>.</summary>
        public void SetParameters(Vector3[,]? newOutlines, Color newcolor)
        {
            if (newOutlines is null || newOutlines.GetLength(0) == 0 || newOutlines.GetLength(1) < 2 || _outlines is null || _colors is null) return;
            _outlines.Add(newOutlines);
            _colors.Add(newcolor);
        }

        private void Draw()
        {
            DrawnOutlines = 0;
            if (_outlines is null || _colors is null || !_lineMaterial.IsAlive()) return;
            _lineMaterial!.SetPass(0);
            GL.Begin(GL.Lines);
            for (int i = 0; i < _outlines.Count; i++)
            {
                GL.Color(_colors[i]);
                var o = _outlines[i];
                for (int r = 0; r < o.GetLength(0); r++)
                {
                    GL.Vertex(o[r, 0]);
                    GL.Vertex(o[r, 1]);
                }
                DrawnOutlines++;
            }
            GL.End();
        }
    }

    public sealed class ReApplyShadersBehaviour : Behaviour
    {
        /// <summary>How many shader look-ups the last run made (one per distinct name).</summary>
        public static int LastLookups { get; private set; }

        protected override void Start()
        {
            var materials = new HashSet<Material>();
            foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(true))
                foreach (var m in r.SharedMaterials)
                    if (m.IsAlive()) materials.Add(m!);
            var found = new Dictionary<string, Shader?>(StringComparer.Ordinal);
            var declared = new HashSet<string>(Shader.DeclaredNames, StringComparer.Ordinal);
            foreach (var m in materials)
            {
                var name = m.Shader.Name;
                if (!found.TryGetValue(name, out var shader))
                {
                    // A name this program does not have keeps the material's own shader.
                    shader = declared.Contains(name) || name == Shader.SpriteDefaultName ? Shader.Find(name) : null;
                    found[name] = shader;
                }
                if (shader is not null) m.Shader = shader;
            }
            LastLookups = found.Count;
            Destroy(this);
        }
    }
}
