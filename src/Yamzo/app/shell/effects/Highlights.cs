// Attention-getters for things a child may tap: a highlight bounces one object's scale or plays
// a named animation with its sound; a random control plays its highlights one after another, a
// pause between them, never repeating either of the two before (fewer highlights narrow that
// window, so one or two still take turns) until stopped; two components repeat a highlight on
// a scene object without code. Waits run in scaled game time.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.Utilities.Animation;

namespace Zoriri.Effects
{
    [Serializable]
    public abstract class Highlight
    {
        public Transform? HighlightedObject;

        public abstract IEnumerator DoHighlight();

        protected bool ObjectGone => !HighlightedObject.IsAlive();
    }

    [Serializable]
    public sealed class HighlightByTween : Highlight
    {
        public int Cycles = 2;
        public float TweenInDuration = 0.1f;
        public Ease TweenInEase = Ease.InQuad;
        public float TweenOutDuration = 0.5f;
        public Ease TweenOutEase = Ease.OutQuad;
        public float OriginalScale = 1f;
        public float TargetScale = 1.1f;
        public float IntervalInsideCycle = 0.1f;

        public HighlightByTween() { }

        public HighlightByTween(Transform highlightedObject) => HighlightedObject = highlightedObject;

        public override IEnumerator DoHighlight()
        {
            for (int cycle = 0; cycle < Cycles; cycle++)
            {
                if (ObjectGone) yield break;
                yield return ScaleTo(TargetScale, TweenInDuration, TweenInEase).WaitForCompletion();
                if (ObjectGone) yield break;
                yield return ScaleTo(OriginalScale, TweenOutDuration, TweenOutEase).WaitForCompletion();
                yield return new WaitForSeconds(IntervalInsideCycle);
            }
        }

        private Tween ScaleTo(float scale, float duration, Ease ease)
        {
            var t = HighlightedObject!;
            return t.ScaleTo(new Vector3(scale, scale, t.LocalScale.Z), duration).SetEase(ease);
        }
    }

    [Serializable]
    public sealed class HighlightByAnimation : Highlight
    {
        public AnimationClip? animationClip;

        public HighlightByAnimation() { }

        public HighlightByAnimation(Transform highlightedObject, AnimationClip animationClip)
        {
            HighlightedObject = highlightedObject;
            this.animationClip = animationClip;
        }

        public override IEnumerator DoHighlight()
        {
            if (ObjectGone || animationClip is null) yield break;
            var target = HighlightedObject!.SceneObject;
            Anim.PlayWithSound(target, animationClip.Name, 1f, false, WrapMode.Once, 1f, null, alignSound: true);
            yield return WaitForEndOfFrame.Instance;
            var animation = target.IsAlive() ? target.GetComponent<ClipAnimation>() : null;
            while (animation.IsAlive() && animation!.IsPlaying) yield return null;
        }
    }

    /// <summary>The base of the controls that play several highlights in turn.</summary>
    public abstract class IHighlightControl
    {
        protected readonly List<Highlight> highlights;
        protected readonly TimeSpan timeSpan;
        protected bool stopHighlight;

        protected IHighlightControl(List<Highlight> highlights, TimeSpan timeSpan)
        {
            this.highlights = highlights;
            this.timeSpan = timeSpan;
        }

        public abstract IEnumerator HighlightObjects();

        /// <summary>Ends the run after the running highlight and the pause that follows it.</summary>
        public void StopHighlight() => stopHighlight = true;
    }

    public sealed class RandomHighlightControl : IHighlightControl
    {
        private const int RecentPicks = 2;

        public RandomHighlightControl(List<Highlight> highlights, TimeSpan timeSpan) : base(highlights, timeSpan) { }

        public override IEnumerator HighlightObjects()
        {
            var recent = new List<int>(RecentPicks);
            // With fewer than three highlights the recent picks would leave none to draw.
            int window = Math.Min(RecentPicks, highlights.Count - 1);
            float pause = (float)timeSpan.TotalSeconds;
            while (!stopHighlight && highlights.Count > 0)
            {
                int index;
                do index = Engine.Random.Range(0, highlights.Count);
                while (recent.Contains(index));
                if (window > 0)
                {
                    if (recent.Count >= window) recent.RemoveAt(0);
                    recent.Add(index);
                }
                yield return highlights[index].DoHighlight();
                yield return new WaitForSeconds(pause);
            }
        }
    }

    /// <summary>Repeats its highlight, a pause between, from the moment its object is made (once when asked).</summary>
    public abstract class RepeatingHighlight : Behaviour
    {
        public float waitSecondsBetweenHighlight;
        public bool onceHighlight;

        protected abstract Highlight? Current { get; }

        protected override void Awake() => StartRoutine(Repeat());

        private IEnumerator Repeat()
        {
            while (true)
            {
                if (Current is { } highlight) yield return highlight.DoHighlight();
                yield return new WaitForSeconds(waitSecondsBetweenHighlight);
                if (onceHighlight) yield break;
            }
        }
    }

    public sealed class HighlightByTweenComponent : RepeatingHighlight
    {
        public HighlightByTween Highlight = new();

        protected override Highlight? Current => Highlight;
    }

    public sealed class HighlightByAnimationComponent : RepeatingHighlight
    {
        public HighlightByAnimation Highlight = new();

        protected override Highlight? Current => Highlight;
    }
}
