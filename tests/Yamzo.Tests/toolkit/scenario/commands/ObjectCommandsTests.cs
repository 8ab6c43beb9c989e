/*
 * Runs short scenario scripts against small scenes and checks what the object commands leave
 * behind: renderer and active states, parents, components, group filters and copies. Each test
 * opens its own ScenarioRig, builds its objects, then starts a script together with the names or
 * paths of those objects. In the script «&object=N» stands for the Nth of these, counted from 0.
 * Where a command's work is finished only by a frame, the test steps the host before it asserts.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Scenario.Tests;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;

namespace Tiko.ToolKit.Scenario.Commands.Tests;

/// <summary>A component of the tests' own assembly: no script may add it by name.</summary>
public sealed class ForeignProbe : Behaviour { }

public class ObjectCommandsTests
{
    /// <summary>
    /// With no parent the object stays at the root, where its bare name finds it. With one, the
    /// scripts reach it by a path such as "A/Kid".
    /// </summary>
    private static SceneObject Sprite(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<ScenarioPlayer>();
        if (parent is not null) o.Transform.SetParent(parent);
        return o;
    }

    [Fact]
    public void Show_hide_switch_components_and_setactive_switches_objects()
    {
        using var rig = new ScenarioRig();
        var a = Sprite("A");
        var child = Sprite("Kid", a.Transform);
        // Only A is named: "all" is what carries the command down to Kid.
        rig.Start("hide «&object=0» all", "A");
        Assert.False(a.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(child.GetComponent<SpriteRenderer>()!.Enabled);
        rig.Start("show «&object=0» B=0", "A"); // behaviours (renderers are behaviours here) stay off
        Assert.False(a.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(a.ActiveSelf);
        // The two lines act on different switches: show turns A's renderer back on, while
        // setactive clears Kid's own active flag. Kid's renderer is still off from the first hide.
        rig.Start("show «&object=0»\nsetactive 0 «&object=1»", "A", "A/Kid");
        Assert.True(a.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(child.GetComponent<SpriteRenderer>()!.Enabled); // not recursive without "all"
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void Destroy_with_a_path_removes_only_that_descendant_at_the_end_of_the_frame()
    {
        using var rig = new ScenarioRig();
        var a = new SceneObject("A");
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(a.Transform);
        // The path is looked up below the given object, so A is only the starting point and must
        // survive.
        rig.Start("destroy Hat «&object=0»", "A");
        // An engine object converts to true while it lives and to false once destroyed, so the
        // same expression tests both sides of the step.
        Assert.True(hat); // deferred to the end of the frame
        rig.Host.Step();
        Assert.False(hat);
        Assert.True(a);
    }

    [Fact]
    public void Parent_and_getparent_move_and_store_objects()
    {
        using var rig = new ScenarioRig();
        var box = new SceneObject("Box");
        var toy = new SceneObject("Toy");
        toy.Transform.Position = new Vector3(3, 0, 0);
        box.Transform.Position = new Vector3(1, 0, 0);
        // The first line names the new parent and the indented line the object to move. Both
        // getparent lines find a parent, but the 0 after "top" keeps that result out of the global
        // variables.
        var player = rig.Start("parent «&object=0»\n  «&object=1»\ngetparent p «&object=1»\ngetscenario s\ngetparent top 0 «&object=0»\nrec {top}", "Box", "Toy");
        Assert.Same(box.Transform, toy.Transform.Parent);
        // The move keeps the world position: Toy stays at x = 3 under a Box at x = 1, so its local
        // x becomes 2.
        Assert.Equal(3f, toy.Transform.Position.X, 4);
        Assert.Same(box, ScenarioPlayer.GetObjVar("p", null, true));
        Assert.Same(player.SceneObject, ScenarioPlayer.GetObjVar("s", null, true));
        Assert.False(ScenarioPlayer.GlobalObjVars.ContainsKey("{top}")); // 0: the block's own variable
    }

    [Fact]
    public void Components_add_takes_only_the_games_component_types()
    {
        using var rig = new ScenarioRig();
        var a = new SceneObject("A");
        // ForeignProbe is a real Behaviour given by its full name, so being a component is not
        // enough to be accepted.
        rig.Start($"components_add SpriteRenderer {typeof(ForeignProbe).FullName} System.IO.FileInfo «&object=0»", "A");
        Assert.NotNull(a.GetComponent<SpriteRenderer>());
        Assert.Null(a.GetComponent<ForeignProbe>());
        rig.Start("components_disable SpriteRenderer «&object=0»", "A");
        Assert.False(a.GetComponent<SpriteRenderer>()!.Enabled);
        rig.Start("components_remove SpriteRenderer «&object=0»", "A");
        // The removed component is looked for only after a frame has run.
        rig.Host.Step();
        Assert.Null(a.GetComponent<SpriteRenderer>());
    }

    [Fact]
    public void Filter_changes_only_the_given_fields_of_groups_and_lines_address_group_members()
    {
        using var rig = new ScenarioRig();
        var g = new SceneObject("G");
        var group = g.AddComponent<SceneObjectGroup>();
        // A value the script does not mention, set beforehand to show that filter leaves it alone.
        group.FilterTag = "Keep";
        var star = new SceneObject("Star");
        star.Transform.SetParent(g.Transform);
        var moon = new SceneObject("Moon");
        moon.Transform.SetParent(g.Transform);
        // Layer names joined by + become one mask: Default is bit 0 and UI bit 5, so 1 | 32 = 33.
        rig.Start("filter name=Star inverse=1 layers=Default+UI «&object=0»", "G");
        Assert.Equal(("Star", true, "Keep", (1 << 0) | (1 << 5)), (group.FilterName, group.FilterInverse, group.FilterTag, group.FilterLayers));
        // With the tag cleared the name filter alone decides. It is inverted, so Star is left out
        // and Moon is the member that gets switched off.
        group.FilterTag = "";
        rig.Start("setactive 0 «&object=0»", "G"); // the group's members, not the group
        Assert.True(g.ActiveSelf);
        Assert.True(star.ActiveSelf);
        Assert.False(moon.ActiveSelf);
    }

    [Fact]
    public void Clone_replaces_targets_by_copies_and_stores_assigned_copies()
    {
        using var rig = new ScenarioRig();
        var template = Sprite("Tpl");
        var shelf = new SceneObject("Shelf");
        var t1 = Sprite("T1", shelf.Transform);
        t1.Transform.LocalPosition = new Vector3(2, 1, 0);
        var t2 = Sprite("T2", shelf.Transform);
        // The first object is the template and each indented line a target to replace. The := form
        // also stores the copy that takes T2's place.
        rig.Start("clone PS «&object=0»\n  «&object=1»\n  {c} := «&object=2»", "Tpl", "Shelf/T1", "Shelf/T2");
        rig.Host.Step();
        Assert.False(t1);
        Assert.False(t2);
        // Once the targets are gone, Shelf's children are just the copies, in the order of the
        // targets. They carry the template's name, and the first has T1's local position.
        var copies = shelf.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(new[] { "Tpl", "Tpl" }, copies.Select(c => c.Name));
        Assert.Equal(new Vector3(2, 1, 0), copies[0].Transform.LocalPosition);
        Assert.Same(copies[1], ScenarioPlayer.GetObjVar("{c}"));
        Assert.True(template);
    }

    [Fact]
    public void CloneB_copies_follow_the_templates_visibility()
    {
        using var rig = new ScenarioRig();
        var template = Sprite("Tpl");
        var spot = Sprite("Spot");
        rig.Start("cloneB children «&object=0»\n  «&object=1»", "Tpl", "Spot");
        rig.Host.Step();
        // Here the copy becomes a child of the target and takes the target's name, not the
        // template's.
        var copy = spot.Transform.GetChild(0).SceneObject;
        Assert.Equal("Spot", copy.Name);
        // Only the template is touched from here on. The copy catches up during the following
        // step, in both directions.
        template.GetComponent<SpriteRenderer>()!.Enabled = false;
        rig.Host.Step();
        Assert.False(copy.GetComponent<SpriteRenderer>()!.Enabled);
        template.GetComponent<SpriteRenderer>()!.Enabled = true;
        rig.Host.Step();
        Assert.True(copy.GetComponent<SpriteRenderer>()!.Enabled);
    }
}
