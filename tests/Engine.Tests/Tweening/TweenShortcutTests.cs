/*
 * Checks the tween shortcuts that move a single value of a component or material, such as an
 * anchored coordinate, an alpha or a volume. Start builds a fresh target for a kind name and
 * begins its shortcut; the two theories then set a linear ease, advance the clock with host.Step
 * and read the value back through the returned delegate. The ease has to be set before the first
 * step, or the halfway numbers would not hold. The two facts at the end build their own targets to
 * check slider events and snapping.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tweening.Tests;

public class TweenShortcutTests : IDisposable
{
    // Quarter-second frames, linear one-second tweens: two frames are exactly half way.
    private readonly EngineTestHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    /// <summary>A target, the shortcut started on it (0 to 1, or 0 to 100 for positions) and a read of the moved value.</summary>
    private (object Target, Tween Tween, Func<float> Read, float End) Start(string kind)
    {
        var so = new SceneObject(kind);
        // The position and colour kinds read NaN once a neighbouring component (the other axis, or
        // red) has changed. NaN matches no expected number, so a shortcut that writes beyond its
        // own value fails the test.
        switch (kind)
        {
            case "anchorY":
            {
                var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
                rt.AnchoredPosition = new Vector2(7f, 0f);
                return (rt, rt.AnchorPosYTo(100f, 1f), () => rt.AnchoredPosition.X == 7f ? rt.AnchoredPosition.Y : float.NaN, 100f);
            }
            case "anchorX":
            {
                var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
                rt.AnchoredPosition = new Vector2(0f, 7f);
                return (rt, rt.AnchorPosXTo(100f, 1f), () => rt.AnchoredPosition.Y == 7f ? rt.AnchoredPosition.X : float.NaN, 100f);
            }
            case "materialAlpha":
            {
                var m = new Material(Shader.Find(Shader.SpriteDefaultName)) { Color = new Color(0.2f, 0.4f, 0.6f, 0f) };
                return (m, m.FadeTo(1f, 1f), () => m.Color.R == 0.2f ? m.Color.A : float.NaN, 1f);
            }
            case "textMeshAlpha":
            {
                var t = so.AddComponent<TextMesh>();
                t.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
                return (t, t.FadeTo(1f, 1f), () => t.Color.R == 0.2f ? t.Color.A : float.NaN, 1f);
            }
            case "uiTextAlpha":
            {
                so.AddComponent(typeof(RectTransform));
                var t = so.AddComponent<UIText>();
                t.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
                return (t, t.FadeTo(1f, 1f), () => t.Color.R == 0.2f ? t.Color.A : float.NaN, 1f);
            }
            case "volume":
            {
                var s = so.AddComponent<AudioSource>();
                s.Volume = 0f;
                return (s, s.VolumeTo(1f, 1f), () => s.Volume, 1f);
            }
            case "slider":
            {
                so.AddComponent(typeof(RectTransform));
                var s = so.AddComponent<Slider>();
                s.Value = 0f;
                return (s, s.ValueTo(1f, 1f), () => s.Value, 1f);
            }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("anchorY")]
    [InlineData("anchorX")]
    [InlineData("materialAlpha")]
    [InlineData("textMeshAlpha")]
    [InlineData("uiTextAlpha")]
    [InlineData("volume")]
    [InlineData("slider")]
    public void EachShortcutMovesItsValueOnItsTargetAndOnlyThatValue(string kind)
    {
        var (target, tween, read, end) = Start(kind);
        tween.SetEase(Ease.Linear);
        Assert.True(Tween.IsTweening(target));
        // Two frames make 0.5 s of the one-second tween, so anchorY reads 50 and the alphas read
        // 0.5.
        host.Step(2);
        Assert.Equal(end / 2f, read(), 3);
        host.Step(2);
        Assert.Equal(end, read(), 3);
        // The tween ends itself on reaching its end, so the target stops counting as tweening
        // without a call to Kill.
        Assert.False(Tween.IsTweening(target));
    }

    [Theory]
    [InlineData("anchorY")]
    [InlineData("textMeshAlpha")]
    [InlineData("slider")]
    public void KillingByTargetStopsTheShortcut(string kind)
    {
        var (target, tween, read, _) = Start(kind);
        tween.SetEase(Ease.Linear);
        host.Step();
        // Kill returns how many tweens it stopped on the target. After one frame the value stands
        // at a quarter: 25 for anchorY, 0.25 for the other two kinds.
        Assert.Equal(1, Tween.Kill(target));
        float held = read();
        // Four more frames last longer than the 0.75 s that was left, so a tween that survived the
        // kill would have moved the value.
        host.Step(4);
        Assert.Equal(held, read());
    }

    [Fact]
    public void TheSliderTweenTellsTheSliderListenersEachStep()
    {
        var so = new SceneObject("s");
        so.AddComponent(typeof(RectTransform));
        var slider = so.AddComponent<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.ValueTo(1f, 1f).SetEase(Ease.Linear);
        host.Step(4);
        // One event arrives per frame and none for the start value 0, so four frames give exactly
        // four entries.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, heard);
    }

    [Fact]
    public void AnchoredPositionSnapsToWholeUnitsWhenAsked()
    {
        var rt = (RectTransform)new SceneObject("r").AddComponent(typeof(RectTransform));
        rt.AnchorPosTo(new Vector2(11f, -11f), 1f, snapping: true).SetEase(Ease.Linear);
        // A quarter of the way is (2.75, -2.75). Rounding to the nearest unit gives 3 and -3,
        // where cutting off the fraction would give 2 and -2.
        host.Step();
        Assert.Equal(new Vector2(3f, -3f), rt.AnchoredPosition);
    }
}
