/*
 * Checks how the promotion's state controller reports versions, builds the list of promoted
 * applications for a language and takes over a newly announced state. The constructor puts a fake
 * device, a test server and hand-made state and bundle documents in place first, because the
 * controller and manager read them through static access points. Tests then change the device or
 * announce a version, and judge the outcome by the returned lists, the recorded events, the log
 * and the shared state.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class CrossPromoStateControllerTests : IDisposable
{
    /// <summary>A device on which the test decides what is installed and what this country offers.</summary>
    private sealed class Device : ICrossEnvironment
    {
        public VorlinAppUILang CurrentLanguage => VorlinAppUILang.en;
        public string OwnTag => "self";
        public string AppVersion => "1.0.0";
        /// <summary>
        /// Both sets start empty, so every application counts as not installed and as available
        /// until a test adds its tag.
        /// </summary>
        public HashSet<string> Installed { get; } = new();
        public HashSet<string> NotInCountry { get; } = new();
        public bool IsInstalled(string tag) => Installed.Contains(tag);
        public bool IsAvailableInCountry(string tag) => !NotInCountry.Contains(tag);
        public bool IsKnownApp(string tag) => true;
        public bool HasPlatformEntry(string tag) => true;
    }

    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly Device device = new();
    private readonly RecordedPromoEvents events;

    public CrossPromoStateControllerTests()
    {
        CrossEnvironment.Current = device;
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        events = RecordedPromoEvents.Listen(CPAnalytics.LoadingConfigEvent);
        // The only list is filed under the language none, yet it serves requests for en and de
        // alike. Berry appears twice so that a test can see the duplicate dropped.
        StateProvider.Use(new State
        {
            codeVersion = 7,
            priorities = new List<UserTypeList>
            {
                new() { languages = new List<PriorityListEntry> { new() { language = VorlinAppUILang.none, tags = new List<TagInfo> { new("berry", 0.4), new("soup", 0.3), new("berry", 0.2), new("toast", 0.1) } } } },
            },
        });
        StateProvider.Use(new Bundles
        {
            bundles = new[] { "berry", "soup", "toast" }.Select(t => new AppBundleInfo
            {
                appTag = t,
                versions = new List<AppBundleVersionInfo> { new() { appVersion = "0.0.0", icoBundleCode = "1-2", bannerBundleCode = "1-2", languages = new List<VorlinAppUILang> { VorlinAppUILang.en, VorlinAppUILang.de } } },
            }).ToList(),
        });
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Keeps the order of sending and skips events without the parameter, so comparing with a
    /// one-element array also proves that the value went out just once.
    /// </summary>
    private List<object?> Sent(string parameter) => events.Sent.Where(e => e.ContainsKey(parameter)).Select(e => e[parameter]).ToList();

    [Fact]
    public void The_controller_starts_by_reporting_the_saved_version()
    {
        var controller = CrossPromoStateController.Run();
        Assert.Same(controller, CrossPromoStateController.Run());
        Assert.Equal(CrossPromoStateController.ObjectName, controller.SceneObject.Name);
        // Run was called twice above, but the saved version is reported once.
        Assert.Equal(new object?[] { 7 }, Sent("configSavedVersion"));
    }

    [Fact]
    public void A_language_keeps_its_first_list_less_what_was_installed_since_and_each_application_once()
    {
        using var log = new LogRecorder();
        device.NotInCountry.Add("toast");
        var controller = CrossPromoStateController.Run();
        // Of berry, soup, berry, toast, the second berry goes as a duplicate and toast as
        // unavailable in the country.
        Assert.Equal(new[] { "berry", "soup" }, controller.GetPromoAppList(VorlinAppUILang.en).Select(b => b.AppTag));

        device.Installed.Add("soup");
        device.NotInCountry.Clear();
        // Soup drops out because it is now installed. Toast is available again but stays out,
        // since the list for en was settled at its first request.
        Assert.Equal(new[] { "berry" }, controller.GetPromoAppList(VorlinAppUILang.en).Select(b => b.AppTag));
        // Another language is its own first request; the used version still goes out once in the run.
        Assert.Equal(new[] { "berry", "toast" }, controller.GetPromoAppList(VorlinAppUILang.de).Select(b => b.AppTag));
        Assert.Equal(new object?[] { 7 }, Sent("configUsedVersion"));
        // Three requests were made but for two languages, hence two lines.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Info && l.Message.Contains("using v 7 in bundle loading.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_downloaded_state_becomes_the_current_one_for_the_manager_too()
    {
        // The body says version 2 but is served at the address for version 9; the announced number
        // must win, as the check for 9 below shows.
        server.Files[State.BuildRemoteABUri(9, "self")] = Encoding.UTF8.GetBytes("{\"_codeVersion\":2}");
        var manager = CrossManager.Create(new PromoSettings());
        host.Step();
        // Held so that the end of the test can tell that the manager built new lists rather than
        // keeping these.
        var lists = manager.Lists;
        State? relayed = null;
        // Subscribed before the announcement so that the update cannot be missed.
        CrossPromoStateController.CrossPromoStateUpdated += s => relayed = s;
        CrossPromoStateController.Instance!.StateUpdater.Announce(9);
        host.WaitFor(() => relayed is not null, 60);

        Assert.Equal(9, relayed!.codeVersion);
        Assert.Same(relayed, StateProvider.State);
        Assert.Same(relayed, manager.StateDocument);
        Assert.NotSame(lists, manager.Lists);
    }
}
