// The pizza game's hands holding plates: one hand per plate reaches in from twice its resting
// distance, in the layout for the screen width and the number of plates (moved outwards while a
// banner takes part of the screen), and later they withdraw one after another.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.CameraFit;
using Zoriri.Infrastructure.Settings;

// Kept out of the namespace "Common.Resources...": that name would hide the engine's Resources from all code in "Common.*".
namespace Zoriri.Behaviours.Pizza
{
    public sealed class HandsSpawner : FsmStateAction
    {
        private const float SlideIn = 0.15f;

        public FsmInt NumberOfPlates = new();
        public ScreenAdaptationConfigurator? ScreenAdaptationConfigurator;
        public FsmSceneObject HandWithPlate = new();
        public FsmFloat CameraSize = new();

        /// <summary>Whether a banner was shown when the state was last entered.</summary>
        public bool BannerShown { get; private set; }

        public override void OnEnter()
        {
            var service = EngineObject.FindObjectOfType<CameraFitService>();
            BannerShown = service is not null && service.Transform.ChildCount > 0 && service.Transform.GetChild(0).SceneObject.ActiveSelf;
            var configurator = ScreenAdaptationConfigurator
                ?? throw new InvalidOperationException("HandsSpawner has no screen adaptation settings.");
            var camera = Camera.Main;
            var adaptation = (camera is null ? null : Array.Find(configurator.Adaptations, a => a.CameraWidth == camera.PixelWidth))
                ?? Array.Find(configurator.Adaptations, a => a.CameraWidth == ScreenAdaptationConfigurator.DefaultCameraWidth)
                ?? throw new InvalidOperationException($"The screen adaptation settings have no layout for {camera?.PixelWidth ?? 0} or {ScreenAdaptationConfigurator.DefaultCameraWidth} pixels.");
            var layout = adaptation.PlatesConfig.For(NumberOfPlates.Value);
            if (layout.Angles.Length < layout.Positions.Length)
                throw new InvalidOperationException($"The layout for {NumberOfPlates.Value} plates has {layout.Positions.Length} positions but {layout.Angles.Length} angles.");
            CameraSize.Value = layout.CameraSize;
            var template = HandWithPlate.Value;
            if (template is not null)
            {
                var owner = Fsm.Owner.SceneObject;
                for (var i = 0; i < layout.Positions.Length; i++)
                {
                    var p = layout.Positions[i];
                    var x = p.X;
                    if (BannerShown) x += p.X >= 0 ? layout.DistanceCompensation : -layout.DistanceCompensation;
                    var hand = EngineObject.Instantiate(template);
                    hand.Transform.Position = new Vector3(2 * x, 2 * p.Y, p.Z);
                    hand.Transform.EulerAngles = new Vector3(0, 0, layout.Angles[i]);
                    hand.Transform.SetParent(owner.Transform, true);
                    Tween.To(hand.Transform, TweenProperties.Position, new Vector3(x, p.Y, p.Z), SlideIn);
                }
            }
            Finish();
        }
    }

    /// <summary>Takes the hands away one after another, a quarter second apart.</summary>
    public sealed class HandsHider : FsmStateAction
    {
        private const float SlideOut = 0.5f;
        private const float Gap = 0.25f;

        public FsmArray Hands = new();

        public override void OnEnter() => StartRoutine(Hide());

        private IEnumerator Hide()
        {
            foreach (var value in Hands.Values)
            {
                if (value is not SceneObject hand || !hand.IsAlive()) continue;
                var local = hand.Transform.LocalPosition;
                // Computed from the local position, applied as a global one (the hands sit under an owner at the origin).
                Tween.To(hand.Transform, TweenProperties.Position, new Vector3(2 * local.X, 2 * local.Y, local.Z), SlideOut);
                yield return new WaitForSeconds(Gap);
            }
            Finish();
        }
    }
}
