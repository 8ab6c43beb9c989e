// The pizza cut along dotted guide lines: the set-up makes one line per cut from the pizza's centre to its
// rim, each step arms the next line, marks the cuts with the pizza shader, shrinks the pizza to the part not
// yet cut off and separates the finished pieces; the trace action watches one line being followed by a finger.
// Cut i lies at angle + (360 / count) · i, in whole degrees clockwise from up; one local unit of the pizza is one pixel
// of its picture.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.Cutting
{
    internal static class PizzaCut
    {
        public const string PieceShader = "TikoUber/RGBA/TC/Blend: Alpha";
        public const string CutShader = "Custom/MaskedTextures_A_Pizza_AlphaCut2";

        /// <summary>The angle between cuts, in whole degrees: 7 pieces get 51 each, and the 3 degrees left over are never
        /// a piece (the pizza is hidden once the last two pieces stand apart).</summary>
        public static float Step(int count) => count == 0 ? 0f : 360 / count;

        public static Vector2 PictureSize(Material material)
        {
            var tex = material.MainTexture ?? throw new InvalidOperationException($"The pizza's material '{material.Name}' has no picture.");
            return new Vector2(tex.Width, tex.Height);
        }

        public static Vector2 PointerInWorld()
        {
            var screen = InputMT.mousePosition;
            var camera = Camera.Main;
            if (camera is null) return new Vector2(screen.X, screen.Y);
            var w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            return new Vector2(w.X, w.Y);
        }
    }

    /// <summary>Makes one dotted guide line per cut, in cut order, under the container.</summary>
    public sealed class QM_PIC_GenerateDotLines : FsmStateAction
    {
        public FsmOwnerDefault Pizza = new();
        public FsmFloat angle = new();
        public FsmInt count = new();
        public FsmSceneObject ParentForLines = new();
        public Material? ExMat;

        public override void OnEnter()
        {
            var pizza = GetOwnerDefaultTarget(Pizza) ?? throw new InvalidOperationException("QM_PIC_GenerateDotLines has no pizza.");
            var pizzaRenderer = pizza.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"The pizza '{pizza.Name}' has no renderer.");
            var material = pizzaRenderer.SharedMaterial ?? throw new InvalidOperationException($"The pizza '{pizza.Name}' has no material.");
            var ex = ExMat ?? throw new InvalidOperationException("QM_PIC_GenerateDotLines has no line material.");
            var dot = ex.MainTexture ?? throw new InvalidOperationException($"The line material '{ex.Name}' has no dot picture.");
            var size = PizzaCut.PictureSize(material);
            float step = PizzaCut.Step(count.Value);
            var gen = QM_MeshGen.instance;
            // The strip's texture coordinates run past 1: one dot per tile.
            dot.WrapMode = TextureWrapMode.Repeat;
            var parent = ParentForLines.Value?.Transform;
            for (int i = 0; i < count.Value; i++)
            {
                float a = angle.Value + step * i;
                var line = new SceneObject("Line " + i);
                line.Transform.Position = pizza.Transform.Position + new Vector3(0f, 0f, -1f);
                line.Transform.EulerAngles = new Vector3(0f, 0f, 90f - a);
                line.AddComponent<MeshFilter>().SharedMesh = gen.GenerateDottedLine(pizza, size, new Vector2(0.5f, 0.5f), a, dot.Width, dot.Height, 0.2f);
                var lineMaterial = new Material(ex.Shader) { MainTexture = dot, Color = ex.Color };
                var lineRenderer = line.AddComponent<MeshRenderer>();
                lineRenderer.SharedMaterial = lineMaterial;
                // One unit nearer the camera than the pizza and its pieces: drawn over them.
                lineRenderer.SortingOrder = pizzaRenderer.SortingOrder + 2;
                line.AddComponent<FsmComponent>().Enabled = false;
                line.Transform.SetParent(parent, true);
                line.Transform.LocalScale = new Vector3(1f, 3f, 1f);
            }
            Finish();
        }
    }

    /// <summary>One step of the cut: arms the next line, marks the cuts, shrinks the pizza and separates pieces.</summary>
    public sealed class QM_PIC_StartSlice : FsmStateAction
    {
        public FsmOwnerDefault Pizza = new();
        public FsmSceneObject ParentForLines = new();
        public FsmFloat angle = new();
        public FsmInt num = new();
        public FsmInt count = new();
        public FsmColor LineColor = new();
        public FsmTemplate? LineTemplate;
        public Texture2D? LineTex;
        public FsmFloat NotchSize = new();

        private Transform? pizza;
        private Material? material;
        private Vector2 size;
        private float dAngle;

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(Pizza) ?? throw new InvalidOperationException("QM_PIC_StartSlice has no pizza.");
            pizza = go.Transform;
            var renderer = go.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"The pizza '{go.Name}' has no renderer.");
            material = renderer.SharedMaterial ?? throw new InvalidOperationException($"The pizza '{go.Name}' has no material.");
            var filter = go.GetComponent<MeshFilter>();
            dAngle = PizzaCut.Step(count.Value);
            size = PizzaCut.PictureSize(material);
            var lines = ParentForLines.Value?.Transform;
            int n = num.Value, total = count.Value;
            Transform? Line(int i) => lines is not null && lines.ChildCount > i ? lines.GetChild(i) : null;
            void DestroyCut() { if (Line(0) is { } cut) EngineObject.Destroy(cut.SceneObject); }
            if (n == 0)
            {
                if (Line(0) is { } first) SetLine(first);
            }
            else if (n == 1)
            {
                material.Shader = Shader.Find(PizzaCut.CutShader);
                material.SetFloat("_Angle", 90f - angle.Value);
                material.SetTexture("_MaskedTex", LineTex);
                if (Line(1) is { } next) SetLine(next);
                DestroyCut();
            }
            else if (n < total)
            {
                if (n == 2) material.SetTexture("_MaskedTex2", LineTex);
                float latest = angle.Value + dAngle * (n - 1);
                material.SetFloat("_Angle2", 90f - latest);
                if (filter is not null) filter.SharedMesh = QM_MeshGen.instance.AngleMesh(new Vector2(0.5f, 0.5f), size, latest, angle.Value, 0f);
                if (Line(1) is { } next) SetLine(next);
                DestroyCut();
                createPart(n - 1);
            }
            else
            {
                DestroyCut();
                createPart(n - 1);
                createPart(n);
                renderer.Enabled = false;
            }
            num.Value = n + 1;
            Finish();
        }

        /// <summary>How far past each end of a line its touch area reaches, in the line's own units: a finger's width,
        /// so that a press on the pizza's middle, where the lines meet, lands on the armed line.</summary>
        public const float TouchPastEnds = 60f;

        /// <summary>Arms a line: its colour, its tracing machine, and a touch area fifteen times as wide as the line
        /// and a finger's width longer at each end.</summary>
        public void SetLine(Transform line)
        {
            var go = line.SceneObject;
            if (go.GetComponent<MeshRenderer>()?.SharedMaterial is { } m) m.Color = LineColor.Value;
            var fsm = go.GetComponent<FsmComponent>() ?? go.AddComponent<FsmComponent>();
            fsm.SetTemplate(LineTemplate);
            fsm.Enabled = true;
            var box = go.AddComponent<BoxCollider>();
            if (go.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            {
                box.Center = mesh.Bounds.Center;
                // A flat strip gives the box no depth; a ray from the camera needs some to meet it.
                box.Size = mesh.Bounds.Size with { Z = MathF.Max(mesh.Bounds.Size.Z, 1f) };
            }
            box.Size *= new Vector3(1f, 15f, 1f);
            box.Size += new Vector3(2f * TouchPastEnds, 0f, 0f);
        }

        /// <summary>Separates piece n, the wedge between cut n - 1 and cut n, its apex moved into the wedge by the notch.</summary>
        public SceneObject createPart(int n)
        {
            var part = new SceneObject("Part_" + n);
            part.Transform.Position = pizza!.Position + new Vector3(0f, 0f, -n);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find(PizzaCut.PieceShader)) { MainTexture = material!.MainTexture };
            // In front of the pizza, as its place nearer the camera says.
            renderer.SortingOrder = pizza.SceneObject.GetComponent<MeshRenderer>()!.SortingOrder + 1;
            var mesh = QM_MeshGen.instance.AngleMesh(new Vector2(0.5f, 0.5f), size, angle.Value + dAngle * (n - 1), angle.Value + dAngle * n, NotchSize.Value);
            mesh.Name = part.Name;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            part.AddComponent<MeshCollider>();
            part.Transform.SetParent(pizza, true);
            // The piece is the pizza's own wedge: it takes the pizza's size and turn, not the unit size it was made at
            // (a pizza drawn smaller would otherwise grow its pieces as they come apart).
            part.Transform.LocalScale = Vector3.One;
            part.Transform.LocalRotation = Quaternion.Identity;
            return part;
        }
    }

    /// <summary>Watches a guide line being traced: the touch must start near one end and reach the other.</summary>
    public sealed class QM_PIC_DotLineSlice : FsmStateAction
    {
        public FsmOwnerDefault DotLine = new();
        public FsmFloat range = new();
        public FsmEvent? BadInEvent;
        public FsmEvent? GoodEvent;
        /// <summary>The finger came onto the line already pressed (a swipe going on from the line cut before it, the
        /// other half of the same stroke across the pizza): near an end, or past the start end on its way, it traces on
        /// toward the other end; a finger that does not, or that lifts before that end, only passed over the line:
        /// <see cref="PassEvent"/>, no miss.</summary>
        public FsmBool FromDrag = false;
        public FsmEvent? PassEvent;
        /// <summary>The line was just armed: when the stroke that cut the line before it had already gone from one end
        /// of this line to the other (one swipe across the whole pizza, this half first), <see cref="GoodEvent"/>;
        /// otherwise <see cref="PassEvent"/>.</summary>
        public FsmBool Swept = false;

        public Vector2 p1, p2, mousePos, P;
        private Transform? line;

        public override void OnEnter()
        {
            line = (GetOwnerDefaultTarget(DotLine) ?? throw new InvalidOperationException("QM_PIC_DotLineSlice has no line.")).Transform;
            mousePos = PizzaCut.PointerInWorld();
            var pos = line.Position;
            p1 = new Vector2(pos.X, pos.Y);
            var mesh = line.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            float length = mesh is { VertexCount: >= 3 } ? mesh.VerticesInPlace.Span[2].X - mesh.VerticesInPlace.Span[0].X : 0f;
            float z = line.EulerAngles.Z;
            var direction = QM_MeshGen.instance.RotateV2(new Vector2(1f, 0f), -z);
            p2 = p1 + length * direction * line.LossyScale.X;
            Vector2 start;
            if (Vector2.Distance(mousePos, p2) > Vector2.Distance(mousePos, p1)) { P = p2; start = p1; }
            else { P = p1; start = p2; }
            if (Swept.Value)
            {
                SendEvent(QM_PIC_StrokeTrack.WentAlong(p1, p2, range.Value) ? GoodEvent : PassEvent);
                return;
            }
            if (FromDrag.Value)
            {
                // A press made on the line this frame is the line's own trace; a finger that came here neither near an
                // end nor through the start end (a quick swipe is past it by the time the line is armed) only passes.
                if (!InputMT.GetMouseButton(true) || InputMT.GetMouseButtonDown(true) ||
                    (Vector2.Distance(mousePos, start) > range.Value && !QM_PIC_StrokeTrack.Passed(start, range.Value)))
                    SendEvent(PassEvent);
            }
            else if (Vector2.Distance(mousePos, start) > range.Value) SendEvent(BadInEvent);
        }

        public override void OnUpdate()
        {
            mousePos = PizzaCut.PointerInWorld();
            if (Vector2.Distance(P, mousePos) < range.Value) SendEvent(GoodEvent);
            if (InputMT.GetMouseButtonUp(true)) SendEvent(FromDrag.Value ? PassEvent : BadInEvent);
        }
    }
}

