using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.DebugGui.Tests;

/// <summary>A press on a debug window is the debug GUI's alone: the game reads no button and no finger for it, from
/// the press to the release, while the GUI still gets the whole press; a press beside the windows is the game's.</summary>
public class DebugGuiPointerTests
{
    // GUI rectangles count from the top; the window stands at the upper left.
    private static readonly Rect Panel = new(0f, 0f, 100f, 50f);

    [Theory]
    [InlineData("on the window", 20f, 10f, false, false)]
    [InlineData("beside the window", 200f, 10f, false, true)]
    [InlineData("below the window", 20f, 80f, false, true)]
    [InlineData("anywhere under a modal window", 200f, 80f, true, false)]
    public void A_press_reaches_the_game_only_where_no_debug_window_stands(string name, float x, float yFromTop, bool modal, bool gameSees)
    {
        using var host = new EngineTestHost();
        var gui = new List<DebugGuiEventType>();
        DebugGui.AddDrawer(() =>
        {
            DebugGui.Window(1, Panel, "panel", _ => { }, modal ? DebugWindowFlags.Modal : DebugWindowFlags.None);
            gui.Add(DebugGui.CurrentEvent.RawType);
        });
        host.Step();
        int h = Screen.Height;
        host.Script.Hold(new Vector2(x, h - yFromTop), host.NextFrame, 3);
        bool down = false, held = false, up = false, touched = false;
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            down |= Input.GetMouseButtonDown(0);
            held |= Input.GetMouseButton(0);
            up |= Input.GetMouseButtonUp(0);
            touched |= Input.TouchCount > 0;
        }
        Assert.True((down, held, up, touched) == (gameSees, gameSees, gameSees, gameSees), $"{name}: the game read down {down}, held {held}, up {up}, a finger {touched}");
        Assert.Contains(DebugGuiEventType.MouseDown, gui);
        Assert.Contains(DebugGuiEventType.MouseUp, gui);
        Assert.False(Input.PointerOnDebugGui);
    }
}
