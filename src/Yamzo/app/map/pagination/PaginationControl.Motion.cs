// The row's motion: the cards follow the drag of the row's scroll view once it passed the drag
// threshold, cards recycle from one end to the other so the row never ends, a release snaps to the
// nearest card, and a tapped card (or the category the games scroller moved to) is brought to the
// middle. Card moves are tweens at a speed in local units per second; while they run the drag
// handling waits.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.Tweening;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Multithreading;
using Zoriri.Infrastructure.Analytics;

namespace Zoriri
{
    public sealed partial class PaginationControl
    {
        /// <summary>The recycle edge: a card farther than this from the middle goes to the other end.</summary>
        private float RecycleEdge => scrollWidth / 2f + meshSize;

        private bool ScrollViewDisabled => scrollRect.IsAlive() && !scrollRect!.Enabled;

        protected override void Update()
        {
            if (!scroll.IsAlive()) return;
            float scrollX = scroll!.Transform.LocalPosition.X;
            scrollDelta = scrollX - scrollPrevPos;
            if (Math.Abs(scrollDelta) > 0.001f) SetResetPagination(false);
            if (!waitForCloseFinish && scrollRect.IsAlive())
            {
                ReplaceObjInList(0);
                if (scrollDelta != 0f)
                {
                    if (!scrollNow)
                    {
                        ScrollDistanceToStartScroll = 0f;
                        scrollNow = true;
                    }
                    if (ScrollDistanceToStartScroll < deltaToScroll)
                    {
                        if (InputMT.GetMouseButtonUp(true))
                        {
                            // A short drag that ended: nothing moves, and this frame's travel is not recorded.
                            scrollNow = false;
                            ScrollDistanceToStartScroll = 0f;
                            return;
                        }
                        ScrollDistanceToStartScroll += Math.Abs(scrollDelta);
                    }
                    else
                    {
                        ScrollAnim(0.5f, 1);
                        PlaySCrollSound();
                        MoveIcons();
                    }
                    MessageBus.Publish(StopScrollGameMessage, false);
                }
                else if (scrollNow && Math.Abs(scrollRect!.Velocity.X) < 1f && InputMT.GetMouseButtonUp(true))
                {
                    scrollNow = false;
                    if (ScrollDistanceToStartScroll < deltaToScroll) ScrollDistanceToStartScroll = 0f;
                    else ChangeCategoryToClosest(0);
                }
            }
            scrollPrevPos = scroll.Transform.LocalPosition.X;
        }

        private void MoveIcons()
        {
            if (Math.Abs(scrollDelta) > speedLimit) scrollDelta = Math.Sign(scrollDelta) * speedLimit;
            if (curItem.IsAlive() && curItem!.Transform.LocalScale.X != 1f) curItem.Transform.LocalScale = Vector3.One;
            if (Math.Abs(scrollDelta) < closer && !InputMT.GetMouseButton(true))
            {
                ChangeCategoryToClosest(scrollDelta > 0f ? 1 : -1);
                return;
            }
            foreach (var card in categoriesList)
            {
                var p = card.Transform.Position;
                p.X += scrollDelta;
                card.Transform.Position = p;
            }
        }

        /// <summary>Moves end cards to the other end: once for a direction, for 0 until the row is inside the edges.
        /// A card is only moved when it lands inside the edges, so a row too short for its spacing settles
        /// instead of passing one card back and forth for ever.</summary>
        public void ReplaceObjInList(int direction)
        {
            int count = categoriesList.Count;
            if (count == 0) return;
            float edge = RecycleEdge;
            bool moved;
            do
            {
                moved = false;
                var first = categoriesList[0];
                var last = categoriesList[count - 1];
                float frontX = first.Transform.LocalPosition.X - distance;
                float backX = last.Transform.LocalPosition.X + distance;
                if (direction == -1 || (direction == 0 && last.Transform.LocalPosition.X > edge && frontX >= -edge))
                {
                    categoriesList.RemoveAt(count - 1);
                    categoriesList.Insert(0, last);
                    last.Transform.SetAsFirstSibling();
                    last.Transform.LocalPosition = new Vector3(frontX, 0f, 0f);
                    moved = true;
                }
                else if (direction == 1 || (direction == 0 && first.Transform.LocalPosition.X < -edge && backX <= edge))
                {
                    categoriesList.RemoveAt(0);
                    categoriesList.Add(first);
                    first.Transform.SetAsLastSibling();
                    first.Transform.LocalPosition = new Vector3(backX, 0f, 0f);
                    moved = true;
                }
            }
            while (direction == 0 && moved);
        }