namespace Zoriri.Cutting
{
    /// <summary>The way of the finger's latest press over the pizza, in scene points, kept until the next press: a line
    /// armed after the stroke went along it (a swipe across the whole pizza in the other order) is cut by it.</summary>
    public sealed class QM_PIC_StrokeTrack : Behaviour
    {
        private static readonly System.Collections.Generic.List<Vector2> track = new();
        private static bool held;

        protected override void OnEnable()
        {
            track.Clear();
            held = false;
        }

        protected override void Update()
        {
            bool now = InputMT.GetMouseButton(true);
            if (now && !held) track.Clear();
            if (now) track.Add(PizzaCut.PointerInWorld());
            held = now;
        }

        /// <summary>Whether the latest press came within <paramref name="range"/> of <paramref name="point"/>.</summary>
        public static bool Passed(Vector2 point, float range) => track.Exists(p => Vector2.Distance(p, point) < range);

        /// <summary>Whether the latest press came within <paramref name="range"/> of one end and later of the other.</summary>
        public static bool WentAlong(Vector2 a, Vector2 b, float range)
        {
            int atA = track.FindIndex(p => Vector2.Distance(p, a) < range), atB = track.FindIndex(p => Vector2.Distance(p, b) < range);
            return atA >= 0 && atB >= 0 && (track.FindLastIndex(p => Vector2.Distance(p, b) < range) > atA || track.FindLastIndex(p => Vector2.Distance(p, a) < range) > atB);
        }
    }

