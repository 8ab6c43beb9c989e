// A glare that slides across a rounded graphic: the gradient's x steps by `speed` every frame from
// its start to the mirrored end (a start of -300 takes 61 frames and ends at 310). One of the map's
// and start screen's animations: it counts as visible while its object is shown and its graphic
// drawn, so the map's manager, which plays only what shows, gives it its turns.
using System.Collections;
using Engine;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace LegacyScripts.Pivra.UI
{
    public sealed class RoundRectGraphicSlideGlare : Behaviour, global::Pivra.Animation.IAnimation
    {
        public float startPosition;
        public float endPosition;
        public float speed;
        private RoundRect? roundRect;

        public bool IsAnimate { get; private set; }

        public bool IsVisible => IsActiveAndEnabled && (GetComponent<RoundRectGraphic>() is { } graphic ? graphic.IsActiveAndEnabled
            : GetComponent<Renderer>() is not { } renderer || renderer.IsVisible);

        protected override void Start() => Reset();

        public void Reset()
        {
            roundRect = GetComponent<RoundRectGraphic>()?.roundRect ?? GetComponent<RoundRectMesh>()?.roundRect;
            if (roundRect is null) return;
            speed = 10f;
            startPosition = roundRect.gradientPosition.X;
            endPosition = -startPosition;
        }

        public void Animate() => StartRoutine(Sweep());

        public void SetDependencies() { }

        private IEnumerator Sweep()
        {
            var data = roundRect ?? throw new System.InvalidOperationException("The glare sits on a rounded graphic: none was found on " + SceneObject.Name + ".");
            IsAnimate = true;
            data.gradientPosition.X = startPosition;
            while (data.gradientPosition.X <= endPosition)
            {
                data.gradientPosition.X += speed;
                yield return null;
            }
            IsAnimate = false;
        }
    }
}
