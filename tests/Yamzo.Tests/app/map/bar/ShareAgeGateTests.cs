using System;
using System.Globalization;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>The shipped map's share button: past the parental gate it asks a year of birth, and the share form opens only
/// for 16 years or more; a younger year, a closed gate or two impossible years keep it shut.</summary>
public sealed class ShareAgeGateTests : IDisposable
{
    private const string ShareForm = "shareUIView (share_panda)(Clone)";
    private readonly ShellFlowRig rig = new();
    private Camera map = null!;

    public void Dispose() => rig.Dispose();

    private void ToTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);
        map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        // The arithmetic gate in front is passed: what follows is the age gate's.
        WidgetGate.Show = (success, _) => { success(); return true; };
    }

    private static ParentalGateAgeUIView? AgeGate() => EngineObject.FindObjectOfType<ParentalGateAgeUIView>();

    private static bool ShareShown() => SceneObjects.ByName(ShareForm).Any(o => o.IsAlive());

    private ParentalGateAgeUIView TapShare()
    {
        rig.TapOn(ShellFlowRig.Find("Share"), map);
        rig.Host.StepSeconds(0.5f);
        var gate = AgeGate();
        Assert.True(gate is not null, "the share button shows no age gate");
        Assert.False(ShareShown(), "the share form opened before the age gate was answered");
        return gate!;
    }

    // Each key held and left to finish its squash (0.3 s) before the next; the year is judged 0.3 s after its fourth digit.
    private void Type(ParentalGateAgeUIView gate, int year)
    {
        foreach (var digit in year.ToString("0000", CultureInfo.InvariantCulture))
        {
            rig.TapOn(gate.SceneObject.FindChild(digit.ToString())!, map);
            rig.Host.StepSeconds(0.4f);
        }
        rig.Host.StepSeconds(0.5f);
    }

    private static int Aged(int years) => ParentalGateUserAge.GetCurrentYear() - years;

    [Theory]
    [InlineData(16, true)]
    [InlineData(40, true)]
    [InlineData(15, false)]
    [InlineData(8, false)]
    public void AYearOfBirthOpensTheShareFormFromSixteenYearsOn(int age, bool opens)
    {
        ToTheMap();
        var gate = TapShare();
        ParentalGateEventArgs? result = null;
        gate.Closed += e => result = e;
        Type(gate, Aged(age));
        Assert.Equal(opens ? ParentalGateCloseAction.Success : ParentalGateCloseAction.Rejected, result?.CloseAction);
        Assert.Null(AgeGate());
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(opens, ShareShown());
    }

    [Fact]
    public void AnImpossibleYearKeepsTheGateForOneMoreTryAndASecondShutsIt()
    {
        ToTheMap();
        var gate = TapShare();
        Type(gate, Aged(-3));
        Assert.Same(gate, AgeGate());
        Assert.False(ShareShown());
        Type(gate, 199);
        Assert.Null(AgeGate());
        rig.Host.StepSeconds(0.5f);
        Assert.False(ShareShown());

        // Shut, the button asks again: an impossible year, then a grown-up's, opens the form.
        gate = TapShare();
        Type(gate, Aged(121));
        Assert.Same(gate, AgeGate());
        Type(gate, Aged(35));
        rig.Host.StepSeconds(0.5f);
        Assert.True(ShareShown(), "a grown-up's year after an impossible one opens the share form");
    }

    [Fact]
    public void ClosingTheAgeGateOrRefusingTheParentalGateLeavesTheShareFormShut()
    {
        ToTheMap();
        var gate = TapShare();
        rig.TapOn(gate.SceneObject.FindChild("closeButton")!, map);
        rig.Host.StepSeconds(0.5f);
        Assert.Null(AgeGate());
        Assert.False(ShareShown());

        WidgetGate.Show = (_, refused) => { refused(); return true; };
        rig.TapOn(ShellFlowRig.Find("Share"), map);
        rig.Host.StepSeconds(0.5f);
        Assert.Null(AgeGate());
        Assert.False(ShareShown());
    }
}
