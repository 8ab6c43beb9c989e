// The letter on the bottom slice: spawned from its template, traced stroke by stroke (only the
// stroke to trace next takes a finger), with an arrow that points at that stroke. The scene's
// state machines report through the state actions below; the strokes' own machines follow the
// finger with the tracing action at the end of this file.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.Sandwich;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri.LearningSystem;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    public sealed class LettersFactory
    {
        public const string Folder = "Sandwich/Letters/";

        private readonly InfoContainer info;
        private readonly IAssetProvider assets;
        private SceneObject? template;

        public LettersFactory(InfoContainer info, IAssetProvider assets)
        {
            this.info = info;
            this.assets = assets;
        }

        public SceneObject Create(Transform parent)
        {
            template = Template(info.TrueLetter) ?? Substitute();
            return EngineObject.Instantiate(template, parent, false);
        }

        private SceneObject? Template(string? letter) => string.IsNullOrEmpty(letter) ? null : assets.Load<SceneObject>(Folder + letter);

        // A letter the game cannot draw must not end the child's game: the language's first letter it can draw stands in.
        private SceneObject Substitute()
        {
            var settings = LSController.lsSettings;
            var lang = settings.currentLang;
            if (settings.langCharGroups.TryGetValue(lang, out var groups) && groups is not null)
                foreach (var group in groups)
                    foreach (var rune in (group?.chars ?? "").EnumerateRunes())
                        if (Template(rune.ToString()) is { } found)
                        {
                            EngineLog.Warning($"The sandwich game has no letter \"{info.TrueLetter}\" ({Folder}{info.TrueLetter}): \"{rune}\" is traced instead.");
                            return found;
                        }
            throw new InvalidOperationException($"The sandwich game has no letter \"{info.TrueLetter}\" ({Folder}{info.TrueLetter}), nor any other letter of {lang}.");
        }
    }

    public sealed class PathController
    {
        private readonly SandwichEventService events;
        private readonly ArrowController arrow;
        private readonly InfoContainer info;
        private readonly List<Transform> paths = new();

        public PathController(SandwichEventService events, ArrowController arrow, InfoContainer info)
        {
            this.events = events;
            this.arrow = arrow;
            this.info = info;
            events.FinishDraw += ActivateNextPath;
        }

        /// <summary>The strokes still to trace, in order.</summary>
        public IReadOnlyList<Transform> Paths => paths;

        public void StartControlPath()
        {
            paths.Clear();
            var letter = info.Letter!.Transform;
            for (int i = 0; i < letter.ChildCount; i++) paths.Add(letter.GetChild(i));
            if (paths.Count > 0) paths.RemoveAt(0);
            if (paths.Count == 0) return;
            SetCollider(paths[0], true);
            arrow.ActivateArrow(paths[0]);
        }

        public void ActivateNextPath(SceneObject? finished)
        {
            if (finished.IsAlive())
            {
                SetCollider(finished!.Transform, false);
                paths.Remove(finished.Transform);
            }
            if (paths.Count == 0) return;
            SetCollider(paths[0], true);
            arrow.ActivateArrow(paths[0]);
        }

        public void Unsubscribe() => events.FinishDraw -= ActivateNextPath;

        private static void SetCollider(Transform stroke, bool on)
        {
            if (stroke.IsAlive() && stroke.GetComponent<CircleCollider2D>() is { } c) c.Enabled = on;
        }
    }

    public sealed class ArrowController
    {
        private readonly SceneObject arrow;
        private readonly SandwichEventService events;
        private readonly IRoutineRunner runner;

        public ArrowController([Inject(Id = SandwichIds.Arrow)] SceneObject arrow, SandwichEventService events, IRoutineRunner runner)
        {
            this.arrow = arrow;
            this.events = events;
            this.runner = runner;
            events.StartDraw += DeactivateArrow;
        }

        /// <summary>The arrow's picture, pointing down, at its full size (scaled 2): half its length and half its width.</summary>
        public const float HalfLength = 200f, HalfWidth = 160f;
        /// <summary>The room between the letter and the arrow's tip.</summary>
        public const float Gap = 40f;

        public void ActivateArrow(Transform stroke) => runner.StartRoutine(Routines.WaitThen(0.3f, () =>
        {
            if (!arrow.IsAlive() || !stroke.IsAlive()) return;
            var (position, angle) = Place(stroke);
            arrow.Transform.Position = position;
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            arrow.Transform.ScaleTo(new Vector3(2f, 2f, 1f), 0.5f).SetEase(Ease.OutBack);
            arrow.SetActive(true);
        }));

        /// <summary>Outside the whole letter, on the side nearest the stroke's start, pointing at it: an arrow standing on
        /// the letter would hide the very stroke it shows.</summary>
        public static (Vector3 Position, float Angle) Place(Transform stroke)
        {
            var at = stroke.Position;
            float x0 = at.X, x1 = at.X, y0 = at.Y, y1 = at.Y;
            var letter = stroke.Parent;
            if (letter is not null)
                foreach (var part in letter.Children)
                    if (part.Find("Points") is { } points)
                        foreach (var point in points.Children)
                        {
                            var p = point.Position;
                            x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X); y0 = Math.Min(y0, p.Y); y1 = Math.Max(y1, p.Y);
                        }
            // The stroke's own width round its points.
            const float ink = 60f;
            x0 -= ink; x1 += ink; y0 -= ink; y1 += ink;
            float up = y1 - at.Y, down = at.Y - y0, left = at.X - x0, right = x1 - at.X;
            float reach = Gap + HalfLength;
            // Above is where a child looks first; a side only when the start is much nearer to it.
            if (up <= Math.Min(down, Math.Min(left, right)) + 120f) return (new Vector3(at.X, y1 + reach, -100f), 0f);
            if (down <= Math.Min(left, right)) return (new Vector3(at.X, y0 - reach, -100f), MathF.PI);
            return left <= right
                ? (new Vector3(x0 - reach, at.Y, -100f), MathF.PI / 2f)
                : (new Vector3(x1 + reach, at.Y, -100f), -MathF.PI / 2f);
        }

        public void DeactivateArrow()
        {
            if (!arrow.IsAlive()) return;
            arrow.Transform.LocalScale = Vector3.One;
            arrow.Transform.LocalRotation = Quaternion.Identity;
            arrow.SetActive(false);
        }

        public void Unsubscribe() => events.StartDraw -= DeactivateArrow;
    }
}

