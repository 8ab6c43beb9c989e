/*
 * Feeds scripted taps to the touch command and checks in which frames, and for which objects, a
 * press counts. The constructor fixes the screen and camera so that Screen can turn world units
 * into pixels: a tap at Screen(x) lands on a sprite placed at x. Taps are queued by absolute frame
 * number before the script starts, and the script's "wait 0" moves its touch line into the first
 * of those frames. The results come back as the text that rec writes.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.Scenario.Commands.Tests;

/// <summary>An 800x600 screen, an orthographic camera at 100 pixels per unit, the origin at (400, 300).</summary>
public sealed class TouchCommandTests : IDisposable
{
    private readonly ScenarioRig rig;

    public TouchCommandTests()
    {
        rig = new ScenarioRig();
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        // This is half the view's height: 6 units over 600 pixels give the 100 pixels per unit
        // that Screen counts on.
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Read only for its effect: the input object must exist before the first frame is stepped.
        _ = InputMT.Instance;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// For example, Screen(3, 2) is (700, 500) and Screen(-2) is (200, 300).
    /// </summary>
    private static Vector2 Screen(float x, float y = 0) => new(400 + x * 100, 300 + y * 100);

    /// <summary>A one-unit sprite at x whose left half is transparent.</summary>
    private static SceneObject Sprite(string name, float x, Transform? parent = null)
    {
        // Columns 0 to 49 get alpha 0. On a sprite at 0, a press at x = -0.3 falls on column 20,
        // which is transparent, and one at 0.3 on column 80, which is opaque.
        var tex = new Texture2D(100, 100) { FilterMode = FilterMode.Point };
        for (int py = 0; py < 100; py++)
            for (int px = 0; px < 100; px++)
                tex.SetPixel(px, py, new Color(1, 1, 1, px < 50 ? 0 : 1));
        tex.Apply();
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        // Set after the parent and in world space, so x means the same place with or without a
        // parent.
        o.Transform.Position = new Vector3(x, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        // 100 pixels at 100 per unit with a centred pivot: the box reaches half a unit to each
        // side of x.
        r.Sprite = Engine.Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100);
        r.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { MainTexture = tex };
        return o;
    }

    /// <summary>Runs the touch line every frame, taps at the screen points on the given frames, and returns [var] per frame.</summary>
    private List<string> Frames(string touchLine, string var, (int Frame, Vector2 At)[] taps, params string[] objects)
    {
        // Taken before the script starts, so that tap frame 0 matches the first entry of the
        // returned list.
        int start = rig.Host.NextFrame;
        foreach (var (frame, at) in taps) rig.Host.Script.Tap(at, start + frame);
        // The nested block records once a frame, six times in all. The 8 steps that follow leave
        // room for it to finish.
        rig.Start($"wait 0\nnested 6\n  {touchLine}\n  rec [{var}]", objects);
        rig.Host.Step(8);
        return rig.Recorded;
    }

    [Fact]
    public void Without_an_object_any_press_counts_only_in_its_frame()
    {
        var seen = Frames("touch", "touch", new[] { (2, Screen(3, 2)) });
        Assert.Equal("0 0 1 0 0 0", string.Join(" ", seen));
    }

    [Theory]
    [InlineData(0.2f, 0f, "", "1")] // inside the box
    [InlineData(1.2f, 0f, "", "0")] // outside
    [InlineData(-0.3f, 0f, "alpha=0.5", "0")] // on the transparent half
    [InlineData(0.3f, 0f, "alpha=0.5", "1")]
    [InlineData(-0.3f, 0f, "", "1")] // no alpha test: the box is enough
    public void A_sprite_is_hit_inside_its_box_and_on_opaque_texels(float x, float y, string args, string hit)
    {
        Sprite("Apple", 0);
        // The tap comes in the second frame, so the entries before and after it must both stay 0.
        var seen = Frames($"touch {args} «&object=0»", "touch", new[] { (1, Screen(x, y)) }, "Apple");
        Assert.Equal(("0", hit, "0"), (seen[0], seen[1], seen[2]));
    }

    [Fact]
    public void Sub_lines_write_their_own_variables_and_all_counts_children()
    {
        var apple = Sprite("Apple", 0);
        Sprite("Pear", 2);
        var parent = new SceneObject("Bag");
        Sprite("Seed", -2, parent.Transform);
        // Lies exactly over Pear, so one press at x = 2 covers an active and an inactive sprite.
        Sprite("Hidden", 2).SetActive(false);
        int start = rig.Host.NextFrame;
        rig.Host.Script.Tap(Screen(-2), start);
        // The Bag line names no variable of its own, so its result goes to a. The tap at -2 meets
        // Seed, and "all" makes that count for Bag.
        rig.Start("wait 0\ntouch var=a «&object=0»\n  var=b «&object=1»\n  «&object=2» all\n  var=c «&object=3»\nrec [a] [b] [c]",
            "Apple", "Pear", "Bag", "Hidden");
        rig.Host.Step(2);
        Assert.Equal(new[] { "1 0 0" }, rig.Recorded); // the bag's child counts for the line's variable
        // Clears the first run's entry, so that Recorded holds only the second run's.
        StageRecord.Log.Clear();
        start = rig.Host.NextFrame;
        rig.Host.Script.Tap(Screen(2), start);
        rig.Start("wait 0\ntouch var=a «&object=0»\n  var=b «&object=1»\n  var=c «&object=2»\nrec [a] [b] [c]", "Apple", "Pear", "Hidden");
        rig.Host.Step(2);
        Assert.Equal(new[] { "0 1 0" }, rig.Recorded); // an inactive object under the press is never hit
        Assert.True(apple);
    }

    [Fact]
    public void Setmousebtn_holds_emulated_buttons_zero_to_two_only()
    {
        var emulator = MouseEmulator.Instance!;
        emulator.UserInput = false;
        // Button 1 stays held, 5 is out of range and changes nothing, and 0 is pressed, then
        // released by the line that gives no state.
        rig.Start("setmousebtn 1 1\nsetmousebtn 5 1\nsetmousebtn 0 1\nsetmousebtn 0");
        Assert.Equal((false, true, false), (emulator.GetButton(0), emulator.GetButton(1), emulator.GetButton(2)));
    }
}
