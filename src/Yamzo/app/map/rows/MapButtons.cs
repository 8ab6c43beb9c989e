// Map buttons and colour helpers: a button that plays one clip forwards and backwards in turn,
// the bounce of a bar button, a text or rounded-rectangle border coloured by the name of a mesh,
// and a mesh component without effect.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.Utilities.Gui.UI;
using Zoriri.Effects;

namespace Zoriri.Map
{
    public sealed class PingPongAnimBtn : ButtonWidget
    {
        public ClipAnimation? Animation;
        public string animationClipName = "";
        public bool reverse;

        protected override void DoStart()
        {
            if (!Animation.IsAlive()) Animation = GetComponent<ClipAnimation>();
        }

        protected override bool DoBreakTouch()
        {
            if (base.DoBreakTouch() || !Animation.IsAlive()) return true;
            return Animation!.GetClip(animationClipName) is null || Animation.IsPlaying;
        }

        protected override void DoTouch()
        {
            var state = Animation![animationClipName]!;
            state.Speed = reverse ? -1f : 1f;
            if (reverse) state.Time = state.Length;
            Animation.Play(animationClipName);
            // Play starts the clip from its beginning: the backward run is put back at its end.
            if (reverse) state.Time = state.Length;
            reverse = !reverse;
            base.DoTouch();
        }
    }

    /// <summary>Pulses the button's x and y scale out and back <see cref="Cycles"/> times.</summary>
    public sealed class BounceButtonTween : Behaviour, Zoriri.Map.Bar.IBounceButton
    {
        public int Cycles = 2;
        public float TweenInDuration = 0.1f;
        public Ease TweenInEase = Ease.InQuad;
        public float TweenOutDuration = 0.5f;
        public Ease TweenOutEase = Ease.OutQuad;
        public float OriginalScale = 1f;
        public float TargetScale = 1.1f;
        public float IntervalInsideCycle = 0.1f;

        /// <summary>The same pulse as the shell's tween highlight, on this button.</summary>
        public IEnumerator DoBounce() => new HighlightByTween(Transform)
        {
            Cycles = Cycles,
            TweenInDuration = TweenInDuration,
            TweenInEase = TweenInEase,
            TweenOutDuration = TweenOutDuration,
            TweenOutEase = TweenOutEase,
            OriginalScale = OriginalScale,
            TargetScale = TargetScale,
            IntervalInsideCycle = IntervalInsideCycle,
        }.DoHighlight();
    }

    [Serializable]
    public sealed class DiclionaryStringColor : SerializableDictionaryBase<string, Color> { }

    [Serializable]
    public sealed class DictionaryStringColor : SerializableDictionaryBase<string, Color> { }

    public sealed class Total_MapSetTxtColor : Behaviour
    {
        public DiclionaryStringColor dicTextColors = new();
        public TextMesh? txt;
        public MeshFilter? meshFilter;

        public void GetMeshAndText()
        {
            meshFilter = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<MeshFilter>() : null;
            txt = SceneObject.GetComponentInChildren<TextMesh>(true);
        }

        public void SetColor()
        {
            if (!txt.IsAlive() || !meshFilter.IsAlive() || meshFilter!.SharedMesh is not { } mesh) return;
            if (dicTextColors.TryGetValue(mesh.Name, out var color)) txt!.Color = color;
        }
    }

    public sealed class Total_RoundRectSetColor : Behaviour
    {
        public DictionaryStringColor colors = new();
        public RoundRectMesh? roundRect;
        public MeshFilter? meshFilter;

        public void GetMeshAndRoundRect()
        {
            var grand = Transform.Parent?.Parent;
            meshFilter = grand is not null && grand.ChildCount > 0 ? grand.GetChild(0).SceneObject.GetComponent<MeshFilter>() : null;
            roundRect = SceneObject.GetComponentInChildren<RoundRectMesh>(true);
        }

        public void SetColor()
        {
            if (!roundRect.IsAlive() || roundRect!.roundRect is not { } shape || !meshFilter.IsAlive() || meshFilter!.SharedMesh is not { } mesh) return;
            if (colors.TryGetValue(mesh.Name, out var color)) shape.borderColor = color;
        }
    }

    /// <summary>Kept because scenes name it; it changes nothing.</summary>
    public sealed class MeshCreater : Behaviour
    {
        public void CreateMesh() { }

        public static void CreateMesh(SceneObject target) { }
    }
}
