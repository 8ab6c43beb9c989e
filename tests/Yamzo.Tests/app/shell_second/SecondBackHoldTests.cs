using System;
using System.Numerics;
using Engine;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>In a game the second edition's back button leaves only when a finger stays on it while its ring fills:
/// a chance tap, a short press or a finger slid off keeps the game, and so does a hold on a locked button.</summary>
public sealed class SecondBackHoldTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private NavigationButtonBack Back => (NavigationButtonBack)((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!.Buttons[NavigationButtonType.Back];

    private Vector2 OnBack()
    {
        var at = Camera.Main!.WorldToScreenPoint(SecondShellRig.Find("Back").Transform.Find("Art")!.Position);
        return new Vector2(at.X, at.Y);
    }

    private string IntoAGame()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 16);
        rig.Host.StepSeconds(0.5f);
        var game = rig.Container.Resolve<IGameRangeCollections>().Units[0].Name;
        rig.TapOn(SecondShellRig.Find(game));
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        rig.Host.StepSeconds(0.8f);
        return game;
    }

    [Theory]
    [InlineData("tap", false)]
    [InlineData("press of 120 ms", false)]
    [InlineData("press of 750 ms", false)]
    [InlineData("slid off", false)]
    [InlineData("many taps", false)]
    [InlineData("held on a locked button", true)]
    public void OnlyAHeldBackButtonLeavesTheGame(string press, bool locked)
    {
        var game = IntoAGame();
        var on = OnBack();
        var away = new Vector2(Camera.Main!.PixelWidth / 2f, Camera.Main.PixelHeight / 2f);
        if (locked) Back.ButtonTouched = true;
        int frame = rig.Host.NextFrame;
        switch (press)
        {
            case "tap": rig.Host.Script.Hold(on, frame, 3); break;
            case "press of 120 ms": rig.Host.Script.Hold(on, frame, 7); break;
            case "press of 750 ms": rig.Host.Script.Hold(on, frame, 45); break;
            case "slid off": rig.Host.Script.Hold(on, frame, 40).Hold(away, frame + 40, 60); break;
            case "many taps":
                for (int i = 0; i < 12; i++) rig.Host.Script.Hold(on, frame + i * 10, 5);
                break;
            case "held on a locked button": rig.Host.Script.Hold(on, frame, 90); break;
        }
        float fullest = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Host.Step();
            fullest = MathF.Max(fullest, Back.HoldProgress);
        }
        Assert.IsType<GameSceneState>(rig.ActiveState);
        Assert.Equal(game, rig.ActiveScene);
        Assert.Equal(0f, Back.HoldProgress);
        if (press is "press of 750 ms" or "slid off") Assert.InRange(fullest, 0.5f, 0.99f);
        if (locked) Assert.Equal(0f, fullest);

        // Held on the open button, the ring fills and is drawn; full, the map comes. The finger, still on the button
        // when the map's buttons are back, lifts without leaving the map as well.
        Back.ButtonTouched = false;
        int release = rig.Host.NextFrame + 360;
        rig.Host.Script.Hold(on, rig.Host.NextFrame, 360);
        rig.Host.Step(40);
        var ring = Back.GetComponentInChildren<LineRenderer>()!;
        Assert.True(ring.Enabled && ring.PositionCount > 2, "the ring shows while the finger stays");
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        rig.StepUntil(() => Math.Abs(Back.anchoredPosition.Y - NavigationButton.ShownY) < 1f, 10);
        Assert.True(rig.Host.NextFrame < release, "the finger lifted before the map's buttons were back");
        rig.StepUntil(() => rig.Host.NextFrame > release + 30, 10);
        Assert.IsType<MapSceneState>(rig.ActiveState);
        Assert.Equal("DefaultMap", rig.ActiveScene);
    }
}