namespace Common.Scripts.Independent.MiniGames.Sandwich.Actions
{
    public sealed class SendEventStartDraw : FsmInjectSceneContext
    {
        private SandwichEventService? events;

        public void Construct(SandwichEventService events) => this.events = events;

        public override void OnEnter()
        {
            events?.OnStartDraw();
            Finish();
        }
    }

    public sealed class SendEventFinishDraw : FsmInjectSceneContext
    {
        public FsmSceneObject CurrentPath = new();
        private SandwichEventService? events;

        public void Construct(SandwichEventService events) => this.events = events;

        public override void OnEnter()
        {
            // A stroke's own machine may leave the stroke unnamed: then it is the stroke itself.
            events?.OnFinishDraw(CurrentPath.Value ?? Owner);
            Finish();
        }
    }

    public sealed class SendEventLetterDrawn : FsmInjectSceneContext
    {
        private SandwichEventService? events;

        public void Construct(SandwichEventService events) => this.events = events;

        public override void OnEnter()
        {
            events?.OnLetterDrawn();
            Finish();
        }
    }

    public sealed class SendEventStartGame : FsmInjectSceneContext
    {
        private SandwichEventService? events;

        public void Construct(SandwichEventService events) => this.events = events;

        public override void OnEnter()
        {
            events?.OnStartGame();
            Finish();
        }
    }

    public sealed class PlaceHolderContainer : FsmInjectSceneContext
    {
        public FsmSceneObject TrueFood = new();
        public FsmString TrueLetter = new();
        public FsmArray falseFoods = new() { ElementKind = VariableKind.SceneObject };
        private InfoContainer? info;
        private SandwichEventService? events;

        public void Construct(InfoContainer info, SandwichEventService events)
        {
            this.info = info;
            this.events = events;
        }

        public override void OnEnter()
        {
            if (info is not null)
            {
                info.TrueLetter = TrueLetter.Value;
                info.TrueFood = TrueFood.Value;
                var list = new List<SceneObject>();
                for (int i = 0; i < falseFoods.Length; i++)
                    if (falseFoods.Get(i) is SceneObject o) list.Add(o);
                info.FalseFoods = list;
                events?.OnFinishFiling();
            }
            Finish();
        }
    }

