/*
 * Checks the promotion kit's small rules one at a time, mostly as tables of input and expected
 * result: bundle names, remote setting strings, stored preferences, storage labels, version
 * choice, country lists and retry delays. The host is made afresh for each case, because
 * preferences, settings and the clock are reached through static members. A second class drives
 * GalleryScroll directly with pointer events and hand-fed time steps, so its results depend on the
 * numbers passed in and not on real time.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class CrossKitTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A name reads as two leading words, tag, type, numbers and language. The version is the first
    /// two numbers and the revision is the second, so "7-3-1" gives "7-3" and 3, with the third
    /// number left out. With one number the revision is -1, and an unknown language such as "xx"
    /// gives none. An empty name gives empty parts and does not throw.
    /// </summary>
    [Theory]
    [InlineData("store-prefab-mytag-banner-2-1-de.zip", "mytag", "2-1", 1, VorlinAppUILang.de, "mytag-banner")]
    [InlineData("google-prefab-abc-ico-12-2-engb", "abc", "12-2", 2, VorlinAppUILang.enGB, "abc-ico")]
    [InlineData("google-prefab-abc-ico-7-xx", "abc", "7", -1, VorlinAppUILang.none, "abc-ico")]
    [InlineData("google-prefab-abc-ico-7-3-1", "abc", "7-3", 3, VorlinAppUILang.none, "abc-ico")]
    [InlineData("", "", "", -1, VorlinAppUILang.none, "")]
    public void Bundle_names_read_back_into_their_parts(string name, string tag, string code, int revision, VorlinAppUILang lang, string tagAndType)
    {
        Assert.Equal(tag, StringUtils.GetAppTag(name));
        Assert.Equal(code, StringUtils.GetBundleVersion(name));
        Assert.Equal(revision, StringUtils.GetBundleRevisionFromBundleName(name));
        Assert.Equal(lang, StringUtils.GetLangFromBundleName(name));
        Assert.Equal(tagAndType, StringUtils.GetAppTagAndBundleType(name));
    }

    /// <summary>
    /// The tag is lowered as well as the language, so "Berry" becomes "berry". The value 77 has no
    /// name in the enum and is written as its number, which keeps the name well formed.
    /// </summary>
    [Theory]
    [InlineData("abc", "12-2", VorlinAppUILang.enGB, "google-prefab-abc-ico-12-2-engb")]
    [InlineData("Berry", "1-2", VorlinAppUILang.ptBR, "google-prefab-berry-ico-1-2-ptbr")]
    [InlineData("abc", "1-1", (VorlinAppUILang)77, "google-prefab-abc-ico-1-1-77")]
    public void Bundle_names_are_made_lower_case_from_tag_code_and_language(string tag, string code, VorlinAppUILang lang, string expected)
    {
        var info = new AppBundleInfo { appTag = tag };
        Assert.Equal(expected, info.GetAssetBundleName("ico", code, lang));
    }

    [Fact]
    public void Key_value_strings_skip_what_is_no_pair_and_take_the_last_of_a_repeated_key()
    {
        // Spaces around key and value are trimmed. The empty piece, "x" without an equals sign and
        // "a=b=c" with two of them are dropped, and the later load=45 replaces 30.
        var parsed = CPRemoteSettings.ParseStringValue(" load = 30 ,delete=90,,x,a=b=c,load=45");
        Assert.Equal(new Dictionary<string, string> { ["load"] = "45", ["delete"] = "90" }, parsed);
        Assert.Empty(CPRemoteSettings.ParseStringValue(null));
        Assert.Equal((30, 90), CPRemoteSettings.LangLoadingDelays("load=30,delete=90", 60, 120));
        // A value that is no number leaves the passed default of 60, and the missing delete key
        // leaves 120.
        Assert.Equal((60, 120), CPRemoteSettings.LangLoadingDelays("load=abc", 60, 120));
    }

    [Theory]
    [InlineData("true", true, true)]
    [InlineData("FALSE", true, false)]
    [InlineData("1", true, true)]
    [InlineData("2", false, true)]
    [InlineData("", false, true)]
    public void Booleans_read_words_and_zero_or_one(string text, bool ok, bool value)
    {
        // Starting from true separates the two outcomes: "FALSE" must overwrite it, while the
        // refused "2" and the empty text must leave it as it was.
        bool result = true;
        Assert.Equal(ok, CPRemoteSettings.TryParseBool(text, ref result));
        Assert.Equal(value, result);
    }

    /// <summary>
    /// The two numbers are put in order, so "5-2" gives 2 to 5, and a single number serves as both
    /// ends. Refused text leaves the caller's interval untouched, which the starting pair of -1
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("5-2", true, 2f, 5f)]
    [InlineData("3", true, 3f, 3f)]
    [InlineData("1-2-3", false, -1f, -1f)]
    [InlineData("a-2", false, -1f, -1f)]
    public void Intervals_take_one_or_two_numbers(string text, bool ok, float min, float max)
    {
        var result = (-1f, -1f);
        Assert.Equal(ok, CPRemoteSettings.TryParseInterval(text, ref result));
        Assert.Equal((min, max), result);
    }

    /// <summary>
    /// The band is the loaded share rounded down to tens: 2 of 3 is 66.7 %, hence [60, 70). The
    /// lowest band is open at zero because exactly 0 % and 100 % have labels of their own. More
    /// loaded than started gives "unknown", also when nothing was started, while 0 of 0 gives null,
    /// meaning there is nothing to report.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "[60, 70)%")]
    [InlineData(10, 1, "[10, 20)%")]
    [InlineData(20, 1, "(0, 10)%")]
    [InlineData(1000, 999, "[90, 100)%")]
    [InlineData(4, 0, "0%")]
    [InlineData(4, 4, "100%")]
    [InlineData(0, 3, "unknown")]
    [InlineData(1, 2, "unknown")]
    [InlineData(0, 0, null)]
    public void The_success_rate_is_a_band_of_ten_and_more_loaded_than_started_is_unknown(int started, int loaded, string? label) =>
        Assert.Equal(label, CPBundleLoadingAnalytics.SuccessRateLabel(started, loaded));

    [Fact]
    public void The_previous_runs_rate_is_sent_once_and_resets_the_counters()
    {
        CPLocalPrefs.SetInt(CPBundleLoadingAnalytics.StartedCounter, 3);
        CPLocalPrefs.SetInt(CPBundleLoadingAnalytics.LoadedCounter, 2);
        Assert.Equal("[60, 70)%", CPBundleLoadingAnalytics.SendAnalyticsFromPreviousSession());
        // The fallback of -1 shows that the counter is stored as 0 and was not removed.
        Assert.Equal(0, CPLocalPrefs.GetInt(CPBundleLoadingAnalytics.StartedCounter, -1));
        // Both stored as 0: nothing to report, and the counters stay.
        Assert.Null(CPBundleLoadingAnalytics.SendAnalyticsFromPreviousSession());
        Assert.True(CPLocalPrefs.HasKey(CPBundleLoadingAnalytics.LoadedCounter));
    }

    /// <summary>
    /// A stored number decides by itself: "1" is true, and "0" or "2" is false even with a true
    /// fallback. The fallback counts when nothing is stored or when the text is no number, as with
    /// "x".
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("1", false, true)]
    [InlineData("0", true, false)]
    [InlineData("2", true, false)]
    [InlineData("x", true, true)]
    public void Stored_flags_are_true_only_for_a_stored_one(string? stored, bool fallback, bool expected)
    {
        // Written past CPLocalPrefs with the full key, so that texts SetBool would not produce can
        // be stored too.
        if (stored is not null) Tiko.ToolKit.Preferences.Local.LocalPrefs.SetBy(CPLocalPrefs.CreateKey("flag"), stored);
        Assert.Equal(expected, CPLocalPrefs.GetBool("flag", fallback));
    }

    [Fact]
    public void A_stored_flag_or_time_reads_back_and_any_stored_type_counts_as_present()
    {
        Assert.False(CPLocalPrefs.HasKey("seen"));
        CPLocalPrefs.SetBool("seen", true);
        Assert.True(CPLocalPrefs.GetBool("seen", false));
        // Shows the stored form: the key gets the prefix "vtk.cp." and true is kept as the text
        // "1". Changing either would lose the flags already on a device.
        Assert.Equal("1", Tiko.ToolKit.Preferences.Local.LocalPrefs.GetBy("vtk.cp.seen"));

        CPLocalPrefs.SetString("label", "text");
        Assert.True(CPLocalPrefs.HasKey("label"));

        var fallback = new DateTimeOffset(2001, 2, 3, 4, 5, 6, TimeSpan.Zero);
        Assert.Equal(fallback, CPLocalPrefs.GetTimeOffset("when", fallback));
        // The clock is set in local time while the expected value below is in UTC, so the test
        // holds in any time zone of the machine running it.
        Engine.External.DesktopClock.SetNow(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc).ToLocalTime());
        CPLocalPrefs.SetCurrentTimeOffset("when");
        Assert.True(CPLocalPrefs.HasKey("when"));
        var read = CPLocalPrefs.GetTimeOffset("when", fallback);
        // The stored time may lie up to a minute after the set moment, but not before it.
        Assert.InRange((read - new DateTimeOffset(2030, 5, 6, 7, 8, 9, TimeSpan.Zero)).TotalSeconds, 0, 60);

        // A damaged time is no time: the fallback, not "now".
        CPLocalPrefs.SetString("when", "yesterday");
        Assert.Equal(fallback, CPLocalPrefs.GetTimeOffset("when", fallback));
    }

    /// <summary>
    /// The region "gra" comes from the host name and the last part from the account after "AUTH_".
    /// An account belonging to the current brand gets that brand's label, and TIKO and TIKOOU share
    /// one. Any other is cut to five characters, so "zuvlernova0storage" under TIKO becomes
    /// "zuvle", while "abc" is short enough to stay whole.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppBrand.TIKO, "tiko0storage", "OVH_gra_Tiko")]
    [InlineData(VorlinAppBrand.TIKOOU, "tiko0storage", "OVH_gra_Tiko")]
    [InlineData(VorlinAppBrand.ZUVLERNOVA, "zuvlernova0storage", "OVH_gra_Lernova")]
    [InlineData(VorlinAppBrand.TIKO, "zuvlernova0storage", "OVH_gra_zuvle")]
    [InlineData(VorlinAppBrand.TIKO, "abc", "OVH_gra_abc")]
    public void The_brands_own_account_is_named_by_its_label_and_others_are_cut(VorlinAppBrand brand, string account, string label)
    {
        // The label depends on the brand, so the brand has to be set before the address is read.
        Tiko.ToolKit.Configuration.AppConfig.Init(brand);
        Assert.Equal(label, CrossStorageUtils.GetStorageTypeFromUrl("https://storage.gra.cloud.ovh.net/v1/AUTH_" + account + "/promo/x.json"));
    }

    /// <summary>
    /// The address comes from the settings here, not from an argument. The account "a1b2c3d4e5" is
    /// cut to "a1b2c"; a local or empty address does not have the expected form and gives "Unknown"
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://storage.sbg.cloud.ovh.net/v1/AUTH_a1b2c3d4e5/promo", "OVH_sbg_a1b2c")]
    [InlineData("http://127.0.0.1:8080/promo/", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_current_storage_is_named_from_the_promotion_storage_address(string root, string label)
    {
        Engine.External.DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, root);
        Assert.Equal(label, CrossStorageUtils.GetCurrentStorageType());
    }

    [Fact]
    public void A_bundle_that_gives_no_object_is_reported_as_an_unusable_failure()
    {
        var events = RecordedPromoEvents.Listen(CPAnalytics.LoadingBundlesEvent);
        CPBundleLoadingAnalytics.SendFailedProcessingAnalytics("google-prefab-souppot-ico-1-2-en", 2, "OVH_gra_Tiko");
        var sent = Assert.Single(events.Sent);
        // The leading "google-prefab-" is taken off, so the event carries the part from the tag
        // onwards.
        Assert.Equal("souppot-ico-1-2-en", sent["bundle"]);
        Assert.Equal("failure", sent["stage"]);
        Assert.Equal("unusable", sent["failureReason"]);
        Assert.Equal(2, sent["attempt"]);
        Assert.Equal("OVH_gra_Tiko", sent["server"]);
    }

    [Fact]
    public void A_logged_event_lists_each_parameter_on_its_own_line()
    {
        using var log = new Tiko.ToolKit.Remote.Tests.LogRecorder();
        RecordedPromoEvents.Listen("e");
        Assert.True(CPAnalytics.SendEvent("e", new Dictionary<string, object?> { ["stage"] = "rsRequest", ["attempt"] = 3 }, canLog: true));
        Assert.True(log.Has(Tiko.ToolKit.Logging.Core.LogLevel.Info,
            "custom event = 'e', 2 parameter(s): \n     * parameter = 'stage', value = 'rsRequest'\n     * parameter = 'attempt', value = '3'"));
    }

    /// <summary>
    /// Version parts compare as numbers, so 2.10.0 ranks above 2.3.0 and is the choice for
    /// application 3.0, though too high for 2.5.1. The list entries "2.3" and "abc" are passed over
    /// for not being three numbers, while the application's own version may have two or five parts.
    /// An unreadable one such as "1.x.0" gives an entry with an empty version, not null, so the
    /// result can be used without a check.
    /// </summary>
    [Theory]
    [InlineData("2.5.1", "2.3.0")]
    [InlineData("3.0", "2.10.0")]
    [InlineData("1.2.3.4.5", "1.0.0")]
    [InlineData("1.x.0", "")]
    public void The_active_version_is_the_highest_not_above_the_applications(string appVersion, string active)
    {
        var info = new AppBundleInfo
        {
            appTag = "abc",
            versions = new List<AppBundleVersionInfo>
            {
                new() { appVersion = "1.0.0", icoBundleCode = "1-1" },
                new() { appVersion = "2.3.0", icoBundleCode = "2-1" },
                new() { appVersion = "2.3", icoBundleCode = "bad" },
                new() { appVersion = "abc", icoBundleCode = "bad" },
                new() { appVersion = "2.10.0", icoBundleCode = "3-1" },
            },
        };
        Assert.Equal(active, info.FindActiveVersion(appVersion).appVersion);
    }

    /// <summary>
    /// The -1 is what GetBundleRevisionFromBundleName gives for a name without a revision, so such
    /// bundles are refused as well.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void Only_known_icon_revisions_are_supported(int revision, bool supported) =>
        Assert.Equal(supported, PromoBundleRevisions.IsRevisionSupported(revision));

    /// <summary>
    /// With "UN" in the list the other entries are exclusions: UN and RU together allow DE but not
    /// RU, and UN alone allows none of the countries tried. Without it the list is a limit: RU and
    /// XX allow RU and refuse DE, yet still let the country value UN through. The unknown code XX
    /// does no harm, and an empty list allows DE.
    /// </summary>
    [Theory]
    [InlineData(new[] { "UN" }, VorlinAppCountryCode.RU, false)]
    [InlineData(new[] { "UN" }, VorlinAppCountryCode.UN, false)]
    [InlineData(new[] { "UN", "RU" }, VorlinAppCountryCode.RU, false)]
    [InlineData(new[] { "UN", "RU" }, VorlinAppCountryCode.DE, true)]
    [InlineData(new[] { "UN", "RU" }, VorlinAppCountryCode.UN, true)]
    [InlineData(new[] { "RU", "XX" }, VorlinAppCountryCode.RU, true)]
    [InlineData(new[] { "RU", "XX" }, VorlinAppCountryCode.DE, false)]
    [InlineData(new[] { "RU", "XX" }, VorlinAppCountryCode.UN, true)]
    [InlineData(new string[0], VorlinAppCountryCode.DE, true)]
    public void Country_lists_limit_exclude_or_allow(string[] google, VorlinAppCountryCode country, bool available) =>
        Assert.Equal(available, new AppCountriesInfo { _tag = "a", _google = new List<string>(google) }.IsAvailableInCountry(country));

    /// <summary>
    /// The delay is the base doubled for each failure after the first: 300 at four failures is 300
    /// * 8 = 2400, and at five 4800 is cut to 3600. Forty failures must not overflow past that cap.
    /// A base of 0 is replaced by 300, and a base already above the cap, 7200, is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 300)]
    [InlineData(300, 2, 600)]
    [InlineData(300, 4, 2400)]
    [InlineData(300, 5, 3600)]
    [InlineData(300, 40, 3600)]
    [InlineData(0, 1, 300)]
    [InlineData(7200, 3, 7200)]
    public void Retries_back_off_by_doubling_up_to_a_cap(double baseSeconds, int failures, double delay) =>
        Assert.Equal(delay, CrossBackOff.Delay(baseSeconds, failures));

    /// <summary>
    /// The announced version is the last number of the file name. An empty tag drops its whole
    /// folder from the path, so no double slash is left.
    /// </summary>
    [Theory]
    [InlineData(5, "abc", "app-config/release/abc/google-crosspromostate-3-5.json")]
    [InlineData(7, "", "app-config/release/google-crosspromostate-3-7.json")]
    public void State_versions_are_fetched_from_the_tagged_or_shared_folder(int version, string tag, string path) =>
        Assert.Equal(path, State.BuildRemoteABUri(version, tag));
}

/// <summary>
/// Needs no host: the tests call Update with their own time steps. Loops that wait for a move stop
/// after 600 steps, so a move that never ends fails an assertion and does not hang the run.
/// </summary>
public sealed class GalleryScrollTests
{
    /// <summary>
    /// The row's cell count, width divided by height, goes to a near even number. 1000 / 180 is
    /// 5.56, so 6 cells of 166.67; exactly 5 goes down to 4 cells of 250; 1.11 goes up to 2 cells
    /// of 500. A height of zero returns zero and is not divided by.
    /// </summary>
    [Theory]
    [InlineData(1000f, 180f, 166.6667f)]
    [InlineData(1000f, 200f, 250f)]
    [InlineData(1000f, 900f, 500f)]
    [InlineData(1000f, 0f, 0f)]
    public void The_icon_row_is_snapped_to_an_even_number_of_whole_cells(float width, float raw, float snapped) =>
        Assert.Equal(snapped, GalleryLayout.SnapRowHeight(width, raw), 3);

    [Fact]
    public void A_fling_faster_than_the_limit_moves_as_if_at_the_limit_and_stops_at_the_end()
    {
        var scroll = new GalleryScroll(5, 0);
        Assert.True(scroll.PointerDown(0f, 1f / 100f, inBannerArea: false));
        scroll.PointerMove(-10f, 1f / 60f);
        // At 1/100 cell per unit these 390 units are 3.9 cells in a sixtieth of a second, or 234
        // cells per second, which the limit must cut.
        scroll.PointerMove(-400f, 1f / 60f);
        Assert.False(scroll.PointerUp());
        Assert.Equal(ScrollRoutine.Deceleration, scroll.Routine);
        Assert.Equal(scroll.SwipeSpeedLimit, scroll.Speed);
        for (int i = 0; i < 600 && scroll.Routine != ScrollRoutine.None; i++) scroll.Update(1f / 60f);
        Assert.Equal(4, scroll.Index);
        Assert.Equal(0f, scroll.Offset);
    }

    /// <summary>
    /// A slow swipe of 0.1 cells falls back and one of 0.2 moves on; 0.05 cells is enough at 2
    /// cells per second. The negative row pulls towards a neighbour before the first item, so it
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(0.2f, 0f, 1)]
    [InlineData(0.05f, 2f, 1)]
    [InlineData(-0.2f, 0f, 0)]
    public void A_banner_swipe_moves_to_the_neighbour_by_distance_or_speed(float cells, float speedCells, int expected)
    {
        var scroll = new GalleryScroll(3, 0);
        scroll.PointerDown(0f, 1f, inBannerArea: true);
        float dt = speedCells > 0 ? cells / speedCells : 1f;
        // This move only gets over the drag threshold and does not count towards the swipe. At one
        // cell per unit it would otherwise carry even the 0.1 row to the next banner.
        scroll.PointerMove(-(scroll.ScrollDragThreshold + 1f), 1f);
        scroll.PointerMove(-(scroll.ScrollDragThreshold + 1f) - cells, dt);
        scroll.PointerUp();
        for (int i = 0; i < 600 && scroll.Routine != ScrollRoutine.None; i++) scroll.Update(1f / 60f);
        Assert.Equal(expected, scroll.Index);
    }

    [Fact]
    public void A_tap_is_no_drag_and_a_step_is_refused_while_another_runs()
    {
        var scroll = new GalleryScroll(3, 1);
        scroll.PointerDown(100f, 0.01f, inBannerArea: false);
        // Three units stay under the drag threshold, so the release below counts as a tap and
        // returns true.
        scroll.PointerMove(103f, 1f / 60f);
        Assert.True(scroll.PointerUp());
        Assert.Equal(1, scroll.Index);
        Assert.True(scroll.Step(+1));
        Assert.False(scroll.StepTo(0));
        for (int i = 0; i < 600 && scroll.Routine != ScrollRoutine.None; i++) scroll.Update(1f / 60f);
        Assert.Equal(2, scroll.Index);
        // Index 2 is the last of three, and without InfiniteScroll there is nowhere further to
        // step.
        Assert.False(scroll.Step(+1));
    }

    /// <summary>
    /// With five items, 4 to 0 is one step forward against four back, and 1 to 3 is two forward
    /// against three back.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1)]
    [InlineData(0, 4, -1)]
    [InlineData(1, 3, 1)]
    [InlineData(3, 1, -1)]
    public void The_endless_list_steps_the_shorter_way_round(int from, int to, int direction)
    {
        var scroll = new GalleryScroll(5, from) { InfiniteScroll = true };
        Assert.Equal(direction, scroll.Direction(from, to));
        Assert.True(scroll.StepTo(to));
        // A step of no time starts the move without advancing it. The index is already the target
        // then, and the offset points back to where the row stood, hence the sign opposite to the
        // direction.
        scroll.Update(0f);
        // The row starts one way or the other from where it stood: never more than half the list away.
        Assert.Equal(to, scroll.Index);
        Assert.InRange(MathF.Abs(scroll.Offset), 0f, 2.5f);
        Assert.Equal(-direction, MathF.Sign(scroll.Offset));
    }

    /// <summary>
    /// With a period of 7 seconds, six seconds bring no move. The step then restarts the count, so
    /// the next six bring none either, and the two after them pass the seventh second. Direction 0
    /// or a negative period turns the movement off.
    /// </summary>
    [Theory]
    [InlineData(1, 7f, 1)]
    [InlineData(-1, 7f, -1)]
    [InlineData(0, 7f, 0)]
    [InlineData(1, -1f, 0)]
    public void Left_alone_the_gallery_moves_by_itself_and_scrolling_puts_that_off(int autoDirection, float period, int expected)
    {
        var scroll = new GalleryScroll(3, 1) { AutoMoveDirection = autoDirection, AutoMovePeriod = period };
        var moves = new List<int>();
        int attention = 0;
        scroll.AutoMove += moves.Add;
        scroll.ArrowsAttention += () => attention++;
        for (int i = 0; i < 6 * 60; i++) scroll.Update(1f / 60f);
        Assert.Empty(moves);
        // A step at six seconds pushes the move back by a full period.
        Assert.True(scroll.Step(+1));
        for (int i = 0; i < 6 * 60; i++) scroll.Update(1f / 60f);
        Assert.Empty(moves);
        for (int i = 0; i < 2 * 60; i++) scroll.Update(1f / 60f);
        Assert.Equal(expected == 0 ? Array.Empty<int>() : new[] { expected }, moves);
        Assert.Equal(2, attention);
    }

    // A tap during the settling move leaves the row where the finger stopped it, off its item.
    private static GalleryScroll RestingOffItem(Func<float, float> relaxation)
    {
        var scroll = new GalleryScroll(5, 2) { RelaxationCurve = relaxation };
        scroll.PointerDown(0f, 1f / 100f, inBannerArea: false);
        scroll.PointerMove(-(scroll.ScrollDragThreshold + 1f), 1f);
        // Thirty units at 1/100 are 0.3 cells, spread over a whole second so that the release
        // settles the row and does not fling it. Two short updates later the new touch stops it
        // with most of that distance left.
        scroll.PointerMove(-(scroll.ScrollDragThreshold + 1f) - 30f, 1f);
        scroll.PointerUp();
        scroll.Update(1f / 60f);
        scroll.Update(1f / 60f);
        scroll.PointerDown(0f, 1f / 100f, inBannerArea: false);
        Assert.True(scroll.PointerUp());
        Assert.Equal(ScrollRoutine.None, scroll.Routine);
        return scroll;
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void A_resting_row_relaxes_onto_its_item_at_the_speed_its_curve_gives_for_the_distance(float dt)
    {
        var curve = BannerGalleryOptions.CreateInstance<BannerGalleryOptions>().IconRelaxationCurve;
        var scroll = RestingOffItem(curve.Evaluate);
        float before = scroll.Offset;
        Assert.InRange(before, 0.2f, 0.35f);
        // From an offset of 0.3 the speed is 0.75 + 3.25 * 0.3 = 1.725 cells per second, so 0.01
        // seconds should leave about 0.283.
        scroll.Update(dt);
        // Linear from 0.75 cells per second at the item to 4 at one cell away.
        Assert.Equal(before - dt * (0.75f + 3.25f * before), scroll.Offset, 4);
        // Ten seconds would carry the row far past its item; it has to stop exactly on it.
        scroll.Update(10f);
        Assert.Equal(0f, scroll.Offset);
        Assert.Equal(2, scroll.Index);
    }

    [Fact]
    public void A_relaxation_curve_below_zero_leaves_the_row_where_it_is()
    {
        // A negative speed would push the row away from its item, so it has to count as no
        // movement.
        var scroll = RestingOffItem(_ => -2f);
        float before = scroll.Offset;
        scroll.Update(1f);
        Assert.Equal(before, scroll.Offset);
    }

    /// <summary>
    /// After a quarter of the step the glow is at 0.25, not 0.5, so it fades faster than evenly. It
    /// is gone at the half and full again once the next icon has settled. A gallery without items
    /// has no glow.
    /// </summary>
    [Fact]
    public void The_back_glow_shows_on_an_icon_and_fades_out_half_way_through_a_step()
    {
        var scroll = new GalleryScroll(3, 0);
        Assert.Equal(1f, scroll.GlowOpacity);
        Assert.True(scroll.Step(+1));
        scroll.Update(scroll.ScrollDuration / 4f);
        Assert.Equal(0.25f, scroll.GlowOpacity, 3);
        scroll.Update(scroll.ScrollDuration / 4f);
        Assert.Equal(0f, scroll.GlowOpacity, 3);
        scroll.Update(scroll.ScrollDuration);
        Assert.Equal(1f, scroll.GlowOpacity, 3);
        Assert.Equal(0f, new GalleryScroll(0).GlowOpacity);
    }
}
