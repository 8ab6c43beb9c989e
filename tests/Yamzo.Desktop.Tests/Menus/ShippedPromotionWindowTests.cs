using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The promotion out of the box: a fresh data folder and the shipped settings, no storage given. Each edition's map shows the
/// other edition's icon from the storage in the content folder, never its own, and a tap on it opens the gallery on that
/// edition's banner with the store button. Shots land in the run's shipped-promotion folder (TestShots).
/// </summary>
public class ShippedPromotionWindowTests
{
    private const int W = 960, H = 540;
    private const string Gallery = "BannerGallery";
    private static readonly string Shots = TestShots.Folder("shipped-promotion");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string TagOf(ShownObject o) => o.Path.Split('/')[^1].Split("-ico-")[0].Split("-banner-")[0];

    private static void OpensItsGallery(ControlledProgram program, ShownObject icon, string promoted, string shot)
    {
        program.Tap(icon.Centre);
        program.Until(() => program.Find(Gallery + "/Store").FirstOrDefault(), Wait, "the gallery's store button");
        var banner = program.Until(() => program.Find(Gallery + "/Banners/*").FirstOrDefault(b => b.InsideScreen(W, H)), Wait, "a banner in view");
        Assert.Equal(promoted, TagOf(banner));
        program.RunFor(0.3);
        program.Shot(Path.Combine(Shots, shot));
    }

    [WindowFact]
    public void The_first_editions_map_promotes_the_second_edition_and_its_icon_opens_the_gallery()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", "en" });

        new ChildPlayer(program, Shots, 30).WaitForMap();
        var icon = program.Until(() => program.Find("Strip/CurIconsHolder/*/C/Anchor/*").FirstOrDefault(i => i.InsideScreen(W, H) && TagOf(i) == "yamzo-second"),
            Wait, "the second edition's promotion icon on the map");
        Assert.DoesNotContain(program.Find("Strip/CurIconsHolder/*/C/Anchor/*"), i => TagOf(i) == "yamzo-first");
        program.Shot(Path.Combine(Shots, "first-map.png"));
        OpensItsGallery(program, icon, "yamzo-second", "first-gallery.png");
    }

    [WindowFact]
    public void The_second_editions_map_promotes_the_first_edition_and_its_icon_opens_the_gallery()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--edition", "second", "--lang", "en" });
        const string Places = "Scroller/Track/CrossPromo/CrosIcon/IconPlace/*";
        bool Uncovered() => program.Find("Fader(Clone)/Canvas/Cover").Count == 0;
        bool OnMap() => program.ActiveScene == "DefaultMap" && Uncovered()
                        && program.Find("NavigationButtonsManager(Clone)/Back/Art").SingleOrDefault() is { } b && b.InsideScreen(W, H);

        // The places are filled when the map is laid out: until the icon is in, the map is left and entered again.
        var icon = program.Until(() =>
        {
            if (!OnMap()) return null;
            if (program.Find(Places).FirstOrDefault(i => TagOf(i) == "yamzo-first") is { } found) return found;
            program.Tap(program.Find("NavigationButtonsManager(Clone)/Back/Art").Single().Centre);
            program.Until(() => program.ActiveScene == "StartScreen" && Uncovered() ? "" : null, Wait, "the start screen");
            program.Tap(program.Until(() => program.Find("Play").FirstOrDefault(), Wait, "the play button").Centre);
            program.Until(() => OnMap() ? "" : null, Wait, "the map again");
            return program.Find(Places).FirstOrDefault(i => TagOf(i) == "yamzo-first");
        }, Wait, "the first edition's icon in a promotion place");
        Assert.True(icon.InsideScreen(W, H), "the promotion icon is on the screen");
        Assert.DoesNotContain(program.Find(Places), i => TagOf(i) == "yamzo-second");
        program.Shot(Path.Combine(Shots, "second-map.png"));
        OpensItsGallery(program, icon, "yamzo-first", "second-gallery.png");
    }
}
