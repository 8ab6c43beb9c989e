/*
 * Checks which events the screen trackers send, and with which parameters, when a notification
 * reaches them. The world is started while the field is initialised, and the constructor then
 * empties the client's list, so Sent holds what the test itself causes. The table OneNotification
 * covers cases where a single notification gives a single event. The other tests cover missing
 * arguments, categories read from elsewhere, values remembered between notifications, and the
 * order and saving of the trackers.
 */
using System;
using System.Collections.Generic;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Modules.ParentZone;
using Xunit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

public sealed class ScreenTrackersTests : IDisposable
{
    private readonly TrackersWorld world = new TrackersWorld().Start();

    public ScreenTrackersTests() => world.Client.Sent.Clear();

    public void Dispose() => world.Dispose();

    private static Dictionary<string, object?> P(params (string Key, object? Value)[] entries)
    {
        var d = new Dictionary<string, object?>();
        // Set through the indexer, so a key given twice keeps its last value instead of throwing.
        foreach (var (k, v) in entries) d[k] = v;
        return d;
    }

    /// <summary>
    /// An event without data still carries the key "value" with null, which is not equal to an
    /// empty dictionary.
    /// </summary>
    private static readonly Dictionary<string, object?> ValueNull = P(("value", null));

    /// <summary>
    /// A row holds the action, its argument or null for none, the event and its parameters.
    /// OpenCategoryScrollBar comes twice: a text is passed on, while the number 3 has the wrong
    /// type and leaves a null type. NewCategoryPopupOpened turns the bool true into the text
    /// "True". MapLoaded has no category here because none has been stored.
    /// </summary>
    public static TheoryData<Actions, object?, string, Dictionary<string, object?>> OneNotification => new()
    {
        { Actions.SettingsButtonTapped, null, "app_sc_openInfo", ValueNull },
        { Actions.CategoryChangedByScrolling, null, "app_sc_pagination", P(("type", "scrollMenu")) },
        { Actions.CategoryChangedByScrollingCategories, null, "app_sc_pagination", P(("type", "scrollPag")) },
        { Actions.MapBobunButtonClicked, null, "app_sc_pagination", P(("type", "clickBobun")) },
        { Actions.CategoryTapped, "Category3", "app_sc_pagination", P(("type", "clickPag")) },
        { Actions.CategoriesButtonTapped, null, "app_sc_openCategoryMenu", ValueNull },
        { Actions.CategoriesMenuClosed, null, "app_sc_closeCategoryMenu", P(("action", "close")) },
        { Actions.CategoryInsideCategoriesMenuTapped, 4, "app_sc_closeCategoryMenu", P(("action", "click")) },
        { Actions.OpenCategoryScrollBar, "LETTERS", "app_sc_categoryChange", P(("type", "LETTERS")) },
        { Actions.OpenCategoryScrollBar, 3, "app_sc_categoryChange", P(("type", null)) },
        { Actions.NewCategoryPopupOpened, true, "app_sc_openNewPack", P(("type", "True")) },
        { Actions.NewCategoryPopupAccepted, "BOBUN", "app_sc_clickNewPack", P(("type", "BOBUN")) },
        { Actions.NewCategoryPopupClosed, "ParentZone", "app_sc_closeNewPack", P(("type", "ParentZone")) },
        { Actions.MedalClose, ScCloseMedal.HowClose.auto, "app_sc_closeMedal", P(("action", "auto")) },
        { Actions.MedalClose, ScCloseMedal.HowClose.close, "app_sc_closeMedal", P(("action", "close")) },
        { Actions.ParentZoneOpen, false, "app_sc_openParentZone", P(("source", "goToPZ")) },
        { Actions.ParentZoneOpen, true, "app_sc_openParentZone", P(("source", "goToPZmedal")) },
        { Actions.MapLoaded, null, "app_sc_menu", P(("type", "gameMenu")) },
    };

    [Theory]
    [MemberData(nameof(OneNotification))]
    public void EachTrackerSendsItsEventWithItsParameters(Actions action, object? arg, string name, Dictionary<string, object?> parameters)
    {
        // A null in the table means the notification without an argument, which is a separate
        // overload and not an argument of null.
        if (arg is null) world.Notify(action);
        else world.Notify(action, arg);

        // Single also shows that no other tracker answers the same action with an event of its
        // own.
        var sent = Assert.Single(world.Sent);
        Assert.Equal(name, sent.Event);
        Assert.Equal(parameters, sent.Parameters);
    }

    /// <summary>
    /// Without an argument these actions send nothing at all, unlike OpenCategoryScrollBar, which
    /// still sends its event when the argument has the wrong type.
    /// </summary>
    [Theory]
    [InlineData(Actions.CategoryTapped)]
    [InlineData(Actions.CategoryInsideCategoriesMenuTapped)]
    [InlineData(Actions.NewCategoryPopupOpened)]
    [InlineData(Actions.MedalOpen)]
    public void ANotificationWithoutItsArgumentIsIgnored(Actions action)
    {
        world.Notify(action);
        Assert.Empty(world.Sent);
    }