    public sealed class IngredientTransmitter : FsmInjectSceneContext
    {
        public FsmSceneObject CurrentIngredient = new();
        private InfoContainer? info;

        public void Construct(InfoContainer info) => this.info = info;

        public override void OnEnter()
        {
            if (info is not null) CurrentIngredient.Value = info.CurrentIngredient;
            Finish();
        }
    }

    /// <summary>One stroke of a letter followed by the finger. Waiting, it raises <see cref="startEvent"/> when the finger
    /// goes down on the stroke's first point while the stroke takes a finger (its circle collider is on only while it is
    /// the stroke to trace). Tracing (<see cref="FingerDown"/>), the ink runs from point to point of the stroke as the
    /// finger reaches each in turn without leaving the stroke; the last point raises <see cref="finishEvent"/>, lifting the
    /// finger before raises <see cref="cancelEvent"/> and the ink is gone. The finger's way between two frames counts as
    /// gone along, so that a quick stroke is followed as a slow one is. The points are the children of the stroke's child
    /// "Points", the ink the children of its child "Ink", one drop a point after the first.</summary>
    public sealed class TraceStroke : FsmStateAction
    {
        public FsmBool FingerDown = new();
        /// <summary>How far the finger may stray from the stroke, in scene units.</summary>
        public FsmFloat Tolerance = 110f;
        public FsmEvent? startEvent;
        public FsmEvent? finishEvent;
        public FsmEvent? cancelEvent;

        private int reached;
        // Where the finger was at the last update: a quick finger jumps far between two frames, and the stretch between
        // is what it went along, so the ink follows it there too.
        private Vector2 last;

        /// <summary>The longest step between two looks along the finger's way, in scene units.</summary>
        private const float Step = 20f;

        public override void OnEnter()
        {
            reached = 0;
            ShowInk(0);
            // The trace begins where the finger went down: on the stroke's first point.
            if (Owner.Transform.Find("Points") is { ChildCount: > 0 } points) last = Flat(points.GetChild(0));
        }

        public override void OnUpdate()
        {
            var points = Owner.Transform.Find("Points");
            if (points is null || points.ChildCount < 2 || Camera.Main is not { } camera) return;
            var finger = camera.ScreenToWorldPoint(InputMT.mousePosition);
            var at = new Vector2(finger.X, finger.Y);
            if (!FingerDown.Value)
            {
                if (InputMT.GetMouseButtonDown(0) && Takes() && Near(points.GetChild(0), at) && startEvent is not null) Fsm!.Event(startEvent);
                return;
            }
            // The way from the last look to this one, in short steps; the finger's place as it lifts counts too.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(last, at) / Step));
            for (int k = 1; k <= steps; k++) Reach(points, Vector2.Lerp(last, at, k / (float)steps));
            last = at;
            ShowInk(reached);
            if (reached == points.ChildCount - 1)
            {
                if (finishEvent is not null) Fsm!.Event(finishEvent);
                return;
            }
            if (!InputMT.GetMouseButton(0))
            {
                ShowInk(0);
                if (cancelEvent is not null) Fsm!.Event(cancelEvent);
            }
        }

        private void Reach(Transform points, Vector2 at)
        {
            for (int i = reached + 1; i < points.ChildCount; i++)
            {
                if (!Near(points.GetChild(i), at) || !NearSegment(points.GetChild(i - 1), points.GetChild(i), at)) break;
                reached = i;
            }
        }

        private static Vector2 Flat(Transform t) => new(t.Position.X, t.Position.Y);

        private bool Takes() => Owner.GetComponent<CircleCollider2D>() is { Enabled: true };

        private bool Near(Transform point, Vector2 at) =>
            Vector2.Distance(new Vector2(point.Position.X, point.Position.Y), at) < Tolerance.Value;

        private bool NearSegment(Transform a, Transform b, Vector2 at)
        {
            var p = new Vector2(a.Position.X, a.Position.Y);
            var q = new Vector2(b.Position.X, b.Position.Y);
            var d = q - p;
            float t = d.LengthSquared() < 1e-3f ? 0f : Math.Clamp(Vector2.Dot(at - p, d) / d.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p + t * d, at) < Tolerance.Value;
        }

        private void ShowInk(int upTo)
        {
            var ink = Owner.Transform.Find("Ink");
            if (ink is null) return;
            for (int i = 0; i < ink.ChildCount; i++) ink.GetChild(i).SceneObject.SetActive(i < upTo);
        }
    }
}
