/*
 * Tests how promotion lists pick, reorder and reweigh application tags under the shifting, weights
 * and uniform algorithms. The constructor puts a fake environment into the static
 * CrossEnvironment.Current before a test builds its lists, and a test changes what counts as
 * installed through that same fake. StateWith makes the priorities, Lists adds a matching bundle
 * for each tag, and the test then works on the storage directly or goes through Tags. The random
 * source gets a fixed seed from Lists, so weighted draws repeat from run to run.
 */
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>A device where every promoted application is known, not installed unless listed, and available.</summary>
public sealed class FakeCrossEnvironment : ICrossEnvironment
{
    /// <summary>
    /// StateWith(VorlinAppUILang.en, ...) matches this default, so such a list is found directly; a
    /// list under another language exercises the fallback.
    /// </summary>
    public VorlinAppUILang CurrentLanguage { get; set; } = VorlinAppUILang.en;
    /// <summary>
    /// The shared-list test relies on this value: a promoted tag equal to it has to be left out.
    /// </summary>
    public string OwnTag { get; set; } = "self";
    public string AppVersion { get; set; } = "1.0.0";
    public HashSet<string> Installed { get; } = new();
    public bool IsInstalled(string tag) => Installed.Contains(tag);
    public bool IsAvailableInCountry(string tag) => true;
    public bool IsKnownApp(string tag) => true;
    public bool HasPlatformEntry(string tag) => true;
}

