// Pieces the snap scroll view works with: the swipe detector that turns a short drag into a swipe
// (a drag too quick or too slow is a cancelled swipe, and the view re-snaps), the angle helpers of
// the wheel, and the small numeric searches the view uses to find the item nearest to a position.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic
{
    public enum Swipe
    {
        Cancel = 0,
        Up = 1,
        Down = 2,
        Right = 3,
        Left = 4,
    }

    public enum Sign
    {
        Positive = 1,
        Negative = -1,
    }

    public sealed class SwipeDetection : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        [Serializable]
        public sealed class SwipeEvent
        {
            public Action? callback = () => { };
            public Swipe eventID;

            public SwipeEvent() { }

            public SwipeEvent(Swipe id, Action? callback)
            {
                eventID = id;
                this.callback = callback;
            }
        }

        /// <summary>Swipes count only when they start inside it (none: everywhere).</summary>
        public RectTransform? scrollArea;
        public List<SwipeEvent> swipeEvents = new();
        private float minTime = 0.01f;
        private float maxTime = 0.5f;
        private Vector2 m_startPos, m_endPos, m_swipeSpeed;
        private float m_startTime, m_endTime, m_swipeTime;
        private bool pointerDown;
        private Swipe swipeDirection;

        public float MinTime { get => minTime; set => minTime = Math.Clamp(value, 0.01f, 1f); }
        public float MaxTime { get => maxTime; set => maxTime = Math.Clamp(value, 0.01f, 1f); }
        public Vector2 StartPos => m_startPos;
        public Vector2 EndPos => m_endPos;
        public Vector2 SwipeSpeed => m_swipeSpeed;
        public float StartTime => m_startTime;
        public float EndTime => m_endTime;
        public float SwipeTime => m_swipeTime;
        public Swipe SwipeDirection => swipeDirection;

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (eventData.Button != PointerButton.Left || eventData.PointerId > 0) return;
            if (scrollArea is not null && !RectTransformUtility.RectangleContainsScreenPoint(scrollArea, eventData.Position, eventData.PressEventCamera)) return;
            BeginAt(eventData.Position, Time.Now);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (eventData.Button != PointerButton.Left || eventData.PointerId > 0) return;
            EndAt(eventData.Position, Time.Now, Time.DeltaTime);
        }

        /// <summary>A drag began at a screen position and a time.</summary>
        public void BeginAt(Vector2 position, float time)
        {
            m_startTime = time;
            m_startPos = position;
            pointerDown = true;
        }

        /// <summary>The drag ended: a swipe when it took between the two limits, else a cancelled one.</summary>
        public void EndAt(Vector2 position, float time, float frameTime)
        {
            if (!pointerDown) return;
            m_endTime = time;
            m_swipeTime = m_endTime - m_startTime;
            pointerDown = false;
            m_endPos = position;
            var distance = m_endPos - m_startPos;
            m_swipeSpeed = m_swipeTime > 0f ? distance / m_swipeTime * frameTime : Vector2.Zero;
            if (minTime < m_swipeTime && m_swipeTime < maxTime) SwipeTo(distance);
            else
            {
                swipeDirection = Swipe.Cancel;
                Execute(Swipe.Cancel);
            }
        }

        /// <summary>The direction of a drag: horizontal when |x| ≥ |y| (a perfect diagonal too); none for no move at all.</summary>
        public static Swipe? DirectionOf(Vector2 distance)
        {
            if (MathF.Abs(distance.X) >= MathF.Abs(distance.Y))
                return distance.X > 0f ? Swipe.Right : distance.X < 0f ? Swipe.Left : null;
            return distance.Y > 0f ? Swipe.Up : Swipe.Down;
        }

        public void SwipeTo(Vector2 distance)
        {
            if (DirectionOf(distance) is not { } direction) return;
            swipeDirection = direction;
            Execute(direction);
        }

        /// <summary>Raises the first event for the direction; without one, the last cancel event's.</summary>
        public void Execute(Swipe id)
        {
            SwipeEvent? cancel = null;
            foreach (var e in swipeEvents)
            {
                if (e.eventID == id && e.callback is not null)
                {
                    e.callback();
                    return;
                }
                if (e.eventID == Swipe.Cancel) cancel = e;
            }
            cancel?.callback?.Invoke();
        }
    }

    public static class MyMath
    {
        /// <summary>The value brought into −max..max, wrapping around (the remainder keeps the sign of its left side).</summary>
        public static float EnhancedRepeat(float value, float maxValue)
        {
            float c = value >= 0f ? maxValue : -maxValue;
            return (value + c) % (2f * maxValue) - c;
        }

        /// <summary>The angle in degrees by which a wheel of the radius turns when a point on it moves by the length.</summary>
        public static float AngleFromLength(float length, float radius) =>
            90f + MathF.Atan2(-MathF.Sqrt(length * length + radius * radius), length) * (180f / MathF.PI);
    }

    public static class ExtensionMethods
    {
        public static bool IsEqual<T>(this T value, params T[] candidates)
        {
            foreach (var c in candidates)
                if (EqualityComparer<T>.Default.Equals(value, c)) return true;
            return false;
        }

        public static bool IsDifferent<T>(this T value, params T[] candidates) => !value.IsEqual(candidates);

        /// <summary>The smallest absolute difference to the values, and the first place holding it.</summary>
        public static float NearestAbsolute(this float value, IReadOnlyList<float> values, out int index)
        {
            index = 0;
            float best = float.PositiveInfinity;
            for (int i = 0; i < values.Count; i++)
            {
                float d = MathF.Abs(values[i] - value);
                if (d < best)
                {
                    best = d;
                    index = i;
                }
            }
            return best;
        }

        /// <summary>The place of the nearest value below (Positive) or at-or-above (Negative) the value, falling back to the other side.</summary>
        public static int Nearest(this float value, IReadOnlyList<float> values, Sign direction)
        {
            int below = -1, above = -1;
            float belowD = float.NegativeInfinity, aboveD = float.PositiveInfinity;
            for (int i = 0; i < values.Count; i++)
            {
                float d = values[i] - value;
                if (d < 0f) { if (d > belowD) { belowD = d; below = i; } }
                else if (d < aboveD) { aboveD = d; above = i; }
            }
            if (direction == Sign.Positive) return below >= 0 ? below : above;
            if (above >= 0) return above;
            // None at or above: the largest negative difference, which is the nearest below.
            return below;
        }

        public static bool IsApproximately(this float value, IReadOnlyList<float> values, float tolerance, out int index)
        {
            for (int i = 0; i < values.Count; i++)
                if (MathF.Abs(values[i] - value) < tolerance)
                {
                    index = i;
                    return true;
                }
            index = 0;
            return false;
        }

        public static bool IsApproximately(this IReadOnlyList<float> values, float value, float tolerance, out int index) =>
            value.IsApproximately(values, tolerance, out index);
    }

    /// <summary>The page indicator's sizes: square dots along the longer side, and the marker inside a dot.</summary>
    public static class IndexTableSizes
    {
        public static float DotSide(Vector2 area, int elementCount)
        {
            float longer = MathF.Max(area.X, area.Y), shorter = MathF.Min(area.X, area.Y);
            return 0.95f * Math.Clamp(elementCount > 0 ? longer / elementCount : 0f, 0f, shorter);
        }

        /// <summary>The marker's size offset inside its dot (an indicator size of 1 fills the dot).</summary>
        public static Vector2 MarkerOffset(Vector2 indexSize, Vector2 indicatorSize) =>
            indexSize * new Vector2(2f * Math.Clamp(indicatorSize.X / 2f, 0f, 1f) - 1f, 2f * Math.Clamp(indicatorSize.Y / 2f, 0f, 1f) - 1f);

        /// <summary>The dot the marker goes to for a selection (counted from the other end when the order is mirrored).</summary>
        public static int DotFor(int index, int dotCount, bool invertOrder) => invertOrder ? dotCount - 1 - index : index;
    }
}

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic
{
    /// <summary>Creates, copies and destroys scene objects placed in a parent's local space.</summary>
    public static class SafeOperations
    {
        public static SceneObject NewSceneObject(string name, Transform? parent = null, params Type[] components)
        {
            var obj = new SceneObject(name, components);
            if (parent is not null) obj.Transform.SetParent(parent, false);
            return obj;
        }

        public static SceneObject NewSceneObject(string name, params Type[] components) => NewSceneObject(name, null, components);

        public static SceneObject Instantiate(SceneObject target, Transform? parent = null) =>
            parent is null ? EngineObject.Instantiate(target) : EngineObject.Instantiate(target, parent, false);

        /// <summary>Destroyed at the end of the frame.</summary>
        public static void Destroy(EngineObject? obj)
        {
            if (obj.IsAlive()) EngineObject.Destroy(obj!);
        }

        public static T SafeAddComponent<T>(SceneObject sceneObject) where T : Component, new() => sceneObject.AddComponent<T>();
    }

    /// <summary>One dot per item of the scroll view, with a marker in the selected item's dot.</summary>
    public sealed class IndexTableManager : Behaviour
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<IndexTableManager>();
        private const int InterfaceLayer = 5;

        public SceneObject? indexTemplate;
        public SceneObject? indicatorTemplate;
        public Alignment m_alignment;
        public SnapScrollView? scrollView;
        public SceneObject? indicator;
        public Vector2 indicatorSize = new(0.5f, 0.5f);
        public Vector2 indexSize;
        public int elementCount;

        private RectTransform Rect => RectOf(Transform);

        private static RectTransform RectOf(Transform t) => t as RectTransform ?? t.SceneObject.AddComponent<RectTransform>();

        protected override void OnEnable()
        {
            scrollView = GetComponentInParent<SnapScrollView>(true);
            elementCount = scrollView.IsAlive() ? scrollView!.Elements.Count : 0;
            SetupIndexes();
            SizeIndicator();
            RebuildLayoutGroup();
        }

        protected override void LateUpdate()
        {
            if (scrollView.IsAlive() && scrollView!.viewport.IsAlive()) elementCount = scrollView.viewport!.ChildCount;
            if (Transform.ChildCount != elementCount) SetupIndexes();
            if (!indicator.IsAlive()) SetupIndicator();
            // A dot holds nothing but the marker.
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var dot = Transform.GetChild(i);
                for (int c = 0; c < dot.ChildCount; c++)
                {
                    var child = dot.GetChild(c).SceneObject;
                    if (ReferenceEquals(child, indicator)) continue;
                    Log.Warning("The index dot {0} held {1}; it is removed.", dot.SceneObject.Name, child.Name);
                    SafeOperations.Destroy(child);
                }
            }
        }

        /// <summary>The layout's direction: setting it stores it and rebuilds the layout group.</summary>
        public Alignment AlignmentEnum
        {
            get => m_alignment;
            set
            {
                m_alignment = value;
                RebuildLayoutGroup();
            }
        }

        public int AlignmentInt { get => (int)m_alignment; set => AlignmentEnum = (Alignment)value; }

        public void SetupIndexes()
        {
            // Destruction lands at the end of the frame, so the count does not drop while this runs: a shrinking count
            // clears every dot, marker included, and the next frame builds them anew under their running names.
            if (Transform.ChildCount > elementCount)
                for (int i = 0; i < Transform.ChildCount; i++) SafeOperations.Destroy(Transform.GetChild(i).SceneObject);
            int running = Transform.ChildCount;
            while (Transform.ChildCount < elementCount)
            {
                running++;
                var dot = indexTemplate.IsAlive()
                    ? SafeOperations.Instantiate(indexTemplate!, Transform)
                    : SafeOperations.NewSceneObject("Index" + running.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform, typeof(RectTransform), typeof(Image));
                if (!indexTemplate.IsAlive())
                {
                    dot.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 1f);
                    dot.Layer = InterfaceLayer;
                }
            }
            for (int i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).SceneObject.Name = "Index " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            SizeIndexes();
            SetupIndicator();
        }

        public void SetupIndicator()
        {
            int dots = Transform.ChildCount;
            if (dots > 0 && !indicator.IsAlive())
            {
                var first = Transform.GetChild(0);
                if (indicatorTemplate.IsAlive()) indicator = SafeOperations.Instantiate(indicatorTemplate!, first);
                else
                {
                    indicator = SafeOperations.NewSceneObject("Indicator", first, typeof(RectTransform), typeof(Image));
                    indicator.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 1f);
                }
            }
            if (indicator.IsAlive() && dots > 0)
            {
                int selected = scrollView.IsAlive() ? scrollView!.CurrentSelectedIndex : 0;
                int at = scrollView.IsAlive() && scrollView!.Elements.Count > 0 && selected < dots ? selected : 0;
                indicator!.Transform.SetParent(Transform.GetChild(at), false);
                indicator.Name = "Indicator";
                indicator.Layer = InterfaceLayer;
                indicator.Transform.LocalPosition = Vector3.Zero;
            }
            else if (dots == 0 && indicator.IsAlive())
            {
                SafeOperations.Destroy(indicator);
                indicator = null;
            }
            SizeIndicator();
        }

        /// <summary>Puts the marker into the dot of the item (counted from the far end when the order is mirrored).</summary>
        public void MoveIndicator(int index, bool invertOrder)
        {
            int dots = Transform.ChildCount;
            if (!indicator.IsAlive() || index < 0 || index >= dots) return;
            indicator!.Transform.SetParent(Transform.GetChild(IndexTableSizes.DotFor(index, dots, invertOrder)), false);
            indicator.Transform.LocalPosition = Vector3.Zero;
        }

        public void ReplaceIndicator()
        {
            SafeOperations.Destroy(indicator);
            indicator = null;
            SetupIndicator();
        }

        private void SizeIndexes()
        {
            float side = IndexTableSizes.DotSide(Rect.Rect.Size, elementCount);
            indexSize = new Vector2(side, side);
            for (int i = 0; i < Transform.ChildCount; i++)
                if (Transform.GetChild(i) is RectTransform dot) dot.SizeDelta = indexSize;
        }

        private void SizeIndicator()
        {
            if (!indicator.IsAlive()) return;
            var rect = RectOf(indicator!.Transform);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = IndexTableSizes.MarkerOffset(indexSize, indicatorSize);
        }

        private void RebuildLayoutGroup()
        {
            var rect = Rect;
            var size = rect.SizeDelta;
            float longer = MathF.Max(size.X, size.Y), shorter = MathF.Min(size.X, size.Y);
            HorizontalOrVerticalLayoutGroup? group;
            if (m_alignment == Alignment.Vertical)
            {
                if (GetComponent<HorizontalLayoutGroup>() is { } h) DestroyImmediate(h);
                group = GetComponent<VerticalLayoutGroup>() ?? SceneObject.AddComponent<VerticalLayoutGroup>();
                rect.SizeDelta = new Vector2(shorter, longer);
            }
            else
            {
                if (GetComponent<VerticalLayoutGroup>() is { } v) DestroyImmediate(v);
                group = GetComponent<HorizontalLayoutGroup>() ?? SceneObject.AddComponent<HorizontalLayoutGroup>();
                rect.SizeDelta = new Vector2(longer, shorter);
            }
            group.ChildAlignment = TextAnchor.MiddleCenter;
            group.ChildControlWidth = group.ChildControlHeight = false;
        }

        public void OnRectTransformDimensionsChange()
        {
            SizeIndexes();
            SizeIndicator();
        }
    }

    /// <summary>Re-arranges the scroll view when its rectangle changes size (enabled only while the view auto-arranges).</summary>
    public sealed class ChangeCheckCallback : Behaviour
    {
        public SnapScrollView? scrollView;
        public RectTransform? viewport;

        protected override void OnEnable()
        {
            scrollView = GetComponentInParent<SnapScrollView>(true);
            viewport = scrollView.IsAlive() ? scrollView!.viewport : null;
        }

        public void OnRectTransformDimensionsChange()
        {
            if (!IsActiveAndEnabled || !scrollView.IsAlive()) return;
            scrollView!.ArrangeElements(scrollView.ResizeModeEnum != ResizeMode.Free);
        }
    }
}