    /// <summary>Where the pizza's pieces go: one plate per piece, in the middle direction of its piece, at a distance
    /// from the pizza's centre; plates beyond the count are hidden.</summary>
    public sealed class QM_PIC_PlacePlates : FsmStateAction
    {
        public FsmOwnerDefault Pizza = new();
        public FsmSceneObject Plates = new();
        public FsmFloat angle = new();
        public FsmInt count = new();
        public FsmFloat distance = new();
        /// <summary>The ring's reach up and down, when it is flatter than it is wide (the view is wider than high); none:
        /// <see cref="distance"/>.</summary>
        public FsmFloat height = new() { IsNone = true };
        /// <summary>The child of each seat that sits behind its plate (empty: none is moved): above the plate on the upper
        /// part of the ring and at its sides, on the lower part beside it, on the outer side, so that no friend sits
        /// under the pizza.</summary>
        public FsmString friend = new();
        public FsmVector3 above = new(), beside = new();

        public override void OnEnter()
        {
            var pizza = GetOwnerDefaultTarget(Pizza) ?? throw new InvalidOperationException("QM_PIC_PlacePlates has no pizza.");
            var plates = Plates.Value?.Transform ?? throw new InvalidOperationException("QM_PIC_PlacePlates has no plates.");
            if (plates.ChildCount < count.Value)
                throw new InvalidOperationException($"'{plates.SceneObject.Name}' has {plates.ChildCount} plates for {count.Value} pieces.");
            // The plates share the whole ring out, not the cuts' whole degrees.
            float step = count.Value == 0 ? 0f : 360f / count.Value;
            for (int i = 0; i < plates.ChildCount; i++)
            {
                var plate = plates.GetChild(i);
                bool used = i < count.Value;
                plate.SceneObject.SetActive(used);
                if (!used) continue;
                var d = QM_MeshGen.Direction(angle.Value + step * (i + 0.5f));
                var c = pizza.Transform.Position;
                float up = height.IsNone ? distance.Value : height.Value;
                plate.Position = new Vector3(c.X + d.X * distance.Value, c.Y + d.Y * up, plate.Position.Z);
                if (friend.Value.Length > 0 && plate.Find(friend.Value) is { } f)
                {
                    var at = d.Y >= -0.2f ? above.Value : beside.Value with { X = d.X < 0f ? -beside.Value.X : beside.Value.X };
                    f.LocalPosition = at with { Z = f.LocalPosition.Z };
                }
            }
            Finish();
        }
    }

