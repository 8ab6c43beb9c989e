using System;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Yamzo.Tests.Wiring;

/// <summary>Each edition's project container, built from its shipped installers as the program builds it, gives every
/// object the start leads to; a binding lost from the installers stops the start with an error that names it.</summary>
public sealed class ShippedContainersTests : IDisposable
{
    private readonly string previousContent = Application.ContentPath;
    private EngineTestHost? host;

    public void Dispose()
    {
        host?.Dispose();
        Application.ContentPath = previousContent;
    }

    private DiContainer Project(string edition, params string[] testInstallers)
    {
        Graphics.Device = new NullGraphicsDevice(960, 540);
        var content = ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        var build = BuildConfig.Load(content)[edition];
        Application.Identifier = build.Identifier;
        SceneManager.Source = new ContentSceneSource(content);
        SceneManager.SetBuildList(build.Scenes);
        host = new EngineTestHost();
        ProjectContext.InstallerNames = new(build.Installers);
        ProjectContext.InstallerNames.AddRange(testInstallers);
        return ProjectContext.Instance.Container;
    }

    // What the program asks the project container for when it starts: the state machine and its states (each state
    // brings the services its steps use), and the second edition's application object.
    public static TheoryData<string, Type[]> EntryPoints => new()
    {
        { "first", new[] { typeof(Zoriri.Infrastructure.StateMachine.IGameStateMachine), typeof(Zoriri.Infrastructure.StateMachine.IStatesFactory),
            typeof(Zoriri.Infrastructure.StateMachine.ServicesInitializer) } },
        { "second", new[] { typeof(Zoriri.Infrastructure.StateMachine.IGameStateMachine), typeof(Zoriri.Infrastructure.StateMachine.IStatesFactory),
            typeof(LegacyScripts.Lifecycle.IApplicationLifecycle), typeof(GameServicesInitializer.ServicesInitializer) } },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void EveryEntryPointResolvesFromTheShippedInstallers(string edition, Type[] entryPoints)
    {
        var container = Project(edition);
        foreach (var entry in entryPoints) Assert.NotNull(container.Resolve(entry));
    }

    // Collaborators of the second edition's boot (the services it starts) and of its states (start screen, map, game),
    // each taken from the shipped container in turn.
    public static TheoryData<Type> SecondEditionCollaborators => new()
    {
        typeof(LegacyScripts.Meeting.IMeetingContainer),
        typeof(Common.Scripts.Modules.PrivacyBanner.Services.IPrivacyBanner),
        typeof(Tiko.CrossPromotion.ICrossPromoIconSpawner),
        typeof(Zoriri.Data.IFavouriteGames),
        typeof(Zoriri.Infrastructure.Analytics.MiniGameStartAnalyticsSender),
        typeof(Zoriri.Infrastructure.RemoteDocuments.RemoteDataInitialize),
        typeof(Common.Scripts.Modules.VoicePrompts.Scripts.IVoicePrompt),
        typeof(Tiko.CrossPromotion.IAdditionalContentDownload),
        typeof(global::Analytics.IApplicationAnalytics),
    };

    [Theory]
    [MemberData(nameof(SecondEditionCollaborators))]
    public void ALostBindingStopsTheStartWithAnErrorNamingIt(Type lost)
    {
        var container = Project("second");
        Assert.True(container.Unbind(lost));
        // The program's first ask: the state machine, whose states bring everything else.
        var error = Assert.Throws<InjectionException>(() => container.Resolve<Zoriri.Infrastructure.StateMachine.IGameStateMachine>());
        Assert.Contains($"Unable to resolve {lost.Name} ", error.Message);
        Assert.Contains("nothing is bound to it", error.Message);
    }

    // Services that take every collaborator from the container, with no static or home-made stand-in: each edition's
    // shipped installers give them all.
    public static TheoryData<string, Type> ServicesWithoutStandIns => new()
    {
        { "first", typeof(Common.Scripts.Modules.KidsAssistance.Code.AssistanceVoiceActing) },
        { "first", typeof(Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender) },
        { "first", typeof(Zoriri.Infrastructure.LocalNotification.NotificationManager) },
        { "second", typeof(LegacyScripts.Meeting.IMeetingSettingsSource) },
        { "second", typeof(LegacyScripts.Map.Services.IGameCollectionSettingsReader) },
        { "second", typeof(LegacyScripts.Map.Services.IGameRangeCollections) },
    };

    [Theory]
    [MemberData(nameof(ServicesWithoutStandIns))]
    public void EachServiceWithoutAStandInResolvesFromTheShippedInstallers(string edition, Type service) =>
        Assert.NotNull(Project(edition).Resolve(service));

    // The parents' assistant reports through the project's one analytics service.
    [Fact]
    public void TheAssistantsAnalyticsGoToTheProjectsOneService()
    {
        var container = Project("first", nameof(RecordedAnalyticsInstaller));
        container.Resolve<Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender>().OnAssistanceOpened("Map", "Cat");
        var sentEvent = Assert.Single(RecordedAnalyticsInstaller.Sent.Events);
        Assert.Equal("Map", sentEvent.Parameters["source"]);
    }
}

/// <summary>After the shipped installers: the project's analytics service replaced by one that writes events down.</summary>
internal sealed class RecordedAnalyticsInstaller : Installer
{
    public static Yamzo.Tests.Parents.RecordingAnalytics Sent { get; private set; } = new();

    public override void InstallBindings()
    {
        Sent = new();
        Container.Rebind<IAnalyticsService>().FromInstance(Sent);
    }
}
