// The scroll model of the banner gallery, in cells (one per item): the current item and the
// offset from its centre. A drag moves the offset with the finger (one icon row height, or one
// screen width in the banner area, per cell); a release in the icon row flings on with the
// finger's speed and decelerates, a release in the banner area swipes to the neighbour; then a
// finishing move settles onto the item. Arrows and icon taps step one transition at a time; with
// nothing driving it the row relaxes onto its item. With the endless list a step takes the
// shorter way round. While nothing scrolls, the arrows ask for attention every few seconds and,
// a little later, the gallery moves on by itself; any scrolling pushes both back. The view feeds
// it pointer events and time.
using System;

namespace Tiko.CrossPromotion
{
    public enum ScrollRoutine
    {
        None,
        Drag,
        Deceleration,
        Finishing,
        Stepping,
    }

    public sealed class GalleryScroll
    {
        public float ScrollDragThreshold = 5f;
        public float ScrollDuration = 0.35f;
        public float SwipeSpeedSmoothing = 0.5f;
        public float SwipeSpeedThreshold = 0.5f;
        public float SwipeSpeedLimit = 30f;
        public float SwipeDeceleration = 20f;
        public float SwipeShiftThreshold = 0.25f;
        /// <summary>Speed (cells per second) at which a resting row returns onto its item, by its distance in cells.</summary>
        public Func<float, float> RelaxationCurve = d => 0.75f + 3.25f * Math.Clamp(d, 0f, 1f);
        public bool InfiniteScroll;
        public float ArrowsTriggerPeriod = 5f;
        public float AutoMovePeriod = 7f;
        public int AutoMoveDirection = 1;
        public float BackGlowOpacityPower = 2f;
        private float startOpacity;
        private float now, arrowsTriggerTime, autoMoveTime;

        private float startX, startOffset, previousOffset, speed, time, power, dragScale;
        private bool moved, bannerArea, ignoreDrag;
        private ScrollRoutine previousRoutine;

        public GalleryScroll(int count, int index = 0)
        {
            Count = count;
            Index = count == 0 ? -1 : Math.Clamp(index, 0, count - 1);
            ArmTimers();
        }

        /// <summary>Raised when the arrows should draw the child's attention.</summary>
        public event Action? ArrowsAttention;

        /// <summary>Raised with the arrow (-1 left, +1 right) the gallery touches by itself.</summary>
        public event Action<int>? AutoMove;

        private static float Next(float now, float period) => period < 0 ? float.PositiveInfinity : now + period;

        /// <summary>Starts the attention and automatic-move periods afresh (after their lengths were set).</summary>
        public void RestartTimers() => ArmTimers();

        private void ArmTimers()
        {
            arrowsTriggerTime = Next(now, ArrowsTriggerPeriod);
            autoMoveTime = Next(now, AutoMovePeriod);
        }

        /// <summary>The way from <paramref name="source"/> to <paramref name="target"/>: with the endless list the shorter one round.</summary>
        public int Direction(int source, int target)
        {
            int d = target - source;
            if (InfiniteScroll)
            {
                int b = Math.Abs(d - Count), c = Math.Abs(d + Count);
                if (b < c && b < Math.Abs(d)) return -1;
                if (b >= c && c < Math.Abs(d)) return 1;
            }
            return Math.Sign(d);
        }

        public int Count { get; }
        public int Index { get; private set; }
        public float Offset { get; private set; }
        public float Speed => speed;
        public ScrollRoutine Routine { get; private set; }

        /// <summary>The glow behind the central icon: full on an icon, gone half-way between two; a step dims it and brings it back.</summary>
        public float GlowOpacity
        {
            get
            {
                if (Index < 0) return 0f;
                if (Routine == ScrollRoutine.Stepping)
                    return (startOpacity + (1f - startOpacity) * Math.Clamp(time, 0f, 1f)) * Fade(time);
                var (_, g) = Nearest(Index, Offset);
                return Fade(MathF.Abs(g));
            }
        }

        private float Fade(float r) => MathF.Pow(MathF.Min(MathF.Abs(r - 0.5f) * 2f, 1f), BackGlowOpacityPower);

        /// <summary>Where the row is, in cells from item 0.</summary>
        public float Position => Index + Offset;

        public static int Wrap(int i, int n) => n == 0 ? 0 : ((i % n) + n) % n;

        public bool IsValid(int i) => InfiniteScroll || (i >= 0 && i < Count);

        public float Clamp(float offset, int index) => InfiniteScroll ? offset : Math.Clamp(offset, -index, Count - 1 - index);

        /// <summary>The item nearest to index + offset, with the offset from its centre.</summary>
        public (int Index, float Offset) Nearest(int index, float offset)
        {
            if (Count == 0) return (-1, 0f);
            offset = Clamp(offset, index);
            float p = index + offset;
            if (InfiniteScroll) p = (float)(p - Count * Math.Floor(p / Count));
            int j = Math.Clamp((int)MathF.Floor(p + 0.5f), 0, InfiniteScroll ? Count : Count - 1);
            float rest = p - j;
            return (Wrap(j, Count), rest);
        }

        public bool PointerDown(float x, float scale, bool inBannerArea)
        {
            if (Index < 0 || Count < 2) return false;
            if (Routine == ScrollRoutine.Stepping && inBannerArea) return false;
            previousRoutine = Routine == ScrollRoutine.Stepping ? ScrollRoutine.Stepping : ScrollRoutine.None;
            Routine = ScrollRoutine.Drag;
            startX = x;
            dragScale = scale;
            bannerArea = inBannerArea;
            ignoreDrag = inBannerArea && MathF.Abs(Offset) > 0.001f;
            moved = false;
            speed = 0f;
            return true;
        }

