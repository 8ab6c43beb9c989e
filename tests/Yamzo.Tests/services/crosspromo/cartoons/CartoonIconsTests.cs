/*
 * Icon places are built from the shipped map prefabs and run against the one shared
 * CartoonController. A test first calls Controller, which installs a catalogue and an icon loader,
 * and then Place, which needs both to be there when its frame step runs. The loader's bundle
 * requests are only collected in a list, so the test itself decides when and how each is answered
 * and then looks at the pictures again. The pop-up tests need no controller: they work on the
 * stored watched flag and on the window prefab.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using Engine;
using Engine.Testing;
using Common.Scripts.Modules.UiTools;
using Xunit;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Tiko.CrossPromotion.Cartoons.Tests;

/// <summary>The cartoons' map places as the shipped content makes them: the picture from the shipped icon bundle, a newer
/// bundle from the storage taking its place (the icons made again), a failed one changing nothing; and the category's
/// pop-up, shown until it was closed once.</summary>
public sealed class CartoonIconsTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "ICONS");
    private readonly Yamzo.Tests.ShippedContent content = new();
    /// <summary>
    /// Requests are kept unanswered; a test plays the storage by calling Done with a bundle or with
    /// a failure.
    /// </summary>
    private readonly List<(string Path, Action<bool, AssetBundle?> Done)> fetched = new();

    public void Dispose()
    {
        // Loaded bundles are held statically and would outlive this test, so they are unloaded
        // before the content and the host go.
        AssetBundle.UnloadAllAssetBundles(true);
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The entry "bobun" offers the ids 1 and 2. The catalogue's download callback does nothing, so
    /// a cartoon download started here stays under way for the rest of the test.
    /// </summary>
    private CartoonController Controller(string iconsBundle)
    {
        var root = new RemoteCartoons.CartoonsRoot { FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1,2" }, IconsBundleVersion = iconsBundle };
        var controller = CartoonController.Instance!;
        controller.Use(new CartoonCatalogue(root, () => new[] { "13" }, (_, _, _) => { }, (_, _) => { }));
        controller.UseIcons(loaded => new CartoonIconLoader(iconsBundle, loaded, (p, d) => fetched.Add((p, d))));
        return controller;
    }

    /// <summary>
    /// The id is set between instantiation and the frame step, because the picture and the buttons
    /// are read right after the step and must belong to that id.
    /// </summary>
    private CartoonIcon Place(string id, string template = "VS")
    {
        var place = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/MAP/PLACES_CONTAINER/" + template)!);
        var icon = place.GetComponent<CartoonIcon>()!;
        icon.cartoonId = id;
        host.Step();
        return icon;
    }

    /// <summary>
    /// Only the texture's name is compared. Two bundles may use the same name, so a replaced
    /// picture has to be told by the texture's identity or its pixels.
    /// </summary>
    private static string PictureOf(CartoonIcon icon) => icon.Picture!.GetComponent<SpriteRenderer>()!.Sprite!.Texture!.Name;

    /// <summary>A newer icon bundle: the same picture names, other pictures.</summary>
    private AssetBundle NewerBundle()
    {
        // Only bobun_1 is in this bundle. The place with id 2 therefore finds no newer picture and
        // shows what happens to an icon the bundle lacks.
        var dir = Path.Combine(host.DataDir, "bobunicons_bobun_2");
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "bobun_1.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='8' height='8' fill='#00ff00'/></svg>");
        File.WriteAllText(Path.Combine(dir, "bundle.yaml"), "name: bobunicons_bobun_2\nversion: 2\nassets:\n  bobun_1: Resources/bobun_1.svg\n");
        return AssetBundle.LoadFromFile(dir);
    }

    [Fact]
    public void A_place_shows_its_cartoons_picture_from_the_shipped_bundle_until_a_newer_bundle_arrives()
    {
        // The version "bobun_2" ends up in the requested path as "bobunicons_bobun_2". Two places
        // are made, yet one request is expected, as both share the controller's loader.
        var controller = Controller("bobun_2");
        var first = Place("1");
        var second = Place("2");
        Assert.Equal("bobun_1", PictureOf(first));
        Assert.Equal("bobun_2", PictureOf(second));
        var (path, done) = Assert.Single(fetched);
        Assert.EndsWith("/bobunicons_bobun_2", path);
        // Kept to compare by reference, since the newer texture carries the same name.
        var shippedTexture = first.Picture!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;

        var newer = NewerBundle();
        done(true, newer);
        Assert.Same(newer, controller.Icons.Current);
        // The shipped bundle is no longer registered as loaded, although the second place goes on
        // showing its picture.
        Assert.Null(AssetBundle.GetLoaded(CartoonIconLoader.Shipped.GetFullName()));
        // The icons were made again: the newer picture where the bundle has one, the shipped one kept where not.
        Assert.NotSame(shippedTexture, first.Picture!.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        // The whole 8 by 8 picture is pure green, so the pixel at (4, 4) should read about G 1 and
        // R 0; the limits leave room for rounding when it is drawn.
        var green = ((Texture2D)first.Picture.GetComponent<SpriteRenderer>()!.Sprite!.Texture!).GetPixel(4, 4);
        Assert.True(green.G > 0.9f && green.R < 0.1f, $"the newer picture is not drawn: {green}");
        Assert.Equal("bobun_2", PictureOf(second));
    }

    [Fact]
    public void A_failed_icon_bundle_keeps_the_shipped_pictures()
    {
        Controller("bobun_9");
        var icon = Place("1", "VL");
        var before = icon.Picture;
        Assert.Single(fetched).Done(false, null);
        // One more frame gives a rebuild the chance to happen before the picture object is
        // compared by reference.
        host.Step();
        Assert.Same(before, icon.Picture);
        Assert.Equal("bobun_1", PictureOf(icon));
    }

    [Fact]
    public void The_place_shows_the_button_of_its_cartoons_state()
    {
        Controller("all_1");
        var icon = Place("1");
        Assert.True(icon.downloadButton!.SceneObject.ActiveSelf);
        Assert.False(icon.downloadingAnimation!.SceneObject.ActiveSelf);
        Assert.False(icon.playIcon!.SceneObject.ActiveSelf);
        // The touch switches the buttons at once, without a frame step, and play is refused while
        // the download is under way.
        icon.DownloadTouched();
        Assert.False(icon.downloadButton.SceneObject.ActiveSelf);
        Assert.True(icon.downloadingAnimation.SceneObject.ActiveSelf);
        Assert.False(icon.PlayAccepted);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_category_pop_up_is_due_until_it_was_closed_once(int? stored, bool due)
    {
        // For null the key stays unset. Only a stored 1 counts as closed; 0 and 2 still leave the
        // pop-up due.
        if (stored is { } v) Zoriri.PlayerPrefs.SetInt(BobunPopupWindow.WatchedKey, v);
        Assert.Equal(due, BobunPopupWindow.NeedToShow);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Background")]
    [InlineData("Close")]
    public void Every_button_of_the_pop_up_closes_it_for_good(string button)
    {
        var window = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/MAP/Bobun Popup")!).GetComponent<BobunPopupWindow>()!;
        host.Step();
        Assert.True(BobunPopupWindow.NeedToShow);
        var target = button switch { "Play" => window.PlayButton!, "Background" => window.BackgroundButton!, _ => window.CloseButton! };
        // The touch hooks are not public, so they are invoked by reflection, in the order of a
        // real touch: start first, then the touch itself.
        foreach (var hook in new[] { "DoStartTouch", "DoTouch" })
            typeof(ToolkitButton).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, null);
        Assert.True(window.Closing);
        Assert.False(BobunPopupWindow.NeedToShow);
        // Closing and the stored flag are set at once, while the window object itself lives on
        // briefly; it must be gone after 0.3 seconds of stepped time.
        host.StepSeconds(0.3f);
        Assert.False(window.IsAlive());
    }
}
