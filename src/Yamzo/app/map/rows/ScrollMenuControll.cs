// The map's games strip: the icons of one category row at a time in a horizontal scroll view.
// Pulling the strip past its start or end shows the neighbouring row beside it; pulling far
// enough while held, or letting go fast enough, slides the neighbour in as the new current row.
// Categories also change by name (debriefing, parents' zone, cartoons) and on the pagination's
// request ("SET_ANOTHER_CATEGORY_GAME"); "STOP_SCROLL_GAME" switches the strip's scroll view.
// Rows live under iconsHolder while not shown and under curIconsHolder while shown; the shown
// row's position follower keeps it lined up with the scrolled content.
using System;
using System.Collections;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Messaging;
using Engine.Tweening;
using Engine.UI;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Infrastructure.Analytics;
using ActionTypes = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Map
{
    public sealed class ScrollMenuControll : Behaviour
    {
        public const string SetAnotherCategoryMessage = "SET_ANOTHER_CATEGORY_GAME";
        public const string StopScrollGameMessage = "STOP_SCROLL_GAME";
        public const string StopScrollPaginationMessage = "STOP_SCROLL_PAGINATION";
        public const string ChangeCategoryPaginationMessage = "CHANGE_CATEGORY_PAGINATION";
        public const string CategoryAnimationMessage = "CATEGORY_ANIMATION";
        public const string StartPreviousCategoryKey = "isStartPreviousCategory";
        public const float NamedChangeSlowdown = 1.75f;

        public SceneObject? iconsHolder;
        public SceneObject? curIconsHolder;
        public SceneObject? scroll;
        public SceneObject? categoryScroll;
        public float deltaToChangeCategory = 150f;
        public float speedToSwap = 1500f;
        public float scrollTime = 0.5f;
        public float additiveDistanceBetweenCategories = 200f;
        public AnimationCurve? CurveOutBack;

        [NonSerialized] public bool scrollToEnd;
        [NonSerialized] public SceneObject? _go;
        [NonSerialized] public SceneObject? _nextGO;
        [NonSerialized] public ScrollRect? scrollRect;
        [NonSerialized] public Sequence? mySequence;
        [NonSerialized] public Vector3 nextGOPos;
        [NonSerialized] public int direction;
        [NonSerialized] public float goRectTransform;
        [NonSerialized] public float scrollStartPosX = 10000f;
        [NonSerialized] public float scrollEndPosX = -10000f;
        [NonSerialized] public float width;
        [NonSerialized] public float height;
        [NonSerialized] public float outTime;
        [NonSerialized] public float maxPoint;
        [NonSerialized] public bool canScroll = true;
        [NonSerialized] public bool btnUpWhenCategoryChange;
        [NonSerialized] public bool leftOff;
        [NonSerialized] public bool rigthOff;
        [NonSerialized] public bool mouseScrollGames;
        [NonSerialized] public ICategoryPagination? paginationControl;
        [NonSerialized] public bool scrollBlocked;

        private readonly Action<int, string> onSetAnotherCategory;
        private readonly Action<bool> onStopScrollGame;
        private bool subscribed;
        private int neighbourDirection;
        // How far the strip is past the edge it is pulled over, this frame.
        private float pulledPast;

        public ScrollMenuControll()
        {
            onSetAnotherCategory = ChangeCategories;
            onStopScrollGame = ScrollActivate;
        }

        private RectTransform? ScrollRectTransform => scroll.IsAlive() ? scroll!.Transform as RectTransform : null;

        protected override void Start()
        {
            scrollToEnd = Zoriri.PlayerPrefs.GetInt(StartPreviousCategoryKey, 0) == 1;
            var camera = SceneCamera.GetMainCamera();
            if (camera.IsAlive())
            {
                height = 2f * camera!.OrthographicSize;
                width = camera.Aspect * height;
            }
            paginationControl = categoryScroll.IsAlive() ? categoryScroll!.GetComponent<ICategoryPagination>() : null;
            var view = scroll.IsAlive() ? scroll!.Transform.Parent : null;
            scrollRect = view?.SceneObject.GetComponent<ScrollRect>();
            if (view is RectTransform viewRect) maxPoint = viewRect.Rect.Height * 0.5f + view.Position.Y;

            _go = GetGameGroup(0, true, null);
            // The rows that wait share the shown row's place: only the one shown is on.
            if (iconsHolder.IsAlive())
                for (int i = 0; i < iconsHolder!.Transform.ChildCount; i++) iconsHolder.Transform.GetChild(i).SceneObject.SetActive(false);
            if (_go.IsAlive())
            {
                _go!.Transform.LocalPosition = Vector3.Zero;
                _go.SetActive(true);
                SetFollower(_go, true);
            }
            SetScrollSize();
            SetEdges();
            MessageBus.AddListener(SetAnotherCategoryMessage, onSetAnotherCategory);
            MessageBus.AddListener(StopScrollGameMessage, onStopScrollGame);
            subscribed = true;
        }

        protected override void OnDestroy()
        {
            if (!subscribed) return;
            if (MessageBus.HasListener(SetAnotherCategoryMessage)) MessageBus.RemoveListener(SetAnotherCategoryMessage, onSetAnotherCategory);
            if (MessageBus.HasListener(StopScrollGameMessage)) MessageBus.RemoveListener(StopScrollGameMessage, onStopScrollGame);
            subscribed = false;
        }

        /// <summary>Changes to the row of that name; ignored while the strip is switched off unless forced.</summary>
        public void ChangeCategories(string name, bool forceChange)
        {
            if (scrollBlocked && !forceChange) return;
            outTime = 1f;
            int towards = CheckDirectionRelativeCurrentCategories(name);
            leftOff = towards == 1;
            SwapCategory(true, name);
        }

        /// <summary>The pagination's request: always carried out.</summary>
        public void ChangeCategories(int towards, string name)
        {
            outTime = 1f;
            leftOff = towards == 1;
            SwapCategory(true, name);
        }

        public void ScrollActivate(bool activate)
        {
            if (scrollRect.IsAlive()) scrollRect!.Enabled = activate;
            scrollBlocked = !activate;
        }

        private bool ScrollEnabled => scrollRect.IsAlive() && scrollRect!.Enabled;

        // The end of a row as the strip counts it: its left edge plus its shown width.
        private float RightEdge(SceneObject row) => row.Transform is RectTransform r ? r.Rect.XMin + ShownWidth(row) : 0f;

        /// <summary>The width of a row that the strip scrolls over: what its icons take, with the same margin after the
        /// last as before the first, but never more than its laid-out width. A row whose icons fit in the view counts as
        /// the view less the gap to the next row, so that the strip does not scroll over it at all. A row's layout keeps
        /// free columns after its icons; scrolled over, they would leave the strip resting with its icons off the screen.</summary>
        public float ShownWidth(SceneObject row)
        {
            float laidOut = RectWidth(row.Transform);
            var t = row.Transform;
            float first = float.MaxValue, last = float.MinValue;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.SceneObject.ActiveSelf) continue;
                first = MathF.Min(first, child.LocalPosition.X);
                last = MathF.Max(last, child.LocalPosition.X);
            }
            if (first > last) return laidOut;
            float used = last + MathF.Max(first, 0f);
            float view = RectWidth(ScrollRectTransform?.Parent);
            float shown = used <= view ? view - additiveDistanceBetweenCategories : used;
            return MathF.Min(laidOut, shown);
        }

        private static float RectWidth(Transform? t) => t is RectTransform r ? r.Rect.Width : 0f;

        private void SetScrollSize()
        {
            var rect = ScrollRectTransform;
            if (rect is null || !_go.IsAlive()) return;
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, ShownWidth(_go!) + additiveDistanceBetweenCategories);
        }

        private void SetEdges()
        {
            var rect = ScrollRectTransform;
            // The strip rests at the left edge of its view: on a screen wider than the view, that edge is inside the
            // screen's, and a strip at rest there is not pulled past its start.
            float view = RectWidth(rect?.Parent);
            scrollStartPosX = 1f - (view > 0f && view < width ? view : width) / 2f;
            if (rect is null) return;
            scrollEndPosX = scrollStartPosX - (rect.Rect.Width - RectWidth(rect.Parent)) - 2f;
        }

        protected override void Update()
        {
            if (!scroll.IsAlive()) return;
            float x = scroll!.Transform.Position.X;
            rigthOff = x > scrollStartPosX;
            leftOff = x < scrollEndPosX;

            PaginationEnableControl();
            bool held = InputMT.GetMouseButton(0);
            bool released = InputMT.GetMouseButtonUp(0);

            if (canScroll && btnUpWhenCategoryChange)
            {
                if (leftOff || rigthOff)
                {
                    pulledPast = rigthOff ? x - scrollStartPosX : scrollEndPosX - x;
                    if (held) SwapCategory(false, null);
                    else if (outTime > 0f || released)
                    {
                        // The release's speed past the edge, in real time: over the held frames past it, or, when the
                        // strip went past it only as the finger lifted, over the frame that saw both.
                        float past = outTime > 0f ? outTime : Time.UnscaledDeltaTime;
                        if (past > 0f && pulledPast / past > speedToSwap)
                        {
                            SwapCategory(true, null);
                            Notify(ActionTypes.CategoryChangedByScrolling);
                        }
                    }
                }
            }
            else if (canScroll)
            {
                if (released)
                {
                    btnUpWhenCategoryChange = true;
                    if (scrollRect.IsAlive()) scrollRect!.Enabled = true;
                }
            }
            else if (released) btnUpWhenCategoryChange = true;

            if (InputMT.GetMouseButton(0)) return;
            if (_nextGO.IsAlive() && _go.IsAlive())
            {
                if (leftOff || rigthOff)
                {
                    nextGOPos.X = leftOff ? goRectTransform + _go!.Transform.LocalPosition.X : _go!.Transform.LocalPosition.X - RightEdge(_nextGO!);
                    _nextGO!.Transform.LocalPosition = nextGOPos;
                }
                else _nextGO!.SetActive(false);
            }
            if (canScroll) outTime = 0f;
        }

        private void PaginationEnableControl()
        {
            if (InputMT.GetMouseButtonDown(0))
            {
                var camera = SceneCamera.GetMainCamera();
                if (camera.IsAlive() && camera!.ScreenToWorldPoint(InputMT.mousePosition).Y < maxPoint)
                {
                    mouseScrollGames = true;
                    if (ScrollEnabled) MessageBus.Publish(StopScrollPaginationMessage, false);
                }
            }
            else if (InputMT.GetMouseButtonUp(0) && mouseScrollGames)
            {
                mouseScrollGames = false;
                if (ScrollEnabled) MessageBus.Publish(StopScrollPaginationMessage, true);
            }
        }

        /// <summary>Sets up the neighbour beside the current row and, once pulled far enough (or forced), changes to it.</summary>
        public void SwapCategory(bool forceSwap, string? name)
        {
            if (!_go.IsAlive()) return;
            direction = leftOff ? 1 : -1;
            // A held pull that crossed from one edge to the other now pulls towards the other neighbour.
            bool turned = _nextGO.IsAlive() && direction != neighbourDirection;
            if (outTime == 0f || forceSwap || turned)
            {
                if (name is not null && _go!.Name == name) return;
                var neighbour = GetGameGroup(direction, false, name);
                // The neighbour found is the row shown: there is nothing to change to.
                if (!neighbour.IsAlive() || ReferenceEquals(neighbour, _go)) return;
                if (_nextGO.IsAlive() && !ReferenceEquals(_nextGO, neighbour)) _nextGO!.SetActive(false);
                _nextGO = neighbour;
                _nextGO!.Transform.LocalPosition = Vector3.Zero;
                _nextGO.SetActive(false);
                neighbourDirection = direction;
                // The time past the edge counts from the turn: the release speed is that of the new overshoot.
                if (turned) outTime = 0f;
                goRectTransform = RightEdge(_go!) + additiveDistanceBetweenCategories;
                nextGOPos = new Vector3(0f, 0f, 90f);
            }
            if (!_nextGO.IsAlive()) return;
            outTime += Time.UnscaledDeltaTime;
            float goX = _go!.Transform.LocalPosition.X;
            nextGOPos.X = leftOff ? goRectTransform + goX : -RightEdge(_nextGO!) - additiveDistanceBetweenCategories + goX;
            _nextGO!.SetActive(true);
            _nextGO.Transform.LocalPosition = nextGOPos;
            // Far enough past the edge while held: measured from the edge, so a frame that took the strip past it by
            // much (a slow frame) counts all of that.
            if (!forceSwap && pulledPast < deltaToChangeCategory) return;

            float time = name is null ? scrollTime : scrollTime * NamedChangeSlowdown;
            StartRoutine(WaitForEndScroll(time));
            outTime = 0f;
            var target = _nextGO;
            _nextGO.SetActive(false);
            _nextGO = null;
            Move(direction, target, time);
            if (!forceSwap) Notify(ActionTypes.CategoryChangedByScrolling);
        }

        private void Move(int towards, SceneObject next, float time)
        {
            var prev = _go!;
            SetFollower(prev, false);
            StopGlide();
            if (scrollRect.IsAlive()) scrollRect!.Enabled = false;

            if (curIconsHolder.IsAlive()) next.Transform.SetParent(curIconsHolder!.Transform, false);
            next.Transform.LocalPosition = new Vector3(0f, 0f, 90f);
            next.SetActive(true);
            _go = next;
            SetScrollSize();
            SetEdges();

            var p = prev.Transform.LocalPosition;
            float x = towards == 1 ? p.X + RightEdge(prev) : p.X - RightEdge(next);
            next.Transform.LocalPosition = new Vector3(x, next.Transform.LocalPosition.Y, 0f);
            MoveScroll(prev, next, towards, time);
            MessageBus.Publish(ChangeCategoryPaginationMessage, next.Name, true);
        }

        private void MoveScroll(SceneObject prev, SceneObject next, int towards, float time)
        {
            MessageBus.Publish(CategoryAnimationMessage, false);
            float target = scrollToEnd ? width / 2f : RightEdge(next) - width / 2f;
            float prevX = towards == 1 ? -width / 2f - RightEdge(prev) : target;
            float finalX = scrollToEnd && towards != 1 ? scrollEndPosX : -width / 2f;

            mySequence?.Kill();
            var sequence = Sequence.Create();
            sequence.Insert(0f, Eased(prev.Transform.MoveLocalTo(new Vector3(prevX, 0f, 0f), time)));
            sequence.InsertCallback(time / 2f, () =>
            {
                if (!prev.IsAlive()) return;
                prev.SetActive(false);
                if (iconsHolder.IsAlive()) prev.Transform.SetParent(iconsHolder!.Transform, false);
            });
            sequence.Insert(0f, Eased(next.Transform.MoveLocalTo(new Vector3(finalX, 0f, 0f), time)).OnComplete(() => Arrived(next, finalX)));
            mySequence = sequence;
        }

        // The pull's speed belongs to the row that left: the incoming row starts and arrives at rest.
        private void StopGlide()
        {
            if (scrollRect.IsAlive()) scrollRect!.Velocity = Vector2.Zero;
        }

        private Tweener<Vector3> Eased(Tweener<Vector3> tween) => CurveOutBack is null ? tween.SetEase(Ease.OutBack) : tween.SetEase(CurveOutBack);

        private void Arrived(SceneObject next, float finalX)
        {
            if (scroll.IsAlive())
            {
                var position = scroll!.Transform.Position;
                scroll.Transform.Position = new Vector3(finalX, position.Y, 0f);
            }
            StopGlide();
            if (scrollRect.IsAlive()) scrollRect!.Enabled = btnUpWhenCategoryChange || !InputMT.GetMouseButton(0);
            if (next.IsAlive()) SetFollower(next, true);
            MessageBus.Publish(StopScrollPaginationMessage, true);
            MessageBus.Publish(CategoryAnimationMessage, true);
        }

        /// <summary>The row of that name, else the pagination's previous (-1), next (other) or current (0) row; the
        /// first shown row when none is found.</summary>
        public SceneObject? GetGameGroup(int towards, bool setParent, string? name)
        {
            string? wanted = name;
            if (wanted is null && paginationControl is not null)
            {
                var item = towards == 0 ? paginationControl.CurItem : towards == -1 ? paginationControl.PrevItem : paginationControl.NextItem;
                wanted = item.IsAlive() ? item!.Name : null;
            }
            SceneObject? row = null;
            if (wanted is not null && iconsHolder.IsAlive())
            {
                var holder = iconsHolder!.Transform;
                for (int i = 0; i < holder.ChildCount; i++)
                {
                    if (holder.GetChild(i).SceneObject.Name != wanted) continue;
                    row = holder.GetChild(i).SceneObject;
                    break;
                }
            }
            if (row is null && curIconsHolder.IsAlive() && curIconsHolder!.Transform.ChildCount > 0) row = curIconsHolder.Transform.GetChild(0).SceneObject;
            if (row is not null && setParent && curIconsHolder.IsAlive()) row.Transform.SetParent(curIconsHolder!.Transform, false);
            return row;
        }

        private IEnumerator WaitForEndScroll(float time)
        {
            canScroll = false;
            btnUpWhenCategoryChange = false;
            yield return new WaitForSeconds(time);
            if (btnUpWhenCategoryChange && scrollRect.IsAlive()) scrollRect!.Enabled = true;
            canScroll = true;
            SetEdges();
        }

        /// <summary>Which way the strip slides to reach a row: towards the next category when the target lies at most
        /// half the categories ahead in the remote order (counted round its end), else towards the previous one.</summary>
        public int CheckDirectionRelativeCurrentCategories(string name)
        {
            int current = CategoryNumberOf(curIconsHolder.IsAlive() && curIconsHolder!.Transform.ChildCount > 0 ? curIconsHolder.Transform.GetChild(0).SceneObject : null);
            SceneObject? target = null;
            if (iconsHolder.IsAlive())
            {
                var holder = iconsHolder!.Transform;
                for (int i = 0; i < holder.ChildCount && target is null; i++)
                    if (holder.GetChild(i).SceneObject.Name == name) target = holder.GetChild(i).SceneObject;
            }
            return DirectionInOrder(GamesHelper.GetCategoriesOrder(), current, target is null ? 1 : CategoryNumberOf(target));
        }

        public static int DirectionInOrder(string[] order, int currentNumber, int targetNumber)
        {
            int n = order.Length;
            int b = Array.IndexOf(order, targetNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int c = Array.IndexOf(order, currentNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n == 0 || b < 0 || c < 0) return 1;
            int ahead = ((b - c) % n + n) % n;
            return ahead <= n / 2 ? 1 : -1;
        }

        private static int CategoryNumberOf(SceneObject? row)
        {
            var layout = row.IsAlive() ? row!.GetComponent<SetIconsPositions>() : null;
            return layout is null ? 1 : (int)layout.category + 1;
        }

        private static void SetFollower(SceneObject row, bool enabled)
        {
            var follower = row.GetComponent<QD_SetPosByGo>();
            if (follower is not null) follower.Enabled = enabled;
        }

        private static void Notify(ActionTypes action)
        {
            if (QK_AnalyticsController.Instance is { } controller) controller.Notify(action);
        }
    }
}