namespace Common.Scripts.Modules.ScrollView.Scripts.AdditionalLogic
{
    using Common.Scripts.Modules.ScrollView.Scripts.MainLogic;
    using Engine.Tweening;

    /// <summary>Steps the view by itself, one step a set time after it came to rest.</summary>
    public sealed class AutoScroll : Behaviour
    {
        public SnapScrollView? scrollView;
        public bool scrollForward = true;
        public float waitForNextScroll = 1f;
        public bool canNextScroll;
        private float readyAt = float.PositiveInfinity;

        protected override void OnEnable()
        {
            scrollView ??= GetComponent<SnapScrollView>();
            Restart();
        }

        // The delayed call, restartable: due a set game time from now.
        private void Restart() => readyAt = Time.Now + waitForNextScroll;

        protected override void Update()
        {
            if (!canNextScroll && Time.Now >= readyAt)
            {
                canNextScroll = true;
                readyAt = float.PositiveInfinity;
            }
            if (!scrollView.IsAlive()) return;
            if (canNextScroll && !scrollView!.IsScrolling)
            {
                if (scrollForward) scrollView.ScrollForward(); else scrollView.ScrollBack();
                canNextScroll = false;
                Restart();
            }
            else if (scrollView!.IsScrolling) Restart();
        }
    }

