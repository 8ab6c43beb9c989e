/*
 * Checks CategoryMenuCreater, which copies pagination cards into the slots of a menu template. A
 * test first writes the category names with Menu, then makes matching cards with Cards, and Build
 * runs the action's own steps on an instance of the template without a state machine. Slots and
 * ButtonIn then read the grid back by slot name. The last test runs the same action from a loaded
 * scene, as a machine state.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Map.Icons.Actions.Tests;

/// <summary>The category menu: one button per menu category from the pagination cards, the grid grown past twelve,
/// the buttons' scales and tints, and the menu built from its template into the interface container.</summary>
public sealed class CategoryMenuCreaterTests : IDisposable
{
    /// <summary>
    /// The order matters: the first twelve names fill the template exactly, and the last two force
    /// the grid to grow.
    /// </summary>
    private static readonly string[] Fourteen =
        { "FAVOURITES", "FUNNY_GAMES", "LETTERS", "CREATION", "NUMBERS", "COUNTING", "MATH", "COLORS", "FORMS", "LOGIC", "PUZZLES", "MEMORY", "CARTOONS", "EXTRA" };

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    /// <summary>
    /// The template has slots named 1 to 12 and cells 220 high, the values against which a grown
    /// grid is compared.
    /// </summary>
    public CategoryMenuCreaterTests() =>
        content.Write("Resources/Prefabs/CATEGORY_MENU/Categories.template.yaml", "name: Categories\nchildren:\n  - name: Grid\n"
            + "    components:\n      - type: GridLayoutGroup\n        cellSize: [300, 220]\n    children:\n"
            + string.Concat(Enumerable.Range(1, 12).Select(i => $"      - name: \"{i}\"\n")));

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Must run before Build, because the action takes its category names and their order from this
    /// asset.
    /// </summary>
    private void Menu(IEnumerable<string> names) =>
        content.Write("Resources/GamesOrder.asset.yaml", $"type: GamesOrder\nvs: [A]\ncategory: [A]\ncategoryMenu: [{string.Join(", ", names)}]\n");

    /// <summary>
    /// Makes cards of three parts: part 1 holds a text named after the category and part 2 holds
    /// the tint. The alpha applies to the tint alone.
    /// </summary>
    private SceneObject Cards(IEnumerable<string> names, float alpha = 1f)
    {
        var container = host.Create("Cards");
        foreach (var name in names)
        {
            var card = new SceneObject(name);
            card.Transform.SetParent(container.Transform, false);
            // A scale other than 1 makes it visible that the button's scale is set anew and not
            // taken over from the card.
            card.Transform.LocalScale = new Vector3(3, 3, 3);
            for (int i = 0; i < 3; i++) new SceneObject("Part" + i).Transform.SetParent(card.Transform, false);
            var label = new SceneObject(name);
            label.Transform.SetParent(card.Transform.GetChild(1), false);
            // The text starts nearly transparent, so the later check for alpha 1 cannot pass by
            // itself.
            label.AddComponent<TextMesh>().Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
            var tint = new SceneObject("Tint");
            tint.Transform.SetParent(card.Transform.GetChild(2), false);
            tint.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Sprites/Default")) { Color = new Color(0.5f, 0.1f, 0.1f, alpha) };
        }
        return container;
    }

    private static (CategoryMenuCreater action, SceneObject menu) Build(SceneObject cards)
    {
        var action = new CategoryMenuCreater();
        action.Reset();
        // Given after Reset, so that Reset cannot undo it.
        action.categoryContainer.Value = cards;
        var menu = EngineObject.Instantiate(Resources.Load<SceneObject>(CategoryMenuCreater.TemplatePath)!);
        action.CreateMenu(menu, action.GetCategories().ToList());
        return (action, menu);
    }

    /// <summary>
    /// Returns the names in child order, which is the order in which the grid lays the slots out.
    /// </summary>
    private static string[] Slots(SceneObject menu)
    {
        var grid = menu.Transform.GetChild(0);
        return Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).SceneObject.Name).ToArray();
    }

    /// <summary>
    /// Returns null both for an empty slot and for a name that is not in the grid, so use Slots
    /// where the slot's existence matters.
    /// </summary>
    private static string? ButtonIn(SceneObject menu, string slot)
    {
        var grid = menu.Transform.GetChild(0);
        for (int i = 0; i < grid.ChildCount; i++)
            if (grid.GetChild(i).SceneObject.Name == slot)
                return grid.GetChild(i).ChildCount > 0 ? grid.GetChild(i).GetChild(0).SceneObject.Name : null;
        return null;
    }

    [Fact]
    public void TwelveCategoriesFillTheTwelveSlotsAndLeaveTheGridAsItWas()
    {
        Menu(Fourteen.Take(12));
        var (_, menu) = Build(Cards(Fourteen.Take(12)));

        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), Slots(menu));
        Assert.Equal(new Vector2(300, 220), menu.Transform.GetChild(0).SceneObject.GetComponent<GridLayoutGroup>()!.CellSize);
        Assert.Equal("FAVOURITES", ButtonIn(menu, "1"));
        Assert.Equal("MEMORY", ButtonIn(menu, "12"));
    }

    [Fact]
    public void FourteenCategoriesGrowTheGridKeepTwelveLastAndAddASpacerAfterThePairing()
    {
        Menu(Fourteen);
        var (_, menu) = Build(Cards(Fourteen));

        // Slots are filled in child order. MEMORY, the twelfth name, lands in 13, CARTOONS in 14,
        // and EXTRA in 12, which moved to the end; SPACE is passed over.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "13", "14", "SPACE", "12" }, Slots(menu));
        Assert.Equal(75f, menu.Transform.GetChild(0).SceneObject.GetComponent<GridLayoutGroup>()!.CellSize.Y);
        Assert.Equal("EXTRA", ButtonIn(menu, "12"));
        Assert.Equal(("MEMORY", "CARTOONS"), (ButtonIn(menu, "13"), ButtonIn(menu, "14")));
        Assert.Null(ButtonIn(menu, "SPACE"));
        // Child 12 is slot "14": slots 1 to 11 take the indices 0 to 10 and slot 13 takes 11. It
        // is one of the slots created by the action.
        var added = menu.Transform.GetChild(0).GetChild(12);
        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 1)), (added.LocalPosition, added.LocalScale));
    }

    [Fact]
    public void AMenuNameWithoutACardIsSkippedAndCardsOutsideTheMenuAreNotUsed()
    {
        Menu(new[] { "A", "MISSING", "B" });
        // The cards are made as B, A to show that the menu's order decides, not the order of the
        // cards.
        var (_, menu) = Build(Cards(new[] { "B", "A", "UNLISTED" }));
        // With two cards the slot "12" moves to the second place and takes the second card.
        Assert.Equal(new[] { "A", "B" }, new[] { ButtonIn(menu, "1"), ButtonIn(menu, "12") });
        // Slot "2" now comes after "12", and both cards are already placed.
        Assert.Null(ButtonIn(menu, "2"));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void AButtonsTintBecomesOpaqueWhiteOnlyWhenItWasSeeThrough(float alpha, bool white)
    {
        // One category is enough, as the tint is handled per button.
        Menu(new[] { "COUNTING" });
        var (_, menu) = Build(Cards(new[] { "COUNTING" }, alpha));
        // Reached by position, as grid, first slot and button, so the name of the first slot does
        // not matter.
        var button = menu.Transform.GetChild(0).GetChild(0).GetChild(0);
        var colour = button.GetChild(2).GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.Equal(white ? new Color(1, 1, 1, 1) : new Color(0.5f, 0.1f, 0.1f, 1f), colour);
    }

    [Fact]
    public void TheButtonSitsInItsSlotWithItsCategorysPartShrunkAndItsTextsOpaque()
    {
        Menu(new[] { "COUNTING" });
        var (_, menu) = Build(Cards(new[] { "COUNTING" }));
        var button = menu.Transform.GetChild(0).GetChild(0).GetChild(0);

        Assert.Equal(("COUNTING", Vector3.Zero, Vector3.One), (button.SceneObject.Name, button.LocalPosition, button.LocalScale));
        var label = button.GetChild(1).GetChild(0);
        // Just the part named after the category shrinks to 0.75; part 0, checked next, keeps a
        // scale of 1.
        Assert.Equal(new Vector3(0.75f, 0.75f, 1), label.LocalScale);
        Assert.Equal(Vector3.One, button.GetChild(0).LocalScale);
        // The alpha rises from 0.3 to 1 while red, green and blue stay as they were on the card.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), label.SceneObject.GetComponent<TextMesh>()!.Color);
        // The cards are made without a machine, so the action must have added this one to the
        // button.
        Assert.NotNull(button.SceneObject.GetComponent<FsmComponent>());
    }

    [Fact]
    public void AGridWithoutSlotTwelveIsAContentError()
    {
        // Overwrites the twelve-slot template written by the constructor; it has to happen before
        // Build loads it.
        content.Write("Resources/Prefabs/CATEGORY_MENU/Categories.template.yaml", "name: Categories\nchildren:\n  - name: Grid\n    children:\n      - name: \"1\"\n");
        Menu(new[] { "A" });
        Assert.Throws<InvalidOperationException>(() => Build(Cards(new[] { "A" })));
    }

    [Fact]
    public void TheStateBuildsTheMenuInTheInterfaceContainerAndFinishes()
    {
        Menu(new[] { "A", "B" });
        // Run leaves for Done on FINISHED, so the active state at the end tells whether the action
        // reported its end.
        content.Write("Scenes/MENU.scene.yaml", "objects:\n  - name: UIContainer\n    transform: { position: [5, 0, 0] }\n  - name: Cards\n    children:\n"
            + "      - name: A\n        children: [{ name: P0 }, { name: P1 }, { name: P2, children: [{ name: T }] }]\n"
            + "      - name: B\n        children: [{ name: P0 }, { name: P1 }, { name: P2, children: [{ name: T }] }]\n"
            + "  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Run\n"
            + "          states:\n            - name: Run\n              actions:\n"
            + "                - { type: CategoryMenuCreater, categoryContainer: { ref: Cards }, UIContainer: { ref: UIContainer } }\n"
            + "              transitions: { FINISHED: Done }\n            - name: Done\n");
        SceneManager.LoadScene("MENU");
        host.Step(2);

        var menu = SceneObject.Find("UIContainer")!.Transform.GetChild(0);
        Assert.Equal("Categories(Clone)", menu.SceneObject.Name);
        // With two cards the buttons sit in the first two places of the grid, whatever those slots
        // are called.
        Assert.Equal(new[] { "A", "B" }, new[] { menu.GetChild(0).GetChild(0).GetChild(0).SceneObject.Name, menu.GetChild(0).GetChild(1).GetChild(0).SceneObject.Name });
        Assert.Equal("Done", SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.ActiveStateName);
    }
}
