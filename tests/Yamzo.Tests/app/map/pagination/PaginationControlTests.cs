/*
 * Checks PaginationControl, which lays out the category cards, keeps one of them in the middle as
 * the current category, and stays in step with the games scroller through messages. PaginationRig
 * builds the row from an order of interests, an optional remote order and switches for favourites
 * and cartoons; Start opens it. Tests then publish messages, or move the scroll content while the
 * pointer is held, let time pass and compare card positions, the current name and the messages
 * sent back. What must be in the player prefs at opening has to be set between building the rig
 * and Start.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Map.Pagination.Tests;

public sealed class PaginationControlTests
{
    private const string AllThirteen = "1,2,3,4,5,6,7,8,9,10,11,12,13";

    /// <summary>
    /// Turns numbers counted from 1 into category names, so 7 gives the seventh entry of
    /// Categories. The test data can then be written in the same numbers as the orders.
    /// </summary>
    private static string[] NamesOf(string numbers) =>
        numbers.Split('_').Select(n => PaginationRig.Categories[int.Parse(n, CultureInfo.InvariantCulture) - 1]).ToArray();

    [Theory]
    // Thirteen cards: h = 6, entries 7..13 fill places 0..6, entries 1..6 places 7..12; the first entry (place 7) is current.
    [InlineData(true, "7_8_9_10_11_12_13_1_2_3_4_5_6", 7, "1_2_3_4_5_6_7_8_9_10_11_12_13")]
    // Favourites off: its card and entry are gone; twelve cards, the first entry at place 6 is current.
    [InlineData(false, "7_8_9_10_11_13_1_2_3_4_5_6", 6, "1_2_3_4_5_6_7_8_9_10_11_13")]
    public void The_row_puts_the_first_category_of_the_order_in_the_middle(bool favourites, string expectedNumbers, int currentPlace, string slots)
    {
        using var rig = new PaginationRig("", favourites: favourites, remoteOrder: AllThirteen).Start();

        var expected = NamesOf(expectedNumbers);
        Assert.Equal(expected, rig.CardNames);
        Assert.Equal("NUMBERS", rig.CurrentName);
        Assert.Equal("NUMBERS", Zoriri.PlayerPrefs.GetString(PaginationControl.CurrentCategoryKey, ""));
        // Holds, for each place, the number of the slot whose colour is expected there. In the
        // first case place 0 shows category 7 in the colour of slot 1; in the second, place 11 has
        // the colour of slot 13, because slot 12 left the row along with its card.
        var slotOfPlace = slots.Split('_');
        for (int place = 0; place < expected.Length; place++)
        {
            var card = rig.Card(expected[place]);
            Assert.Equal(place, card.Transform.GetSiblingIndex());
            // Positions are measured from the current card, which stands at 0: with place 7
            // current, place 0 is seven distances to the left.
            Assert.Equal((place - currentPlace) * PaginationRig.Distance, card.Transform.LocalPosition.X, 3);
            // A card keeps the colour of its slot whichever category it shows.
            int slot = int.Parse(slotOfPlace[place], CultureInfo.InvariantCulture);
            Assert.Equal(Color.FromHex(PaginationRig.ColorOfSlot(slot - 1)), rig.Control.CategoryColors[expected[place]]);
            Assert.NotNull(rig.Icon.GetChildByName(expected[place]));
        }
        // The big sign has a child for each category in the row, and the one for the current
        // category is switched on at opening.
        Assert.True(rig.Icon.Transform.Children.First(c => c.SceneObject.Name == "NUMBERS").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cartoons_without_files_lose_their_card_and_entry()
    {
        using var rig = new PaginationRig("", cartoons: false, remoteOrder: AllThirteen).Start();

        Assert.Equal(12, rig.Control.Cards.Count);
        Assert.DoesNotContain("CARTOONS", rig.CardNames);
        Assert.Equal("NUMBERS", rig.CurrentName);
    }

    [Fact]
    public void An_order_shorter_than_the_slots_leaves_no_blank_card_and_the_neighbours_wrap_round_the_row()
    {
        // Three categories for thirteen slots (favourites and cartoons off): the blank slots leave the row.
        using var rig = new PaginationRig("", favourites: false, cartoons: false, remoteOrder: "10,11,7").Start();

        // The cards stand at indexes 0, 1 and 2 with the last one current. Its previous neighbour
        // is index 1, and the next wraps to index 0.
        Assert.Equal(new[] { "LETTERS", "CREATION", "FUNNY_GAMES" }, rig.CardNames);
        Assert.Equal(3, rig.Row.Transform.ChildCount);
        Assert.Equal("FUNNY_GAMES", rig.CurrentName);
        Assert.Equal("CREATION", rig.Control.prevItem!.Name);
        // The current card stands at the row's end: the next one is the card at the other end.
        Assert.Equal("LETTERS", rig.Control.nextItem!.Name);

        // With the card at index 0 current the wrap goes the other way: the previous neighbour is
        // index 2, the next is index 1.
        rig.Control.SetItems(rig.Card("LETTERS"));
        Assert.Equal("FUNNY_GAMES", rig.Control.prevItem!.Name);
        Assert.Equal("CREATION", rig.Control.nextItem!.Name);
    }

    [Fact]
    public void Opening_on_the_stored_category_keeps_every_category_colour()
    {
        Dictionary<string, Color> plain;
        // The first rig is disposed before the second is built, so the two rows never exist side
        // by side. The colours are copied into a new dictionary to outlive it.
        using (var first = new PaginationRig("", remoteOrder: AllThirteen).Start())
            plain = first.Control.CategoryColors.ToDictionary(p => p.Key, p => p.Value);

        using var rig = new PaginationRig("", remoteOrder: AllThirteen);
        // The flag asks the row to open on the stored category instead of the first of the order.
        Zoriri.PlayerPrefs.SetInt(PaginationControl.StartPreviousCategoryKey, 1);
        Zoriri.PlayerPrefs.SetString(PaginationControl.CurrentCategoryKey, "FORMS_AND_SIZES");
        rig.Start();

        Assert.Equal("FORMS_AND_SIZES", rig.CurrentName);
        // Place 7 is where the first entry stands in a plain opening of thirteen cards, so the
        // order has been turned until the stored category is there.
        Assert.Equal(7, rig.Card("FORMS_AND_SIZES").Transform.GetSiblingIndex());
        Assert.Equal(0f, rig.Card("FORMS_AND_SIZES").Transform.LocalPosition.X, 3);
        // The turn puts categories on other slots than before, yet each must keep the colour it
        // has in a plain opening.
        Assert.Equal(plain, rig.Control.CategoryColors.ToDictionary(p => p.Key, p => p.Value));
    }

    [Fact]
    public void The_order_of_interests_stands_in_for_a_missing_remote_order()
    {
        // No remote order is given, so the first number of the interests, 3, decides the current
        // card.
        using var rig = new PaginationRig("3_1_2_4_5_6_7_8_9_10_11_12", cartoons: false).Start();

        Assert.Equal("MATH", rig.CurrentName);
        Assert.Equal(12, rig.Control.Cards.Count);
    }

    [Fact]
    public void A_tapped_category_moves_to_the_middle_and_tells_the_games_scroller()
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();
        var told = new List<(int, string)>();
        MessageBus.AddListener<int, string>(PaginationControl.SetAnotherCategoryGameMessage, (d, n) => told.Add((d, n)));

        // The false marks a request from a tap, as the category buttons send it; true marks one
        // from the games scroller.
        MessageBus.Publish(PaginationControl.ChangeCategoryPaginationMessage, "MATH", false);
        rig.Host.StepSeconds(3f);

        // One message for the whole move. Its number is 1 here, where the tapped card stood right
        // of the middle, and 0 in the test of a released drag, where the chosen card stood left of
        // it.
        Assert.Equal(new[] { (1, "MATH") }, told);
        Assert.Equal("MATH", rig.CurrentName);
        Assert.Equal("MATH", Zoriri.PlayerPrefs.GetString(PaginationControl.CurrentCategoryKey, ""));
        Assert.Equal(0f, rig.Card("MATH").Transform.LocalPosition.X, 2);
        var xs = rig.Control.Cards.Select(c => c.Transform.LocalPosition.X).ToArray();
        // Even spacing after the move shows that cards taken from one end of the row were set down
        // properly at the other.
        for (int i = 1; i < xs.Length; i++) Assert.Equal(PaginationRig.Distance, xs[i] - xs[i - 1], 2);
        Assert.False(rig.Control.IsMoving);
        // The row's scroll view has to be usable again once the move is over, or the next drag
        // would do nothing.
        Assert.True(rig.Scroll.Enabled);
        // At rest the big sign stands for the current card, which has squeezed away.
        Assert.Equal(Vector3.Zero, rig.Card("MATH").Transform.LocalScale);
        Assert.True(rig.Icon.GetChildByName("MATH")!.ActiveSelf);
        Assert.False(rig.Icon.GetChildByName("NUMBERS")!.ActiveSelf);
        // The band wiped from the old colour (left) to the new one (right) across its whole width.
        var band = rig.Background.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(rig.Control.CategoryColors["MATH"], band.GetColor("_ColorRight"));
        Assert.Equal(rig.Control.CategoryColors["NUMBERS"], band.GetColor("_ColorLeft"));
        Assert.Equal(0f, band.GetFloat("_Slider"));
    }

    [Fact]
    public void While_the_games_scroller_moves_taps_wait_but_its_own_requests_follow_silently()
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();
        int told = 0;
        MessageBus.AddListener<int, string>(PaginationControl.SetAnotherCategoryGameMessage, (_, _) => told++);

        // A false tells the row that the games scroller is in motion. The tap sent next is dropped
        // and not kept for later: two seconds on, the current category is still the old one.
        MessageBus.Publish(PaginationControl.CategoryAnimationMessage, false);
        MessageBus.Publish(PaginationControl.ChangeCategoryPaginationMessage, "COUNTING", false);
        rig.Host.StepSeconds(2f);
        Assert.Equal("NUMBERS", rig.CurrentName);

        MessageBus.Publish(PaginationControl.ChangeCategoryPaginationMessage, "COUNTING", true);
        rig.Host.StepSeconds(2f);
        Assert.Equal("COUNTING", rig.CurrentName);
        Assert.Equal(0f, rig.Card("COUNTING").Transform.LocalPosition.X, 2);
        // The games scroller asked for this move itself, so telling it again would send the
        // request round in a circle. The count covers the dropped tap as well.
        Assert.Equal(0, told);
    }

    [Theory]
    [InlineData("NO_SUCH_CATEGORY")]
    [InlineData("NUMBERS")]
    public void A_request_for_no_card_or_the_current_one_changes_nothing(string name)
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();
        var before = rig.Control.Cards.Select(c => (c.Name, c.Transform.LocalPosition.X)).ToArray();

        MessageBus.Publish(PaginationControl.ChangeCategoryPaginationMessage, name, false);
        rig.Host.StepSeconds(1f);

        // Names and positions are compared together, so neither a shift nor a recycled card would
        // go unnoticed.
        Assert.Equal(before, rig.Control.Cards.Select(c => (c.Name, c.Transform.LocalPosition.X)).ToArray());
        // A move that never starts must not leave the scroll view switched off.
        Assert.True(rig.Scroll.Enabled);
    }

    [Fact]
    public void Stop_scroll_pagination_switches_the_rows_scroll_view()
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();

        MessageBus.Publish(PaginationControl.StopScrollPaginationMessage, false);
        Assert.False(rig.Scroll.Enabled);
        MessageBus.Publish(PaginationControl.StopScrollPaginationMessage, true);
        Assert.True(rig.Scroll.Enabled);
    }

    [Fact]
    public void A_drag_past_the_threshold_moves_the_cards_and_holds_the_games_scroller()
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();
        var games = new List<bool>();
        MessageBus.AddListener<bool>(PaginationControl.StopScrollGameMessage, games.Add);
        float before = rig.Card("NUMBERS").Transform.Position.X;
        // The hold outlasts the three steps below, so the row sees a drag in progress throughout
        // and no release.
        rig.Host.Script.Hold(new Vector2(400, 300), rig.Host.NextFrame, 10);

        // Two steps of 3 gather the threshold of 5 while the cards stand; the third step they follow.
        for (int i = 0; i < 3; i++)
        {
            var p = rig.ScrollContent.Transform.LocalPosition;
            rig.ScrollContent.Transform.LocalPosition = p + new Vector3(3f, 0f, 0f);
            rig.Host.Step();
        }

        // The games scroller is told to stop in each of the three frames, including the two in
        // which the cards still stand.
        Assert.Equal(new[] { false, false, false }, games);
        Assert.Equal(before + 3f, rig.Card("NUMBERS").Transform.Position.X, 3);
        Assert.False(FsmVariables.Global.GetOrAdd<FsmBool>(PaginationControl.ResetPaginationVariable).Value);
    }

    [Fact]
    public void A_released_drag_snaps_to_the_card_beside_the_nearest_and_names_it_to_the_games_scroller()
    {
        using var rig = new PaginationRig("", remoteOrder: AllThirteen).Start();
        var told = new List<(int, string)>();
        MessageBus.AddListener<int, string>(PaginationControl.SetAnotherCategoryGameMessage, (d, n) => told.Add((d, n)));
        // Five held frames: four are used by the loop, and the two steps after it play the fifth
        // and the first frame after the release.
        rig.Host.Script.Hold(new Vector2(400, 300), rig.Host.NextFrame, 5);

        // The first step gathers the threshold; three more move the cards 180 left: MATH stands 20 right of the middle.
        for (int i = 0; i < 4; i++)
        {
            rig.ScrollContent.Transform.LocalPosition += new Vector3(-60f, 0f, 0f);
            rig.Host.Step();
        }
        Assert.Equal(20f, rig.Card("MATH").Transform.LocalPosition.X, 3);
        rig.Host.Step(2);
        rig.Host.StepSeconds(3f);

        // Released without a drag direction: the card left of a nearest card that stands right of the middle.
        Assert.Equal(new[] { (0, "COUNTING") }, told);
        Assert.Equal("COUNTING", rig.CurrentName);
        Assert.Equal(0f, rig.Card("COUNTING").Transform.LocalPosition.X, 2);
        Assert.False(rig.Control.IsMoving);
        // The drag test above finds this variable false while the pointer is down; it has to be
        // true again once the row has settled.
        Assert.True(FsmVariables.Global.GetOrAdd<FsmBool>(PaginationControl.ResetPaginationVariable).Value);
    }

    [Theory]
    // A row whose spacing fits recycles its far card to the other end.
    [InlineData(13, 100f, 100f, 250f, true)]
    // Spacing too large for the row: moving the far card would put it past the other edge; it stays (and the frame ends).
    [InlineData(3, 10f, 100f, 20f, false)]
    public void Recycling_settles_whatever_the_spacing(int slots, float cardWidth, float distance, float shift, bool recycles)
    {
        string order = string.Join("_", Enumerable.Range(1, slots));
        using var rig = new PaginationRig(order, cartoons: false, slots: slots, cardWidth: cardWidth, distance: distance).Start();
        // The cards are shifted directly, without pointer or frames, so that the call below is the
        // only thing that can reorder them.
        foreach (var card in rig.Control.Cards) card.Transform.LocalPosition += new Vector3(shift, 0f, 0f);
        var lastBefore = rig.Control.Cards[^1];

        rig.Control.ReplaceObjInList(0);

        // When the row recycles, the former last card is at the front. A second card moved in the
        // same call would have taken that place, so this also shows that one was enough.
        Assert.Equal(recycles, rig.Control.Cards[0] == lastBefore);
        // Both outcomes must leave the list in order from left to right, evenly spaced, with
        // sibling indexes equal to list indexes; finding neighbours depends on that order.
        var xs = rig.Control.Cards.Select(c => c.Transform.LocalPosition.X).ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.Equal(distance, xs[i] - xs[i - 1], 3);
        for (int i = 0; i < xs.Length; i++) Assert.Equal(i, rig.Control.Cards[i].Transform.GetSiblingIndex());
    }
}
