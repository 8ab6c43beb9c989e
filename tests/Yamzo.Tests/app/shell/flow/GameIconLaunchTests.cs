/*
 * Plays taps on map icons through the whole started shell, from the start scene to the running
 * game. ToTheMap brings the rig to an uncovered map, a test taps icons through the map's camera,
 * and the outcome is read from the active state, the active scene and the recorded ad requests. An
 * ad request serves as the sign that a launch went ahead, so an empty list means that the tap was
 * ignored. Tests about waiting forms swap the forms controller in the container before the map is
 * entered.
 */
using System.Collections.Generic;
using System;
using System.Linq;
using Engine;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Tiko.ToolKit.Audio;
using Xunit;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.MiniGameLaucnh.Tests;

/// <summary>Taps on the map's icons in the shipped first edition: the name is spoken, one launch a second, none while forms wait.</summary>
public sealed class GameIconLaunchTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Waits in three stages: the start scene, the map state, then the cleared fade, since a tap on
    /// a covered map would prove nothing. The callback runs between the first two, when the
    /// container exists but the map has not been entered, so a binding replaced there is the one
    /// the map gets.
    /// </summary>
    private void ToTheMap(Action? beforeTheMap = null)
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveScene == "Bootstrap", 8);
        beforeTheMap?.Invoke();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 8);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 2);
    }

    private static Camera MapCamera => ShellFlowRig.Find("Main Camera").GetComponent<Camera>()!;

    /// <summary>
    /// The cast holds because the rig binds the recorder in front of the shipped interstitial
    /// service.
    /// </summary>
    private RecordingInterstitialAds Ads => (RecordingInterstitialAds)rig.Container.Resolve<IInterstitialAdsService>();

    /// <summary>
    /// The launch has two phases. While the name is spoken the fade's collider blocks further taps
    /// and the state is still the map; only afterwards are the ad requested, the launch event
    /// raised and the loader state entered.
    /// </summary>
    [Fact]
    public void ATapSpeaksTheNameWithTheMapCoveredAndLoadsTheGameOnlyAfterIt()
    {
        ToTheMap();
        var launched = "";
        rig.Container.Resolve<IGameIconsEvents>().OnGameLaunch += (scene, source) => launched = scene + " " + source;
        rig.TapOn(ShellFlowRig.MapIcon("0S"), MapCamera);
        var cover = ShellFlowRig.Find("SCREEN_FADE").GetComponent<Collider2D>()!;
        rig.StepUntil(() => cover.Enabled, 1);
        Assert.NotNull(Audio.FindSound("PIZZA"));
        Assert.Empty(Ads.Requests);
        Assert.IsType<MapSceneState>(rig.ActiveState);

        rig.StepUntil(() => rig.ActiveState is SceneLoaderState, 2);
        Assert.Equal((Source.gameStart, "PIZZA"), Assert.Single(Ads.Requests));
        Assert.Equal("PIZZA gameMenu", launched);
        // The launch also counts as a play: game 0 goes from no entry to "0S=1" in the favourites.
        Assert.Equal(new[] { "0S=1" }, rig.Container.Resolve<Zoriri.Data.IFavouriteGames>().GetFavourites());
    }

    /// <summary>
    /// Half a second lies inside the one-second pause between launches. The second icon must
    /// neither replace the first launch nor queue behind it, so there is one ad request and
    /// BATHROOM is not loaded.
    /// </summary>
    [Fact]
    public void ASecondIconHalfASecondLaterIsIgnored()
    {
        ToTheMap();
        rig.TapOn(ShellFlowRig.MapIcon("0S"), MapCamera);
        rig.Host.StepSeconds(0.5f);
        rig.TapOn(ShellFlowRig.MapIcon("2S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("PIZZA", rig.ActiveScene);
        Assert.Single(Ads.Requests);
        Assert.Null(SceneManager.GetSceneByName("BATHROOM"));
    }

    [Fact]
    public void WhileStartUpFormsWaitNoIconReactsUntilTheQueueIsWorkedOff()
    {
        var forms = new WaitingForms();
        forms.Queue.Add((FormType.TermsAndPrivacy, false));
        ToTheMap(() => rig.Container.Rebind<IOrderableFormsController>().FromInstance(forms));
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        // Two seconds are longer than a launch takes to reach its ad request in the first test, so
        // an empty list means refused and not merely late.
        rig.Host.StepSeconds(2f);
        Assert.Empty(Ads.Requests);
        Assert.False(GameIconButton.Clickable);

        forms.Queue.Clear();
        // The queue is emptied before the event is raised, so that a listener which looks at the
        // queue when the event arrives finds nothing waiting.
        forms.Finish();
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("CAFE", rig.ActiveScene);
    }

    /// <summary>
    /// Each case sets one obstacle alone, a queued form or a blocker in the interface container, to
    /// show that either is enough to stop a tap. Both arrive after the map has been uncovered,
    /// unlike the start-up forms in the test before.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFormComingUpOverTheShownMapTakesTheTapsUnderIt(bool queued, bool medalBlocker)
    {
        // The medal comes after the map was shown: its last taps, as it flies off (its shade gone, its blocker still
        // in the interface container), must not start the icon under it.
        var forms = new WaitingForms();
        ToTheMap(() => rig.Container.Rebind<IOrderableFormsController>().FromInstance(forms));
        if (queued) forms.Queue.Add((FormType.ParentZoneMedal, false));
        var container = new SceneObject("UIContainer");
        if (medalBlocker) Assert.True(Common.Scripts.Modules.ParentZone.QE_ParentZoneMedalBlockUIContainer.CreateBlockUIContainer(container));
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.Host.StepSeconds(2f);
        Assert.Empty(Ads.Requests);
        Assert.IsType<MapSceneState>(rig.ActiveState);

        forms.Queue.Clear();
        if (medalBlocker) Common.Scripts.Modules.ParentZone.QE_ParentZoneMedalBlockUIContainer.ClearBlockUIContainer();
        forms.Finish();
        // The same icon is tapped again once the obstacle is gone, which proves that the earlier
        // tap failed because of it and not because the icon was missed.
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("CAFE", rig.ActiveScene);
    }

    /// <summary>
    /// Leading digits are read up to the first letter, so "12S" gives 12 and "0VS" gives 0. A name
    /// without digits, or no such child at all, gives -1, which keeps "no index" apart from game 0.
    /// </summary>
    [Theory]
    [InlineData("7L", 7)]
    [InlineData("12S", 12)]
    [InlineData("0VS", 0)]
    [InlineData("S", -1)]
    [InlineData(null, -1)]
    public void TheGameIndexIsTheLeadingNumberOfTheIconsIndexChild(string? indexChild, int expected)
    {
        var icon = new SceneObject("Icon");
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(icon.Transform, false);
        // A sibling without a number stands first, so the search has to pass over it to reach the
        // index child.
        new SceneObject("Picture").Transform.SetParent(holder.Transform, false);
        if (indexChild is not null) new SceneObject(indexChild).Transform.SetParent(holder.Transform, false);
        Assert.Equal(indexChild is null ? -1 : expected, GameIconButton.IndexOf(icon));
        Assert.Equal(-1, GameIconButton.IndexOf(new SceneObject("bare")));
    }

    /// <summary>A queue of start-up forms that is worked off when the test says so.</summary>
    private sealed class WaitingForms : IOrderableFormsController
    {
        public List<(FormType type, bool meetingMode)> Queue { get; } = new();
        public Dictionary<FormType, IOrderableForm> ChildForms { get; } = new();
        public event Action? OnOrderFinished;

        public void Finish() => OnOrderFinished?.Invoke();

        /// <summary>
        /// The controller's own actions do nothing and no form is ever shown; the test alone fills
        /// and empties Queue and decides when Finish is raised.
        /// </summary>
        public void Initialize() { }
        public void Destroy() { }
        public bool FormWasShownOnActiveScene(FormType type) => false;
        public void ShowForm(FormType type, bool meetingMode) { }
        public void ShowFormAfter(FormType type, FormType afterType, bool meetingMode) { }
        public void InsertForm(FormType type, int index, bool meetingMode) { }
    }
}
