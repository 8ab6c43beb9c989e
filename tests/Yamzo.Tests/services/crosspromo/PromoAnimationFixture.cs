using System;
using Engine;
using Tiko.CrossPromotion;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>A promotion object as bundles deliver it: CTRL / ICO_CTRL (or BANNER_CTRL) holding a clip
/// animation whose intro moves the root's x and whose background moves its y.</summary>
internal static class PromoAnimationFixture
{
    public const float IntroEnd = 5f;

    public static PromoAnimationBehaviour Icon(string name = "Promo", float introLength = 0.2f, float backgroundLength = 0.2f,
        bool useIntro = true, bool useBckg = true, bool isIcon = true, PromoSettings? app = null)
    {
        var root = Tree(name, isIcon, introLength, backgroundLength, out _);
        var player = root.AddComponent<PromoAnimationBehaviour>();
        player.ApplicationSettings = app ?? new PromoSettings();
        player.Init(1, isIcon, new PromoAnimationSettings { useIntro = useIntro, useBckg = useBckg });
        return player;
    }

    /// <summary>An icon under map control whose intro already ran, so each manual play runs its background once.</summary>
    public static PromoAnimationBehaviour ManualIcon(string name, Transform parent, float backgroundLength = 0.1f)
    {
        var icon = Icon(name, introLength: 0.01f, backgroundLength: backgroundLength,
            app: new PromoSettings { iconAnimationControlType = IconAnimationControlType.ManualBckg });
        // Started and stopped at once: the intro counts as begun, and the map's plays run the background.
        icon.PlayAnimationSequence();
        icon.StopAnimationSequence();
        icon.Transform.SetParent(parent, false);
        return icon;
    }

    public static SceneObject Tree(string name, bool isIcon, float introLength, float backgroundLength, out ClipAnimation? animation)
    {
        var root = new SceneObject(name);
        var ctrl = new SceneObject(PromoAnimationBehaviour.ControlObjectName);
        ctrl.Transform.SetParent(root.Transform, false);
        var animated = new SceneObject(isIcon ? PromoAnimationBehaviour.IconRootName : PromoAnimationBehaviour.BannerRootName);
        animated.Transform.SetParent(ctrl.Transform, false);
        animation = animated.AddComponent<ClipAnimation>();
        if (introLength > 0f) animation.AddClip(Clip(PromoAnimationBehaviour.IntroClip, "localPosition.x", introLength, IntroEnd));
        if (backgroundLength > 0f) animation.AddClip(Clip(PromoAnimationBehaviour.BackgroundClip, "localPosition.y", backgroundLength, 3f));
        return root;
    }

    public static AnimationClip Clip(string name, string property, float length, float end)
    {
        var clip = new AnimationClip(name) { Length = length };
        clip.SetCurve("", typeof(Transform), property, AnimationCurve.Linear(0f, 0f, length, end));
        return clip;
    }

    public static Transform Animated(PromoAnimationBehaviour p) => p.SceneObject.GetComponentInChildren<ClipAnimation>()!.Transform;
}