public sealed class PriorityListTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FakeCrossEnvironment env = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty Installed
    /// set; the field initialisers have already run, so the engine host exists before the
    /// environment is set.
    /// </summary>
    public PriorityListTests() => CrossEnvironment.Current = env;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Distinct gives a repeated tag one bundle only, so the malformed lists put their duplicates
    /// in the priorities and not in the bundles.
    /// </summary>
    private static Bundles BundlesFor(params string[] tags) => new()
    {
        bundles = tags.Distinct().Select(t => new AppBundleInfo
        {
            appTag = t,
            versions = new List<AppBundleVersionInfo> { new() { appVersion = "0.0.0", icoBundleCode = "1-2", bannerBundleCode = "1-2", languages = new List<VorlinAppUILang> { VorlinAppUILang.en } } },
        }).ToList(),
    };

    /// <summary>
    /// Makes exactly one user type holding one language entry, which is why Lists can read the tags
    /// back at index 0 of both.
    /// </summary>
    private static State StateWith(VorlinAppUILang lang, params (string Tag, double Weight)[] tags) => new()
    {
        priorities = new List<UserTypeList>
        {
            new() { userType = 0, languages = new List<PriorityListEntry> { new() { language = lang, tags = tags.Select(t => new TagInfo { tag = t.Tag, weight = t.Weight }).ToList() } } },
        },
    };

    /// <summary>
    /// The algorithm goes in as a plain number and the shown count as a function, as the PromoLists
    /// constructor takes them. A test that needs an undefined number calls that constructor itself.
    /// </summary>
    private PromoLists Lists(SwitchingListAlgorithm algorithm, State state, int shown = 3, int shift = 4, int seed = 7) =>
        new(state, BundlesFor(state.priorities![0].languages![0].tags!.Select(t => t.tag).ToArray()), (int)algorithm, () => shown, new System.Random(seed), shift);

    /// <summary>
    /// With three shown, A B C are on screen. Opening B with shift 2 puts it behind C and D; with
    /// shift 4 only three tags follow it, so it stops at the end. D is listed but not shown, and Z
    /// is not listed, so neither changes the order.
    /// </summary>
    [Theory]
    [InlineData(2, "B", "A C D B E")]
    [InlineData(4, "B", "A C D E B")]
    [InlineData(4, "D", "A B C D E")]
    [InlineData(2, "Z", "A B C D E")]
    public void Shifting_moves_an_opened_shown_application_behind_the_next_ones(int shift, string opened, string expected)
    {
        var lists = Lists(SwitchingListAlgorithm.Shifting, StateWith(VorlinAppUILang.en, ("A", 1), ("B", 1), ("C", 1), ("D", 1), ("E", 1)), shown: 3, shift: shift);
        Assert.Equal(new[] { "A", "B", "C" }, lists.Storage.Pick(3).Select(t => t.tag));
        Assert.Equal(expected, string.Join(" ", lists.Storage.Update(opened)!.Select(t => t.tag)));
    }

    /// <summary>
    /// A drops from 0.5 to 0.25, and the lost 0.25 is split 0.3 to 0.2 between the others: B gains
    /// 0.15 and reaches 0.45, C gains 0.10 and reaches 0.30. The sum stays 1.
    /// </summary>
    [Fact]
    public void Halving_an_opened_application_shares_its_loss_by_the_others_weights()
    {
        var lists = Lists(SwitchingListAlgorithm.Weights, StateWith(VorlinAppUILang.en, ("A", 0.5), ("B", 0.3), ("C", 0.2)));
        var updated = lists.Storage.Update("A")!.ToDictionary(t => t.tag, t => t.weight);
        Assert.Equal(0.25, updated["A"], 9);
        Assert.Equal(0.45, updated["B"], 9);
        Assert.Equal(0.30, updated["C"], 9);
    }

    [Fact]
    public void An_installed_applications_weight_goes_to_the_others()
    {
        // Marked before the lists are built, so A's 0.6 is added to B's 0.4 and B holds the full
        // 1.0, leaving nothing else for the fifty draws to return.
        env.Installed.Add("A");
        var lists = Lists(SwitchingListAlgorithm.Weights, StateWith(VorlinAppUILang.en, ("A", 0.6), ("B", 0.4)));
        var storage = (WeightedStorage)lists.Storage;
        Assert.Equal(1.0, storage.Ordered.Single(t => t.tag == "B").weight, 9);
        for (int i = 0; i < 50; i++) Assert.Equal("B", storage.One()!.tag);
    }

    [Fact]
    public void Weighted_draws_follow_the_weights()
    {
        var weights = new[] { ("A", 0.5), ("B", 0.3), ("C", 0.2) };
        var storage = (WeightedStorage)Lists(SwitchingListAlgorithm.Weights, StateWith(VorlinAppUILang.en, weights), seed: 12345).Storage;
        const int draws = 20000;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < draws; i++)
        {
            var tag = storage.One()!.tag;
            counts[tag] = counts.GetValueOrDefault(tag) + 1;
        }
        var expected = weights.ToDictionary(w => w.Item1, w => w.Item2);
        // Compares with expected counts of 10000, 6000 and 4000. A tag that was never drawn has no
        // entry in counts, and GetValueOrDefault makes it weigh in as zero instead of throwing.
        double chi = expected.Sum(e => System.Math.Pow(counts.GetValueOrDefault(e.Key) - e.Value * draws, 2) / (e.Value * draws));
        // 2 degrees of freedom: 13.8 is the 0.1% point, so a correct draw fails about once in a thousand seeds.
        Assert.True(chi < 13.8, $"chi-square {chi:F2} for {string.Join(", ", counts.Select(c => c.Key + "=" + c.Value))}");
    }

    /// <summary>
    /// Covers repeated tags, a zero weight, weights that sum to 2.7 and weights that sum to only
    /// 0.003.
    /// </summary>
    public static TheoryData<SwitchingListAlgorithm, (string, double)[]> MalformedLists => new()
    {
        { SwitchingListAlgorithm.Weights, new[] { ("A", 0.5), ("A", 0.5), ("B", 0.0) } },
        { SwitchingListAlgorithm.Weights, new[] { ("A", 0.9), ("B", 0.9), ("C", 0.9) } },
        { SwitchingListAlgorithm.Weights, new[] { ("A", 0.001), ("B", 0.002) } },
        { SwitchingListAlgorithm.UniformDistribution, new[] { ("A", 1.0), ("A", 1.0), ("B", 1.0) } },
    };

    [Theory]
    [MemberData(nameof(MalformedLists))]
    public void A_malformed_list_still_gives_a_whole_pick(SwitchingListAlgorithm algorithm, (string, double)[] tags)
    {
        var lists = Lists(algorithm, StateWith(VorlinAppUILang.en, tags));
        var distinct = lists.ValidTags.Distinct().Count();
        // Ten is more than any row holds, so the pick is limited by the distinct valid tags; the
        // last check shows that no tag was repeated to reach that count.
        var pick = lists.Tags(10);
        Assert.Equal(distinct, pick.Count);
        Assert.Equal(distinct, pick.Select(b => b.AppTag).Distinct().Count());
    }

    [Theory]
    [InlineData(SwitchingListAlgorithm.Shifting)]
    [InlineData(SwitchingListAlgorithm.Weights)]
    [InlineData(SwitchingListAlgorithm.UniformDistribution)]
    public void A_shared_list_never_promotes_the_application_itself(SwitchingListAlgorithm algorithm)
    {
        // A list shared by every application names this one too, first and with the most weight.
        var lists = Lists(algorithm, StateWith(VorlinAppUILang.en, ("self", 0.6), ("A", 0.2), ("B", 0.2)));
        Assert.Equal(new[] { "A", "B" }, lists.ValidTags);
        Assert.Equal(new[] { "A", "B" }, lists.GetPromoTagsListForLanguage(VorlinAppUILang.en).Select(b => b.AppTag));
        for (int draw = 0; draw < 20; draw++)
        {
            // Without this, later rounds would get the cached pick back and test nothing new. The
            // result is sorted because the order of a random draw may differ.
            lists.ClearTags();
            Assert.Equal(new[] { "A", "B" }, lists.Tags(3).Select(b => b.AppTag).OrderBy(t => t));
        }
    }

    [Fact]
    public void An_unknown_algorithm_number_falls_back_to_shifting()
    {
        var state = StateWith(VorlinAppUILang.en, ("A", 1), ("B", 1));
        var lists = new PromoLists(state, BundlesFor("A", "B"), 9, () => 2);
        Assert.IsType<Shifter>(lists.Storage);
        // The same number that PromoLists tolerates is rejected by the factory, so code calling
        // Create directly must pass a defined algorithm.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => PriorityListStorages.Create((SwitchingListAlgorithm)9, lists, new System.Random(), 4));
    }

    [Fact]
    public void Everything_installed_promotes_nothing_now_and_keeps_the_weights()
    {
        var lists = Lists(SwitchingListAlgorithm.Shifting, StateWith(VorlinAppUILang.en, ("A", 0.6), ("B", 0.4)));
        // Installed after the lists were built: ValidTags follows the environment at each read,
        // while CurrentTags keeps 0.6 and 0.4, so B can come back once it is removed from the
        // device.
        env.Installed.UnionWith(new[] { "A", "B" });
        Assert.Empty(lists.ValidTags);
        Assert.Equal(new[] { 0.6, 0.4 }, lists.CurrentTags.Select(t => t.weight));
        env.Installed.Remove("B");
        Assert.Equal(new[] { "B" }, lists.ValidTags);
    }

    [Fact]
    public void A_language_without_a_list_takes_a_copy_of_the_standard_list_and_picks_are_cached()
    {
        // The only list is stored under none while the device language is en. The first pick adds
        // an en entry with the same three tags to the state.
        var lists = Lists(SwitchingListAlgorithm.Shifting, StateWith(VorlinAppUILang.none, ("A", 1), ("B", 1), ("C", 1)));
        var first = lists.Tags(10);
        Assert.Equal(new[] { "A", "B", "C" }, first.Select(b => b.AppTag));
        Assert.Same(first, lists.Tags(10));
        Assert.Contains(lists.State.CurrentUserTypeList!.languages!, e => e.language == VorlinAppUILang.en && e.tags!.Count == 3);
        lists.ClearTags();
        // Clearing must give a new list object even though nothing about the tags has changed.
        Assert.NotSame(first, lists.Tags(10));
    }
}