    /// <summary>Enlarges the selected item, with a click, and brings the others back to their size.</summary>
    /// <remarks>Only the items themselves, the active children of the parent, change scale: their own parts keep
    /// theirs (a picture sized by its scale would otherwise shrink to the item's scale), and so does the parent (at a
    /// default scale under one it would shrink every item once more).</remarks>
    public sealed class ResizeItemOnCenter : Behaviour
    {
        public const string CLICK_OPTION_SOUND_NAME = "OnePageSurvey/click_option_1";

        public Transform? itemsParent;
        public Vector2 defaultScale = Vector2.One;
        public Vector2 selectedScale = new(1.2f, 1.2f);
        public float duration = 0.2f;
        private readonly List<Transform> allChildren = new();

        protected override void Awake()
        {
            if (itemsParent is null) return;
            for (int i = 0; i < itemsParent.ChildCount; i++)
            {
                var child = itemsParent.GetChild(i);
                if (child.SceneObject.ActiveSelf) allChildren.Add(child);
            }
        }

        public IReadOnlyList<Transform> AllChildren => allChildren;

        public void Increaze(SceneObject item)
        {
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(CLICK_OPTION_SOUND_NAME);
            if (clip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, false, false, null, "sfx");
            foreach (var t in allChildren)
            {
                if (!t.IsAlive()) continue;
                // A new selection takes over from the last one's tween, however far it came.
                Tween.Kill(t);
                t.ScaleTo(ScaleOf(t, item), duration);
            }
        }

