/*
 * Checks the mushroom game's rules for picking the next letter, filling a row with letters and
 * finding the mushroom to animate. Platform builds a row of slots, LettersSetUp.SetLetters fills
 * it, and Shown reads back what the slots hold. SetLetters takes wrong letters out of the list it
 * is given, so the rows of one test depend on those filled before. Random picks are seeded, and
 * the results are sorted before comparing because their order is left to chance.
 */
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms;
using Engine;
using Engine.Testing;
using Xunit;
using LetterContainer = Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters.LetterContainer;

namespace Yamzo.MiniGames.Mushrooms.Tests;

/// <summary>The mushroom jump's rules that stand alone: the next letter to wobble, the letters of the rows, and which
/// mushroom of a slot takes the triggers.</summary>
public sealed class MushroomsRulesTests
{
    /// <summary>
    /// With one letter or none there is no other to choose, so the answer is 0 even for a previous
    /// index outside the range, such as 3 of 1. For a count of 0 that is not a usable index, so the
    /// caller must know the list is not empty.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void ALoneLetterIsPickedAgainRatherThanSearchedForEver(int previous, int count) =>
        Assert.Equal(0, LetterAnimation.NoRepeatIndex(previous, count));

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void TheNextLetterIsNeverThePreviousOneAndAnyOtherMayCome(int previous, int count)
    {
        Engine.Random.InitState(3);
        var picks = Enumerable.Range(0, 300).Select(_ => LetterAnimation.NoRepeatIndex(previous, count)).ToList();
        Assert.DoesNotContain(previous, picks);
        // Over 300 picks every other index must occur: previous 1 of 3 has to give exactly 0 and
        // 2.
        Assert.Equal(Enumerable.Range(0, count).Where(i => i != previous), picks.Distinct().OrderBy(i => i));
    }

    private static Transform Platform(int slots)
    {
        var root = new SceneObject("Platform").Transform;
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(root, false);
            var text = new SceneObject("Letter").AddComponent<TextMesh>();
            text.Transform.SetParent(slot.Transform, false);
            slot.AddComponent<LetterContainer>().textField = text;
        }
        return root;
    }

    /// <summary>
    /// Reads the letter held by the container, not the text on screen; the two are compared
    /// separately.
    /// </summary>
    private static List<string> Shown(Transform platform) =>
        Enumerable.Range(0, platform.ChildCount).Select(i => platform.GetChild(i).SceneObject.GetComponent<LetterContainer>()!.Letter).ToList();

    [Fact]
    public void EachRowShowsTheLetterOnceAndUsesUpTheWrongOnesItShows()
    {
        using var host = new EngineTestHost();
        Engine.Random.InitState(9);
        var setUp = new LettersSetUp { trueLetter = "A" };
        // Six wrong letters are just enough: three rows of three slots show the right letter once
        // and two wrong ones each.
        setUp.falseLetters.AddRange(new[] { "B", "C", "D", "E", "F", "G" });
        var seen = new List<string>();
        for (int row = 0; row < 3; row++)
        {
            var platform = Platform(3);
            setUp.SetLetters(platform);
            var letters = Shown(platform);
            Assert.Equal(1, letters.Count(l => l == "A"));
            seen.AddRange(letters.Where(l => l != "A"));
            // The text shows what the slot holds.
            Assert.Equal(letters, Enumerable.Range(0, 3).Select(i => platform.GetChild(i).SceneObject.GetComponentInChildren<TextMesh>()!.Text));
        }
        Assert.Equal(new[] { "B", "C", "D", "E", "F", "G" }, seen.OrderBy(l => l));
        Assert.Empty(setUp.falseLetters);

        // A list that ran out still shows the letter, and empty mushrooms beside it.
        var last = Platform(3);
        setUp.SetLetters(last);
        Assert.Equal(new[] { "", "", "A" }, Shown(last).OrderBy(l => l));
    }

    [Fact]
    public void AWrongLetterTheListHoldsTwiceMayShowTwice()
    {
        using var host = new EngineTestHost();
        Engine.Random.InitState(1);
        var setUp = new LettersSetUp { trueLetter = "A" };
        // Two rows need two wrong letters each, which uses all four entries. Were every equal
        // letter removed along with the one shown, the second row would be left with empty slots.
        setUp.falseLetters.AddRange(new[] { "B", "B", "B", "B" });
        var first = Platform(3);
        var second = Platform(3);
        setUp.SetLetters(first);
        setUp.SetLetters(second);
        Assert.Equal(new[] { "A", "B", "B" }, Shown(first).OrderBy(l => l));
        Assert.Equal(new[] { "A", "B", "B" }, Shown(second).OrderBy(l => l));
    }

    [Fact]
    public void TheTriggersGoToTheFirstShownVariantOfTheFirstShownKind()
    {
        using var host = new EngineTestHost();
        var container = new SceneObject("Mushrooms");
        SceneObject Child(SceneObject parent, string name, bool active)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.SetActive(active);
            return o;
        }
        // Nothing shown: the container itself.
        var hiddenKind = Child(container, "Hidden", false);
        // Active itself but under a hidden kind, so it must be passed over: the kind's own state
        // counts first.
        Child(hiddenKind, "V", true);
        var kind = Child(container, "Dotted", true);
        Child(kind, "Red", false);
        Assert.Same(container, MushroomsAnimation.FindActiveMushroom(container));

        // Orange and Pink are both shown; Orange wins because it comes first among the children.
        var orange = Child(kind, "Orange", true);
        Child(kind, "Pink", true);
        Assert.Same(orange, MushroomsAnimation.FindActiveMushroom(container));
    }
}
