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