        /// <summary>The snap after a release: the card the drag was heading to becomes current and moves to the middle.</summary>
        private void ChangeCategoryToClosest(int direction)
        {
            var nearest = NearestCard(out int k);
            if (nearest is null) return;
            float px = nearest.Transform.Position.X;
            int target = direction == -1 ? (px > 0f ? k : k + 1) : (px > 0f ? k - 1 : k);
            target = Math.Clamp(target, 0, categoriesList.Count - 1);
            var t = categoriesList[target];

            closestPointMoveTimeRelative = Math.Abs(t.Transform.Position.X / scrollDelta * Time.SmoothDeltaTime * timeMultCoef);
            if (curItem.IsAlive() && nearest.Name == curItem!.Name) closestPointMoveTimeRelative = 1f;
            // A release without movement divides by zero: no speed reads as the slowest, an endless one as the fastest.
            else if (closestPointMoveTimeRelative == 0f || float.IsNaN(closestPointMoveTimeRelative)) closestPointMoveTimeRelative = 0.65f;
            else if (closestPointMoveTimeRelative > 2f) closestPointMoveTimeRelative = 2f;

            ReplaceObjInList(0);
            StartRoutine(ChangeColor(curItem, t, changeColorDelay, 0, false));
            SetItems(t);
            StartRoutine(MoveToClosestObj(t.Transform.LocalPosition.X));
            QK_AnalyticsController.Instance?.Notify(QK_AnalyticsController.ActionTypes.CategoryChangedByScrollingCategories);
            MessageBus.Publish(SetAnotherCategoryGameMessage, -direction, curItem!.Name);
        }

        /// <summary>Brings the named card to the middle (a tap, or the games scroller's category with <paramref name="ignore"/>).</summary>
        public void ChangeCategoryToTarget(string name, bool ignore)
        {
            if (!ignore && (ScrollViewDisabled || !canTouch || !canScrollAnim)) return;
            if (scrollDelta != 0f || (curItem.IsAlive() && curItem!.Name == name)) return;
            var t = categoriesList.Find(c => c.Name == name);
            if (t is null) return;
            if (scrollMoving is not null && scrollMoving.IsActive) scrollMoving.Complete();

            ScrollActivate(false);
            waitForCloseFinish = true;
            if (curItem.IsAlive() && curItem!.Transform.LocalScale.X != 1f) curItem.Transform.LocalScale = Vector3.One;
            float delta = t.Transform.LocalPosition.X;
            int direction = delta > 0f ? 1 : -1;
            OnRunner(ChangeColor(curItem, t, changeColorDelay, direction, false));
            SetItems(t);
            int steps = distance == 0f ? 0 : (int)Math.Round(Math.Abs(delta) / distance, MidpointRounding.AwayFromZero);
            for (int i = 0; i < steps; i++) ReplaceObjInList(direction);
            QK_AnalyticsController.Instance?.Notify(QK_AnalyticsController.ActionTypes.OpenCategoryScrollBar, t.Name);
            closestPointMoveTimeRelative = closestPointMoveTime;
            OnRunner(MoveToTargetObj(delta));
            if (!ignore && MessageBus.HasListener(SetAnotherCategoryGameMessage)) MessageBus.Publish(SetAnotherCategoryGameMessage, direction, t.Name);
        }

        private IEnumerator MoveToClosestObj(float delta)
        {
            ScrollAnim(closestPointMoveTime, 2, distance > 200f);
            waitForCloseFinish = true;
            ScrollActivate(false);
            MoveIconsToTargetPos(delta);
            yield break;
        }

        private IEnumerator MoveToTargetObj(float delta)
        {
            ScrollAnim(closestPointMoveTime, 0);
            ScrollActivate(false);
            MoveIconsToTargetPos(delta);
            yield break;
        }

        private void MoveIconsToTargetPos(float delta)
        {
            if (categoriesList.Count == 0)
            {
                MovesDone();
                return;
            }
            // The move value is the time of the move in seconds: the snap computes it as the distance over the
            // drag's speed, and a tap takes the setting. Read as units per second it would move a row laid out
            // in hundreds of units for minutes.
            float seconds = Math.Max(closestPointMoveTimeRelative, 0f);
            for (int i = 0; i < categoriesList.Count; i++)
            {
                var card = categoriesList[i].Transform;
                var tween = card.MoveLocalXTo(card.LocalPosition.X - delta, seconds);
                if (Curve is not null) tween.SetEase(Curve);
                var sequence = Sequence.Create().Append(tween);
                scrollMoving = sequence;
                if (i == categoriesList.Count - 1) sequence.OnComplete(MovesDone);
            }
        }

        private void MovesDone()
        {
            scrollNow = false;
            waitForCloseFinish = false;
        }

        /// <summary>Routines that must outlive the row (its object may be switched off while a game opens).</summary>
        private void OnRunner(IEnumerator routine)
        {
            if (routineRunner is not null) routineRunner.StartRoutine(routine);
            else RoutineHelper.StartRoutine(routine);
        }
    }
}
