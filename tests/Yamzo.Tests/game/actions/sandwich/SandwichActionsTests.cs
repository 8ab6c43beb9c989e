/*
 * Checks three actions of the sandwich game: drawing letters from a bag, laying out plates for a
 * choice, and putting decorations on their places. Each part has a loader that builds the scene as
 * YAML text and a helper that reads back what the action left behind. The bag and the list of used
 * decorations are static lists on the action classes, so they outlive a scene. The tests rely on
 * that to check repeated entries and leftovers, and the constructor empties both lists to keep the
 * tests apart.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.GameActions.Sandwich.Tests;

/// <summary>The sandwich game's letter bag, plate layout and decorations, each run by the machine of a small scene.</summary>
public sealed class SandwichActionsTests : Zoriri.GameActions.Tests.ActionRunnerTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them. The 1600
    /// by 900 device fixes the 16:9 screen that the plate layouts are worked out for.
    /// </summary>
    public SandwichActionsTests()
    {
        QE_SDW_CreateLetter.letters.Clear();
        QE_SDW_ManageDecoration.used.Clear();
        Graphics.Device = new NullGraphicsDevice(1600, 900);
    }

    private static string Food(string name, string letter) =>
        $"      - name: {name}\n        components:\n          - {{ type: FoodLangManager, OriginalLetter: {letter} }}\n";

    /// <summary>
    /// The objects are inactive and carry an unusual position and scale, so a copy shows whether it
    /// was switched on and kept its local values. Letters and decorations both use this.
    /// </summary>
    private static string Named(params string[] names) => string.Concat(names.Select(n => $"      - name: {n}\n        active: false\n        transform: {{ position: [1, 2, 0], scale: [2, 2, 1] }}\n"));

    /// <summary>
    /// Both arguments are pasted in as finished lines, so they need the six-space indent and a
    /// closing line break. Cake stands at x = 10 so that a copy which kept its scene position would
    /// show a local x of -9 instead of 1.
    /// </summary>
    private void LoadLetters(string foods, string letterObjects) => LoadRun($$"""
          - name: Foods
            children:
        {{foods}}  - name: Letters
            children:
        {{letterObjects}}  - name: Cake
            transform: { position: [10, 0, 0] }

        """, """
                        - type: QE_SDW_CreateLetter
                          lettersStack: { ref: Letters }
                          foodsStack: { ref: Foods }
                          cakeForPaste: { ref: Cake }
        """);

    /// <summary>
    /// Looked up on each use, because a test may load a second scene with its own Cake.
    /// </summary>
    private static Transform Cake => SceneObject.Find("Cake")!.Transform;

    private string Draw()
    {
        // Copies from earlier draws stay under the cake, so a draw is recognised by one more child
        // and the newest is read as the last.
        int before = Cake.ChildCount;
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(before + 1, Cake.ChildCount);
        var copy = Cake.GetChild(Cake.ChildCount - 1);
        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        return copy.SceneObject.Name;
    }

    [Fact]
    public void EveryFoodLetterComesOnceBeforeTheBagIsRefilledWhateverTheLetterCase()
    {
        // Food and letter object differ in case in both directions, a with A and C with c, so
        // matching has to ignore case.
        LoadLetters(Food("Apple", "a") + Food("Bread", "b") + Food("Cheese", "C"), Named("A", "B", "c"));
        for (int pass = 0; pass < 3; pass++)
        {
            var drawn = Enumerable.Range(0, 3).Select(_ => Draw()).ToArray();
            // The order of the draws is left open by sorting; only the set of three has to be
            // complete in each pass.
            Assert.Equal(new[] { "A", "B", "c" }, drawn.OrderBy(s => s.ToUpperInvariant()).ToArray());
            // The third draw leaves the bag empty, so the refill belongs to the next draw.
            Assert.Empty(QE_SDW_CreateLetter.letters);
        }
    }

    [Fact]
    public void LettersLeftFromAnotherVisitsFoodsLeaveTheBagAndTheTurnStillGetsALetter()
    {
        // An earlier scene of the run stopped with letters in the bag that no letter object here shows.
        QE_SDW_CreateLetter.letters.AddRange(new[] { "x", "y", "z" });
        LoadLetters(Food("Apple", "a") + Food("Bread", "b"), Named("A", "B"));
        Assert.Contains(Draw(), new[] { "A", "B" });
        Assert.DoesNotContain(QE_SDW_CreateLetter.letters, l => l is "x" or "y" or "z");
        // The bag was filled again from the two foods here and one letter was drawn, which leaves
        // one.
        Assert.Single(QE_SDW_CreateLetter.letters);
    }

    [Fact]
    public void NoFoodsOrNoMatchingLetterObjectsGiveNoLetterAndTheStateStillFinishes()
    {
        LoadLetters("      - name: Plain\n", Named("A"));
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(0, Cake.ChildCount);

        // The other way to end up without a letter: the food has one, but no letter object is
        // named after it.
        LoadLetters(Food("Apple", "a"), Named("Q"));
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(0, Cake.ChildCount);
    }

    // ---- plates ----

    private void LoadPlates(int children, int count, bool random) => LoadRun(
        "  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -10] }\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 5, farClipPlane: 2000 }\n" +
        "  - name: Plates\n    children:\n" + string.Concat(Enumerable.Range(0, children).Select(i =>
            $"      - name: P{i}\n        transform: {{ scale: [0.5, 0.5, 1] }}\n        components:\n          - {{ type: BoxCollider2D, size: [2, 4] }}\n")),
        $$"""
                        - type: QE_SDW_CreatePlatesForChoice
                          platesStack: { ref: Plates }
                          platesCount: {{count}}
                          random: {{(random ? "true" : "false")}}
        """);

    /// <summary>
    /// Each row holds the number of plates, the cell size and the x and y of every place. The view
    /// is 10 high, so two rows give cells of 5. An odd plate goes to the upper row, as in 3 over 2
    /// for five plates, and each row is centred by itself.
    /// </summary>
    public static TheoryData<int, float, float[][]> Layouts => new()
    {
        // Size 5 on a 16:9 screen: the cell is the height for one plate, half of it in two rows.
        { 1, 10f, new[] { new[] { 0f, 0f } } },
        { 2, 5f, new[] { new[] { 0f, 2.5f }, new[] { 0f, -2.5f } } },
        { 3, 5f, new[] { new[] { -2.5f, 2.5f }, new[] { 2.5f, 2.5f }, new[] { 0f, -2.5f } } },
        { 4, 5f, new[] { new[] { -2.5f, 2.5f }, new[] { 2.5f, 2.5f }, new[] { -2.5f, -2.5f }, new[] { 2.5f, -2.5f } } },
        { 5, 5f, new[] { new[] { -5f, 2.5f }, new[] { 0f, 2.5f }, new[] { 5f, 2.5f }, new[] { -2.5f, -2.5f }, new[] { 2.5f, -2.5f } } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void PlatesStandInCentredRowsAndFillNineTenthsOfTheirCells(int n, float cell, float[][] at)
    {
        LoadPlates(6, n, random: false);
        for (int entry = 0; entry < 2; entry++)
        {
            Go();
            var shown = Shown();
            // Without random the surplus is hidden from the end, so the first n of the six plates
            // remain, in their order.
            Assert.Equal(Enumerable.Range(0, n).Select(i => $"P{i}"), shown.Select(p => p.Name));
            for (int i = 0; i < n; i++)
            {
                var t = shown[i].Transform;
                Assert.Equal(at[i][0], t.Position.X, 3);
                Assert.Equal(at[i][1], t.Position.Y, 3);
                Assert.Equal(800f, t.Position.Z, 3);
                // The plates keep their size on a second entry: the template's scale is not fed back.
                Assert.Equal(0.5f * cell / 2f * 0.9f, t.LocalScale.X, 4);
                // Width and height are fitted separately to the 2 by 4 collider: a cell of 5 gives
                // scales of 1.125 and 0.5625, which make the plate square.
                Assert.Equal(0.5f * cell / 4f * 0.9f, t.LocalScale.Y, 4);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoPlatesAskedForHidesThemAllAndTheStateFinishes(int n)
    {
        // Random is on, so the surplus removal is run too, and for -2 the surplus of five exceeds
        // the three plates there are.
        LoadPlates(3, n, random: true);
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Empty(Shown());
    }

    private static SceneObject[] Shown() =>
        SceneObject.Find("Plates")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf).ToArray();

    [Fact]
    public void RandomSurplusRemovalCanHideAnyPlateTheLastOneTooAndShowsEachOtherOnce()
    {
        LoadPlates(6, 4, random: true);
        var hidden = new HashSet<string>();
        for (int entry = 0; entry < 80; entry++)
        {
            Go();
            var shown = Shown();
            // Two plates are hidden per entry, so four can only be shown each time if plates
            // hidden earlier are switched on again.
            Assert.Equal(4, shown.Length);
            // Four distinct plates on the four places of the layout.
            var places = shown.Select(p => (MathF.Round(p.Transform.Position.X, 2), MathF.Round(p.Transform.Position.Y, 2))).Distinct();
            // Rounding to two decimals keeps float noise from making one place look like two.
            Assert.Equal(4, places.Count());
            foreach (var t in SceneObject.Find("Plates")!.Transform.Children)
                if (!t.SceneObject.ActiveSelf) hidden.Add(t.SceneObject.Name);
        }
        Assert.Contains("P5", hidden);
        // Over 80 entries every plate must have been hidden at least once, so none is exempt from
        // the removal.
        Assert.Equal(6, hidden.Count);
    }

    // ---- decorations ----

    private void LoadDecorations(string[] decorations, int positions, int count) => LoadRun(
        "  - name: Decorations\n    children:\n" + Named(decorations) +
        "  - name: Spots\n    children:\n" + string.Concat(Enumerable.Range(0, positions).Select(i => $"      - name: S{i}\n        children:\n          - name: Old\n")),
        $$"""
                        - type: QE_SDW_ManageDecoration
                          decorationStack: { ref: Decorations }
                          positionsStack: { ref: Spots }
                          countDecorations: {{count}}
                          random: false
                          instantiateAsActive: true
        """);

    /// <summary>
    /// Enters the state once and returns the decoration on each spot by name, with an empty string
    /// for a spot left bare.
    /// </summary>
    private string[] Placed(int positions)
    {
        Go();
        host.Step();
        Assert.Equal("Idle", Runner.ActiveStateName);
        return Enumerable.Range(0, positions).Select(i =>
        {
            var spot = SceneObject.Find($"Spots/S{i}")!.Transform;
            if (spot.ChildCount == 0) return "";
            // Each spot starts with a child named Old and later holds the previous copy, so a
            // single child shows that the former one was removed.
            var copy = Assert.Single(spot.Children);
            Assert.True(copy.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
            return copy.SceneObject.Name.Replace("(Clone)", "");
        }).ToArray();
    }

    [Fact]
    public void DecorationsUsedBeforeWaitUntilTheUnusedOnesAreGone()
    {
        LoadDecorations(new[] { "A", "B", "C", "D" }, 3, 3);
        Assert.Equal(new[] { "A", "B", "C" }, Placed(3));
        // D is left; the refill leaves out entry 1 of the used list, B.
        Assert.Equal(new[] { "D", "A", "C" }, Placed(3));
        // The list only grows: D and the refilled A and C are appended, and a decoration used
        // twice stands in it twice.
        Assert.Equal(new[] { "A", "B", "C", "D", "A", "C" }, QE_SDW_ManageDecoration.used);
    }

    [Fact]
    public void FewerDecorationsOrPositionsThanTheCountNeitherCrashNorLeaveAPositionUnfilled()
    {
        // Two decorations for three places early in the run: the refill's used entry is not there yet.
        LoadDecorations(new[] { "A", "B" }, 3, 3);
        // A and B run out after two places, and the refill starts over with A to fill the third.
        Assert.Equal(new[] { "A", "B", "A" }, Placed(3));

        // One decoration alone comes again; two positions take the first two of three choices.
        QE_SDW_ManageDecoration.used.Clear();
        LoadDecorations(new[] { "A" }, 2, 3);
        Assert.Equal(new[] { "A", "A" }, Placed(2));
        // The list counts choices, not filled places: three were made for the count of 3, although
        // only two positions exist.
        Assert.Equal(3, QE_SDW_ManageDecoration.used.Count);
    }
}
