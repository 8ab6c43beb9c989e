// A ribbon drawn along a cake stroke: the drawing places its pieces under the stroke one spacing apart as the finger
// goes, and the ribbon grows one cross-row at each new piece, so a squeeze of cream reads as one unbroken band rather
// than a row of blobs. The pieces stay the stroke's record of how far it is drawn; the ribbon only shows it.
using System.Numerics;
using Engine;
using Zoriri.Cutting;

namespace Zoriri.GameActions.Cake
{
    /// <summary>Grows its own mesh along the pieces of <see cref="stroke"/>, in the stroke's frame, and stands where the
    /// stroke stands (turned with it, so it shakes with the decoration). Needs a mesh filter beside it; the renderer's
    /// texture repeats along the ribbon, one tile per <see cref="tileWidth"/>, and its middle band runs across.</summary>
    public sealed class CakeRibbon : Behaviour
    {
        public SceneObject? stroke;
        /// <summary>How wide the ribbon is across, in the stroke's units.</summary>
        public float width = 90f;
        /// <summary>How far along the ribbon one texture tile reaches.</summary>
        public float tileWidth = 100f;
        /// <summary>Vertices in one cross-row (at least 2).</summary>
        public int across = 3;

        private MeshFilter? filter;
        private Mesh? ribbon;
        private int drawn;
        private Vector2 first;

        /// <summary>How many of the stroke's pieces the ribbon has reached.</summary>
        public int Drawn => drawn;

        protected override void Awake()
        {
            filter = GetComponent<MeshFilter>();
            if (GetComponent<MeshRenderer>()?.SharedMaterial?.MainTexture is { } tile) tile.WrapMode = TextureWrapMode.Repeat;
        }

        protected override void LateUpdate()
        {
            if (!stroke.IsAlive() || filter is null) return;
            var t = stroke!.Transform;
            Transform.Position = t.Position with { Z = Transform.Position.Z };
            Transform.Rotation = t.Rotation;
            // Pieces taken away (a stroke begun again): the ribbon starts over.
            if (t.ChildCount < drawn) Clear();
            var gen = QM_MeshGen.instance;
            // The turns are measured about the origin; another mesh built since may have moved it.
            QM_MeshGen.SortCenter = Vector2.Zero;
            for (; drawn < t.ChildCount; drawn++)
            {
                var at = t.GetChild(drawn).LocalPosition;
                var p = new Vector2(at.X, at.Y);
                if (drawn == 0) first = p;
                else if (ribbon is null) ribbon = gen.CreDraw(first, p, width, tileWidth, across, out _);
                else ribbon = gen.AddDraw(ribbon, p, width, tileWidth, across, out _, out _);
            }
            if (!ReferenceEquals(filter.SharedMesh, ribbon)) filter.SharedMesh = ribbon;
        }

        private void Clear()
        {
            drawn = 0;
            ribbon = null;
        }
    }
}
