using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The shipped promotion storage: a fresh data folder with the storage set to the content's "CrossPromo". Each edition's map shows the
/// other edition's icon from the storage in the content folder, and a tap on it opens the gallery on that edition's banner
/// with the store button. Shots land in /tmp/yamzo-shots/shipped-promotion.
/// </summary>
public class ShippedPromotionWindowTests
{
    private const int W = 960, H = 540;
    private const string Gallery = "BannerGallery";
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", "shipped-promotion");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>The storage setting and the shipped remote values with the storage documents' version announced.</summary>
    private static string[] WithTheShippedStorage(params string[] args)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json"));
        var values = System.Text.Json.JsonSerializer.Deserialize<System.Collections.Generic.Dictionary<string, System.Text.Json.JsonElement>>(shipped)!;
        values["vtk_cp_configVersion"] = System.Text.Json.JsonSerializer.SerializeToElement(2);
        values["vtk_cp_bundleConfigVersion"] = System.Text.Json.JsonSerializer.SerializeToElement(2);
        var file = Path.Combine(Path.GetTempPath(), "yamzo-promo-values-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(values));
        return args.Concat(new[] { "--set", "crossPromo.storageUrl=CrossPromo", "--set", "remoteConfig.cloud.file=" + file }).ToArray();
    }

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
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, WithTheShippedStorage("--lang", "en"));

        new ChildPlayer(program, Shots, 30).WaitForMap();
        var icon = program.Until(() => program.Find("Strip/CurIconsHolder/*/C/Anchor/*").FirstOrDefault(i => i.InsideScreen(W, H) && TagOf(i) == "yamzo-second"),
            Wait, "the second edition's promotion icon on the map");
        program.Shot(Path.Combine(Shots, "first-map.png"));
        OpensItsGallery(program, icon, "yamzo-second", "first-gallery.png");
    }

    [WindowFact]
    public void The_second_editions_map_promotes_the_first_edition_and_its_icon_opens_the_gallery()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, WithTheShippedStorage("--edition", "second", "--lang", "en"));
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
        program.Shot(Path.Combine(Shots, "second-map.png"));
        OpensItsGallery(program, icon, "yamzo-first", "second-gallery.png");
    }
}
