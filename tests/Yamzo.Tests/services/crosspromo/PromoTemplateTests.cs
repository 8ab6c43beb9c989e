/*
 * Runs altered icon templates through the whole delivery path and checks which ones the loader
 * accepts. Each row edits the shipped template's text; the test builds bundles from that art,
 * serves them from a local PromoServer, and lets a CrossManager download three icons. It then
 * compares the icons that arrived, the state of the edited one and the warnings in the log. The
 * storage address has to be overridden before the manager loads anything, which the constructor
 * does.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>What an icon bundle from the promotion storage may carry: its template is shown only when it holds pictures,
/// texts, clips and colliders, all inside the icon; anything else is refused with one warning and the icon is not shown, while
/// the other programs' icons still arrive.</summary>
public sealed class PromoTemplateTests : IDisposable
{
    private const string Tag = "berrygarden";
    /// <summary>
    /// The name by which the edited icon's bundle is picked out in the log, so it has to match the
    /// bundle the builder makes for this tag.
    /// </summary>
    private const string IconBundle = "google-prefab-berrygarden-ico-1-2-en";
    /// <summary>
    /// A line of the shipped template before which Child inserts its object. It must match exactly,
    /// indentation included, since Replace leaves the text as it is when nothing matches.
    /// </summary>
    private const string Corners = "      # The corners";
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly LogCapture logs = new();

    public PromoTemplateTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
    }

    public void Dispose()
    {
        // Taken down in the reverse order of creation, so the server stops before the engine host
        // goes.
        logs.Dispose();
        server.Dispose();
        host.Dispose();
        shipped.Dispose();
    }

    // A child of the icon's scaling container, beside its picture.
    private static Func<string, string> Child(string name, params string[] components) => yaml =>
        yaml.Replace(Corners, $"      - name: {name}\n        components:\n" + string.Concat(components.Select(c => $"          - {c}\n")) + Corners, StringComparison.Ordinal);

    // The same, placed by its own transform.
    private static Func<string, string> PlacedChild(string name, string transform, params string[] components) => yaml =>
        Child(name, components)(yaml).Replace($"      - name: {name}\n", $"      - name: {name}\n        transform: {transform}\n", StringComparison.Ordinal);

    private const string Picture = "{ type: SpriteRenderer, sprite: { asset: Promo/IconPicture }, sortingOrder: 900 }";

    /// <summary>
    /// Puts the lines directly under the root's name, so they must be indented as the root's own
    /// keys and end with a line break.
    /// </summary>
    private static Func<string, string> OnTheRoot(string lines) => yaml => yaml.Replace("name: Icon\n", "name: Icon\n" + lines, StringComparison.Ordinal);

    /// <summary>
    /// Allowed kinds are refused too when they reach outside the icon: the 100-unit picture passes
    /// at (100, 100) but not at x 5000, and the collider passes at 600 but not at 100000. The clip
    /// is refused for what it moves, not for being a clip.
    /// </summary>
    public static TheoryData<string, Func<string, string>, bool> Templates => new()
    {
        { "as shipped", yaml => yaml, true },
        { "a text", Child("Title", "{ type: TextMesh, text: \"Berries\", fontSize: 40, sortingOrder: 7 }"), true },
        { "a collider inside the icon", Child("Hit", "{ type: BoxCollider, size: [600, 600, 1] }"), true },
        { "a collider larger than the icon", Child("Everywhere", "{ type: BoxCollider, size: [100000, 100000, 1] }"), false },
        { "a picture inside the icon", PlacedChild("Badge", "{ position: [100, 100, 0], scale: [100, 100, 1] }", Picture), true },
        { "a picture scaled over the whole map", PlacedChild("Cover", "{ scale: [40000, 40000, 1] }", Picture), false },
        { "a picture placed far beside the icon", PlacedChild("Aside", "{ position: [5000, 0, 0], scale: [100, 100, 1] }", Picture), false },
        { "a text scaled over the whole map", PlacedChild("Banner", "{ scale: [40000, 40000, 1] }", "{ type: TextMesh, text: \"Berries\", fontSize: 40, sortingOrder: 900 }"), false },
        { "a link button", Child("Link", "{ type: BoxCollider, size: [300, 300, 1] }", "{ type: OpenAppLinkButton, appKey: berrygarden }"), false },
        { "a parents' zone button", Child("Zone", "{ type: BoxCollider, size: [300, 300, 1] }", "{ type: QE_ParentZoneButton }"), false },
        { "a scenario script", Child("Script", "{ type: ScenarioPlayer }"), false },
        { "a clip that scales the touch area", OnTheRoot("components:\n  - { type: ClipAnimation, clips: [{ asset: Promo/intro }] }\n"), false },
        { "a root fifty times the size", OnTheRoot("transform: { scale: [50, 50, 1] }\n"), false },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void An_icon_template_is_shown_only_when_it_holds_what_a_template_may(string what, Func<string, string> edit, bool shown)
    {
        // The art is copied into the host's data folder and edited before the build, so the bundle
        // carries the edit and the shipped art is untouched.
        var art = PromoServer.ArtWithIcon(Path.Combine(host.DataDir, "art"), Tag, edit);
        var bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"), art);
        var manager = CrossManager.Create();
        manager.Algorithm = (int)SwitchingListAlgorithm.Shifting;
        manager.Install(CrossManagerTests.PromotingAll(), bundles);
        host.Step();
        // Three places for the three programs promoted, so a refused icon shows up as a gap and
        // not as an icon that was never asked for.
        manager.SetNumberOfPromosForLanguage(VorlinAppUILang.en, 3);
        manager.LoadPromoForCurrentLanguage();
        // The count is checked as well because All is true for an empty list and would end the
        // wait too early. A refused icon has to reach Failed, or the wait runs out.
        host.WaitFor(() => manager.ItemLoader.AllItems.Count() == 3
                           && manager.ItemLoader.AllItems.All(i => i.IconState is DownloadState.Succeeded or DownloadState.Failed), 60);

        // Sorted by tag, because the downloads may finish in any order.
        var tags = manager.ItemLoader.AllItems.Where(i => i.IconState == DownloadState.Succeeded).Select(i => i.AppTag).OrderBy(t => t);
        Assert.Equal(shown ? new[] { "berrygarden", "pancaketrain", "souppot" } : new[] { "pancaketrain", "souppot" }, tags);
        Assert.Equal(shown, manager.ItemLoader.AllItems.Single(i => i.AppTag == Tag).Icon.IsAlive());
        List<string> warnings;
        // Locked because log lines can be added from other threads while they are read. Only
        // warnings that name this bundle count, so others do not upset the check for exactly one.
        lock (logs.Lines) warnings = logs.Lines.Where(l => l.Type == LogType.Warning && l.Text.Contains(IconBundle, StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // An accepted template must leave no warning at all; the row's name and the warnings are
        // put in the failure message.
        if (shown) Assert.True(warnings.Count == 0, what + ": " + string.Join("; ", warnings));
        else Assert.Contains("is refused", Assert.Single(warnings));
    }
}
