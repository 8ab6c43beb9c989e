/*
 * Runs CrossBundleManager against a local server that serves freshly built bundles. A test
 * requests a template, then Until ticks the manager on each poll until the expected answer or
 * state is there. The managers of a test share the owner object as parent and the clock field,
 * which stands still until a test moves it to a retry time. What the server answers for a bundle's
 * path decides whether its download succeeds, is repeated or is given up. Loaded bundles outlive a
 * manager, which the marker test uses to get one from the cache.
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
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The bundle manager hands every requester of a bundle its own instance under the manager's object, answers
/// from what it knows of the bundle (still downloading, trying again, given up, kept), gives up an unusable bundle once
/// with its analytics, marks instances with their storage's colour when asked, and deletes cached promotion bundles.</summary>
public sealed class PromoBundleManagerTests : IDisposable
{
    private const string Icon = "google-prefab-berrygarden-ico-1-2-en";
    private const string AppShader = "TikoUber/RGBA/TC/Blend: Alpha";
    // The program's own shaders, for the re-binding by name.
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly SceneObject owner = new("manager");
    /// <summary>
    /// Real waiting does not move this clock, so a retry falls due when a test assigns the loader's
    /// RetryAt to it.
    /// </summary>
    private double clock;

    public PromoBundleManagerTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        DesktopSettings.Override(BundleDownload.DownloadTimeoutSetting, "2");
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        shipped.Dispose();
    }

    /// <summary>
    /// The clock goes in as a function reading the field, so a manager already built sees later
    /// changes to it.
    /// </summary>
    private CrossBundleManager Manager(Bundles bundles, string markers = "") =>
        new(bundles.HashOf, owner.Transform) { Clock = () => clock, StorageMarkersSetting = () => markers };

    private Bundles Served() => server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"));

    /// <summary>What one requester heard, in order.</summary>
    private sealed class Requester
    {
        public readonly List<PromoTemplateLoadEventArgs> Successes = new();
        public readonly List<PromoTemplateLoadEventArgs> Failures = new();

        /// <summary>
        /// Both lists take each callback as one entry, so an answer given twice shows up as an
        /// extra entry.
        /// </summary>
        public void Ask(CrossBundleManager manager, string bundle) => manager.GetTemplateAsync(bundle, Successes.Add, Failures.Add);
    }

    /// <summary>
    /// Ticks before testing the condition, so a retry whose time has come is started by the wait
    /// itself.
    /// </summary>
    private void Until(CrossBundleManager manager, Func<bool> condition) => host.WaitFor(() =>
    {
        manager.Tick();
        return condition();
    }, 60);

    [Fact]
    public void Every_requester_of_a_bundle_still_downloading_gets_its_own_instance_in_request_order_under_the_manager()
    {
        var manager = Manager(Served());
        var order = new List<int>();
        var instances = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // The callbacks run after the loop, when the shared i is already 3; without this copy
            // the order would read 3, 3, 3.
            int n = i;
            manager.GetTemplateAsync(Icon, e => { order.Add(n); instances.Add(e.Object!); }, null);
        }
        // Checked before any tick, which shows that all three requests were made while the
        // download was still under way.
        Assert.Equal(BundleState.InitialDownload, manager.Bundles[Icon].State);
        Until(manager, () => instances.Count == 3);

        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.Equal(3, instances.Distinct().Count());
        Assert.All(instances, o => Assert.Same(owner.Transform, o.Transform.Parent));
        Assert.All(instances, o => Assert.Equal(System.Numerics.Vector3.Zero, o.Transform.LocalPosition));
        // Three requests lead to one download; the instances are made from the one bundle.
        Assert.Equal(1, server.HitsOf(CrossBundleLoader.PathOf(Icon)));
        Assert.Equal(BundleState.Available, manager.Bundles[Icon].State);
    }

    [Fact]
    public void An_instance_takes_the_programs_shaders_by_name_when_it_starts()
    {
        static Shader Foreign(string name) => Shader.FromSource($"#shader \"{name}\"\n#vertex\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() {{ gl_Position = mvp * vec4(vertexPosition, 1.0); }}\n#fragment\nout vec4 finalColor;\nvoid main() {{ finalColor = vec4(1.0); }}\n");
        var manager = Manager(Served());
        Material? bundled = null;
        SceneObject? instance = null;
        // As a bundle's own material would be: its own copy of a shader of one of this program's names.
        manager.GetTemplateAsync(Icon, e =>
        {
            instance = e.Object;
            bundled = new Material(Foreign(AppShader));
            // Put on inside the success callback, while the re-binding component is still waiting
            // to run, so that it finds this material among the instance's renderers.
            instance!.GetComponentsInChildren<SpriteRenderer>(true)[0].SharedMaterial = bundled;
        }, null);
        // The component removes itself once it has re-bound the shaders, so its absence marks the
        // work as done; the null check covers the polls before the instance arrives.
        Until(manager, () => instance is not null && instance.GetComponent<ReApplyShadersBehaviour>() is null);
        Assert.Same(Shader.Find(AppShader), bundled!.Shader);
    }

    public enum Known { Downloading, Repeating, GivenUp, Kept }

    // What a new request hears at once (no failure, or a failure and whether it is final) and whether it gets an instance.
    public static TheoryData<Known, bool?, bool> States => new()
    {
        { Known.Downloading, null, true },
        { Known.Repeating, false, true },
        { Known.GivenUp, true, false },
        { Known.Kept, null, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_later_request_is_answered_from_what_is_known_of_the_bundle(Known known, bool? failsAtOnceFinally, bool getsInstance)
    {
        var manager = Manager(Served());
        var path = CrossBundleLoader.PathOf(Icon);
        // A server error leaves the bundle to be tried again and a 404 gives it up for good; the
        // other two cases get the real file.
        if (known == Known.Repeating) server.Answers[path] = PromoServer.Answer.ServerError;
        if (known == Known.GivenUp) server.Answers[path] = PromoServer.Answer.NotFound;
        var first = new Requester();
        first.Ask(manager, Icon);
        var expected = known switch
        {
            Known.Downloading => BundleState.InitialDownload,
            Known.Repeating => BundleState.RepeatedDownload,
            Known.GivenUp => BundleState.Unavailable,
            _ => BundleState.Available,
        };
        Until(manager, () => manager.Bundles[Icon].State == expected);

        var later = new Requester();
        later.Ask(manager, Icon);
        // Read straight after the request with no tick between, so the failure must come from
        // within the GetTemplateAsync call. Repeating expects one entry, false, GivenUp one entry,
        // true, and the other two none.
        Assert.Equal(failsAtOnceFinally is null ? Array.Empty<bool>() : new[] { failsAtOnceFinally.Value }, later.Failures.Select(f => f.Completed));
        Assert.All(later.Failures, f => Assert.Null(f.Object));

        if (known == Known.Repeating)
        {
            server.Answers[path] = PromoServer.Answer.File;
            // The retry is due once the clock reaches RetryAt, so the next tick starts it. The
            // answer was switched to the file first, or the new try would fail again.
            clock = manager.Running[Icon].RetryAt;
        }
        if (getsInstance)
        {
            Until(manager, () => later.Successes.Count == 1);
            Assert.True(later.Successes[0].Completed);
            Assert.NotNull(later.Successes[0].Object);
            // The first requester is served too, even when it has already heard a failure that was
            // not final, and it does not share the later one's instance.
            Until(manager, () => first.Successes.Count == 1);
            Assert.NotSame(first.Successes[0].Object, later.Successes[0].Object);
        }
        else
        {
            // A bundle that was given up has no loader left, so asking for it again starts no
            // download.
            Assert.Empty(manager.Running);
            Assert.Empty(later.Successes);
        }
        // Read after the success, so it also shows that the first requester heard its failure once
        // and that the retry added none.
        var firstHeard = known switch { Known.Repeating => new[] { false }, Known.GivenUp => new[] { true }, _ => Array.Empty<bool>() };
        Assert.Equal(firstHeard, first.Failures.Select(f => f.Completed));
    }

    /// <summary>
    /// Each row is a label and an edit of the icon template's text. The first leaves the text
    /// alone, as the test moves that file instead. The second inserts a child with a ScenarioPlayer
    /// before the "# The corners" line; if that line or its indentation changes in the template,
    /// Replace finds nothing and the bundle stays usable.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Unusable => new()
    {
        { "no icon template", yaml => yaml },
        { "a template that may not be used", yaml => yaml.Replace("      # The corners", "      - name: Script\n        components:\n          - { type: ScenarioPlayer }\n      # The corners", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_bundle_is_unloaded_reported_once_and_later_requests_fail_at_once(string what, Func<string, string> edit)
    {
        var art = PromoServer.ArtWithIcon(Path.Combine(host.DataDir, "art"), "berrygarden", edit);
        // Chosen by the row's label, so this text and the one in Unusable must stay the same.
        if (what == "no icon template")
        {
            var promo = Path.Combine(art, "berrygarden", "ico", "Resources", "Promo");
            // Done before the bundles are built from this art, so the zip and its published hash
            // already lack the icon template and the download itself succeeds.
            File.Move(Path.Combine(promo, "Icon.template.yaml"), Path.Combine(promo, "Other.template.yaml"));
        }
        var bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"), art);
        // Listening starts before the first request, so no stage of the download is missed.
        var events = RecordedPromoEvents.Listen(CPAnalytics.LoadingBundlesEvent);
        var manager = Manager(bundles);
        var a = new Requester();
        var b = new Requester();
        a.Ask(manager, Icon);
        b.Ask(manager, Icon);
        Until(manager, () => manager.Bundles[Icon].State == BundleState.Unavailable);

        Assert.All(new[] { a, b }, r => Assert.Equal(new[] { true }, r.Failures.Select(f => f.Completed)));
        // The bundle must be gone from the engine as well as from the manager's own record.
        Assert.Null(AssetBundle.GetLoaded(Icon));
        Assert.Null(manager.Bundles[Icon].Bundle);
        var later = new Requester();
        later.Ask(manager, Icon);
        Assert.Equal(new[] { true }, later.Failures.Select(f => f.Completed));
        // The download sends other stages too, so the failures are picked out; two waiting
        // requesters and a later one lead to a single event.
        var unusable = events.Sent.Where(e => Equals(e["stage"], "failure")).ToList();
        Assert.Equal("unusable", Assert.Single(unusable)["failureReason"]);
        // The event names the bundle without its "google-prefab-" start.
        Assert.Equal("berrygarden-ico-1-2-en", unusable[0]["bundle"]);
        Assert.Empty(a.Successes.Concat(b.Successes).Concat(later.Successes));
    }

    // The storage of a bundle from this test storage is "Unknown"; one already loaded comes from "cache".
    public static TheoryData<string, bool, string?> Markers => new()
    {
        { "", false, null },
        { "Unknown=#FF0000", false, "#FF0000FF" },
        { "Unknown = red, cache=#00FF00", false, "#FF0000FF" },
        { "cache=#00FF00", false, null },
        { "Unknown=notacolour", false, null },
        { "cache=#00FF00, Unknown=blue", true, "#00FF00FF" },
        { "Unknown=#FF0000", true, null },
    };

    /// <summary>
    /// The setting is a comma-separated list of storage=colour pairs, with blanks allowed around
    /// both parts and colours given by name or as #RRGGBB. A storage without a pair, or with a
    /// colour that cannot be read, gets no marker. For example, "Unknown = red, cache=#00FF00"
    /// gives #FF0000FF for a fresh download, while a bundle already loaded would take the cache
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(Markers))]
    public void An_instance_carries_a_switched_off_marker_in_its_storages_colour_when_asked(string setting, bool alreadyLoaded, string? colour)
    {
        var bundles = Served();
        if (alreadyLoaded)
        {
            // Another manager loads the bundle first and leaves it loaded, so the one under test
            // finds it there and records the cache as its storage.
            var earlier = Manager(bundles);
            SceneObject? got = null;
            earlier.GetTemplateAsync(Icon, e => got = e.Object, null);
            Until(earlier, () => got is not null);
        }
        var markerMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        // Starts out white, so that a tint reaching this shared material would show in the last
        // check.
        markerMaterial.SetColor(CrossBundleManager.ColorProperty, new Color(1, 1, 1, 1));
        var manager = Manager(bundles, setting);
        manager.MarkerSource = () =>
        {
            var original = new SceneObject("mark");
            original.AddComponent<SpriteRenderer>().SharedMaterial = markerMaterial;
            return original;
        };
        SceneObject? instance = null;
        manager.GetTemplateAsync(Icon, e => instance = e.Object, null);
        Until(manager, () => instance is not null);

        Assert.Equal(alreadyLoaded ? CrossBundleManager.CacheStorageName : "Unknown", manager.Bundles[Icon].Storage);
        var markers = instance!.Transform.Children.Where(c => c.SceneObject.Name == CrossBundleManager.MarkerObjName).ToList();
        if (colour is null)
        {
            Assert.Empty(markers);
            return;
        }
        var marker = Assert.Single(markers).SceneObject;
        Assert.False(marker.ActiveSelf);
        var renderer = marker.GetComponent<SpriteRenderer>()!;
        Assert.Equal(colour, Zoriri.Infrastructure.LocalNotification.NotificationTexts.ToHtml(renderer.Material.GetColor(CrossBundleManager.ColorProperty)));
        // The original's material is left as it was.
        Assert.Equal("#FFFFFFFF", Zoriri.Infrastructure.LocalNotification.NotificationTexts.ToHtml(markerMaterial.GetColor(CrossBundleManager.ColorProperty)));
    }

    [Fact]
    public void A_marker_without_a_colour_to_take_is_not_added()
    {
        var manager = Manager(Served(), "Unknown=#FF0000");
        // A bare object has no renderer and so no material to tint, although the setting does give
        // this storage a colour.
        manager.MarkerSource = () => new SceneObject("mark");
        SceneObject? instance = null;
        manager.GetTemplateAsync(Icon, e => instance = e.Object, null);
        Until(manager, () => instance is not null);
        Assert.DoesNotContain(instance!.Transform.Children, c => c.SceneObject.Name == CrossBundleManager.MarkerObjName);
    }

    /// <summary>
    /// The first two are this platform's icon and banner bundles and are the ones to be deleted.
    /// The rest each miss on one point: another platform's prefix, a kind that is neither icon nor
    /// banner, another sort of name, and a working folder.
    /// </summary>
    private static readonly string[] CacheEntries =
    {
        "google-prefab-berrygarden-ico-1-2-en", "google-prefab-souppot-banner-3-1-fr", "apple-prefab-souppot-ico-1-2-en",
        "google-prefab-souppot-sounds-1-2-en", "pizza-game-1", ".unpacked",
    };

    [Theory]
    [InlineData(true, true, new[] { "apple-prefab-souppot-ico-1-2-en", "google-prefab-souppot-sounds-1-2-en", "pizza-game-1", ".unpacked" })]
    [InlineData(true, false, null)]
    [InlineData(false, true, null)]
    [InlineData(false, false, null)]
    public void Cached_promotion_bundles_go_at_start_only_in_a_debug_build_that_asks(bool debug, bool asked, string[]? left)
    {
        foreach (var entry in CacheEntries) Directory.CreateDirectory(Path.Combine(Caching.Root, entry, "0123"));
        // Set beforehand to show which way PrepareCache went: it stays 60 when the bundles are
        // deleted and returns to the default when they are kept.
        Caching.ExpirationDelay = 60;
        CrossBundleManager.PrepareCache(debug, asked);

        // Sorted on both sides, because the order in which directories are listed is not
        // guaranteed.
        var kept = Directory.GetDirectories(Caching.Root).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal((left ?? CacheEntries).OrderBy(n => n, StringComparer.Ordinal), kept);
        Assert.Equal(left is null ? Caching.DefaultExpirationDelay : 60, Caching.ExpirationDelay);
    }
}
