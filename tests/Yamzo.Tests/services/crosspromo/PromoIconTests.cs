/*
 * Checks how a promotion icon is prepared from a delivered object and how its copies report being
 * seen, along with the remote analytics settings and a banner's measured box. The constructor sets
 * up the environment, the camera and an event recorder; Prepared builds an icon template, and
 * PlacedCopy takes a copy from it, sizes it, places it and runs a frame. A test then moves the
 * copy or steps time on the shared host, and reads the copy's flags or the recorded events. The
 * expected numbers rest on the camera's view, the 800-unit picture and the 4-unit copy, so
 * changing one of these shifts the table rows too.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>An icon template prepared from what a bundle delivers (scaled by its bounds markers, given its touch area),
/// and its copies' visibility reports: seen only while enough of the icon is in the camera's view for the minimum time.</summary>
public sealed class PromoIconTests : IDisposable
{
    /// <summary>
    /// The holder's name is also the name expected on the prepared template's root, while the tag
    /// in the events is only the first part, as passed to Init.
    /// </summary>
    private const string Holder = "souppot-ico-en";
    private readonly EngineTestHost host = new();
    private readonly RecordedPromoEvents events;

    public PromoIconTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        var cam = host.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height is 5 and the aspect is 2, so the view runs from -10 to 10 in x and from
        // -5 to 5 in y. The positions in the visibility tests are all worked out against these
        // edges.
        camera.OrthographicSize = 5f;
        camera.Aspect = 2f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        // The camera stands at z -10 and the icons at z 0, so a box at z -1 lies in front of an
        // icon and one at z 5 behind it.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // Only icon events are recorded, so the counts of sent events are not disturbed by events
        // of other names.
        events = RecordedPromoEvents.Listen(CPAnalytics.IconEvent);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A delivered icon far from the scene: an 800-unit picture under CTRL and, when given, the two bounds markers.</summary>
    private static PromoIconOriginal Prepared(Vector2? leftTop = null, Vector2? rightBottom = null)
    {
        var holder = new SceneObject(Holder);
        // Away from the origin, so that a template centred on the world's origin instead of on its
        // holder would fail the centring check.
        holder.Transform.Position = new Vector3(5000f, 5000f, 0f);
        var delivered = new SceneObject("Icon");
        delivered.Transform.SetParent(holder.Transform, false);
        var ctrl = new SceneObject(CrossConstants.PromoScalingContainerObjName);
        ctrl.Transform.SetParent(delivered.Transform, false);
        var picture = new SceneObject(CrossConstants.IcoMainAnimObjName);
        picture.Transform.SetParent(ctrl.Transform, false);
        picture.Transform.LocalScale = new Vector3(800f, 800f, 1f);
        // 100 pixels at 100 pixels per unit make a sprite one unit wide, so the local scale of 800
        // is also the picture's size in units.
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(100, 100), new Vector2(0.5f, 0.5f), 100f);
        // Both markers are needed: with either one null no Bounds object is made, and the icon
        // goes through Prepare without markers.
        if (leftTop is { } lt && rightBottom is { } rb)
        {
            var bounds = new SceneObject("Bounds");
            bounds.Transform.SetParent(ctrl.Transform, false);
            foreach (var (name, at) in new[] { ("left_top", lt), ("right_bottom", rb) })
            {
                var marker = new SceneObject(name);
                marker.Transform.SetParent(bounds.Transform, false);
                marker.Transform.LocalPosition = new Vector3(at, 0f);
            }
        }
        var original = holder.AddComponent<PromoIconOriginal>();
        original.Init("souppot", VorlinAppUILang.en, 2);
        // Runs after the whole hierarchy stands and Init has given the tag and language, because
        // the scale and the touch area are worked out from the objects already under the holder.
        original.Prepare();
        return original;
    }

    /// <summary>
    /// In the prepared template the scaling container sits below the touch object, so this path
    /// also checks that nesting: if it is missing, the caller fails on the null.
    /// </summary>
    private static Transform Container(PromoIconOriginal icon) =>
        icon.TemplateRealRoot.Transform.Find(CrossConstants.IcoTouchCtrlObjName + "/" + CrossConstants.PromoScalingContainerObjName)!;

    /// <summary>
    /// The expected scale is 800 divided by the longer distance between the markers: 800 / 400 = 2
    /// in the first row and 800 / 200 = 4 in the second. The second row's markers have their middle
    /// at (200, 200), so it also needs a shift.
    /// </summary>
    public static TheoryData<Vector2?, Vector2?, float> Markers => new()
    {
        // 400 x 200 apart: twice the size, the icon 800 wide and 400 high.
        { new Vector2(-200f, 100f), new Vector2(200f, -100f), 2f },
        // Off centre: four times, and the square comes to the middle of the holder.
        { new Vector2(100f, 300f), new Vector2(300f, 100f), 4f },
        // Too close in x, or no markers: left as delivered.
        { new Vector2(0f, 100f), new Vector2(0.005f, -100f), 1f },
        { null, null, 1f },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_square_between_the_markers_becomes_the_icon_size_centred_on_the_holder(Vector2? leftTop, Vector2? rightBottom, float scale)
    {
        var icon = Prepared(leftTop, rightBottom);
        var root = icon.TemplateRealRoot;
        Assert.Equal(Holder, root.Name);
        Assert.Same(icon.Transform, root.Transform.Parent);
        // The template itself stays inactive; what is shown are the copies requested from it.
        Assert.False(root.ActiveSelf);
        Assert.True(icon.IsReady);
        Assert.Equal(new Vector3(scale, scale, 1f), Container(icon).LocalScale);
        // The rows left at scale 1 have no usable square between markers, so there is nothing to
        // measure for them.
        if (scale != 1f)
        {
            var lt = Container(icon).Find(PromoIconOriginal.BoundsLeftTop)!.Position;
            var rb = Container(icon).Find(PromoIconOriginal.BoundsRightBottom)!.Position;
            var size = new Vector2(MathF.Abs(rb.X - lt.X), MathF.Abs(lt.Y - rb.Y));
            // The longer side fills the icon size and the next check keeps the proportions:
            // markers 400 by 200 apart end up 800 by 400 apart.
            Assert.True(size.X == 800f || size.Y == 800f, $"the markers span {size}");
            Assert.Equal(size.X / size.Y, MathF.Abs((rightBottom!.Value - leftTop!.Value).X / (rightBottom.Value - leftTop.Value).Y), 3);
            Assert.Equal(icon.Transform.Position, (lt + rb) / 2f);
        }
        var touch = root.Transform.Find(CrossConstants.IcoTouchCtrlObjName)!.SceneObject;
        // The touch area is 800 by 800 in each row, even where the markers enclose a flat
        // rectangle or are missing.
        Assert.Equal(new Vector3(800f, 800f, 1f), touch.GetComponent<BoxCollider>()!.Size);
        Assert.NotNull(touch.GetComponent<OpenUIViewPromo>());
    }

    private PromoIconCopy PlacedCopy(PromoIconOriginal icon, Vector3 at, IconMovementType? movement = null)
    {
        var copy = icon.RequestCopy()!;
        // The movement type is set before the first frame runs, so the copy starts under it;
        // without one the copy keeps its default.
        if (movement is { } m) copy.SetMovementType(m);
        copy.PositionForAnalytics = 3;
        copy.CategoryForAnalytics = "FUNNY";
        // The 800-unit icon is brought down to 4 by 4 world units, which gives the 16 square units
        // the visibility rows count with.
        copy.SetSize(new Vector3(4f, 4f, 10f));
        copy.Transform.Position = at;
        // One frame passes before the copy is handed back, so callers can read its flags at once,
        // but hardly any of the minimum time is used up.
        host.Step();
        return copy;
    }

    /// <summary>
    /// An icon at x spans x - 2 to x + 2. At 9 it reaches from 7 to 11 and the view ends at 10, so
    /// 3 by 4 units are inside; at 10.5 only 1.5 by 4 are. The first covering box takes 4 by 2 = 8
    /// of the 16 units, the second 2 by 2 = 4.
    /// </summary>
    public static TheoryData<float, float, float[]?, bool> Views => new()
    {
        // icon x, icon y; a box in front (centre x, y, z, width, height) or none; seen
        { 0f, 0f, null, true },
        // 3 of its 4 units across inside: 12 of 16 square units, half needed.
        { 9f, 0f, null, true },
        // 6 of 16 inside.
        { 10.5f, 0f, null, false },
        // Touching the view's edge only.
        { 12f, 0f, null, false },
        { 0f, 7f, null, false },
        // Half of it covered hides it; a quarter does not; a box behind it covers nothing.
        { 0f, 0f, new[] { 0f, 1f, -1f, 4f, 2f }, false },
        { 0f, 0f, new[] { 0f, 0f, -1f, 2f, 2f }, true },
        { 0f, 0f, new[] { 0f, 0f, 5f, 4f, 4f }, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void An_icon_counts_as_seen_while_enough_of_it_is_in_view_and_not_covered(float x, float y, float[]? cover, bool seen)
    {
        // The markers are exactly 800 apart, so the template keeps scale 1 and the copy's size
        // comes from SetSize alone.
        var copy = PlacedCopy(Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f)), new Vector3(x, y, 0f));
        if (cover is { } c) copy.AddStaticOverlappingArea(new Bounds(new Vector3(c[0], c[1], c[2]), new Vector3(c[3], c[4], 0.5f)), null);
        var box = copy.BoundsForAnalytics!;
        Assert.Equal(16f, box.rect.Width * box.rect.Height, 3);
        // Asks for a single measurement with the copy taken as not seen so far, so the minimum
        // time plays no part here.
        Assert.Equal(seen, copy.IsVisible(box, currentState: false));
    }

    [Fact]
    public void Seen_is_sent_once_the_icon_stayed_in_view_the_minimum_time_and_again_only_after_it_was_away_as_long()
    {
        var copy = PlacedCopy(Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f)), new Vector3(0f, 0f, 0f));
        // The default minimum time is one second: 0.5 s is too short, and with the next 0.7 s the
        // total of 1.2 s passes it.
        host.StepSeconds(0.5f);
        Assert.Empty(events.Sent);
        host.StepSeconds(0.7f);
        var sent = Assert.Single(events.Sent);
        Assert.Equal(("visible", "souppot", 3, "FUNNY"), ((string)sent["action"]!, (string)sent["tag"]!, (int)sent["position"]!, (string)sent["category"]!));
        Assert.True(copy.IsVisibleForAnalytics);

        // A short trip away is not a new showing.
        copy.Transform.Position = new Vector3(30f, 0f, 0f);
        // Half a second away is below the minimum time, so the copy still counts as seen, and the
        // two seconds after its return send nothing.
        host.StepSeconds(0.5f);
        copy.Transform.Position = Vector3.Zero;
        host.StepSeconds(2f);
        Assert.Single(events.Sent);

        copy.Transform.Position = new Vector3(30f, 0f, 0f);
        // Now the absence is longer than a second, so the flag falls and the next full second in
        // view is a new showing.
        host.StepSeconds(1.2f);
        Assert.False(copy.IsVisibleForAnalytics);
        copy.Transform.Position = Vector3.Zero;
        host.StepSeconds(0.5f);
        Assert.Single(events.Sent);
        host.StepSeconds(0.7f);
        Assert.Equal(2, events.Sent.Count);
    }

    /// <summary>
    /// The gap is measured against the one-second minimum: after 0.5 s the new copy takes over the
    /// seen state of the destroyed one, after 3 s it starts from nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3f, true)]
    public void A_copy_back_within_the_minimum_time_of_a_seen_one_of_its_tag_is_not_counted_again(float gap, bool countedAgain)
    {
        var icon = Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f));
        var first = PlacedCopy(icon, Vector3.Zero);
        host.StepSeconds(1.2f);
        Assert.Single(events.Sent);
        EngineObject.Destroy(first.SceneObject);
        // A frame runs after Destroy so that the first copy is gone before the gap begins and
        // RequestCopy has to make another.
        host.Step();
        host.StepSeconds(gap);

        var second = PlacedCopy(icon, Vector3.Zero);
        Assert.NotSame(first, second);
        // Read one frame after placing, too early for the minimum time, so a true value here can
        // only be carried over from the first copy.
        Assert.Equal(!countedAgain, second.IsVisibleForAnalytics);
        host.StepSeconds(1.2f);
        Assert.Equal(countedAgain ? 2 : 1, events.Sent.Count);
        Assert.True(second.IsVisibleForAnalytics);
    }

    [Fact]
    public void A_static_copy_measures_nothing_and_counts_as_seen_after_the_minimum_time()
    {
        // At x 300 the copy is far outside the view, so the event can only come from the time
        // passed and not from a measurement.
        var copy = PlacedCopy(Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f)), new Vector3(300f, 0f, 0f), IconMovementType.Static);
        Assert.False(copy.VisibilityCalculationsOn);
        host.StepSeconds(1.2f);
        Assert.Equal("visible", Assert.Single(events.Sent)["action"]);
    }

    [Fact]
    public void A_single_copy_icon_hands_out_the_same_copy_and_an_unused_one_unloads_after_the_delay_unless_asked_again()
    {
        var icon = Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f));
        var copy = icon.RequestCopy();
        Assert.Same(copy, icon.RequestCopy());
        // A mark is not taken while a copy is alive, so an icon on show cannot be unloaded.
        icon.MarkAsUnused();
        Assert.False(icon.MarkedUnused);

        EngineObject.Destroy(copy!.SceneObject);
        host.Step();
        var manager = CrossManager.Create();
        // Set before the icon is marked. The request after 1 s falls inside this 2 s delay and
        // withdraws the mark; 3 more seconds would have passed the delay if the mark still held.
        manager.UnloadUnusedPromoDelay = 2f;
        icon.MarkAsUnused();
        host.StepSeconds(1f);
        Assert.NotNull(icon.RequestCopy());
        Assert.False(icon.MarkedUnused);
        host.StepSeconds(3f);
        Assert.True(icon.IsAlive());

        foreach (var c in icon.LiveCopies) EngineObject.Destroy(c.SceneObject);
        host.Step();
        icon.MarkAsUnused();
        // With no copy left and no new request the unloading goes through; the limit keeps a
        // failure from waiting without end.
        host.StepUntil(() => !icon.IsAlive(), 600);
    }

    /// <summary>
    /// 150 percent is cut to a share of 1, and 0 percent switches the analytics off. The box may be
    /// given by name or number, so 0 means Collider, while the undefined 7 and the unreadable time
    /// leave their defaults and do not spoil the valid percents=30 beside them.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 1f, BoundsType.Visual)]
    [InlineData("percents=0", 0f, 1f, BoundsType.Visual)]
    [InlineData("percents=150, minTime=2.5, bounds=Collider", 1f, 2.5f, BoundsType.Collider)]
    [InlineData("percents=30,bounds=7,minTime=soon", 0.3f, 1f, BoundsType.Visual)]
    [InlineData("bounds=0", 0.5f, 1f, BoundsType.Collider)]
    public void The_remote_icon_analytics_string_sets_share_time_and_box_and_a_bad_value_keeps_the_default(string value, float share, float minTime, BoundsType bounds)
    {
        // The settings are static and outlive a row, so this comes before Apply in each one.
        CPIconRemoteSettings.ParseAnalyticsKey();
        CPIconRemoteSettings.Apply(value);
        Assert.Equal((share, minTime, bounds), (CPIconRemoteSettings.visibilityProportion, CPIconRemoteSettings.visibilityMinTime, CPIconRemoteSettings.visibilityBoundsType));
        Assert.Equal(share > 0f, CPIconRemoteSettings.enableVisibilityAnalytics);
    }

    [Fact]
    public void A_banner_measures_its_box_from_its_open_app_button_up_and_the_button_opens_its_program()
    {
        var holder = new SceneObject("souppot-banner-en");
        holder.Transform.Position = new Vector3(5000f, 5000f, 0f);
        var delivered = new SceneObject("Banner");
        delivered.Transform.SetParent(holder.Transform, false);
        SceneObject Picture(string name, Transform parent, Vector3 at, Vector2 size)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(size, 1f);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(100, 100), new Vector2(0.5f, 0.5f), 100f);
            return o;
        }
        // The picture covers y from -200 to 200 and the button y from -300 to -200. Together they
        // are 800 by 500 with the middle at y -50, which are the size and centre expected below.
        Picture("BANNER_CTRL", delivered.Transform, Vector3.Zero, new Vector2(800f, 400f));
        // Below the picture and to the right: the box reaches down to it, and the button's offset is kept apart.
        var button = Picture(CrossConstants.BannerOpenAppLinkName, delivered.Transform, new Vector3(100f, -250f, 0f), new Vector2(200f, 100f));
        var banner = holder.AddComponent<PromoBannerOriginal>();
        banner.appTag = "souppot";
        banner.Prepare();

        Assert.Equal(new Vector3(800f, 500f, 3f), banner.Size);
        Assert.Equal(new Vector3(0f, -50f, -1.5f), banner.CenterShift);
        // Only the button's sideways offset of 100 is kept here; its offset in height is already
        // part of the box.
        Assert.Equal(new Vector3(100f, 0f, 0f), banner.ExtraShift);
        var link = button.GetComponent<OpenAppLinkButton>()!;
        Assert.Equal(("souppot", Tiko.ToolKit.Utilities.Links.VorlinAppReferalsSource.Cross), (link.appKey, link.referalsSource));
    }

    [Fact]
    public void With_icons_animating_by_themselves_a_moving_copy_plays_while_any_of_it_is_in_view()
    {
        // Bound before the icon is prepared, because the prepared template is already expected to
        // have its animation bounds.
        Engine.Injection.ProjectContext.Instance.Container.Bind<PromoSettings>()
            .FromInstance(new PromoSettings { iconMovementType = IconMovementType.Dynamic, iconAnimationControlType = IconAnimationControlType.Auto }).AsSingle();
        var icon = Prepared(new Vector2(-400f, 400f), new Vector2(400f, -400f));
        Assert.NotNull(icon.boundsForAnimation);
        var copy = PlacedCopy(icon, new Vector3(30f, 0f, 0f));
        Assert.True(copy.AnimationByVisibilityOn);
        Assert.False(copy.IsVisibleForAnimation);

        // A fifth of it in view starts it (the remote default share); only leaving the view entirely stops it.
        copy.Transform.Position = new Vector3(11.1f, 0f, 0f);
        // At 11.1 the icon starts at 9.1, so 0.9 of its 4 units are inside, 22.5 percent and just
        // over the share that starts it.
        host.Step();
        Assert.True(copy.IsVisibleForAnimation);
        copy.Transform.Position = new Vector3(11.9f, 0f, 0f);
        // At 11.9 only 0.1 unit is left in view, far below the starting share, yet the copy goes
        // on playing.
        host.Step();
        Assert.True(copy.IsVisibleForAnimation);
        copy.Transform.Position = new Vector3(12.5f, 0f, 0f);
        // At 12.5 the icon starts at 10.5, beyond the view's edge at 10.
        host.Step();
        Assert.False(copy.IsVisibleForAnimation);
    }
}
