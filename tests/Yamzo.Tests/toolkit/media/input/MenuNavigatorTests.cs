using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class MenuNavigatorTests : IDisposable
{
    private readonly PointerWorld world = new();
    private readonly InputMTMenu menu;
    private readonly List<SceneObject> buttons = new();
    private readonly Sprite Square = Sprite.Create(new Texture2D(100, 100), new System.Numerics.Vector2(0.5f, 0.5f));

    public MenuNavigatorTests()
    {
        DesktopSettings.Override("system.isTV", "true");
        menu = new SceneObject("Menu").AddComponent<InputMTMenu>();
        menu.EmulateMouse = true;
        foreach (var name in new[] { "A", "B", "C", "D", "E" }) buttons.Add(Button(name, -2f + buttons.Count));
        menu.FistItem = buttons[0];
    }

    public void Dispose() => world.Dispose();

    private Engine.Testing.EngineTestHost Host => world.Host;

    private SceneObject Button(string name, float x, InputMTMenu? owner = null)
    {
        var so = world.Touchable(name, x);
        so.AddComponent<SpriteRenderer>().Sprite = Square; // one unit wide: the row spans five
        so.AddComponent<InputMTButton>();
        so.Transform.SetParent((owner ?? menu).Transform, true);
        return so;
    }

    /// <summary>Presses a key for one frame and lets three more pass; the menu's selection after it.</summary>
    private string Press(KeyCode key)
    {
        Host.Script.Key(key, Host.NextFrame);
        Host.Step(4);
        return menu.Selected?.Name ?? "none";
    }

    [Theory]
    [InlineData(false, "A B C D E E")]
    [InlineData(true, "A B C D E A")]
    public void RightArrowsSelectTheFirstItemThenStepAlongTheRowAndWrapOnlyWhenLooping(bool loopX, string expected)
    {
        menu.LoopX = loopX;
        Host.Step();
        var seen = new List<string>();
        for (int i = 0; i < 6; i++) seen.Add(Press(KeyCode.RightArrow));
        Assert.Equal(expected, string.Join(" ", seen));
        // The selection moved away from A with a navigation message, and the pointer went with it.
        Assert.Equal(new[] { "A enter", "A right", "A exit" }, world.LogOf("A").GetRange(0, 3));
        Assert.Contains("B enter", world.LogOf("B"));
    }

    [Fact]
    public void AHeldArrowStepsOnceThenRepeatsAfterTheDelayAndThenFaster()
    {
        menu.FirstImplicit = true;
        Host.Step();
        // Held 0.6 s: the first step at once, the next after 0.35 s, one more 0.15 s later.
        Host.Script.Key(KeyCode.RightArrow, Host.NextFrame, frames: 36);
        Host.Step(40);
        Assert.Equal("D", menu.Selected?.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void SubmitOnTheSelectedButtonPressesAndReleasesThePointerOnIt(int heldFrames)
    {
        Host.Step();
        Press(KeyCode.RightArrow);
        Press(KeyCode.RightArrow);
        Host.Script.Key(KeyCode.Return, Host.NextFrame, heldFrames);
        Host.Step(heldFrames + 3);
        Assert.Equal(new[] { "B enter", "B down", "B drag", "B tap", "B up" }, world.LogOf("B"));
    }

    [Fact]
    public void ConnectionListsLimitTheMovesAndFixedTransitionsOverrideTheSearch()
    {
        buttons[1].GetComponent<InputMTButton>()!.HorizontalConnections.Add(buttons[0]);
        buttons[2].GetComponent<InputMTButton>()!.TransitionRight = buttons[4];
        Host.Step();
        Assert.Equal("A", Press(KeyCode.RightArrow));
        Assert.Equal("B", Press(KeyCode.RightArrow));
        Assert.Equal("B", Press(KeyCode.RightArrow)); // B links horizontally with A only
        menu.Selected = buttons[2];
        Assert.Equal("E", Press(KeyCode.RightArrow));
    }

    [Fact]
    public void TheMenuOfHighestPriorityIsDrivenAndWhenItGoesTheOtherTakesOver()
    {
        var popup = new SceneObject("Popup").AddComponent<InputMTMenu>();
        popup.Priority = 1;
        popup.ResetSelection = InputMTMenu.ResetSelectionMode.Always;
        var yes = Button("Yes", 0f, popup);
        Button("No", 1f, popup);
        popup.FistItem = yes;
        menu.ResetSelection = InputMTMenu.ResetSelectionMode.Always;
        Host.Step();
        Assert.Equal("No", (Press(KeyCode.RightArrow), popup.Selected?.Name).Item2);
        Assert.Null(menu.Selected);

        EngineObject.Destroy(popup.SceneObject);
        Host.Step(2); // removed at the end of the first frame, found gone in the next
        Assert.Equal("A", menu.Selected?.Name); // activated again: back to its first item
        Assert.Equal("B", Press(KeyCode.RightArrow));
    }

    [Fact]
    public void NothingMovesWhileAFingerHoldsAPress()
    {
        Host.Step();
        Press(KeyCode.RightArrow);
        Host.Script.Hold(PointerWorld.Screen(2f), Host.NextFrame, 10);
        Host.Script.Key(KeyCode.RightArrow, Host.NextFrame + 3);
        Host.Step(6);
        Assert.Equal("E", menu.Selected?.Name); // hovering moved it under the finger; the arrow did not
    }
}
