// A scroll view that lays its items along one axis, on a line or on a virtual wheel, and always
// comes to rest with one item centred. Its whole position is one number, the scroll angle in
// degrees: every item has a fixed angle offset, the centred item's angle is 0, and the wheel's
// radius makes the items fill exactly half a turn. The linear layout turns the same angles back
// into distances. Drags move the angle; a release snaps (to the nearest item, or one step per
// swipe through the swipe detector), optionally after coasting with deceleration.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Logging.Core;

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic
{
    public enum LayoutMode { Circular = 0, Linear = 1 }

    /// <summary>
    /// SnapAtNearest picks the item closest to the centre, while Swipe moves one item per detected
    /// swipe. Both snaps to the nearest item when the swipe detector reports a cancel. None lets
    /// the view stop between items.
    /// </summary>
    public enum SnapMode { Swipe = 0, SnapToNearest = 1, Both = 2, None = 3 }

    /// <summary>
    /// PresetSize writes mElementsSize into the items, and FitToViewport stretches them over their
    /// parent. Free leaves their sizes alone, so AlignElements works with whatever size each item
    /// has.
    /// </summary>
    public enum ResizeMode { PresetSize = 0, FitToViewport = 1, Free = 2 }

    public enum Alignment { Horizontal = 0, Vertical = 1 }

    /// <summary>
    /// The numeric value is used as a sign: CircularPosition multiplies both the depth and the
    /// rotation by it, so the numbers must stay −1 and 1.
    /// </summary>
    public enum Curvature { Convex = -1, Concave = 1 }

    /// <summary>Raised with the newly selected item.</summary>
    public sealed class SelectionChangeEvent : UIEvent<SceneObject> { }

    public sealed class SnapScrollView : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private static readonly ILog Log = LogFactory.CreateFor<SnapScrollView>();

        /// <summary>Local units per frame above which a release coasts.</summary>
        public const float minDragSpeed = 20f;
        private const float Deg2Rad = 0.017453292f;

        public RectTransform? viewport;
        public RectTransform? scrollArea;
        /// <summary>
        /// Needed for any release to coast; FastRelease also asks for a speed above minDragSpeed
        /// and a very recent last move.
        /// </summary>
        public bool inertia;
        /// <summary>
        /// Maps the snap's progress to the share of the way covered. It has to reach 1 at some
        /// point, because SnapRoutine leaves its loop only then.
        /// </summary>
        public AnimationCurve transitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public SelectionChangeEvent? onSelectionChange = new();
        public UIEvent? onScrolling = new();
        /// <summary>
        /// Updates the selection during movement: while dragging only in SnapToNearest, while
        /// coasting in every mode but None.
        /// </summary>
        public bool realtimeSelection;
        /// <summary>
        /// Moves the selection event from the start of the snap to its end.
        /// </summary>
        public bool onSelectionChangeDelay;
        public List<RectTransform> elements = new();
        public IndexTableManager? indexTableManager;
        private SwipeDetection? mSwipeDetect;
        private bool swipeDetectLooked;
        [SerializeField] private bool mAutoArranging;
        [SerializeField] private bool mInvertOrder;
        [SerializeField] private bool mInfiniteScrolling;
        [SerializeField] private bool mUseMargin = true;
        [SerializeField] private bool mRotate = true;
        [SerializeField] private Vector2 mElementsSize = new(100f, 100f);
        [SerializeField] private SnapMode mSnapMode = SnapMode.Swipe;
        [SerializeField] private ResizeMode mResizeMode = ResizeMode.PresetSize;
        [SerializeField] private Alignment mAlignment = Alignment.Horizontal;
        [SerializeField] private LayoutMode mLayoutMode = LayoutMode.Circular;
        [SerializeField] private Curvature mCurvature = Curvature.Concave;
        /// <summary>
        /// Read through ScrollEndingGap, which keeps it within the item count and ignores it while
        /// scrolling endlessly.
        /// </summary>
        public int scrollLimitGap;
        [SerializeField] private float mElementPadding;
        [SerializeField] private float mScrollAdditionalLimits;
        /// <summary>
        /// Blend between a flat strip at 0 and a true wheel at 1, for position, depth and rotation
        /// alike.
        /// </summary>
        [SerializeField] private float mCircularFactor;
        /// <summary>
        /// Pushes the whole wheel along z by this share of its radius; the linear layout ignores
        /// it.
        /// </summary>
        [SerializeField] private float mDistanceOffset;
        /// <summary>
        /// Share of the coasting speed left after one second: at 0.15, a speed of 40 falls to 6.
        /// </summary>
        [SerializeField] private float mDecelerationRate = 0.15f;
        [SerializeField] private float mTransitionSpeed = 5f;
        /// <summary>
        /// Share of each pointer move that is dropped: 0 follows the pointer fully, 0.5 moves half
        /// as far, and 1 would not move at all.
        /// </summary>
        [SerializeField] private float mDragDelay = 0.5f;
        /// <summary>
        /// Total length of all the item steps divided by π, in local units. AlignElements sets it;
        /// it is 0 when there are no items.
        /// </summary>
        private float radius;
        /// <summary>
        /// Item i is centred when this equals −elementAngleOffset[i], so moving on to later items
        /// makes it fall. Only the endless wheel may run past the ends without limit.
        /// </summary>
        private float mScrollAngle;
        /// <summary>
        /// Holds one entry more than there are items: a closing 180 stands for item 0 met again
        /// after half a turn. AlignElements rebuilds it, and must run after sizes, padding or the
        /// item list change.
        /// </summary>
        private readonly List<float> elementAngleOffset = new();
        /// <summary>
        /// startTime is the time of the last drag step, not of the whole drag, so dragTime at
        /// release tells how long the pointer has rested. A dragTime of 0 also marks a press that
        /// has not moved.
        /// </summary>
        private float startTime, endTime, dragTime;
        private int mCurrentSelected;
        private Routine? inertiaRoutine, scrollRoutine;
        private Vector2 startLocalCursor, lastLocalCursor;
        /// <summary>
        /// Local units per frame, already reduced by mDragDelay. It is cleared once used, so that
        /// an old drag cannot set off a later coast.
        /// </summary>
        private Vector2 dragSpeed;
        /// <summary>
        /// Shared lock of the snap and coasting routines. StartScrolling, SnapAtNearest and
        /// SwipeCancel do nothing while it is set, so whoever stops a routine must clear it as
        /// well.
        /// </summary>
        private bool isScrolling;
        private bool pointerDown;
        /// <summary>
        /// Set while a drag that runs across the scroll axis is also handed to the ancestors;
        /// OnEndDrag and OnDisable clear it.
        /// </summary>
        private bool routeToParent;
        private CanvasGroup? viewportCG;

        // Settings that only re-arrange.
        public float CircularFactor { get => mCircularFactor; set { mCircularFactor = Math.Clamp(value, 0f, 1f); AlignElements(); } }
        public float DistanceOffset { get => mDistanceOffset; set { mDistanceOffset = Math.Clamp(value, 0f, 1f); AlignElements(); } }
        public float ElementPadding { get => mElementPadding; set { mElementPadding = Math.Clamp(value, 0f, 1000f); AlignElements(); } }
        public bool InvertOrder { get => mInvertOrder; set { mInvertOrder = value; AlignElements(); } }
        public bool UseMargin { get => mUseMargin; set { mUseMargin = value; AlignElements(); } }
        public bool Rotate { get => mRotate; set { mRotate = value; AlignElements(); } }

        public float DecelerationRate { get => mDecelerationRate; set => mDecelerationRate = Math.Clamp(value, 0.01f, 0.9f); }
        public float DragDelay { get => mDragDelay; set => mDragDelay = Math.Clamp(value, 0.1f, 1f); }
        public float ScrollAdditionalLimits { get => mScrollAdditionalLimits; set => mScrollAdditionalLimits = Math.Clamp(value, 0f, 45f); }

        /// <summary>Reads the angular step of one frame of the closing approach; sets the snap animation's speed.</summary>
        public float TransitionSpeed
        {
            // With 4 items, a speed of 5 and a frame of 1/60 s this gives 5 × 180 / 4 / 60 = 3.75
            // degrees. The value read is therefore not the one that was set.
            get => elements.Count == 0 ? 0f : Time.UnscaledDeltaTime * mTransitionSpeed * 180f / elements.Count;
            set => mTransitionSpeed = Math.Clamp(value, 0.1f, 10f);
        }

        public Vector2 ElementsSize
        {
            get => mElementsSize;
            set { mElementsSize = value; ArrangeElements(true); }
        }

        /// <summary>A text that does not parse keeps the old width.</summary>
        public string ElementsWidth
        {
            get => mElementsSize.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
            set { if (TryParse(value, out var w)) ElementsSize = new Vector2(w, mElementsSize.Y); }
        }

        public string ElementsHeight
        {
            get => mElementsSize.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
            set { if (TryParse(value, out var h)) ElementsSize = new Vector2(mElementsSize.X, h); }
        }

        private static bool TryParse(string? text, out float value) =>
            float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);

        /// <summary>Endless scrolling is honoured only on the wheel.</summary>
        public bool InfiniteScrolling
        {
            // The stored flag alone is not enough: code that depends on endless scrolling must
            // read this property, as the limits, the clamping and the snap target do.
            get => mInfiniteScrolling && mLayoutMode == LayoutMode.Circular;
            set
            {
                if (value && mLayoutMode == LayoutMode.Linear)
                {
                    Log.Warning("Infinite Scrolling only works with Circular Layout Mode!");
                    mInfiniteScrolling = false;
                }
                else mInfiniteScrolling = value;
                ResetScroll();
            }
        }

        public Alignment AlignmentEnum
        {
            get => mAlignment;
            set { mAlignment = value; AlignElements(); SetupSwipeDetection(); }
        }

        public int AlignmentInt { get => (int)mAlignment; set => AlignmentEnum = (Alignment)value; }

        public LayoutMode LayoutModeEnum
        {
            get => mLayoutMode;
            set
            {
                mLayoutMode = value;
                // The flag is really dropped here, so going back to Circular does not bring
                // endless scrolling back.
                if (value == LayoutMode.Linear) mInfiniteScrolling = false;
                ResetScroll();
                AlignElements();
            }
        }

        public int LayoutModeInt { get => (int)mLayoutMode; set => LayoutModeEnum = (LayoutMode)value; }

        public Curvature CurvatureEnum
        {
            get => mCurvature;
            set { mCurvature = value; ResetScroll(); AlignElements(); }
        }

        public int CurvatureInt { get => (int)mCurvature; set => CurvatureEnum = (Curvature)value; }

        public ResizeMode ResizeModeEnum
        {
            get => mResizeMode;
            set
            {
                mResizeMode = value;
                // Must come before the resize: with the anchors still stretched, the size delta
                // would be relative to the parent's size.
                if (value != ResizeMode.FitToViewport) ResetAnchors();
                ResizeElements();
                AlignElements();
                ResetScroll();
            }
        }

        public int ResizeModeInt { get => (int)mResizeMode; set => ResizeModeEnum = (ResizeMode)value; }

        public SnapMode SnapModeEnum
        {
            get => mSnapMode;
            set { mSnapMode = value; SetupSwipeDetection(); }
        }

        public int SnapModeInt { get => (int)mSnapMode; set => SnapModeEnum = (SnapMode)value; }

        /// <summary>A NaN keeps the old angle.</summary>
        public float ScrollAngle
        {
            get => mScrollAngle;
            // The angle of a move can be undefined, for example when the radius is 0. Letting one
            // NaN in would spoil every later position, since each step adds to the old angle.
            set { if (!float.IsNaN(value)) mScrollAngle = value; }
        }

        public int CurrentSelectedIndex
        {
            // Wraps on reading too, because the item list may have shrunk since the index was
            // stored. With 4 items, −1 becomes 3 and 4 becomes 0. An empty list gives 0, so check
            // the count before using it as an index.
            get => elements.Count == 0 ? 0 : Repeat(mCurrentSelected, elements.Count);
            set => mCurrentSelected = elements.Count == 0 ? 0 : Repeat(value, elements.Count);
        }

        public bool AutoArranging { get => mAutoArranging; set => mAutoArranging = value; }

        public SwipeDetection? SwipeDetect
        {
            get
            {
                // The cached detector is used only while it is alive; otherwise each read searches
                // again, so one added later is found. A destroyed detector comes back as plain
                // null, which lets callers test with "is null".
                if (!swipeDetectLooked || !mSwipeDetect.IsAlive())
                {
                    mSwipeDetect = GetComponent<SwipeDetection>();
                    swipeDetectLooked = true;
                }
                return mSwipeDetect.IsAlive() ? mSwipeDetect : null;
            }
        }

        public IReadOnlyList<RectTransform> Elements => elements;
        public float Radius => radius;
        public IReadOnlyList<float> ElementAngleOffsets => elementAngleOffset;

        /// <summary>The last items that never become the snap target (linear swipes only).</summary>
        public int ScrollEndingGap => elements.Count == 0 || InfiniteScrolling ? 0 : Math.Clamp(scrollLimitGap, 0, elements.Count - 1);

        public SceneObject? CurrentSelectedObject => elements.Count == 0 ? null : elements[CurrentSelectedIndex].SceneObject;
        public float NormalizedScrollAngle => mScrollAngle / 180f;
        public bool IsScrolling => isScrolling;

        /// <summary>
        /// Created on first use and null only when there is no live viewport. OnBeginDrag turns its
        /// raycast blocking off, and the end of the snap, a reset or a release in None mode turns
        /// it on again.
        /// </summary>
        public CanvasGroup? ViewportCG
        {
            get
            {
                if (!viewportCG.IsAlive() && viewport.IsAlive())
                    viewportCG = viewport!.GetComponent<CanvasGroup>() ?? viewport.SceneObject.AddComponent<CanvasGroup>();
                return viewportCG.IsAlive() ? viewportCG : null;
            }
        }

        /// <summary>
        /// The rectangle in which pointer positions are measured and a drag must begin. The
        /// viewport stands in when no scroll area is set.
        /// </summary>
        private RectTransform? Area => scrollArea.IsAlive() ? scrollArea : viewport.IsAlive() ? viewport : null;

        /// <summary>v − floor(v / m) × m: always in [0, m).</summary>
        public static float Repeat(float value, float max) => Math.Clamp(value - MathF.Floor(value / max) * max, 0f, max);

        /// <summary>
        /// The remainder in C# keeps the sign of the left side, hence the second step: −1 with 4
        /// gives (−1 + 4) % 4 = 3. A max of 0 would throw, so callers check for an empty list
        /// first.
        /// </summary>
        private static int Repeat(int value, int max) => ((value % max) + max) % max;

        protected override void Start()
        {
            mSwipeDetect = GetComponent<SwipeDetection>();
            swipeDetectLooked = true;
            if (!mSwipeDetect.IsAlive() && mSnapMode == SnapMode.Swipe) mSwipeDetect = SceneObject.AddComponent<SwipeDetection>();
            indexTableManager = GetComponentInChildren<IndexTableManager>(true);
            // With no active children the list set beforehand is kept instead of being replaced by
            // an empty one.
            if (viewport.IsAlive() && ActiveChildren().Count > 0) AssignElements();
            SetupSwipeDetection();
            // Comes last because AssignElements switches the watchers on according to the flag.
            // Automatic arranging is thus off after Start until StartAutoArranging is called.
            if (mAutoArranging) StopAutoArranging();
        }

        // Hiding the view ends its routines with it: a snap cut short would leave the view scrolling for good, and
        // every later swipe, step and snap refused. It comes back at rest on its selection.
        protected override void OnDisable()
        {
            // The press is forgotten even when nothing is moving, so a drag cut off by hiding does
            // not carry on when the view is shown again.
            pointerDown = false;
            routeToParent = false;
            if (!isScrolling) return;
            // Goes first because it sets the final angle and places the items. The lines after it
            // repeat the cleanup for the case of an empty list.
            if (elements.Count > 0) InstantScrollTo(CurrentSelectedIndex);
            StopRoutines();
            isScrolling = false;
            if (ViewportCG is { } cg) cg.BlocksRaycasts = true;
        }

        private List<RectTransform> ActiveChildren()
        {
            var list = new List<RectTransform>();
            if (!viewport.IsAlive()) return list;
            // Inactive children take no room in the layout, and child order becomes item order.
            foreach (var child in viewport!.Children)
                if (child.SceneObject.ActiveSelf && child is RectTransform rt) list.Add(rt);
            return list;
        }

        /// <summary>The viewport's active children become the items; each and the viewport watch for size changes.</summary>
        public void AssignElements()
        {
            elements = ActiveChildren();
            foreach (var e in elements) Watch(e.SceneObject);
            if (viewport.IsAlive()) Watch(viewport!.SceneObject);
            ResetScroll();
        }

        private void Watch(SceneObject target)
        {
            var watcher = target.GetComponent<ChangeCheckCallback>() ?? target.AddComponent<ChangeCheckCallback>();
            watcher.Enabled = mAutoArranging;
        }

        /// <summary>
        /// Ends any movement, recomputes the offsets and jumps to the current selection without
        /// raising a selection event. The offsets must be fresh before the jump, because
        /// InstantScrollTo reads its angle from them.
        /// </summary>
        public void ResetScroll()
        {
            StopRoutines();
            isScrolling = false;
            if (ViewportCG is { } cg) cg.BlocksRaycasts = true;
            AlignElements();
            if (elements.Count > 0) InstantScrollTo(CurrentSelectedIndex);
            // InstantScrollTo already does this when there are items, so this call matters for an
            // empty list, where the index is 0.
            MoveIndicator(CurrentSelectedIndex);
        }

        private void StopRoutines()
        {
            StopRoutine(scrollRoutine);
            StopRoutine(inertiaRoutine);
            scrollRoutine = inertiaRoutine = null;
        }

        private void MoveIndicator(int index)
        {
            if (indexTableManager.IsAlive()) indexTableManager!.MoveIndicator(index, mInvertOrder);
        }

        public void ArrangeElements(bool resize)
        {
            if (resize) ResizeElements();
            AlignElements();
        }

        public void ResizeElements()
        {
            foreach (var e in elements)
            {
                if (!e.IsAlive()) continue;
                switch (mResizeMode)
                {
                    case ResizeMode.FitToViewport:
                        // Anchors at the parent's corners with a zero size delta make the item
                        // fill its parent and follow later size changes.
                        e.AnchorMin = Vector2.Zero;
                        e.AnchorMax = Vector2.One;
                        e.SizeDelta = Vector2.Zero;
                        e.AnchoredPosition = Vector2.Zero;
                        break;
                    case ResizeMode.PresetSize:
                        e.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, mElementsSize.X);
                        e.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, mElementsSize.Y);
                        break;
                }
            }
        }

        /// <summary>Keeps each item's size and centres both anchors (leaving the stretched layout).</summary>
        private void ResetAnchors()
        {
            foreach (var e in elements)
            {
                if (!e.IsAlive()) continue;
                // Read before the anchors move, since the real size depends on them. Once both
                // anchors meet in one point, the size delta is the size itself.
                var size = e.Rect.Size;
                e.AnchorMin = e.AnchorMax = new Vector2(0.5f, 0.5f);
                e.SizeDelta = size;
            }
        }

        private float AlongAxis(Vector2 size) => mAlignment == Alignment.Horizontal ? size.X : size.Y;

        /// <summary>
        /// Lays the items out on a line by their sizes, then scales that line so that its whole
        /// length is half a turn. Four items 100 wide, without padding or margin, give a length of
        /// 400, a radius of 127.3 and offsets of 0, 45, 90 and 135. The scroll angle is kept, so
        /// after a size change the selection may no longer be centred until a snap or reset.
        /// </summary>
        public void AlignElements()
        {
            if (!viewport.IsAlive()) return;
            int n = elements.Count;
            var offsets = new float[n];
            float sum = 0f;
            float viewSize = AlongAxis(viewport!.Rect.Size);
            for (int i = 0; i < n; i++)
            {
                var e = elements[i];
                if (mLayoutMode == LayoutMode.Circular && mRotate) e.Pivot = new Vector2(0.5f, 0.5f);
                offsets[i] = sum;
                // The distance between two centres is half of each item. The last item is paired
                // with the first, so the length includes the step that closes the wheel.
                float own = AlongAxis(e.Rect.Size), next = AlongAxis(elements[(i + 1) % n].Rect.Size);
                sum += own / 2f + next / 2f + mElementPadding;
                if (mUseMargin)
                {
                    // The margin spreads the items by the viewport's size. In PresetSize, equal
                    // items 100 wide in a viewport of 300 end up 100 + (300 − 100) / 2 = 200
                    // apart. Items fitted to the viewport get no margin.
                    if (mResizeMode == ResizeMode.Free) sum += viewSize / 2f;
                    else if (mResizeMode == ResizeMode.PresetSize) sum += (viewSize - own) / 2f;
                }
            }
            radius = sum / 3.1415927f;
            elementAngleOffset.Clear();
            // The arc length divided by the radius is the angle in radians, turned into degrees
            // here. Without any length all offsets are 0 instead of a division by zero.
            for (int i = 0; i < n; i++) elementAngleOffset.Add(radius == 0f ? 0f : offsets[i] / radius * 57.29578f);
            // Lets FindNearestElement see item 0 from the far side of the wheel: at 170 degrees
            // the closest entry is this one, not the item at 135.
            elementAngleOffset.Add(180f);
            PlaceAll();
        }

        private void PlaceAll()
        {
            for (int i = 0; i < elements.Count; i++) CircularPosition(i);
        }

        /// <summary>Places item <paramref name="index"/> for the current scroll angle.</summary>
        public void CircularPosition(int index)
        {
            var e = elements[index];
            if (!e.IsAlive() || index >= elementAngleOffset.Count) return;
            bool circular = mLayoutMode == LayoutMode.Circular;
            // On the wheel the angle is folded so that each item appears on the nearer side: with
            // the scroll angle at 0, an item at 135 stands at −45, just before item 0. On the line
            // nothing is folded, so items run on in one direction.
            float a = circular
                ? MyMath.EnhancedRepeat(MyMath.EnhancedRepeat(mScrollAngle, 180f) + elementAngleOffset[index], 90f)
                : mScrollAngle + elementAngleOffset[index];
            float s = mInvertOrder ? -a : a;
            float r = s * Deg2Rad;
            float f = circular ? Math.Clamp(mCircularFactor, 0f, 1f) : 0f;
            float curve = (float)mCurvature;
            // Depth is 0 at the centre and grows towards the sides. With a radius of 127.3, a
            // factor of 1 and an item at 45 degrees, concave gives 127.3 × (0.707 − 1) = −37.3 and
            // convex gives +37.3, before the distance offset.
            float z = circular ? f * (curve * radius * MathF.Cos(r) - curve * radius) + mDistanceOffset * radius : 0f;
            e.LocalPosition = new Vector3(e.LocalPosition.X, e.LocalPosition.Y, z);
            // Blends the arc length with the projected distance on the wheel. For the same item
            // the arc is 100 and the sine gives 90, so a factor of 0.5 places it at 95.
            float d = r * radius + f * (radius * MathF.Sin(r) - r * radius);
            // The vertical axis points up, so the sign is turned to put later items below the
            // centre.
            e.AnchoredPosition = mAlignment == Alignment.Horizontal ? new Vector2(d, 0f) : new Vector2(0f, -d);
            if (mRotate && circular)
            {
                var axis = mAlignment == Alignment.Horizontal ? Vector3.UnitY : Vector3.UnitX;
                e.LocalRotation = Quaternion.CreateFromAxisAngle(axis, s * curve * mCircularFactor * Deg2Rad);
            }
            else e.LocalRotation = Quaternion.Identity;
            // Placing an item marks its transform as changed. Clearing the mark keeps Update from
            // taking the view's own work for an outside change and aligning again every frame.
            e.HasChanged = false;
        }

        /// <summary>The item's angle, brought into −90..90.</summary>
        public float GetElementAngle(int index, bool absolute)
        {
            int n = elements.Count;
            if (n == 0 || elementAngleOffset.Count == 0) return 0f;
            // Only the endless wheel wraps the index; otherwise one out of range means the first
            // or the last item.
            index = InfiniteScrolling ? Repeat(index, n) : Math.Clamp(index, 0, n - 1);
            float angle = MyMath.EnhancedRepeat(elementAngleOffset[index] + mScrollAngle, 90f);
            return absolute ? MathF.Abs(angle) : angle;
        }

        /// <summary>
        /// An angle of 45 gives 0.5. Because of the remainder, an item at exactly 90 gives 0, not
        /// 1.
        /// </summary>
        public float GetNormalizedElementAngle(int index, bool absolute) => GetElementAngle(index, absolute) % 90f / 90f;

        /// <summary>
        /// Plain proportion: if 400 units make 180 degrees, 100 units make 45.
        /// </summary>
        public static float ProportionalAngle(float fullLength, float equivalentAngle, float targetLength) =>
            equivalentAngle * targetLength / fullLength;

        /// <summary>Turns the wheel as a point on it moves by <paramref name="step"/> local units.</summary>
        public void SetScrollingAngle(float step)
        {
            if (!viewport.IsAlive()) return;
            float angle = MyMath.AngleFromLength(step, radius);
            // Goes through the property so that an undefined angle leaves the position as it was.
            ScrollAngle = mInvertOrder ? mScrollAngle - angle : mScrollAngle + angle;
            int n = elements.Count;
            // Four items with offsets up to 135 may move between −135 and 0, widened on both sides
            // by mScrollAdditionalLimits. The snap later pulls the view back out of that extra
            // room.
            if (!InfiniteScrolling && n > 0)
                mScrollAngle = Math.Clamp(mScrollAngle, -elementAngleOffset[n - 1] - mScrollAdditionalLimits, mScrollAdditionalLimits);
            PlaceAll();
        }

        /// <summary>
        /// Can return the item count itself on the endless wheel, when the closing 180 entry is
        /// nearest. CurrentSelectedIndex wraps that to 0, so store the result through the property
        /// before using it as an index.
        /// </summary>
        public int FindNearestElement()
        {
            int n = elements.Count;
            if (elementAngleOffset.Count == 0 || elementAngleOffset.Count < n - 1 || n == 0) return 0;
            // Turns the scroll angle into the offset at the centre: −50 gives 230, wrapped to 50,
            // and the nearest offset of 0, 45, 90 and 135 is 45, so item 1.
            float v = Math.Clamp(Repeat(180f - mScrollAngle, 180f), 0f, 180f);
            v.NearestAbsolute(elementAngleOffset, out int index);
            if (!InfiniteScrolling)
            {
                // Past the ends the wrapped value would mislead: at −160 the closing 180 is nearer
                // than 135 and would select the first item instead of the last.
                if (mScrollAngle <= -elementAngleOffset[n - 1]) return n - 1;
                if (mScrollAngle >= 0f) return 0;
            }
            return index;
        }

        private void SelectNearest() => CurrentSelectedIndex = FindNearestElement();

        private void RaiseSelection()
        {
            int i = CurrentSelectedIndex;
            if (onSelectionChange is null || i < 0 || i >= elements.Count || !elements[i].IsAlive()) return;
            onSelectionChange.Invoke(elements[i].SceneObject);
        }

        /// <summary>Starts the snap to the selection; without <paramref name="inertiaEnd"/> it follows the curve, with it it approaches step by step.</summary>
        public void StartScrolling(bool inertiaEnd)
        {
            // Refuses while another movement runs, so a caller that wants to replace one must
            // first stop the routines and clear isScrolling, as ScrollTo does. An inactive object
            // is refused too.
            if (isScrolling || elements.Count == 0 || !SceneObject.ActiveInHierarchy) return;
            scrollRoutine = StartRoutine(SnapRoutine(inertiaEnd));
        }

        private IEnumerator SnapRoutine(bool inertiaEnd)
        {
            int n = elements.Count;
            isScrolling = true;
            if (!InfiniteScrolling)
            {
                // A view dragged beyond an end returns to the item at that end, whatever was
                // selected before.
                if (mScrollAngle < -elementAngleOffset[n - 1]) CurrentSelectedIndex = n - 1;
                else if (mScrollAngle > 0f) CurrentSelectedIndex = 0;
            }
            MoveIndicator(CurrentSelectedIndex);
            int targetIndex = CurrentSelectedIndex;
            // Only the resting position is held back, not the selection. With 5 items and a gap of
            // 2, items 3 and 4 can be selected while the view stays on item 2.
            if (mLayoutMode == LayoutMode.Linear && mSnapMode == SnapMode.Swipe)
                targetIndex = Math.Clamp(targetIndex, 0, Math.Max(n - 1 - ScrollEndingGap, 0));
            float target = -elementAngleOffset[targetIndex];
            // Takes the shorter way round. Going from item 3 at −135 to item 0, the difference of
            // −135 folds to 45, so the target becomes −180 and the wheel turns 45 degrees onward
            // instead of 135 back.
            if (InfiniteScrolling) target = mScrollAngle - MyMath.EnhancedRepeat(mScrollAngle - target, 90f);
            if (!onSelectionChangeDelay) RaiseSelection();
            if (!inertiaEnd)
            {
                float t = 0f, a0 = mScrollAngle;
                // Evaluated before the loop so that a curve starting at 1 ends without waiting a
                // frame; the angle is then left unchanged.
                float amount = transitionCurve.Evaluate(0f);
                while (amount < 1f)
                {
                    yield return null;
                    // Unscaled time keeps the snap running while game time is paused. With a
                    // linear curve and a speed of 5 it lasts 0.2 seconds.
                    t += mTransitionSpeed * Time.UnscaledDeltaTime;
                    amount = transitionCurve.Evaluate(t);
                    // The share is clamped, so a curve that rises above 1 ends the snap at the
                    // target and does not overshoot it.
                    ScrollAngle = a0 + Math.Clamp(amount, 0f, 1f) * (target - a0);
                    PlaceAll();
                }
            }
            else
            {
                while (mScrollAngle != target)
                {
                    yield return null;
                    float step = TransitionSpeed;
                    float gap = target - mScrollAngle;
                    // The last step lands on the target itself. Without that the exact comparison
                    // in the loop condition might never be met and the view would swing around the
                    // target.
                    mScrollAngle = MathF.Abs(gap) <= step ? target : mScrollAngle + MathF.Sign(gap) * step;
                    PlaceAll();
                    onScrolling?.Invoke();
                }
            }
            if (onSelectionChangeDelay) RaiseSelection();
            // Removes whole half turns, which look the same on the wheel, so that the angle does
            // not grow without end: −180 becomes 0.
            mScrollAngle %= 180f;
            if (ViewportCG is { } cg) cg.BlocksRaycasts = true;
            scrollRoutine = inertiaRoutine = null;
            isScrolling = false;
        }

        public void StartInertia()
        {
            if (elements.Count == 0 || !SceneObject.ActiveInHierarchy) return;
            inertiaRoutine = StartRoutine(InertiaRoutine());
        }

        /// <summary>
        /// Moves the view by the release speed, which fades each frame. Once slow enough it gives
        /// way to a snap routine, or in None mode simply stops.
        /// </summary>
        private IEnumerator InertiaRoutine()
        {
            int n = elements.Count;
            isScrolling = true;
            // Pointer y grows upwards while later items lie below, so the vertical speed is turned
            // round, just as DragTo does with the distance.
            float v = mAlignment == Alignment.Horizontal ? dragSpeed.X : -dragSpeed.Y;
            float limits = Math.Clamp(mScrollAdditionalLimits, 0f, 45f);
            float lower = -elementAngleOffset[n - 1] - limits, upper = limits;
            dragSpeed = Vector2.Zero;
            // The direction in which the scroll angle moves. Item indexes run the other way, which
            // is why it is subtracted further down.
            int direction = (mInvertOrder ? -v : v) >= 0f ? 1 : -1;
            while (v != 0f)
            {
                // Raising the rate to the frame time makes the fading depend on elapsed time, not
                // on the number of frames.
                v *= MathF.Pow(mDecelerationRate, Time.UnscaledDeltaTime);
                if (realtimeSelection && mSnapMode != SnapMode.None)
                {
                    SelectNearest();
                    RaiseSelection();
                    MoveIndicator(CurrentSelectedIndex);
                }
                // At a limit SetScrollingAngle would hold the view still while the speed slowly
                // faded. Cutting the speed here brings the handover to the snap forward.
                if (!InfiniteScrolling && mSnapMode != SnapMode.None && (mScrollAngle <= lower || mScrollAngle >= upper))
                    v = MathF.Sign(v) * TransitionSpeed;
                if (mSnapMode != SnapMode.None)
                {
                    if (MathF.Abs(MyMath.AngleFromLength(v, radius)) <= TransitionSpeed)
                    {
                        // Both must be released before the snap is requested, because
                        // StartScrolling and SnapAtNearest refuse to run while isScrolling is set.
                        isScrolling = false;
                        inertiaRoutine = null;
                        if (mSnapMode is SnapMode.Swipe or SnapMode.Both)
                        {
                            SelectNearest();
                            // Goes one item beyond the nearest in the direction of travel: with
                            // the angle falling, the direction is −1, so a nearest item 2 leads to
                            // item 3. Without endless scrolling the result stops at the first or
                            // last item.
                            int next = mCurrentSelected - direction;
                            CurrentSelectedIndex = InfiniteScrolling ? next : Math.Clamp(next, 0, n - 1);
                            StartScrolling(true);
                        }
                        else SnapAtNearest();
                        yield return null;
                        yield break;
                    }
                }
                else if (MathF.Abs(v) < 1f)
                {
                    isScrolling = false;
                    inertiaRoutine = null;
                    yield return null;
                    yield break;
                }
                SetScrollingAngle(v);
                yield return null;
            }
            yield return null;
        }

        /// <summary>
        /// Tests the speed along the scroll axis and the time since the last drag step. A pointer
        /// that rests for 0.05 seconds or more before release does not coast, however fast it moved
        /// earlier.
        /// </summary>
        private bool FastRelease() =>
            MathF.Abs(mAlignment == Alignment.Horizontal ? dragSpeed.X : dragSpeed.Y) > minDragSpeed && inertia && dragTime < 0.05f;

        public void ScrollForward() => Step(forward: true);

        public void ScrollBack() => Step(forward: false);

        /// <summary>
        /// Shared by swipes and direct calls. A fast release coasts instead of stepping, and the
        /// coast then chooses the item itself.
        /// </summary>
        private void Step(bool forward)
        {
            if (FastRelease())
            {
                StartInertia();
                return;
            }
            if (isScrolling) return;
            // Stops a later call from reading the speed of this drag and coasting instead of
            // stepping.
            dragSpeed = Vector2.Zero;
            int n = elements.Count;
            // With inverted order, forward leads to the lower index, matching the mirrored
            // placement.
            bool up = forward != mInvertOrder;
            // At an end the selection stays, but the snap still starts, so a view dragged past the
            // last item is brought back.
            if (up ? mCurrentSelected < n - 1 || InfiniteScrolling : mCurrentSelected > 0 || InfiniteScrolling)
                CurrentSelectedIndex = mCurrentSelected + (up ? 1 : -1);
            StartScrolling(false);
        }

        public void SwipeCancel()
        {
            // A coast or snap already under way ends centred by itself and is not disturbed.
            if (isScrolling) return;
            switch (mSnapMode)
            {
                case SnapMode.SnapToNearest:
                case SnapMode.Both:
                    SnapAtNearest();
                    break;
                // A swipe that was given up returns to the item selected before it, not to the one
                // nearest the centre.
                case SnapMode.Swipe:
                    StartScrolling(false);
                    break;
            }
        }

        public void SnapAtNearest()
        {
            if (isScrolling) return;
            SelectNearest();
            StartScrolling(false);
        }

        /// <summary>
        /// Replaces any running movement. The index is clamped, not wrapped: with 4 items, 9 leads
        /// to item 3.
        /// </summary>
        public void ScrollTo(int index)
        {
            StopRoutines();
            isScrolling = false;
            mScrollAngle %= 180f;
            CurrentSelectedIndex = Math.Clamp(index, 0, Math.Max(elements.Count - 1, 0));
            StartScrolling(false);
        }

        public void InstantScrollTo(int index)
        {
            StopRoutines();
            isScrolling = false;
            // The property wraps the index, but the angle is taken only for an index that has an
            // offset. Anything else changes the selection and leaves the view where it is.
            CurrentSelectedIndex = index;
            if (index >= 0 && index < elementAngleOffset.Count) ScrollAngle = -elementAngleOffset[index];
            MoveIndicator(CurrentSelectedIndex);
            PlaceAll();
        }

        public SceneObject? GetSelected(out int index)
        {
            index = CurrentSelectedIndex;
            return CurrentSelectedObject;
        }

        public void StartAutoArranging()
        {
            mAutoArranging = true;
            ArrangeElements(true);
            SetWatchers(true);
        }

        public void StopAutoArranging()
        {
            mAutoArranging = false;
            SetWatchers(false);
        }

        private void SetWatchers(bool on)
        {
            if (!viewport.IsAlive()) return;
            // Inactive objects are included, so items hidden for the moment follow the switch as
            // well.
            foreach (var w in viewport!.SceneObject.GetComponentsInChildren<ChangeCheckCallback>(true)) w.Enabled = on;
        }

        /// <summary>
        /// Brings the detector in line with the snap mode and alignment: adds it for Swipe and
        /// Both, removes it otherwise. Safe to call again, since it changes only what does not
        /// match.
        /// </summary>
        public void SetupSwipeDetection()
        {
            var detector = SwipeDetect;
            bool swipes = mSnapMode is SnapMode.Swipe or SnapMode.Both;
            if (detector is null && swipes) detector = mSwipeDetect = SceneObject.AddComponent<SwipeDetection>();
            else if (detector is not null && !swipes)
            {
                Destroy(detector);
                mSwipeDetect = detector = null;
            }
            if (detector is null || !swipes) return;
            detector.scrollArea = scrollArea.IsAlive() ? scrollArea : viewport;
            // The swipe handlers are given only to an active detector; a disabled one keeps the
            // list it had.
            if (!detector.IsActiveAndEnabled) return;
            bool horizontal = mAlignment == Alignment.Horizontal;
            // The whole list is replaced, so repeated calls do not make one swipe count twice and
            // a new alignment drops the old directions.
            detector.swipeEvents = new List<SwipeDetection.SwipeEvent>
            {
                new(horizontal ? Swipe.Left : Swipe.Up, ScrollForward),
                new(horizontal ? Swipe.Right : Swipe.Down, ScrollBack),
                new(Swipe.Cancel, SwipeCancel),
            };
        }

        protected override void Update()
        {
            // The detector is not added or removed during a movement; a mismatch with the snap
            // mode is settled once the view is at rest.
            if (!isScrolling)
            {
                bool swipes = mSnapMode is SnapMode.Swipe or SnapMode.Both;
                var detector = SwipeDetect;
                if (detector is null && swipes) SetupSwipeDetection();
                else if (detector is not null && !swipes)
                {
                    Log.Warning("Cannot use SwipeDetection while not in Swipe mode");
                    Destroy(detector);
                    mSwipeDetect = null;
                }
            }
            if (!viewport.IsAlive() || !mAutoArranging) return;
            var children = ActiveChildren();
            bool differ = children.Count != elements.Count;
            // Compares identity and order, so swapping two children counts as a change even though
            // their number is the same.
            for (int i = 0; !differ && i < children.Count; i++) differ = !ReferenceEquals(children[i], elements[i]);
            if (differ)
            {
                AssignElements();
                ArrangeElements(true);
            }
            bool changed = viewport!.HasChanged;
            foreach (var e in elements) changed |= e.IsAlive() && e.HasChanged;
            if (changed)
            {
                // AlignElements clears the mark on the items as it places them, but not on the
                // viewport, so it is cleared here; otherwise every frame would align again.
                viewport.HasChanged = false;
                AlignElements();
            }
        }

        // Pointer input: only the left button of the mouse and the first touch count.
        private static bool Counts(PointerEventData data) => data.Button == PointerButton.Left && data.PointerId <= 0;

        private bool ToLocal(PointerEventData data, out Vector2 local)
        {
            local = default;
            var area = Area;
            return area is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(area, data.Position, data.PressEventCamera, out local);
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (!Counts(eventData)) return;
            pointerDown = true;
            dragTime = 0f;
            // Pressing a moving view catches it where it is. The nearest item becomes the
            // selection, so a tap that follows centres that one and not the former target.
            if (isScrolling)
            {
                StopRoutines();
                isScrolling = false;
                SelectNearest();
            }
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (!Counts(eventData)) return;
            // A tap re-centres the selection.
            if (dragTime == 0f && pointerDown && mSnapMode != SnapMode.None) StartScrolling(false);
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (!Counts(eventData)) return;
            var d = eventData.Delta;
            // Compares the first movement on both axes: in a horizontal view (3, 5) runs across,
            // while equal parts count as along the axis.
            bool across = mAlignment == Alignment.Horizontal ? MathF.Abs(d.X) < MathF.Abs(d.Y) : MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (across)
            {
                routeToParent = true;
                ToAncestors<IBeginDragHandler>(h => h.OnBeginDrag(eventData));
            }
            // Cleared until the start proves valid. If the position cannot be converted or lies
            // outside the area, the flag stays false and OnDrag moves nothing.
            pointerDown = false;
            if (!ToLocal(eventData, out startLocalCursor)) return;
            if (!Area!.Rect.Contains(startLocalCursor)) return;
            lastLocalCursor = startLocalCursor;
            dragTime = 0f;
            dragSpeed = Vector2.Zero;
            startTime = Time.Now;
            pointerDown = true;
            if (ViewportCG is { } cg) cg.BlocksRaycasts = false;
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!Counts(eventData)) return;
            if (routeToParent) ToAncestors<IDragHandler>(h => h.OnDrag(eventData));
            if (!pointerDown || Area is null || isScrolling) return;
            if (!ToLocal(eventData, out var current)) return;
            DragTo(current, Time.Now, Time.UnscaledDeltaTime);
        }

        /// <summary>One drag step to a local position at a time (the pointer handlers' arithmetic, without the pointer).</summary>
        public void DragTo(Vector2 current, float now, float frameTime)
        {
            lastLocalCursor = current;
            dragTime = now - startTime;
            // At the default delay of 0.5, a pointer move of 50 units moves the items by 25.
            float k = 1f - Math.Clamp(mDragDelay, 0f, 1f);
            var delta = (current - startLocalCursor) * k;
            // Distance per second times the frame time gives units per frame, the measure that
            // minDragSpeed and the coast use. A move of 25 units in 0.02 seconds at a frame of
            // 0.02 gives 25, enough to coast.
            dragSpeed = delta / dragTime * frameTime;
            // Two steps at the same time make dragTime 0 and the division infinite or undefined;
            // such a step counts as having no speed.
            if (!float.IsFinite(dragSpeed.X) || !float.IsFinite(dragSpeed.Y)) dragSpeed = Vector2.Zero;
            SetScrollingAngle(mAlignment == Alignment.Horizontal ? delta.X : -delta.Y);
            // Each step is measured from the one before, because SetScrollingAngle adds to the
            // angle. Keeping the first position would add the same distance again and again.
            startLocalCursor = current;
            startTime = now;
            onScrolling?.Invoke();
            if (realtimeSelection && mSnapMode == SnapMode.SnapToNearest)
            {
                SelectNearest();
                RaiseSelection();
                MoveIndicator(CurrentSelectedIndex);
            }
        }

        /// <summary>A drag began at a local position at a time (as the pointer handler records it).</summary>
        public void BeginDragAt(Vector2 local, float now)
        {
            startLocalCursor = lastLocalCursor = local;
            dragTime = 0f;
            dragSpeed = Vector2.Zero;
            startTime = now;
            pointerDown = true;
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (!Counts(eventData)) return;
            if (routeToParent)
            {
                ToAncestors<IEndDragHandler>(h => h.OnEndDrag(eventData));
                routeToParent = false;
                // A routed drag does not coast; the view only returns to rest on an item, as after
                // a cancelled swipe.
                SwipeCancel();
                return;
            }
            if (!pointerDown) return;
            if (!ToLocal(eventData, out var final)) return;
            EndDragAt(final, Time.Now);
        }

        /// <summary>The drag ended at a time: coasting, snapping or, for swipes, nothing (the swipe detector decides).</summary>
        public void EndDragAt(Vector2 local, float now)
        {
            lastLocalCursor = local;
            endTime = now;
            // Set in every mode: in Swipe and Both the detector's handlers reach FastRelease later
            // and judge the release by this time.
            dragTime = endTime - startTime;
            if (mSnapMode is SnapMode.SnapToNearest or SnapMode.None)
            {
                if (FastRelease()) StartInertia();
                else if (mSnapMode == SnapMode.SnapToNearest) SnapAtNearest();
            }
            // In None mode no snap may follow to restore the blocking, so it is restored at once.
            // In the other modes SnapRoutine does it when the view comes to rest.
            if (ViewportCG is { } cg) cg.BlocksRaycasts = mSnapMode == SnapMode.None;
        }

        private void ToAncestors<T>(Action<T> call) where T : class
        {
            // Goes up to the root and calls every matching handler on the way; it does not stop at
            // the first one found.
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                foreach (var handler in p.SceneObject.GetComponents<T>()) call(handler);
        }
    }
}
