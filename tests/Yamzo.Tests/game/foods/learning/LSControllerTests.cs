/*
 * Tests how LSController chooses the true letter and the wrong letters, and how hits move ratings.
 * Each test loads groups, ratings and exceptions into the LearningWorld, calls RequestChars, and
 * then reads the answer, the remembered letter or the changed ratings. The controller is static: a
 * request stores the true letter, the wrong-letter count and the multipliers that FalseChars,
 * TrueCharHit and FalseCharHit use afterwards, so the order of calls matters. Because the choice
 * is random, tests draw many times or leave a single possible outcome.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

public sealed class LSControllerTests : IDisposable
{
    private const string TwoGroups = "{\"en\": [\"A B\", \"C D\"]}";
    private const string AllOnes = "{\"en\": [\"A:1\", \"B:1\", \"C:1\", \"D:1\"]}";
    private readonly LearningWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Collects the distinct true letters of many requests. With two equally likely letters, 40
    /// draws miss one of them with a chance of about 2 / 2^40, so the set can be compared exactly.
    /// </summary>
    private static HashSet<string> Draw(int times, int dontReturn = 0)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < times; i++) seen.Add(LSController.RequestChars(Array.Empty<string>(), 0, 0, 0, 0, dontReturn).trueChar);
        return seen;
    }

    [Fact]
    public void A_teaching_scene_teaches_the_first_group_until_its_letters_are_learned_then_the_next()
    {
        world.Use(TwoGroups, AllOnes);
        Assert.Equal(new HashSet<string> { "A", "B" }, Draw(40));

        // 11 and 10.5 count as learned and 1 does not. Once A is learned only B is left to teach,
        // and the second group opens when B is learned too.
        world.SetRating("A", 11);
        Assert.Equal(new HashSet<string> { "B" }, Draw(20));

        world.SetRating("B", 10.5f);
        Assert.Equal(new HashSet<string> { "C", "D" }, Draw(40));
    }

    [Fact]
    public void A_teaching_scene_with_every_letter_learned_repeats_them_and_a_repeating_scene_never_teaches_new_ones()
    {
        // Scene type 1 is Repeating, so only the learned letters A and B are drawn, although C and
        // D are still unlearned.
        world.Use(TwoGroups, "{\"en\": [\"A:20\", \"B:40\", \"C:1\", \"D:1\"]}", sceneTypes: "{\"TONGUE_FOOD\": 1}");
        Assert.Equal(new HashSet<string> { "A", "B" }, Draw(60));

        world.Use(TwoGroups, AllOnes, sceneTypes: "{\"TONGUE_FOOD\": \"Repeating\"}");
        // No letter is learned at a rating of 1, so a repeating scene has nothing to offer and
        // answers with an empty letter and a warning.
        Assert.Equal("", LSController.RequestChars().trueChar);
        Assert.Contains(world.Warnings(), w => w.Contains("Cannot find a suitable right letter!"));
    }

    [Fact]
    public void Learned_letters_are_weighted_against_their_rating()
    {
        var learned = new[] { new LSSettingsAsset.CharRating("A", 20), new LSSettingsAsset.CharRating("B", 40) };
        var pool = LSController.LearnedPool(learned, learned);
        // The weights are inverse to the ratings: 600 / 20 = 30 and 600 / 40 = 15, so the letter
        // with half the rating comes up twice as often.
        Assert.Equal(new[] { ("A", 30), ("B", 15) }, pool);

        // A rating of 0 (a negative learned threshold) must not ask for endless copies.
        var zero = new[] { new LSSettingsAsset.CharRating("A", 0), new LSSettingsAsset.CharRating("B", 5) };
        Assert.Equal(new[] { ("A", 1), ("B", 10) }, LSController.LearnedPool(zero, zero));
    }

    [Fact]
    public void Recent_true_letters_are_not_chosen_again_while_others_remain()
    {
        world.Use("{\"en\": [\"A B C\"]}", "{\"en\": [\"A:1\", \"B:1\", \"C:1\"]}");
        var previous = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // The last argument bars the two latest true letters. With three letters in the group
            // exactly one is left from the third draw on, so any repeat would be a failure of the
            // rule.
            var letter = LSController.RequestChars(Array.Empty<string>(), 0, 0, 0, 0, 2).trueChar;
            Assert.DoesNotContain(letter, previous.TakeLast(2));
            previous.Add(letter);
        }
    }

    [Fact]
    public void Letters_on_the_screen_and_foods_the_scene_cannot_show_are_never_the_true_letter()
    {
        // A is barred as already on screen, and B because its food BANANA is an exception of this
        // scene. C stays possible since CARROT is barred only in OTHER, and D because no food is
        // listed for it.
        world.Use("{\"en\": [\"A B C D\"]}", AllOnes, foodExceptions: "{\"TONGUE_FOOD\": [\"BANANA\", \"DOG\"], \"OTHER\": [\"CARROT\"]}");
        LSController.FoodCollection = LetterContainer.LoadFromText(
            "{\"Letters\": [{\"LetterName\": \"B\", \"FoodName\": \"BANANA\"}, {\"LetterName\": \"C\", \"FoodName\": \"CARROT\"}]}");
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++) seen.Add(LSController.RequestChars(new[] { "A" }, 0, 0).trueChar);
        Assert.Equal(new HashSet<string> { "C", "D" }, seen);
    }

    /// <summary>
    /// A request of -1 means all other letters. An empty string expects an empty list, while null
    /// expects no list at all, as when 4 are asked for and only 3 exist.
    /// </summary>
    public static TheoryData<string, int, string, string?> WrongLetterCases => new()
    {
        // groups, requested, true letter, the wrong letters (sorted) or null for none
        { "[\"A B C D\"]", -1, "A", "BCD" },
        { "[\"A B\", \"A C D\"]", -1, "A", "BCD" },      // a letter in two groups is never a wrong letter
        { "[\"A B C D\"]", 0, "A", "" },
        { "[\"A B\", \"A C D\"]", 3, "A", "BCD" },       // three others exist although A stands twice
        { "[\"A B C D\"]", 4, "A", null },               // more than the groups give
    };

    [Theory]
    [MemberData(nameof(WrongLetterCases))]
    public void The_wrong_letters_are_the_other_group_letters_as_many_as_asked(string groups, int requested, string trueChar, string? expected)
    {
        world.Use("{\"en\": " + groups + "}", AllOnes);
        LSController.RequestChars(Array.Empty<string>(), 0, 0);
        LSController.TrueChar = trueChar;
        // This request stores the wanted number of wrong letters. FalseChars then works from that
        // number and the TrueChar set last, which is why the letter has to be set again
        // afterwards.
        LSController.RequestChars(Array.Empty<string>(), 0, requested);
        LSController.TrueChar = trueChar; // the request chose its own; ask again for this one
        var wrong = LSController.FalseChars;
        // Sorting makes the check independent of the order in which the letters are returned.
        Assert.Equal(expected, wrong is null ? null : string.Concat(wrong.OrderBy(c => c, StringComparer.Ordinal)));
    }

    [Fact]
    public void Two_wrong_letters_of_four_are_two_distinct_others()
    {
        world.Use("{\"en\": [\"A B C D\"]}", AllOnes);
        for (int i = 0; i < 20; i++)
        {
            // The selection is random, so one request could pass by luck; twenty make a duplicate
            // or the true letter among the wrong ones likely to show.
            var answer = LSController.RequestChars(Array.Empty<string>(), 0, 2);
            Assert.Equal(2, answer.falseChars!.Distinct().Count());
            Assert.DoesNotContain(answer.trueChar, answer.falseChars!);
        }
    }

    [Fact]
    public void An_offensive_word_holding_the_true_letter_loses_its_first_half_from_the_wrong_letters()
    {
        world.Use("{\"en\": [\"K L M N O P\"]}", "{\"en\": [\"K:1\", \"L:1\", \"M:1\", \"N:1\", \"O:1\", \"P:1\"]}",
            badWords: "{\"en\": [\"LMNOK\"]}");
        LSController.RequestChars(Array.Empty<string>(), 0, -1);
        LSController.TrueChar = "K";
        // LMNOK has five letters, and half of that in whole numbers is 2, so L and M are removed.
        // N and O stay because the word can no longer be spelled, P is not part of it, and K is
        // the true letter.
        Assert.Equal(new[] { "N", "O", "P" }, LSController.FalseChars);
    }

    [Fact]
    public void A_language_without_offensive_word_or_rating_entries_still_gets_letters_and_says_what_is_missing()
    {
        world.Use(TwoGroups, "{\"ru\": []}", intersections: "{}", badWords: "{}");
        var answer = LSController.RequestChars(new[] { "A" }, 0, -1);
        Assert.Equal("", answer.trueChar); // no ratings: no letter can be told learned or not
        Assert.Contains(world.Warnings(), w => w.Contains("The rating holds no letter of the current language"));

        world.Use(TwoGroups, AllOnes, intersections: "{}", badWords: "{}");
        answer = LSController.RequestChars(new[] { "A" }, 0, -1);
        // A is on the screen, so B is the only unlearned letter left in the first group. A can
        // still serve as a wrong letter.
        Assert.Equal("B", answer.trueChar);
        Assert.Equal(new[] { "A", "C", "D" }, answer.falseChars);
    }

    [Fact]
    public void Hits_change_the_true_letter_rating_by_the_scene_rating_times_the_multiplier()
    {
        world.Use(TwoGroups, AllOnes);
        // Each hit adds the scene rating times the multiplier. With the default multiplier of 1
        // two hits give 1 + 0.5 + 0.5 = 2.
        Total_RatingScene.Instance.dicSceneData["TONGUE_FOOD"] = 0.5f;
        var letter = LSController.RequestChars(Array.Empty<string>(), 0, 0).trueChar;

        LSController.TrueCharHit();
        LSController.TrueCharHit();
        Assert.Equal(2f, world.Rating(letter), 4);

        LSController.FalseCharHit("Z"); // the wrong letter taken does not move the remembered one
        // A miss costs the scene rating times the default false multiplier: 2 - 0.5 * 0.1 = 1.95.
        // It is charged to the remembered true letter, not to Z.
        Assert.Equal(1.95f, world.Rating(letter), 4);
        Assert.Equal(letter, LSController.RememberedTrueChar);

        LSController.RequestChars(Array.Empty<string>(), 0, 0, 3f, 2f);
        // Naming D also makes it the remembered letter, so the miss below lowers D too. The hit
        // adds 0.5 * 3 = 1.5 and the miss takes 0.5 * 2 = 1.
        LSController.TrueCharHit("D");
        LSController.FalseCharHit();
        Assert.Equal(1f + 1.5f - 1f, world.Rating("D"), 4);
    }

    [Fact]
    public void A_hit_without_a_true_letter_changes_nothing()
    {
        world.Use(TwoGroups, AllOnes);
        // No request has been made, so there is no remembered letter that the hit could raise.
        LSController.TrueCharHit();
        Assert.All(world.Settings.charsRating[VorlinAppUILang.en], r => Assert.Equal(1f, r.rating));
        Assert.Contains(world.Warnings(), w => w.Contains("_trueChar is Empty!"));
    }
}
