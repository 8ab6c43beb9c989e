/*
 * Checks the buttons of the category row: when a press counts as a tap, how a drag in the games
 * area holds the row, how menu buttons and test-list buttons are made, and when a category shows
 * its badge. Input tests script the pointer or move content frame by frame and compare the
 * messages sent over MessageBus, which RecordRowMessages gathers in one list. Badge tests go
 * through CategoryBadge, which sets up remote data, the stored list of opened games and a small
 * button hierarchy before the component starts.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Engine.Testing;
using Engine.UI;
using Xunit;
using Zoriri.Runtime;
using Common.Scripts.Independent.Helpers;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Zoriri.Map.Pagination.Tests;

public sealed class CategoryButtonsTests
{
    /// <summary>
    /// The three listeners write to one list, so a test can compare the order between different
    /// messages as well as their arguments. Call it before the action under test, as earlier
    /// messages are not recorded.
    /// </summary>
    private static List<string> RecordRowMessages()
    {
        var log = new List<string>();
        MessageBus.AddListener<bool>(PaginationControl.StopScrollPaginationMessage, b => log.Add("STOP_SCROLL_PAGINATION " + b));
        MessageBus.AddListener<bool>(PaginationControl.StopScrollGameMessage, b => log.Add("STOP_SCROLL_GAME " + b));
        MessageBus.AddListener<string, bool>(PaginationControl.ChangeCategoryPaginationMessage, (n, i) => log.Add($"CHANGE_CATEGORY_PAGINATION {n} {i}"));
        return log;
    }

    [Theory]
    [InlineData(false, 0.5f, new[] { "CHANGE_CATEGORY_PAGINATION MATH False", "STOP_SCROLL_GAME False" })]
    [InlineData(false, 1.5f, new string[0])]
    [InlineData(true, 0.5f, new[] { "STOP_SCROLL_PAGINATION True", "STOP_SCROLL_GAME True", "CHANGE_CATEGORY_PAGINATION MATH False", "STOP_SCROLL_GAME False" })]
    [InlineData(true, 1.5f, new[] { "STOP_SCROLL_PAGINATION True", "STOP_SCROLL_GAME True" })]
    public void A_category_button_moves_the_row_only_when_it_was_a_tap(bool menuButton, float travel, string[] expected)
    {
        using var host = new EngineTestHost();
        var log = RecordRowMessages();
        var button = host.Add<CategoryInputController>("MATH");
        button.deltaToMouseDown = 40f;
        button.switchImmidiately = menuButton;
        // The pointer stands at its start in one frame and at its end in the next, so the press
        // and the release each come after the step that makes their position current.
        host.Script.Hold(new Vector2(300, 200), host.NextFrame);
        host.Script.Hold(new Vector2(300 + travel * 40f, 200), host.NextFrame + 1);

        host.Step();
        button.OnMouseDownMT();
        host.Step();
        button.OnMouseUpAsButtonMT();

        Assert.Equal(expected, log);
    }

    [Fact]
    public void The_games_area_drag_holds_the_row_until_the_first_still_frame()
    {
        using var host = new EngineTestHost();
        var log = RecordRowMessages();
        var area = host.Add<DragController>("GamesArea");
        var content = new SceneObject("Content");
        content.Transform.SetParent(area.Transform, false);
        host.Step();

        area.OnBeginDrag(new PointerEventData());
        Assert.Equal(new[] { "STOP_SCROLL_PAGINATION False" }, log);
        // Three frames of moving content must add no message. The release comes from the content
        // standing still for a frame, not from an end-of-drag call.
        for (int i = 0; i < 3; i++)
        {
            content.Transform.LocalPosition += new Vector3(12f, 0f, 0f);
            host.Step();
        }
        Assert.Single(log);
        host.Step();
        Assert.Equal(new[] { "STOP_SCROLL_PAGINATION False", "STOP_SCROLL_PAGINATION True" }, log);
        Assert.False(area.scrolling);
    }

    /// <summary>
    /// Records the container it was injected with. Construct is run by injection, so the field
    /// stays null on an object that was merely given the component.
    /// </summary>
    public sealed class InjectionProbe : Behaviour
    {
        public DiContainer? Injected;

        public void Construct(DiContainer container) => Injected = container;
    }

    [Fact]
    public void Menu_buttons_are_injected_copies_of_the_prototype()
    {
        using var host = new EngineTestHost();
        var prototype = host.Add<CategoryInputController>("COLORS");
        prototype.deltaToMouseDown = 7f;
        prototype.SceneObject.AddComponent<InjectionProbe>();
        var container = ProjectContext.Instance.Container;

        var made = new CategoryButtonFactory(container).Create(prototype);

        Assert.NotSame(prototype.SceneObject, made.SceneObject);
        // The 7 was set on the prototype alone, so finding it on the new button shows that field
        // values were copied. The probe then tells the two apart: the copy was injected, the
        // prototype was left as it was.
        Assert.Equal(7f, made.deltaToMouseDown);
        Assert.Same(container, made.SceneObject.GetComponent<InjectionProbe>()!.Injected);
        Assert.Null(prototype.SceneObject.GetComponent<InjectionProbe>()!.Injected);
    }

    [Fact]
    public void The_test_list_makes_one_button_per_built_scene_of_its_series()
    {
        using var host = new EngineTestHost();
        // The index of a button is the scene's position in the whole build list, counted from 0,
        // and not its position within the series: Soup, Tea and Jam stand at 1, 3 and 5.
        SceneManager.SetBuildList(new[] { "ZUVLogo", "YZ2_Soup", "YZ1_Cake", "YZ2_Tea", "ICONS", "YZ2_Jam" });
        var list = host.Add<GamesContainer>("Games");
        list.gamesGroup = YamzoName.YZ2;
        var template = new SceneObject("Template");
        template.AddComponent<StartGame>();
        template.Transform.SetParent(list.Transform, false);

        // The template has to be gone by the end of these frames, or it would be counted among the
        // list's children below.
        host.Step(2);

        var indexes = list.Transform.Children.Select(c => c.SceneObject.GetComponent<StartGame>()!.index).ToArray();
        Assert.Equal(new[] { 1, 3, 5 }, indexes);
        Assert.False(template.IsAlive());
    }

    /// <summary>
    /// Builds a FUNNY_GAMES button and returns its badge, whose ActiveSelf is the result. The
    /// remote data is filed under the product and user type that GamesHelper itself names, so its
    /// lookup finds the games.
    /// </summary>
    private static SceneObject CategoryBadge(EngineTestHost host, string games, string opened)
    {
        var remote = new RedefinedRemoteDataService();
        remote.Initialize(new FreeLevels
        {
            Game = new() { [GamesHelper.Product] = new() { [GamesHelper.LayoutUserType] = new FreeLevels.Root { Category = new() { ["FunnyGames"] = games } } } },
        }, null, null, null, null, null, null);
        GamesHelper.InitializeRemoteData(remote);
        Zoriri.PlayerPrefs.SetString(NewIconController1.LoadedGameListKey, opened);
        var button = host.Create("FUNNY_GAMES");
        new SceneObject("Face").Transform.SetParent(button.Transform, false);
        // The badge sits inside the button's second child, behind Face; the order in which these
        // children are added is part of the set-up.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(button.Transform, false);
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(holder.Transform, false);
        // Added last, when the data, the stored list and the children exist, because the component
        // works out the badge as it starts.
        button.AddComponent<CategoryNewIconControll>();
        host.Step(2);
        return badge;
    }

    /// <summary>
    /// Games are matched by number and not by size letter: 3L counts as opened when 3S is stored.
    /// In the first case 2C calls for no badge although it was not opened, so promotion entries do
    /// not count.
    /// </summary>
    [Theory]
    // Every game opened (the stored list carries type letters and a promotion entry): no badge.
    [InlineData("7S,3L,2C", "3L_7S_5C", false)]
    // Game 7 not opened yet: badge.
    [InlineData("7S,3L", "3L", true)]
    // A cartoon, never watched in this build: badge; a cartoon number that is no number is passed over.
    [InlineData("3L,1VS", "3S", true)]
    [InlineData("3L,xVS", "3S", false)]
    // The cartoon 1 watched already: nothing new.
    [InlineData("3L,1VS", "3S", false, 1)]
    public void The_category_badge_shows_while_a_game_of_the_category_is_new(string games, string opened, bool shown, int watchedCartoon = -1)
    {
        using var host = new EngineTestHost();
        // The default of -1 means that no watched cartoon is set up.
        if (watchedCartoon >= 0) Zoriri.Tests.MapCartoons.Use(10, watchedCartoon);
        Assert.Equal(shown, CategoryBadge(host, games, opened).ActiveSelf);
    }

    [Fact]
    public void The_category_badge_is_worked_out_again_each_time_the_button_shows()
    {
        using var host = new EngineTestHost();
        var badge = CategoryBadge(host, "7S", "");
        Assert.True(badge.ActiveSelf);
        var button = badge.Transform.Parent!.Parent!.SceneObject;

        button.SetActive(false);
        Zoriri.PlayerPrefs.SetString(NewIconController1.LoadedGameListKey, "7S");
        // No frame runs between this line and the check, so the badge has to be worked out during
        // activation itself.
        button.SetActive(true);

        Assert.False(badge.ActiveSelf);
    }
}
