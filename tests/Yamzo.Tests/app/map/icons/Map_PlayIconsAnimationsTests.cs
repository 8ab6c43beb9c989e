/*
 * Checks Map_PlayIconsAnimations, the component that plays the icons of one map row. Two tests
 * call GetAnimationIndex directly with a caller-owned memory list; the others build a row, let the
 * component start, and step frames while watching clips, promotion icons or sounds. Those rows are
 * built switched off and enabled last, so the component finds its icons and its start delay
 * already set. The constructor provides the screen, the main camera, the jump_big clip, the jump
 * sound and the application state they all rely on.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The idle life of a row: the no-repeat choice and its memory, off-screen icons, the promotion clips and when
/// icon sounds stay quiet. A 2:1 screen with a camera of size 5 shows x from -10 to 10.</summary>
public sealed class Map_PlayIconsAnimationsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly Camera camera;

    public Map_PlayIconsAnimationsTests()
    {
        Screen.SetResolution(1000, 500, false);
        camera = host.Create("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.SceneObject.Tag = Camera.MainCameraTag;
        // A single hop of 0.4 seconds, short enough for many plays to fit into the frames stepped
        // below.
        content.Write("Resources/Clips/jump_big.anim.yaml", "wrapMode: Once\ncurves:\n  - type: Transform\n    property: localPosition.y\n    keys: [[0, 0], [0.2, 1], [0.4, 0]]\n");
        var sound = Path.Combine(content.Dir, "Resources", "Sounds", "_ICO", "jump.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(sound)!);
        File.WriteAllBytes(sound, TestSounds.ToneWav(0.2f));
        // Sound names are read against the interface language of the application state.
        var scenes = new AppSceneManager();
        scenes.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(scenes, SettingsAsset.CreateInstance<AppSettings>());
        app.currentLang = Tiko.ToolKit.VorlinAppUILang.en;
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds an icon with the collider on itself and the clip player on a child, so the component
    /// has to search below the icon to find the animation.
    /// </summary>
    private static SceneObject AnimatedIcon(SceneObject row, string name, float x)
    {
        var icon = new SceneObject(name);
        icon.Transform.SetParent(row.Transform, false);
        // Set after parenting and in world units, so x can be compared directly with the visible
        // range of -10 to 10.
        icon.Transform.Position = new Vector3(x, 0, 0);
        icon.AddComponent<BoxCollider2D>();
        var food = new SceneObject("Food");
        food.Transform.SetParent(icon.Transform, false);
        var anim = food.AddComponent<ClipAnimation>();
        // With automatic play off, a clip seen playing was started by the component under test.
        anim.PlayAutomatically = false;
        anim.AddClip(Resources.Load<AnimationClip>("Clips/jump_big")!, "jump_big");
        return icon;
    }

    /// <summary>
    /// Call this while the row is inactive: the caller still has to set startDeley before the
    /// component starts.
    /// </summary>
    private Map_PlayIconsAnimations Animate(SceneObject row)
    {
        var player = row.AddComponent<Map_PlayIconsAnimations>();
        return player;
    }

    [Fact]
    public void TwoItemsWithAMemoryOfOneAlternate()
    {
        var player = host.Add<Map_PlayIconsAnimations>("Row");
        // An order count of 2 leaves a memory of one pick. With two items just the other one
        // remains, so the picks must alternate.
        player.orderCount = 2;
        var items = new[] { new object(), new object() };
        var memory = new List<object>();
        int previous = player.GetAnimationIndex(items, ref memory);
        // The choice is random, so a single pair of picks could differ by luck; thirty in a row
        // make that very unlikely.
        for (int i = 0; i < 30; i++)
        {
            int next = player.GetAnimationIndex(items, ref memory);
            Assert.NotEqual(previous, next);
            Assert.Single(memory);
            previous = next;
        }
    }

    [Fact]
    public void TheMemoryHoldsAtMostOneLessThanTheOrderCountAndStartsOverWhenFull()
    {
        // The order count keeps its default here. The sizes 1, 2, 3, 4 and then 1 again show a
        // memory of four that is emptied before the fifth pick is stored.
        var player = host.Add<Map_PlayIconsAnimations>("Row");
        var items = new[] { new object(), new object() };
        var memory = new List<object>();
        var sizes = new List<int>();
        var picks = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            picks.Add(player.GetAnimationIndex(items, ref memory));
            sizes.Add(memory.Count);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 2 }, sizes);
        // Just the first two picks are compared: from the third on both items are in the memory,
        // so a repeat cannot be avoided.
        Assert.NotEqual(picks[0], picks[1]);
        // An empty array gives -1 and a single item gives index 0. Neither call stores anything,
        // so the memory still has the 2 entries left by the sixth pick.
        Assert.Equal(-1, player.GetAnimationIndex(Array.Empty<object>(), ref memory));
        Assert.Equal(0, player.GetAnimationIndex(new[] { new object() }, ref memory));
        Assert.Equal(2, memory.Count);
    }

    [Fact]
    public void ARowOfThreeLowersTheOrderCountAndOnlyVisibleIconsPlay()
    {
        var row = host.Create("Row");
        // Switched off until the icons and the delay are in place, because activation is what
        // starts the component.
        row.SetActive(false);
        var shown = AnimatedIcon(row, "1S", 0f);
        var hidden = AnimatedIcon(row, "2S", 30f);
        // The third icon sits exactly on the left screen edge; it is there to bring the row to
        // three, and its own playing is not asserted.
        AnimatedIcon(row, "3S", -10f);
        var player = Animate(row);
        player.startDeley = 0f;
        row.SetActive(true);
        host.Step(3);

        // Three icons cannot feed the default order count, so it drops to 3, which means a memory
        // of two and at least one icon free to be picked.
        Assert.Equal(3, player.orderCount);
        Assert.Equal(3, player.IconAnimations.Count);
        var hiddenAnim = hidden.GetComponentInChildren<ClipAnimation>()!;
        var shownAnim = shown.GetComponentInChildren<ClipAnimation>()!;
        bool shownPlayed = false;
        // The off-screen icon is checked on each frame, while the visible one needs to be seen
        // playing just once because picks are random.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            Assert.False(hiddenAnim.IsPlaying);
            shownPlayed |= shownAnim.IsPlaying;
        }
        Assert.True(shownPlayed);
    }

    [Fact]
    public void WithoutAnimatedIconsOnlyThePromotionIconsPlay()
    {
        var row = host.Create("Row");
        row.SetActive(false);
        var promo = Yamzo.Tests.Services.CrossPromo.PromoAnimationFixture.ManualIcon("1C", row.Transform);
        var player = Animate(row);
        player.startDeley = 0.1f;
        row.SetActive(true);
        host.StepSeconds(2f);

        Assert.Empty(player.IconAnimations);
        Assert.Single(player.PromoIcons);
        // Two plays within two seconds show that the promotion is repeated after the 0.1 second
        // delay, not merely started once.
        Assert.True(promo.Plays >= 2);
    }

    /// <summary>
    /// The cases are nothing open, a view open and the parents' zone open. The sound is expected in
    /// the first one alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void IconSoundsWithoutTheBigSuffixStayQuietWhileAViewOrTheParentsZoneIsOpen(bool viewOpen, bool parentsZone, int sounds)
    {
        // The container exists in all three cases, so its presence alone must not silence the
        // icons; an open view is a child inside it.
        var ui = new SceneObject(Map_PlayIconsAnimations.UIContainerName);
        ui.Transform.SetParent(camera.Transform, false);
        if (viewOpen) new SceneObject("View").Transform.SetParent(ui.Transform, false);
        // The parents' zone is recognised by its name directly under the camera, not inside the
        // interface container.
        if (parentsZone) new SceneObject(Map_PlayIconsAnimations.ParentZoneInstanceName).Transform.SetParent(camera.Transform, false);
        var row = host.Create("Row");
        row.SetActive(false);
        AnimatedIcon(row, "1S", 0f);
        var player = Animate(row);
        player.startDeley = 0f;
        row.SetActive(true);

        int heard = 0;
        // Looks after each frame and stops at the first hit, because the tone lasts just 0.2
        // seconds and could be over by the last frame.
        for (int i = 0; i < 120 && heard == 0; i++)
        {
            host.Step();
            // The clip jump_big is heard under the name jump, which is the sound file written by
            // the constructor.
            if (Audio.FindSound("jump") is not null) heard = 1;
        }
        Assert.Equal(sounds, heard);
    }
}