        /// <summary>The sizes of a selection at once, without the click or a tween: the look a view opens with.</summary>
        public void SetAtOnce(SceneObject item)
        {
            foreach (var t in allChildren)
            {
                if (!t.IsAlive()) continue;
                Tween.Kill(t);
                t.LocalScale = ScaleOf(t, item);
            }
        }

        private Vector3 ScaleOf(Transform t, SceneObject item)
        {
            var s = ReferenceEquals(t, item.Transform) ? selectedScale : defaultScale;
            return new Vector3(s.X, s.Y, 0f);
        }
    }
}

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic
{
    internal static class SnapScrollCompanions
    {
        /// <summary>The start of the resizers' warning for a selection outside the items.</summary>
        public const string OutOfRange = "Index was out of range. Must be non-negative and less than the size of the collection. ";
    }

    /// <summary>The previously centred item back to its size, the selected one twice as large.</summary>
    public sealed class SelectionResizer : Behaviour
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<SelectionResizer>();

        public SnapScrollView? scrollView;
        public float itemWidth = 100f, itemHeight = 100f;
        public int curCenterIndex, exCenterIndex;

        public void Init(SceneObject item)
        {
            if (!scrollView.IsAlive()) return;
            curCenterIndex = scrollView!.CurrentSelectedIndex;
            if (curCenterIndex == exCenterIndex) return;
            var items = scrollView.Elements;
            // A selection outside the items (a view without them) is told, not thrown: the view stays as it is.
            if (curCenterIndex < 0 || curCenterIndex >= items.Count)
            {
                Log.Warning(SnapScrollCompanions.OutOfRange + "Maybe No SnapTarget - Error Index" + curCenterIndex);
                return;
            }
            if (exCenterIndex >= 0 && exCenterIndex < items.Count) items[exCenterIndex].SizeDelta = new Vector2(itemWidth, itemHeight);
            items[curCenterIndex].SizeDelta = new Vector2(itemWidth * 2f, itemHeight * 2f);
            exCenterIndex = curCenterIndex;
            scrollView.ArrangeElements(true);
        }
    }

    /// <summary>Each frame the centred character grows and the one before shrinks back.</summary>
    public sealed class UISelect : Behaviour
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<UISelect>();
        public const float ItemWidth = 250f, ItemHeight = 700f;

        public SnapScrollView? scrollView;
        public int exCenterIndex = 1;
        public int curCenterIndex;
        public TextMesh? curSelectCharName;

        protected override void Awake() => scrollView ??= GetComponentInChildren<SnapScrollView>(true);

        protected override void OnEnable()
        {
            if (scrollView.IsAlive()) scrollView!.StartAutoArranging();
        }

        protected override void OnDisable()
        {
            if (scrollView.IsAlive()) scrollView!.StopAutoArranging();
        }

        protected override void Update()
        {
            if (!scrollView.IsAlive()) return;
            curCenterIndex = scrollView!.CurrentSelectedIndex;
            if (curCenterIndex == exCenterIndex) return;
            var items = scrollView.Elements;
            if (curCenterIndex >= items.Count || exCenterIndex >= items.Count || exCenterIndex < 0)
            {
                Log.Warning(SnapScrollCompanions.OutOfRange + "Maybe No SnapTarget - Error Indedx: " + curCenterIndex);
                exCenterIndex = curCenterIndex;
                return;
            }
            items[exCenterIndex].SizeDelta = new Vector2(ItemWidth, ItemHeight);
            items[curCenterIndex].SizeDelta = new Vector2(300f, 840f);
            exCenterIndex = curCenterIndex;
            scrollView.AlignElements();
        }

        public void OnSelect(SceneObject selected)
        {
            if (curSelectCharName.IsAlive()) curSelectCharName!.Text = selected.Name;
        }
    }

    /// <summary>A tap scrolls the view to item 0, or from 0 to a random item from 1 to 5.</summary>
    public sealed class UICharItem : Behaviour
    {
        public int index;
        public SnapScrollView? scrollView;

        public void OnItemClick()
        {
            index = index != 0 ? 0 : Engine.Random.Range(1, 6);
            scrollView?.ScrollTo(index);
        }
    }
}