    [Fact]
    public void TheMenuAndTheMedalReadTheStoredAndCurrentCategory()
    {
        // The menu reads the stored preference and the medal reads the static current category.
        // The two are set to different names so that a mix-up would show.
        Zoriri.PlayerPrefs.SetString(ScMenu.CategoryKey, "LETTERS");
        QE_ParentZoneCurrentCategory.CurrentCategoryName = "NUMBERS";
        world.Notify(Actions.MapLoaded);
        world.Notify(Actions.MedalOpen, "GoldCarrot");

        Assert.Equal(new[] { ("app_sc_menu", P(("type", "gameMenu"), ("category", "LETTERS"))), ("app_sc_openMedal", P(("category", "NUMBERS"), ("type", "GoldCarrot"))) },
            world.Sent.ConvertAll(s => (s.Event, s.Parameters!)));
    }

    [Fact]
    public void TheSettingsCloseCarriesTheSwitchAsItWasAtTheLastTap()
    {
        world.Notify(Actions.SettingsWindowClosed);
        world.Notify(Actions.CrossPromoTumblerTapped);
        // A close without an opening before it sends nothing, and neither does a tap on the
        // switch.
        Assert.Empty(world.Sent);

        // The first round has no tap on the switch, so its close carries only the null value.
        world.Notify(Actions.SettingsButtonTapped);
        world.Notify(Actions.SettingsWindowClosed);
        world.Notify(Actions.SettingsButtonTapped);
        // This round has two taps and the last one counts: Disable is false again by then and the
        // close says "off". In the third round Disable is true and the close says "on", so the
        // text follows the value of Disable itself.
        CrossPromoHelper.Disable = true;
        world.Notify(Actions.CrossPromoTumblerTapped);
        CrossPromoHelper.Disable = false;
        world.Notify(Actions.CrossPromoTumblerTapped);
        world.Notify(Actions.SettingsWindowClosed);
        world.Notify(Actions.SettingsButtonTapped);
        CrossPromoHelper.Disable = true;
        world.Notify(Actions.CrossPromoTumblerTapped);
        world.Notify(Actions.SettingsWindowClosed);

        // The openings send events as well, so the closes are picked out by name.
        var closes = world.Sent.FindAll(s => s.Event == "app_sc_closeInfo").ConvertAll(s => s.Parameters!);
        Assert.Equal(new[] { ValueNull, P(("crossPromo", "off")), P(("crossPromo", "on")) }, closes);
    }

    [Fact]
    public void TheParentsZoneCloseCountsTheTapsSinceTheLastClose()
    {
        world.Notify(Actions.ParentZoneTapStatus);
        world.Notify(Actions.ParentZoneTapStatus);
        world.Notify(Actions.ParentZoneTapUP);
        world.Notify(Actions.ParentZoneClose);
        world.Notify(Actions.ParentZoneTapFavourite);
        world.Notify(Actions.ParentZoneClose);
        // A second close in a row has no taps to count and still sends its event, with three
        // zeros.
        world.Notify(Actions.ParentZoneClose);

        // Each close sends the counts and sets them back to zero: two status taps and one up tap
        // go into the first, the favourite tap into the second. The taps send no event of their
        // own, which is why five of them and the closes together do not give more than three
        // entries.
        Assert.Equal(new[] { P(("tapUP", 1), ("tapStatus", 2), ("tapFavorite", 0)), P(("tapUP", 0), ("tapStatus", 0), ("tapFavorite", 1)), P(("tapUP", 0), ("tapStatus", 0), ("tapFavorite", 0)) },
            world.Sent.ConvertAll(s => s.Parameters!));
        Assert.All(world.Sent, s => Assert.Equal("app_sc_closeParentZone", s.Event));
    }

    [Fact]
    public void NoScreenTrackerIsSaved()
    {
        // The is test binds tighter than ==, and the or parts belong to its pattern, so this
        // compares IsSaved with whether t is one of the three types. The type name is the message
        // shown on failure.
        Assert.All(world.Controller.Trackers, t => Assert.True(t.IsSaved == t is QK_SharedData or GpCartoonStart or GpCartoonFinish, t.GetType().Name));
        // Fixes the first 22 trackers and their order, and does not look at those after them;
        // fewer than 22 would make GetRange throw. The last name contains U+0421, a Cyrillic
        // capital that looks like a Latin C, so keep the escape when editing.
        Assert.Equal(new[]
        {
            "QK_SharedData", "QK_ScOpenInfo", "QK_ScCloseInfo", "ScOpenMedal", "ScCloseMedal", "ScOpenParentZone", "ScCloseParentZone", "PhOpenGame",
            "ScMenu", "ScPagination", "ScOpenCategory", "ScCloseCategory", "GpCartoonStart", "GpCartoonFinish", "ScOpenNewPack", "ScClickNewPack",
            "ScCloseNewPack", "GpOpenTransferMenu", "GpClickTransferMenu", "GpCloseTransferMenu", "IaClickTransferCarrot", "Sc\u0421ategoryChange",
        }, new List<IQkAnalyticsData>(world.Controller.Trackers).GetRange(0, 22).ConvertAll(t => t.GetType().Name));
    }
}
