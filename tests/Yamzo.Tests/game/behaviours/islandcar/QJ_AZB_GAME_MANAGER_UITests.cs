/*
 * Checks the panel that links sliders, buttons and labels to the game manager, in both directions.
 * Moving a slider or pressing a button must change the manager, and a change in the manager must
 * come back as slider positions and label text. The constructor wires a full panel to a manager
 * and steps once before a test begins. The manager is disabled, so speeds change only through the
 * panel or the test itself.
 */
using System;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Behaviours.IslandCar.Tests;

public sealed class QJ_AZB_GAME_MANAGER_UITests : IDisposable
{
    /// <summary>
    /// The labels print the two ends of a slider's range with exactly 44 spaces between them, so
    /// the text comparisons depend on this count.
    /// </summary>
    private static readonly string Gap = new(' ', 44);
    private readonly EngineTestHost host = new();
    private readonly QJ_AZB_GameManager manager;
    private readonly QJ_AZB_GAME_MANAGER_UI panel;

    public QJ_AZB_GAME_MANAGER_UITests()
    {
        manager = new SceneObject("manager").AddComponent<QJ_AZB_GameManager>();
        manager.burstSpeed = 10f;
        manager.Enabled = false; // speeds stay where the test puts them
        // The panel's references are filled in after it is created but before the first step, so
        // they are in place when it starts up.
        panel = new SceneObject("panel").AddComponent<QJ_AZB_GAME_MANAGER_UI>();
        panel.informationText = Text("info");
        panel.speedPerTrueHitText = Text("perHit");
        panel.accelerationText = Text("acc");
        panel.deccelerationText = Text("dec");
        panel.speedPerTrueHitSlider = new SceneObject("perHitSlider").AddComponent<Slider>();
        panel.accelerationSlider = new SceneObject("accSlider").AddComponent<Slider>();
        panel.deccelerationSlider = new SceneObject("decSlider").AddComponent<Slider>();
        panel.trueHitButton = new SceneObject("hit").AddComponent<Button>();
        panel.stopButton = new SceneObject("stop").AddComponent<Button>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static UIText Text(string name) => new SceneObject(name).AddComponent<UIText>();

    /// <summary>
    /// The sliders run from 0 to 1 and are scaled by 10, 10 and 2: at 0.25 that gives 2.5, 2.5 and
    /// 0.5. These fractions are exact in binary, so the results can be compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 10f, 2f)]
    [InlineData(0.5f, 5f, 5f, 1f)]
    [InlineData(0.25f, 2.5f, 2.5f, 0.5f)]
    public void SlidersSetTheirValueAcrossTheirRange(float s, float perHit, float acc, float dec)
    {
        var global = FsmVariables.Global.GetOrAdd<FsmFloat>("QJ/AZB/SpeedPerTrueHit");
        panel.speedPerTrueHitSlider!.Value = s;
        panel.accelerationSlider!.Value = s;
        panel.deccelerationSlider!.Value = s;
        Assert.Equal(perHit, panel.SpeedPerTrueHit);
        // The speed per hit is also published as a global machine variable, which must follow the
        // slider.
        Assert.Equal(perHit, global.Value);
        Assert.Equal($"Speed per True Hit : {perHit}\n0{Gap}10", panel.speedPerTrueHitText!.Text);
        Assert.Equal(acc, manager.Acceleration);
        Assert.Equal($"Acceleration : {acc}\n0{Gap}10", panel.accelerationText!.Text);
        Assert.Equal(dec, manager.Decceleration);
        Assert.Equal($"Decceleration : {dec}\n0{Gap}2", panel.deccelerationText!.Text);
    }

    [Fact]
    public void TheRateSlidersAtZeroKeepTheRatesPositive()
    {
        // Going to 0.5 first makes the later zero a real change of value, which the panel then has
        // to handle.
        panel.accelerationSlider!.Value = 0.5f;
        panel.deccelerationSlider!.Value = 0.5f;
        panel.accelerationSlider.Value = 0f;
        panel.deccelerationSlider.Value = 0f;
        Assert.Equal(QJ_AZB_GameManager.MinimumRate, manager.Decceleration);
        Assert.Equal(QJ_AZB_GameManager.MinimumRate, manager.Acceleration);
        // With speed and target both 0, a zero rate would make the drive time 0 / 0; the minimum
        // rate keeps it a number.
        Assert.False(float.IsNaN(manager.CurrentEngineTime));
        // The label shows the rate the manager kept, not the 0 the slider asked for.
        Assert.Equal($"Decceleration : {QJ_AZB_GameManager.MinimumRate}\n0{Gap}2", panel.deccelerationText!.Text);
    }

    [Fact]
    public void TheManagersRatesMoveTheSlidersButARateBeyondTheirRangeStays()
    {
        manager.Acceleration = 4f;
        // The way back divides by the range: 4 / 10 = 0.4.
        Assert.Equal(0.4f, panel.accelerationSlider!.Value, 5);
        manager.EndGame = true; // acceleration 50, deceleration 1
        Assert.Equal(1f, panel.accelerationSlider.Value);
        Assert.Equal(0.5f, panel.deccelerationSlider!.Value);
        // A full slider stands for 10, so a 50 here proves that moving the slider to its end did
        // not write 10 back into the manager.
        Assert.Equal(50f, manager.Acceleration);
        Assert.Equal($"Acceleration : 50\n0{Gap}10", panel.accelerationText!.Text);
    }

    [Fact]
    public void TheButtonsGiveOneHitOfFuelAndStopTheCar()
    {
        // 0.4 of the range of 10 is 4 per hit, and fuel adds to the current speed: 1 + 4 = 5.
        panel.speedPerTrueHitSlider!.Value = 0.4f;
        manager.CurrentSpeed = 1f;
        panel.trueHitButton!.Press();
        Assert.Equal(5f, manager.TargetSpeed);
        Assert.Equal("Target speed : 5\nCurrent speed : 1", panel.informationText!.Text);
        panel.stopButton!.Press();
        Assert.Equal(0f, manager.TargetSpeed);
        // The manager is not updating, so the stop must set the current speed to 0 directly
        // instead of leaving the car to coast.
        Assert.Equal(0f, manager.CurrentSpeed);
        Assert.Equal("Target speed : 0\nCurrent speed : 0", panel.informationText.Text);
    }

    [Fact]
    public void APanelThatIsGoneHearsTheManagerNoMore()
    {
        manager.TargetSpeed = 2f;
        EngineObject.DestroyImmediate(panel.SceneObject);
        manager.TargetSpeed = 3f;
        // The label sits on an object of its own and outlives the panel, so its old text shows
        // that the change to 3 was not heard.
        Assert.Equal("Target speed : 2\nCurrent speed : 0", panel.informationText!.Text);
    }
}