    /// <summary>Shares the separated pieces out: piece n ("Part_" + n) slides so that its middle lands on plate n - 1; or,
    /// when <see cref="PiecesParent"/> names a child of the pizza, each of that child's children slides to the free plate nearest to it (the wedges of a
    /// cut, numbered round the picture's outline, not round the plates).</summary>
    public sealed class QM_PIC_SharePieces : FsmStateAction
    {
        public FsmOwnerDefault Pizza = new();
        public FsmSceneObject Plates = new();
        public FsmString PiecesParent = new();
        public FsmInt count = new();
        public FsmFloat duration = new() { Value = 0.6f };
        /// <summary>The size a piece gets on its plate, as a share of its size now.</summary>
        public FsmFloat scale = new() { Value = 1f };

        private readonly System.Collections.Generic.HashSet<Transform> shared = new();

        public override void OnEnter()
        {
            var pizza = (GetOwnerDefaultTarget(Pizza) ?? throw new InvalidOperationException("QM_PIC_SharePieces has no pizza.")).Transform;
            var plates = Plates.Value?.Transform ?? throw new InvalidOperationException("QM_PIC_SharePieces has no plates.");
            if (PiecesParent.Value.Length > 0)
            {
                var container = pizza.Find(PiecesParent.Value) ?? throw new InvalidOperationException($"The pizza has no '{PiecesParent.Value}' to share.");
                var free = new System.Collections.Generic.List<Transform>();
                for (int i = 0; i < count.Value && i < plates.ChildCount; i++) free.Add(plates.GetChild(i));
                for (int i = 0; i < container.ChildCount && free.Count > 0; i++)
                {
                    var piece = container.GetChild(i);
                    if (!shared.Add(piece)) continue;
                    var at = Middle(piece);
                    var plate = free[0];
                    foreach (var f in free)
                        if (Vector2.Distance(Flat(f.Position), Flat(at)) < Vector2.Distance(Flat(plate.Position), Flat(at))) plate = f;
                    free.Remove(plate);
                    Send(piece, plate.Position);
                }
                Finish();
                return;
            }
            for (int n = 1; n <= count.Value && n <= plates.ChildCount; n++)
            {
                var piece = pizza.Find("Part_" + n);
                // A piece already sent keeps its way.
                if (piece is null || !shared.Add(piece)) continue;
                Send(piece, plates.GetChild(n - 1).Position);
            }
            Finish();
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        private static Vector3 Middle(Transform piece)
        {
            var middle = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Center ?? Vector3.Zero;
            return piece.TransformPoint(new Vector3(middle.X, middle.Y, 0f));
        }

        private void Send(Transform piece, Vector3 plate)
        {
            // A piece still being carried apart by its mover stops there: the slide takes it on.
            if (piece.SceneObject.GetComponent<Zoriri.Behaviours.LocalSpeedMover>() is { } mover) EngineObject.Destroy(mover);
            var middle = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Center ?? Vector3.Zero;
            var offset = piece.TransformVector(new Vector3(middle.X, middle.Y, 0f)) * scale.Value;
            var target = new Vector3(plate.X - offset.X, plate.Y - offset.Y, plate.Z - 1f);
            Engine.Tweening.Tween.To(piece, Engine.Tweening.TweenProperties.Position, target, duration.Value);
            Engine.Tweening.Tween.To(piece, Engine.Tweening.TweenProperties.LocalScale, piece.LocalScale * scale.Value, duration.Value);
        }
    }
}
