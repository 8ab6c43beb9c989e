/*
 * Runs AndroidInstallReferrerService against a scripted plugin and checks which record it builds,
 * what it stores and when it stops asking. The plugin is installed before a service exists;
 * starting a service then connects and polls as the host steps. PlayerPrefsStore carries the
 * result from one start to the next within a test, so a stored value, even an empty one, keeps the
 * next service from connecting again.
 */
using System;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Testing;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class AndroidInstallReferrerServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FakeReferrer plugin = new();

    public AndroidInstallReferrerServiceTests() => DesktopServices.InstallReferrer = plugin;

    public void Dispose() => host.Dispose();

    private sealed class FakeReferrer : IInstallReferrer
    {
        public int Connects, DoneReads;
        public int AnswerAfterReads = 1;
        public string Fail = "", Link = "";
        public long Click, Install;
        public bool ThrowOnInstallTime;

        public void ConnectToService() => Connects++;

        /// <summary>
        /// Reading this property has a side effect: it counts the poll, and the answer turns true
        /// at read number AnswerAfterReads. Tests must not read it themselves, or the counts shift.
        /// </summary>
        public bool IsDone => ++DoneReads >= AnswerAfterReads;

        public string FailReason => Fail;

        public string ReferrerLink => Link;

        public long ReferrerClickTime => Click;

        public long ReferrerInstallTime => ThrowOnInstallTime ? throw new InvalidOperationException("field gone") : Install;
    }

    /// <summary>A new run: the service made afresh reads what the previous one stored.</summary>
    private AndroidInstallReferrerService StartService()
    {
        var existing = AndroidInstallReferrerService.Instance;
        // Without the immediate destruction, the next read of Instance would return the old
        // service with its record still in memory. The single step afterwards is enough for the
        // connection and the first poll.
        if (existing.IsAlive()) EngineObject.DestroyImmediate(existing!.SceneObject);
        var service = AndroidInstallReferrerService.Instance!;
        host.Step();
        return service;
    }

    /// <summary>
    /// The fallback text tells a missing key from a stored empty string, which means that the
    /// question was already asked.
    /// </summary>
    private static string Stored => PlayerPrefsStore.GetString(AndroidInstallReferrerService.PrefsKey, "<absent>");

    [Fact]
    public void A_campaign_link_gives_a_record_that_is_stored_and_read_back_at_the_next_start()
    {
        plugin.Link = "utm_source=abc&utm_medium=cpc&utm_campaign=spring";
        plugin.Click = 86400;
        var service = StartService();

        var info = service.ReferrerInfo!;
        Assert.Equal(("abc", "cpc", "spring"), (info.Source, info.Medium, info.Campaign));
        Assert.Null(info.Term);
        Assert.Null(info.Content);
        // Times are seconds since 1970 in UTC, so 86400 is one day later. A time of 0, as for the
        // install here, becomes null.
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), info.ClickTime);
        Assert.Null(info.InstallTime);
        // Missing parts are null in the record but empty in the stored text, and the times are not
        // stored.
        Assert.Equal("{\"Source\":\"abc\",\"Medium\":\"cpc\",\"Campaign\":\"spring\",\"Term\":\"\",\"Content\":\"\"}", Stored);

        // The stored record is not overwritten at the end of the sequence, so the next start finds it.
        host.StepSeconds(7f);
        var next = StartService();
        Assert.True(next.IsInited);
        Assert.Equal("spring", next.ReferrerInfo!.Campaign);
        Assert.Equal(1, plugin.Connects);
    }

    /// <summary>
    /// An organic install and a link without parameters give no record. The last row does give one:
    /// its value ends at the second equals sign, keys are case-sensitive, and a key without a value
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData("utm_source=google-play&utm_medium=organic", "")]
    [InlineData("no parameters at all", "")]
    [InlineData("utm_source=a=b&UTM_MEDIUM=x&utm_medium", "a")]
    public void Links_without_a_campaign_store_the_empty_text(string link, string expectedSource)
    {
        plugin.Link = link;
        var service = StartService();
        if (expectedSource.Length == 0)
        {
            Assert.Null(service.ReferrerInfo);
            Assert.Equal("", Stored);
        }
        else
        {
            Assert.Equal(expectedSource, service.ReferrerInfo!.Source);
            Assert.Null(service.ReferrerInfo.Medium);
        }
    }

    [Fact]
    public void A_silent_plugin_is_polled_six_times_over_five_seconds_then_the_empty_text_is_stored()
    {
        // The plugin never answers, so the first poll happens at the start and five more follow.
        // Nothing is stored while polling is still going on, and the count stays at 6 after giving
        // up.
        plugin.AnswerAfterReads = int.MaxValue;
        StartService();
        Assert.Equal(1, plugin.DoneReads);
        Assert.False(PlayerPrefsStore.HasKey(AndroidInstallReferrerService.PrefsKey));
        host.StepSeconds(6f);
        Assert.Equal(6, plugin.DoneReads);
        Assert.Equal("", Stored);
        host.StepSeconds(3f);
        Assert.Equal(6, plugin.DoneReads);
    }

    [Fact]
    public void A_failure_reason_or_a_field_that_cannot_be_read_leaves_no_record()
    {
        plugin.Fail = "SERVICE_UNAVAILABLE";
        plugin.Link = "utm_source=abc";
        var failed = StartService();
        Assert.Null(failed.ReferrerInfo);
        Assert.Equal("", Stored);

        // The failed start stored the empty text, so the key must go or the second start would not
        // ask the plugin at all.
        PlayerPrefsStore.DeleteKey(AndroidInstallReferrerService.PrefsKey);
        plugin.Fail = "";
        plugin.Install = 100;
        plugin.ThrowOnInstallTime = true;
        var partial = StartService();
        // The link and the click time were read before the failure; the install time counts as 0.
        Assert.Equal("abc", partial.ReferrerInfo!.Source);
        Assert.Null(partial.ReferrerInfo.InstallTime);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    public void A_stored_empty_or_unreadable_text_counts_as_asked_before(string stored)
    {
        PlayerPrefsStore.SetString(AndroidInstallReferrerService.PrefsKey, stored);
        var service = StartService();
        // A further Init call must not start a connection either.
        service.Init();
        Assert.True(service.IsInited);
        Assert.Null(service.ReferrerInfo);
        Assert.Equal(0, plugin.Connects);
    }
}
