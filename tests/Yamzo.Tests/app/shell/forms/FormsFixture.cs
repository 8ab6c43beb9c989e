/*
 * Supplies the forms tests with a small world: an engine host, remote documents set by the test,
 * an installer for the container and forms that write to a log. A test fills
 * FakeRemoteData.Current, calls Controller with its forms, and then moves between the map and the
 * game scene to drive the queue. Showing a form only adds a log line; the test closes it by
 * calling Close.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Zoriri.FormsOrder.Tests;

/// <summary>Remote documents given by the test.</summary>
public sealed class FakeRemoteData : IRedefinedRemoteData
{
    /// <summary>
    /// Static because the installer, which the container creates by name, can reach the test's
    /// documents no other way. Each new FormsWorld replaces the instance, so settings do not carry
    /// over to the next test.
    /// </summary>
    public static FakeRemoteData Current = new();

    public Meeting? GetMeetingFirst { get; set; }
    public FreeLevels? GetFreeLevels => null;
    public CategoriesOrder? GetCategoriesOrder => null;
    public Cartoons? GetCartoons => null;
    public Survey? GetSurvey { get; set; }
    public MapConfigSettings? GetMapConfig => null;
    public MeetingPopUp? GetMeetingPopUp { get; set; }

    public void Initialize(FreeLevels? a, CategoriesOrder? b, Cartoons? c, Survey? d, Meeting? e, MapConfigSettings? f, MeetingPopUp? g) { }
}

/// <summary>The queue, its schedule and the test's remote documents, in the project container.</summary>
public sealed class FormsTestInstaller : Installer
{
    public override void InstallBindings()
    {
        // Binds the instance that is current while installing; a test changes the properties of
        // that object, since replacing Current later would not reach the container.
        Container.Bind<IRedefinedRemoteData>().FromInstance(FakeRemoteData.Current);
        Container.Bind<MeetingFormsHelper>().AsSingle();
        Container.Bind<IOrderableFormsController>().To<OrderableFormsController>().AsSingle();
    }
}

/// <summary>A form that records its showing and closes when the test says; optionally a meeting form that declines.</summary>
internal class FakeForm : IOrderableForm
{
    private readonly List<string> log;

    public FakeForm(FormType type, List<string> log)
    {
        Type = type;
        this.log = log;
    }

    public event Action? OnClosed;

    public FormType Type { get; }

    public void Initialize() { }

    public void Show() => log.Add("show " + Type);

    public void Close() => OnClosed?.Invoke();
}

internal sealed class FakeMeetingForm : FakeForm, IOrderableMeetingForm
{
    private readonly List<string> log;

    public FakeMeetingForm(FormType type, List<string> log, bool due) : base(type, log)
    {
        this.log = log;
        Due = due;
    }

    public bool Due { get; set; }

    /// <summary>
    /// Answers without raising OnClosed, so a due form stays open until the test closes it.
    /// </summary>
    public bool TryToShowInMeeting()
    {
        log.Add((Due ? "meet " : "decline ") + Type);
        return Due;
    }
}

internal sealed class FormsWorld : IDisposable
{
    public readonly EngineTestHost Host = new();

    public FormsWorld()
    {
        FakeRemoteData.Current = new FakeRemoteData();
        SceneManager.GetActiveScene();
    }

    /// <summary>
    /// The used flags and the type that gets settings are separate, so a type can be used and still
    /// have none. The numbers run max, first, next.
    /// </summary>
    public static Meeting MeetingOf(ShowType used, ShowType type, int max, int first, int next, params Unit[] units) =>
        new(used, new Dictionary<ShowType, Meeting.Settings> { [type] = new(max, first, next, units) });

    public static MeetingPopUp PopUpOf(ShowType type, int max, int first, int next, params PopUpUnit[] units) => new()
    {
        meetingSettings = new Dictionary<ShowType, MeetingPopUp.Settings> { [type] = new() { MaxShow = max, FirstShow = first, NextShow = next, Units = units } },
    };

    public OrderableFormsController Controller(params IOrderableForm[] forms)
    {
        ProjectContext.InstallerNames = new() { nameof(FormsTestInstaller) };
        if (forms.Length > 0)
        {
            OrderableFormsController.FormFactories.Clear();
            // Every factory returns the test's own instance, so the test can close the very form
            // that the controller shows. With no forms given, the registered factories stay as
            // they are.
            foreach (var form in forms) OrderableFormsController.FormFactories.Add(() => form);
        }
        var controller = (OrderableFormsController)ProjectContext.Instance.Container.Resolve<IOrderableFormsController>();
        controller.Initialize();
        return controller;
    }

    /// <summary>The map becomes the active scene and its fade-in ends.</summary>
    public static void EnterMap()
    {
        var map = SceneManager.GetSceneByName("ICONS") ?? SceneManager.CreateScene("ICONS");
        SceneManager.SetActiveScene(map);
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);
    }

    /// <summary>
    /// Changes the scene but leaves the fade state as it was.
    /// </summary>
    public static void LeaveMap()
    {
        var game = SceneManager.GetSceneByName("GAME") ?? SceneManager.CreateScene("GAME");
        SceneManager.SetActiveScene(game);
    }

    public void Dispose() => Host.Dispose();
}
