/*
 * Tests when the privacy banner appears, when it only reports that it is finished, and what
 * acceptance leaves behind. Each banner from the Banner helper writes its events to one list,
 * while a fake analytics client keeps what was sent. Acceptance lives in stored preferences, so a
 * second banner object with the same key stands for a later start of the program. Platform and
 * identifier are global to the process and are put back after each test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Common.Scripts.Modules.PrivacyBanner.Services.Tests;

public sealed class PrivacyBannerTests : IDisposable
{
    private const string Key = "VeskYamzo_PrivacyBannerPass";
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly ClientA analytics = new(new List<string>());
    private readonly List<string> heard = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the platform as it was
    /// before the switch to Android.
    /// </summary>
    private readonly RuntimePlatform platform = Application.Platform;
    private readonly string identifier = Application.Identifier;

    public PrivacyBannerTests()
    {
        // The fake client is registered before the bootstrap configures analytics, so that the
        // banner's events end up in it.
        AnalyticsServiceLocator.Register(analytics);
        AnalyticsServiceBootstrap.Configure();
        Application.Platform = RuntimePlatform.Android;
    }

    public void Dispose()
    {
        Application.Platform = platform;
        Application.Identifier = identifier;
        content.Dispose();
        host.Dispose();
    }

    private PrivacyBanner Banner(IPrivacyBannerFactory? factory = null)
    {
        var banner = new PrivacyBanner(factory ?? new PrivacyBannerFactory(new AssetProvider()), Key);
        banner.Showed += b => heard.Add("showed " + b.Name);
        banner.Finish += () => heard.Add("finish");
        return banner;
    }

    /// <summary>
    /// Gives the action of each terms event in the order sent. An event without an action would
    /// throw here and fail the test.
    /// </summary>
    private List<string> Terms() => analytics.Sent.FindAll(s => s.Event == "app_pu_terms").ConvertAll(s => (string)s.Parameters!["action"]!);

    [Fact]
    public void AFreshInstallShowsTheBannerUntilItIsAcceptedAndNeverAgain()
    {
        var banner = Banner();
        banner.Show();
        Assert.Equal(new[] { "showed PrivacyBanner(Clone)" }, heard);
        Assert.Equal(new[] { "open" }, Terms());
        var accept = EngineObject.FindObjectOfType<Common.Scripts.Modules.UiTools.PassPrivacyBanner>()!;

        // Pressing and releasing only change the button's size, to 1.1 and back to 1. Acceptance
        // needs the separate as-button call below, so the banner is still up after the release.
        accept.OnMouseDownMT();
        Assert.Equal(new Vector3(1.1f), accept.Transform.LocalScale);
        accept.OnMouseUpMT();
        Assert.Equal(Vector3.One, accept.Transform.LocalScale);
        Assert.True(banner.IsShown);

        accept.OnMouseUpAsButtonMT();
        // A frame is run before the lookup, so that a removal put off to the end of the frame has
        // taken place.
        host.Step();
        Assert.Equal(new[] { "open", "agree" }, Terms());
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(Key));
        Assert.False(banner.IsShown);
        Assert.Null(EngineObject.FindObjectOfType<Common.Scripts.Modules.UiTools.PassPrivacyBanner>());

        // A new banner finds the stored acceptance: it adds a second finish, shows nothing and
        // sends no third terms event.
        Banner().Show();
        Assert.Equal(new[] { "showed PrivacyBanner(Clone)", "finish", "finish" }, heard);
        Assert.Equal(2, Terms().Count);
    }

    [Theory]
    [InlineData("legacy")]
    [InlineData("desktop")]
    [InlineData("remote off")]
    [InlineData("pass button")]
    public void AnAcceptedOrDisabledBannerOnlyFinishesButCanBeForced(string why)
    {
        // Each case sets up one reason not to show the banner and leaves the others out, so each
        // reason must be enough alone.
        if (why == "legacy") PlayerPrefsStore.SetInt(PrivacyBanner.LegacyAcceptedKey, 1);
        if (why == "pass button")
        {
            // The first edition's identifier, whose prefix is not in the service's key.
            Application.Identifier = "com.yamzo.first";
            var pass = new SceneObject("Accept").AddComponent<Common.Scripts.Modules.UiTools.PassPrivacyBanner>();
            pass.OnMouseUpAsButtonMT();
            // Pressing the button sends a terms event itself. It is dropped here so that the empty
            // check below speaks for the banner alone.
            analytics.Sent.Clear();
        }
        if (why == "desktop") Application.Platform = RuntimePlatform.LinuxPlayer;
        if (why == "remote off")
        {
            var remote = new ScriptedClient(Source.CloudRemoteConfig, ("app_pu_enablePrivacyBanner", "false"));
            RemoteConfigServiceLocator.Register(remote);
            RemoteConfig.Initialize();
            remote.Report(ProviderState.Initialized);
        }
        var banner = Banner();
        banner.Show();
        Assert.Equal(new[] { "finish" }, heard);
        Assert.Empty(Terms());

        banner.ForceShow();
        // The second forced call reports again but must not stack a second banner: two showed
        // events, one container.
        banner.ForceShow();
        Assert.Equal(new[] { "finish", "showed PrivacyBanner(Clone)", "showed PrivacyBanner(Clone)" }, heard);
        Assert.Single(EngineObject.FindObjectsOfType<PrivacyBannerContainer>());
    }

    [Fact]
    public void AMissingTemplateFinishesAtOnce()
    {
        var banner = Banner(new MissingTemplate());
        banner.Show();
        Assert.Equal(new[] { "finish" }, heard);
        Assert.False(banner.IsShown);
    }

    private sealed class MissingTemplate : IPrivacyBannerFactory
    {
        public SceneObject? Create() => null;
    }
}