        public void PointerMove(float x, float dt)
        {
            if (Routine != ScrollRoutine.Drag) return;
            if (!moved)
            {
                if (MathF.Abs(x - startX) <= ScrollDragThreshold) return;
                moved = true;
                (Index, Offset) = Nearest(Index, Offset);
                startX = x;
                startOffset = previousOffset = Offset;
                speed = 0f;
                previousRoutine = ScrollRoutine.None;
            }
            if (ignoreDrag) return;
            Offset = Clamp(startOffset - dragScale * (x - startX), Index);
            if (dt > 0)
            {
                float a = (Offset - previousOffset) / dt;
                speed = a + (speed - a) * Math.Clamp(SwipeSpeedSmoothing, 0f, 1f);
            }
            previousOffset = Offset;
        }

        /// <summary>Ends a touch; true when it was a tap (no movement beyond the threshold).</summary>
        public bool PointerUp()
        {
            if (Routine != ScrollRoutine.Drag) return false;
            if (!moved)
            {
                (Index, Offset) = Nearest(Index, Offset);
                Routine = previousRoutine;
                return true;
            }
            if (ignoreDrag)
            {
                StartFinishing(0f);
                return false;
            }
            if (bannerArea) SwipeToNeighbour(speed);
            else
            {
                speed = Math.Clamp(speed, -SwipeSpeedLimit, SwipeSpeedLimit);
                Routine = ScrollRoutine.Deceleration;
            }
            return false;
        }

        private void SwipeToNeighbour(float v)
        {
            int shift = MathF.Abs(v) > SwipeSpeedThreshold ? Math.Sign(v) : 0;
            if (MathF.Abs(Offset) > SwipeShiftThreshold / 2f && shift == 0) shift = Offset < 0 ? -1 : 1;
            if (shift != 0 && Offset * shift >= 0 && IsValid(Index + shift))
            {
                Index = Wrap(Index + shift, Count);
                Offset -= shift;
            }
            StartFinishing(v);
        }

        private void StartFinishing(float v)
        {
            Routine = ScrollRoutine.Finishing;
            power = 1f / (MathF.Abs(v) + 1f);
            startOffset = Offset;
            time = 0f;
        }

        /// <summary>Steps to the neighbour (-1, +1) or to an item; refused while another routine runs.</summary>
        public bool StepTo(int target)
        {
            if (Routine != ScrollRoutine.None || Count < 2 || !IsValid(target)) return false;
            target = Wrap(target, Count);
            if (target == Index) return false;
            startOpacity = GlowOpacity;
            int direction = Direction(Index, target);
            startOffset = Offset + Index - target;
            if (direction < 0 && Index < target) startOffset += Count;
            else if (direction >= 0 && target < Index) startOffset -= Count;
            Index = target;
            time = 0f;
            Routine = ScrollRoutine.Stepping;
            return true;
        }

        public bool Step(int direction) => StepTo(InfiniteScroll ? Index + direction : Math.Clamp(Index + direction, 0, Count - 1));

        private static float Curve(float t) => t * t * (3f - 2f * t);

        // The row creeps back onto its item, never past it.
        private void Relax(float dt)
        {
            float move = dt * MathF.Max(RelaxationCurve(MathF.Abs(Offset)), 0f);
            Offset = MathF.Abs(Offset) <= move ? 0f : Offset - MathF.Sign(Offset) * move;
        }

        public void Update(float dt)
        {
            now += dt;
            if (Routine != ScrollRoutine.None) ArmTimers();
            else
            {
                if (now >= arrowsTriggerTime)
                {
                    arrowsTriggerTime = Next(now, ArrowsTriggerPeriod);
                    if (Count > 1) ArrowsAttention?.Invoke();
                }
                if (now >= autoMoveTime)
                {
                    autoMoveTime = Next(now, AutoMovePeriod);
                    if (Count > 1 && AutoMoveDirection != 0) AutoMove?.Invoke(Math.Sign(AutoMoveDirection));
                }
            }
            switch (Routine)
            {
                case ScrollRoutine.None:
                    Relax(dt);
                    break;
                case ScrollRoutine.Deceleration:
                    if (MathF.Abs(speed) > SwipeSpeedThreshold)
                    {
                        float free = Offset + speed * dt;
                        Offset = Clamp(free, Index);
                        float s = MathF.Max(0f, MathF.Abs(speed) - SwipeDeceleration * dt);
                        speed = MathF.Sign(speed) * s;
                        if (Offset == free) break;
                    }
                    (Index, Offset) = Nearest(Index, Offset);
                    StartFinishing(0f);
                    break;
                case ScrollRoutine.Finishing:
                    time = Math.Clamp(time + dt / ScrollDuration, 0f, 1f);
                    Offset = startOffset * (1f - Math.Clamp(MathF.Pow(Math.Clamp(Curve(time), 0f, 1f), power), 0f, 1f));
                    if (time >= 1f) { Offset = 0f; Routine = ScrollRoutine.None; }
                    break;
                case ScrollRoutine.Stepping:
                    time = Math.Clamp(time + dt / ScrollDuration, 0f, 1f);
                    Offset = startOffset * (1f - Math.Clamp(Curve(time), 0f, 1f));
                    if (time >= 1f) { Offset = 0f; Routine = ScrollRoutine.None; }
                    break;
            }
        }
    }
}
