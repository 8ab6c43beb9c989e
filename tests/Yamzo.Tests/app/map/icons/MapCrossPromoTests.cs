/*
 * Plays pointer messages and movement against promotion icons and checks taps, the drag lock, the
 * voice object and the analytics. PromoIcon builds the object tree, Press and Release send the
 * messages of a touch, and Tap joins the two and waits for the widget to count it. The lock,
 * OpenUIViewPromo.lockPromoTouches, is static and so is shared by the icons. The remaining tests
 * cover components around the icons: LoadCrossPromo, QD_SetPosByGo and LoadAssetBundles. Two of
 * these read their fields on waking, so their objects are set up inactive and then activated.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.RemoteSettings;
using ActionTypes = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Map.Icons.Tests;

/// <summary>Promotion icons on the map: taps, drags of the map over them, the voice object and the analytics, the
/// promotion load at the map's start, and the row follower.</summary>
public sealed class MapCrossPromoTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly List<string> heard;

    public MapCrossPromoTests()
    {
        // The voice template holds a name only, enough to recognise the copy as "Voice(Clone)"
        // under the touch object.
        content.Write("Resources/Prefabs/MAP/CROSS_PROMO_VOICE.template.yaml", "name: Voice\n");
        heard = HeardAnalytics.Listen();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    // A placed promotion icon as the manager hands it out: the copy with its touch object, which carries the
    // promotion widget and the map's scroll guard.
    private (SceneObject touch, OpenUIViewPromo? widget) PromoIcon(bool withWidget = true)
    {
        // The touch object is a child of the copy, as the widget needs both: it receives the
        // pointer messages on the touch object and refers to the copy through its copy field.
        var copy = host.Create("Icon(Copy)");
        var icon = copy.AddComponent<PromoIconCopy>();
        icon.appTag = "souppot";
        var touch = new SceneObject("TOUCH_CTRL");
        touch.Transform.SetParent(copy.Transform, false);
        OpenUIViewPromo? widget = null;
        if (withWidget)
        {
            widget = touch.AddComponent<OpenUIViewPromo>();
            widget.copy = icon;
        }
        touch.AddComponent<Map_CrossScrollConnection>();
        // One frame passes before the caller acts, so that the new components have had their first
        // update.
        host.Step();
        return (touch, widget);
    }

    // A tap as the pointer makes it; the widget acts once its touch reaction has played.
    private void Tap(SceneObject touch, OpenUIViewPromo widget)
    {
        // The count is read before the press, since the widget raises it some frames after the
        // release; waiting for a higher value also works for a second tap.
        int before = widget.Taps;
        Press(touch);
        Release(touch);
        host.WaitFor(() => widget.Taps > before);
    }

    private void Press(SceneObject touch)
    {
        touch.SendMessage("OnMouseDownMT", null, SendMessageOptions.DontRequireReceiver);
        host.Step();
    }

    private void Release(SceneObject touch)
    {
        // The button message goes out before the plain release. After a drag the lock is therefore
        // still set when the tap is judged, and open once both messages are through.
        touch.SendMessage("OnMouseUpAsButtonMT", null, SendMessageOptions.DontRequireReceiver);
        touch.SendMessage("OnMouseUpMT", null, SendMessageOptions.DontRequireReceiver);
        host.Step();
    }

    [Fact]
    public void EveryTapIsReportedAndOnlyTheFirstMakesTheVoice()
    {
        var (touch, widget) = PromoIcon();
        // Both taps use one touch object: each is reported to the analytics, but the voice made by
        // the first remains its single child.
        for (int i = 0; i < 2; i++) Tap(touch, widget!);

        Assert.Equal(2, widget!.Taps);
        Assert.Equal(2, heard.FindAll(h => h == nameof(ActionTypes.CrossPromoTapped)).Count);
        Assert.Equal(1, touch.Transform.ChildCount);
        Assert.Equal("Voice(Clone)", touch.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void ADragOfTheMapOverTheIconIsNoTapAndTapsWorkAgainAfterItsRelease()
    {
        var (touch, widget) = PromoIcon();
        Press(touch);
        // Moving the icon while it is pressed stands for dragging the map under the finger; this
        // sets the lock.
        touch.Transform.Position = new Vector3(2, 0, 0);
        host.Step(2);
        Assert.True(OpenUIViewPromo.lockPromoTouches);

        Release(touch);
        // The release after a drag counts no tap but opens the lock, so the full tap that follows
        // brings the count to 1.
        Assert.Equal(0, widget!.Taps);
        Assert.False(OpenUIViewPromo.lockPromoTouches);

        Tap(touch, widget);
        Assert.Equal(1, widget.Taps);
    }

    [Fact]
    public void AnEarlierPressNoLongerLocksTapsWhenTheRowScrollsLater()
    {
        var (touch, widget) = PromoIcon();
        var (other, _) = PromoIcon();
        // This tap ends its press before the movement starts. The other icon is never pressed, so
        // neither may set the lock when the row moves.
        Tap(touch, widget!);

        // The row is scrolled from elsewhere: the icon moves with it, without a press of its own.
        touch.Transform.Position = new Vector3(5, 0, 0);
        other.Transform.Position = new Vector3(5, 0, 0);
        host.Step(3);
        Assert.False(OpenUIViewPromo.lockPromoTouches);

        Tap(touch, widget!);
        Assert.Equal(2, widget!.Taps);
    }

    /// <summary>
    /// The scroll guard works without the widget: movement along Y sets the lock and the release
    /// clears it. The voice belongs to the widget, so the touch object gets no child.
    /// </summary>
    [Fact]
    public void AnIconWithoutTheWidgetStillGuardsDragsButMakesNoVoice()
    {
        var (touch, _) = PromoIcon(withWidget: false);
        Press(touch);
        touch.Transform.Position = new Vector3(0, 1.5f, 0);
        host.Step();
        Assert.True(OpenUIViewPromo.lockPromoTouches);
        Release(touch);
        Assert.False(OpenUIViewPromo.lockPromoTouches);
        Assert.Equal(0, touch.Transform.ChildCount);
    }

    [Theory]
    [InlineData(null, 8)]
    [InlineData(3, 3)]
    public void TheMapAsksForThePromotionIconsOfTheStoredNumberOfPlaces(int? stored, int expected)
    {
        // The number must be stored before LoadCrossPromo is added, because that component reads
        // it when it starts. With nothing stored the expected count is 8.
        if (stored is { } n) PlayerPrefs.SetInt(LoadCrossPromo.IconsCountKey, n);
        var manager = CrossManager.Create();
        host.Step();
        int returned = 0;
        // Subscribed before the component is added, so that a hand-out made during its start is
        // counted.
        manager.IconsReturned += _ => returned++;
        host.Add<LoadCrossPromo>("Promo");
        host.Step();

        // The places are set for the interface language, and one hand-out is made.
        Assert.Equal(expected, manager.GetPlacesCountForCurrentLanguage(-1));
        Assert.Equal(1, returned);
    }

    [Fact]
    public void TheRowContentFollowsTheScrollAtItsDepthOnlyWhenTheScrollMoved()
    {
        var parent = host.Create("Holder");
        parent.Transform.LocalPosition = new Vector3(40, 7, 3);
        var scroll = host.Create("Scroll");
        scroll.Transform.SetParent(parent.Transform, false);
        var rowContent = host.Create("Content");
        var follower = host.Create("Follower");
        // Kept inactive until its fields are set, so that the component finds the scroll and
        // content when it wakes.
        follower.SetActive(false);
        var follow = follower.AddComponent<QD_SetPosByGo>();
        follow.scroll = scroll;
        follow.content = rowContent;
        follow.setPosByAspect = true;
        follower.SetActive(true);
        // Activation alone moves the scroll's parent: X goes from 40 to 0, Y stays 7 and Z becomes
        // 100.
        Assert.Equal(new Vector3(0, 7, 100), parent.Transform.LocalPosition);

        scroll.Transform.LocalPosition = new Vector3(-300, 20, 5);
        host.Step();
        // The content takes only X from the scroll, -300; Y is 0 instead of 20 and Z is 100
        // instead of 5.
        Assert.Equal(new Vector3(-300, 0, 100), rowContent.Transform.LocalPosition);

        // The content is moved by hand while the scroll stands still. Had the follower written its
        // position every frame, this value would be lost.
        rowContent.Transform.LocalPosition = new Vector3(9, 9, 9);
        host.Step();
        Assert.Equal(new Vector3(9, 9, 9), rowContent.Transform.LocalPosition);
    }

    [Fact]
    public void ABundleAlreadyLoadedIsNotLoadedAgainAndAMissingOneIsSkipped()
    {
        var folder = System.IO.Path.Combine(Application.StreamingAssetsPath, "AssetBundles", "gamesPref");
        System.IO.Directory.CreateDirectory(folder);
        // A bundle here is a folder with a manifest in it; no such folder is made for "missing".
        System.IO.File.WriteAllText(System.IO.Path.Combine(folder, BundleManifest.FileName), "name: gamesPref\n");
        var loader = host.Create("Bundles");
        loader.SetActive(false);
        // The missing name comes first to show that it does not stop the ones after it, and
        // gamesPref is listed twice to show that it is loaded once.
        loader.AddComponent<LoadAssetBundles>().AssetBundles = new List<string> { "missing", "gamesPref", "gamesPref" };
        loader.SetActive(true);

        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "gamesPref");
    }
}
