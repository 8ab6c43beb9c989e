/*
 * Checks the real forms of the map with shipped content: the terms banner, the poll, the Bobun
 * pop-up, the cross banner and the parents' zone. The installer binds the services they take from
 * the container, with simple substitutes for downloads, game states and the survey window. Form
 * creates and initializes a form and counts its closings, and the tests compare that count after
 * each showing. The installer names must be set before the container is first used.
 */
using Common.Scripts.Modules.Survey;
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ParentZone;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Engine;
using Engine.Injection;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Map;

namespace Zoriri.FormsOrder.Tests;

/// <summary>What the map's forms take from the project container.</summary>
public sealed class MapFormsTestInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        Container.Bind<IRedefinedRemoteData>().FromInstance(FakeRemoteData.Current);
        Container.Bind<MeetingFormsHelper>().AsSingle();
        Container.Bind<IOrderableFormsController>().To<OrderableFormsController>().AsSingle();
        // The key is the one that the first terms test sets to 1 to stand for accepted terms.
        Container.Bind<IPrivacyBanner>().FromMethod(static _ => new PrivacyBanner(new PrivacyBannerFactory(new AssetProvider()), "VeskYamzo_PrivacyBannerPass")).AsSingle();
        Container.Bind<ISurveyFactory>().To<NoSurveyTemplates>().AsSingle();
        // The parents' zone's own services, as both editions bind them.
        Container.Bind<Zoriri.Infrastructure.StateMachine.IGameStateMachine>().To<Common.Scripts.Modules.ParentZone.Tests.StayingStates>().AsSingle();
        Container.Bind<Tiko.CrossPromotion.IAdditionalContentDownload>().FromInstance(new EveryRoomHere());
        Container.Bind<Tiko.CrossPromotion.WaitForDownloadPopUpFactory>().AsSingle();
        Container.Bind<SurveyEvents>().AsSingle();
        Container.Bind<Zoriri.Scripts.Legacy.MapGeneration.Icons.IIconsFactory>().To<Zoriri.Scripts.Legacy.MapGeneration.Icons.IconsFactory>().AsSingle();
        // AppState is a component, so it has to be added to a scene object and cannot simply be
        // constructed.
        Container.Bind<Tiko.ToolKit.State.AppState>().FromMethod(static _ => new SceneObject("AppState").AddComponent<Tiko.ToolKit.State.AppState>()).AsSingle();
    }

    /// <summary>
    /// Reports everything as loaded, so no form has to wait for a download.
    /// </summary>
    private sealed class EveryRoomHere : Tiko.CrossPromotion.IAdditionalContentDownload
    {
#pragma warning disable CS0067
        /// <summary>
        /// The interface requires these events, but nothing here raises them, hence the silenced
        /// warning.
        /// </summary>
        public event Action? StartedToLoad;
        public event Action? FinishedToLoad;
#pragma warning restore CS0067
        public float PercentComplete => 1f;
        public bool RemoteDataLoaded => true;
        public string ErrorText => "";
        public void Initialize() { }
        public bool IsGameReadyToLoad(string name) => true;
    }

    /// <summary>A factory whose remote type names no template: it refuses, as the real one does.</summary>
    private sealed class NoSurveyTemplates : ISurveyFactory
    {
        public SceneObject InstantiateSurvey() => throw new InvalidOperationException("No survey window template is named \"BaseSurvey\".");
        public SceneObject InstantiateSurvey(Transform parent) => InstantiateSurvey();
    }
}

public sealed class OrderableMapFormsTests : IDisposable
{
    private readonly FormsWorld world = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly ClientA analytics = new(new List<string>());
    /// <summary>
    /// The platform is static and one test changes it, so it is remembered here and put back in
    /// Dispose.
    /// </summary>
    private readonly RuntimePlatform platform = Application.Platform;
    /// <summary>
    /// Shared by all forms of a test, so the expected numbers add up from one form to the next.
    /// </summary>
    private int closed;

    public OrderableMapFormsTests()
    {
        AnalyticsServiceLocator.Register(analytics);
        AnalyticsServiceBootstrap.Configure();
        ProjectContext.InstallerNames = new() { nameof(MapFormsTestInstaller) };
    }

    public void Dispose()
    {
        Application.Platform = platform;
        content.Dispose();
        world.Dispose();
    }

