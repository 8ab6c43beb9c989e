// Two components for texts that change with the interface language: a box collider kept fitted
// around its text (one second after start, and at every localisation), so a caption stays as
// touchable as its current wording; and a warp that bends a text along a curve (a wave by
// default), again whenever the text changes.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Localization;

namespace Common.Scripts.Modules.HelperScripts.Scripts
{
    public sealed class SetColliderByText : Behaviour
    {
        public Vector2 Padding = new(20f, 10f);
        public TextMesh? TargetText;
        public BoxCollider? collider;
        private readonly Action onLocalized;

        public SetColliderByText() => onLocalized = OnLocalized;

        protected override void Awake()
        {
            collider = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
            LocalizationManager.OnLocalizeEvent += onLocalized;
        }

        protected override void Start() => StartRoutine(FitAfterASecond());

        protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= onLocalized;

        public void OnLocalized() => SetColliderSettings();

        private IEnumerator FitAfterASecond()
        {
            yield return new WaitForSeconds(1f);
            SetColliderSettings();
        }

        /// <summary>Centres the collider on the text's first and last characters and sizes it to the text's mesh plus the padding.</summary>
        public void SetColliderSettings()
        {
            if (!TargetText.IsAlive() || !collider.IsAlive()) return;
            var info = TargetText!.TextInfo;
            if (info.CharacterCount == 0) return;
            var last = -1;
            for (var i = info.CharacterCount - 1; i >= 0; i--)
                if (info[i].Character != '\0')
                {
                    last = i;
                    break;
                }
            if (last < 0) return;
            var topLeft = ToLocal(info[0].TopLeft);
            var bottomRight = ToLocal(info[last].BottomRight);
            var hx = MathF.Abs(topLeft.X - bottomRight.X) * 0.5f;
            var hy = MathF.Abs(topLeft.Y - bottomRight.Y) * 0.5f;
            collider!.Center = new Vector3(topLeft.X + hx, topLeft.Y - hy, 0f);
            var extents = TargetText.TextBounds.Extents;
            collider.Size = new Vector3(2f * extents.X + Padding.X, 2f * extents.Y + Padding.Y, 1f);
        }

        private Vector3 ToLocal(Vector3 corner) =>
            Transform.InverseTransformPoint(TargetText!.Transform.TransformPoint(new Vector3(corner.X, corner.Y, 0f)));
    }

    public sealed class TextCurveWarp : Behaviour
    {
        private const float Step = 0.0001f;

        public TextMesh? textComponent;
        public AnimationCurve vertexCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 2f), new Keyframe(0.5f, 0f), new Keyframe(0.75f, 2f), new Keyframe(1f, 0f));
        public float curveScale = 1f;

        protected override void OnEnable()
        {
            if (!textComponent.IsAlive()) textComponent = SceneObject.GetComponent<TextMesh>();
            WarpText();
        }

        protected override void Update()
        {
            if (textComponent.IsAlive() && textComponent!.HavePropertiesChanged) WarpText();
        }

        /// <summary>Lays the text out afresh and turns each visible character to follow the curve's slope at its middle.</summary>
        public void WarpText()
        {
            if (!textComponent.IsAlive()) return;
            vertexCurve.PreWrapMode = WrapMode.ClampForever;
            vertexCurve.PostWrapMode = WrapMode.ClampForever;
            var text = textComponent!;
            text.ForceMeshUpdate();
            var info = text.TextInfo;
            if (info.CharacterCount == 0) return;
            var bounds = text.TextBounds;
            float minX = bounds.Min.X, maxX = bounds.Max.X;
            // A text without width has nowhere to bend: it keeps its places.
            var width = maxX - minX;
            if (width <= 0f) return;
            var vertices = info.Vertices;
            for (var i = 0; i < info.CharacterCount; i++)
            {
                var c = info[i];
                if (!c.IsVisible || c.VertexIndex < 0 || c.VertexIndex + 3 >= vertices.Length) continue;
                var v = c.VertexIndex;
                var offset = new Vector3((vertices[v].X + vertices[v + 2].X) / 2f, c.Baseline, 0f);
                var x0 = (offset.X - minX) / width;
                var x1 = x0 + Step;
                var y0 = vertexCurve.Evaluate(x0) * curveScale;
                var y1 = vertexCurve.Evaluate(x1) * curveScale;
                var matrix = Matrix4x4.CreateRotationZ(AngleOf(minX, width, x1, offset.X, y0, y1) * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(0f, y0, 0f);
                for (var k = 0; k < 4; k++) vertices[v + k] = Vector3.Transform(vertices[v + k] - offset, matrix) + offset;
            }
            text.UpdateVertexData();
        }

        /// <summary>The turn in degrees of a character whose curve rises from y0 to y1 over one small step.</summary>
        public static float AngleOf(float minX, float width, float x1, float originX, float y0, float y1)
        {
            var tangent = new Vector3(minX + width * x1 - originX, y1 - y0, 0f);
            var direction = tangent.Length() > 0.00001f ? Vector3.Normalize(tangent) : Vector3.Zero;
            var a = MathF.Acos(Math.Clamp(direction.X, -1f, 1f)) * 57.29578f;
            return y1 - y0 > 0f ? a : 360f - a;
        }
    }
}