    private T Form<T>() where T : IOrderableForm, new()
    {
        var form = new T();
        form.Initialize();
        form.OnClosed += () => closed++;
        return form;
    }

    /// <summary>
    /// Registers an empty scene, as only the load itself matters to the forms, and steps a frame
    /// after loading.
    /// </summary>
    private void LoadMap()
    {
        SceneManager.RegisterScene("ICONS", _ => { });
        SceneManager.LoadScene("ICONS");
        world.Host.Step();
    }

    [Fact]
    public void TheTermsAreAskedForOnTheFirstMapLoadAndCloseAtOnceWhenAccepted()
    {
        // Stored before the form exists, so the terms already count as accepted when it is shown.
        Zoriri.PlayerPrefs.SetInt("VeskYamzo_PrivacyBannerPass", 1);
        var controller = ProjectContext.Instance.Container.Resolve<IOrderableFormsController>();
        var terms = Form<OrderableTermsForm>();
        LoadMap();
        LoadMap();
        // Two loads leave one request. The controller's Initialize is not called here, and no
        // meeting group appears in the queue.
        Assert.Equal(new List<(FormType, bool)> { (FormType.TermsAndPrivacy, false) }, controller.Queue);

        terms.Show();
        Assert.Equal(1, closed);
        Assert.Empty(analytics.Sent);
    }

    [Fact]
    public void TheTermsShowTheBannerAndCloseWhenItIsAccepted()
    {
        Application.Platform = RuntimePlatform.Android;
        var terms = Form<OrderableTermsForm>();
        var scrollGame = new List<bool>();
        // Held in a variable so that the same delegate is added and later removed.
        Action<bool> heard = scrollGame.Add;
        Engine.Messaging.MessageBus.AddListener(ScrollMenuControll.StopScrollGameMessage, heard);
        terms.Show();
        var banner = EngineObject.FindObjectOfType<PrivacyBannerContainer>()!;
        // Removed before the banner is accepted, so the list holds only what showing it sent: a
        // single false.
        Engine.Messaging.MessageBus.RemoveListener(ScrollMenuControll.StopScrollGameMessage, heard);
        // The map must not scroll under the banner.
        Assert.NotNull(banner.GetComponent<ScrollEnableControl>());
        Assert.Equal(new[] { false }, scrollGame);
        // One showing sends the open event twice.
        Assert.Equal(new[] { "open", "open" }, analytics.Sent.ConvertAll(s => (string)s.Parameters!["action"]!));
        Assert.All(analytics.Sent, s => Assert.Equal("app_pu_terms", s.Event));
        // The form must stay open until the button is pressed, or the queue would go on beneath
        // the banner.
        Assert.Equal(0, closed);

        ((Common.Scripts.Modules.UiTools.PassPrivacyBanner)banner.AcceptButton!).OnMouseUpAsButtonMT();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void MeetingFormsThatAreNotDueDeclineAndFormsWithoutAWindowCloseAtOnce()
    {
        // A pop-up marked as watched is not due again.
        Zoriri.PlayerPrefs.SetInt(Tiko.CrossPromotion.Cartoons.BobunPopupWindow.WatchedKey, 1);
        Assert.False(Form<OrderableBobunPopupForm>().TryToShowInMeeting());

        FakeRemoteData.Current.GetSurvey = new Survey { EnablePoll = false };
        var poll = Form<OrderablePollForm>();
        Assert.False(poll.TryToShowInMeeting());
        // The same form now answers differently, so it reads the survey settings at each question
        // and does not keep them from Initialize.
        FakeRemoteData.Current.GetSurvey = new Survey();
        Assert.True(poll.TryToShowInMeeting());
        // The poll was due, but its factory throws, so it closes at once and still answers true.
        // The two forms that declined raised no closing, which is why the count is only 1.
        Assert.Equal(1, closed);

        // Without a promotion manager the gallery cannot open: the form closes, having reset the banner's counter.
        BannerIAPAndCrossController.CountGame();
        Form<OrderableBannerCrossForm>().Show();
        Assert.Equal(2, closed);
        Assert.Equal(0, BannerIAPAndCrossController.GamesSinceCrossBanner);

        Form<OrderableParentZoneForm>().Show();
        Assert.Equal(3, closed);
    }
}
