/*
 * Builds a small in-memory map scene in which the pagination control can be tested without the
 * shipped content. The constructor first calls World, which writes the catalogue asset, the stored
 * preferences and the service bindings. It then builds the card hierarchy around an inactive row
 * and hands the parts to the control. Start wakes the row and runs one frame, after which the card
 * accessors can be read. World is static so that tests using another row, such as the shipped
 * prefab, can get the same catalogue and services.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Text;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.Testing;
using Engine.UI;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Remote;
using Zoriri.Data;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Tests;

namespace Zoriri.Map.Pagination.Tests;

/// <summary>
/// Lends a scene object's own routines to code that asks for an IRoutineRunner. The interface
/// methods are explicit, so the StartRoutine and StopRoutine calls inside them bind to the
/// inherited Behaviour methods and do not recurse.
/// </summary>
public sealed class RigRoutines : Behaviour, IRoutineRunner
{
    Routine IRoutineRunner.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    void IRoutineRunner.StopRoutine(Routine? routine)
    {
        // The interface allows a null routine, which is ignored here and not passed on to the
        // engine.
        if (routine is not null) StopRoutine(routine);
    }
}

/// <summary>A map row of card slots 1..slots in a world with a catalogue of 13 categories: card meshes one
/// <see cref="Distance"/> wide, one category object per category, the big icons and buttons per slot, the
/// favourites slot "12" and the cartoons slot "13".</summary>
internal sealed class PaginationRig : IDisposable
{
    public const float Distance = 100f;
    /// <summary>
    /// The order matters: World writes the colour, HSV and icon position lists by the same index.
    /// Index 11 is FAVOURITES and index 12 is CARTOONS, which match slots 12 and 13 because slots
    /// count from 1.
    /// </summary>
    public static readonly string[] Categories =
    {
        "NUMBERS", "COUNTING", "MATH", "COLORS", "FORMS_AND_SIZES", "LOGIC_AND_THINKING", "CREATION", "PUZZLES",
        "MEMORY_AND_ATTENTION", "FUNNY_GAMES", "LETTERS", "FAVOURITES", "CARTOONS",
    };

    public readonly EngineTestHost Host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the content folder is put
    /// to use; Dispose releases them in reverse.
    /// </summary>
    public readonly ContentFolder Content = new ContentFolder().Use();
    public readonly SceneObject Row;
    public readonly SceneObject Icon, Button, Container, ScrollView, ScrollContent, Background;
    public readonly ScrollRect Scroll;
    public PaginationControl Control = null!;

    /// <summary>
    /// Card width and card spacing are separate arguments, so a test can make cards narrower or
    /// wider than their step. Fewer slots shorten only the row, its icons and its buttons; the
    /// catalogue and the category objects stay at 13.
    /// </summary>
    public PaginationRig(string order, bool favourites = true, bool cartoons = true, int slots = 13, float cardWidth = Distance,
        float distance = Distance, string? remoteOrder = null)
    {
        World(Host, Content, order, favourites, cartoons, remoteOrder);

        ScrollView = new SceneObject("ScrollView", typeof(RectTransform));
        Scroll = ScrollView.AddComponent<ScrollRect>();
        // The tests move the content themselves.
        Scroll.MovementType = MovementType.Unrestricted;
        Scroll.Inertia = false;
        ScrollContent = new SceneObject("Content", typeof(RectTransform));
        ScrollContent.Transform.SetParent(ScrollView.Transform, false);
        Scroll.Content = (RectTransform)ScrollContent.Transform;

        Icon = new SceneObject("Icon");
        Button = new SceneObject("Button");
        // Created before "Buttons", so the frame is child 0 of Button and the buttons' holder is
        // child 1.
        new SceneObject("Frame").Transform.SetParent(Button.Transform, false);
        var buttons = new SceneObject("Buttons");
        buttons.Transform.SetParent(Button.Transform, false);
        Container = new SceneObject("Categories");
        foreach (var name in Categories)
        {
            var category = Child(Container, name);
            var visual = Child(category, "Visual");
            // Shape comes first and Name second, the same place (child 1) where the template tests
            // look for the text on a shipped card.
            Child(visual, "Shape").AddComponent<MeshRenderer>();
            Child(visual, "Name").AddComponent<TextMesh>();
        }
        Background = new SceneObject("Background");
        Background.AddComponent<MeshRenderer>();

        // The control is added last, inactive, so its fields are set before it wakes.
        Row = new SceneObject("Pagination");
        Row.SetActive(false);
        // Three vertices are enough to give the mesh its extent: with a cardWidth of 100, x runs
        // from -50 to 50 and y from -10 to 10. All the cards share this one mesh.
        var mesh = new Mesh { Vertices = new[] { new Vector3(-cardWidth / 2f, -10f, 0f), new Vector3(cardWidth / 2f, 10f, 0f), new Vector3(0f, 10f, 0f) } };
        for (int slot = 1; slot <= slots; slot++)
        {
            string name = slot.ToString(CultureInfo.InvariantCulture);
            var card = Child(Row, name);
            Child(card, "Back");
            var tile = Child(card, "Tile");
            tile.AddComponent<MeshFilter>().SharedMesh = mesh;
            Child(tile, PaginationControl.BadgeName);
            Child(card, "Face").AddComponent<MeshRenderer>();
            // The slot's icon and button carry the same number as its card and start hidden.
            Child(Icon, name).SetActive(false);
            Child(buttons, name).SetActive(false);
        }
        Control = Row.AddComponent<PaginationControl>();
        Control.distance = distance;
        Control.speedLimit = 1000f;
        Control.deltaToScroll = 5f;
        Control.closer = 0.5f;
        Control.scroll = ScrollContent;
        Control.Icon = Icon;
        Control.Button = Button;
        Control.Favorite = new SceneObject("12");
        Control.Cartoons = new SceneObject("13");
        Control.categoriesContainer = Container;
        Control.bc = Background;
    }

    /// <summary>The catalogue of 13 categories (slot s has colour <see cref="ColorOfSlot"/>), the stored order and
    /// favourites, the remote order, the cartoons and the row's services.</summary>
    public static void World(EngineTestHost host, ContentFolder content, string order, bool favourites = true, bool cartoons = true, string? remoteOrder = null)
    {
        var colors = new StringBuilder();
        var hsv = new StringBuilder();
        var iconPos = new StringBuilder();
        for (int i = 0; i < Categories.Length; i++)
        {
            // The index counts from 0, so slot 1 gets ColorOfSlot(0), "#0A2030". The quotes are
            // needed because a bare # can start a comment in YAML.
            colors.Append(i == 0 ? "" : ", ").Append('"').Append(ColorOfSlot(i)).Append('"');
            // Invariant formatting keeps the decimal point: index 1 gives [0.01, 0.02], while a
            // decimal comma would split each number into two list items.
            hsv.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"[{i * 0.01f}, {i * 0.02f}]");
            iconPos.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"[{i}, {-i}]");
        }
        content.Write("Resources/GamesOrder.asset.yaml", $"""
            type: GamesOrder
            vs: [G0]
            category: [{string.Join(", ", Categories)}]
            categoryColor: [{colors}]
            colorsInHSV: [{hsv}]
            iconPos: [{iconPos}]
            """);

        Zoriri.PlayerPrefs.SetString(PaginationControl.InterestsOrderKey, order);
        Zoriri.PlayerPrefs.SetInt("map_isFavourites", favourites ? 1 : 0);
        // With favourites off nothing is written here, so a value stored earlier under this key
        // would remain.
        if (favourites) Zoriri.PlayerPrefs.SetString("Roror/Favourites", "3S=2");
        // Null means that no remote data is initialised at all, which differs from passing an
        // empty order.
        if (remoteOrder is not null)
        {
            var remote = new RedefinedRemoteDataService();
            remote.Initialize(null, new CategoriesOrder
            {
                Game = new() { [GamesHelper.Product] = new CategoriesOrder.CategoryRoot { Category = remoteOrder } },
            }, null, null, null, null, null);
            GamesHelper.InitializeRemoteData(remote);
        }
        // This is static state shared beyond one rig, and passing false leaves it as it stands
        // instead of clearing it.
        if (cartoons)
        {
            IconsPool.Cartoons = new CartoonMapEntries();
            IconsPool.Cartoons.Ids.Add("cartoon0");
            Zoriri.Tests.MapCartoons.Use(1);
        }

        // The bindings go into the project-wide container, so World has to run before the objects
        // that need these services wake.
        var container = ProjectContext.Instance.Container;
        container.Bind<IFavouriteGames>().FromInstance(new FavouriteGames(new AssetProvider()));
        container.Bind<IRoutineRunner>().FromInstance(host.Add<RigRoutines>("routines"));
        container.Bind<Tiko.ToolKit.State.AppState>().FromInstance(FoodsTestApp.Start(host, VorlinAppUILang.en));

    }

    /// <summary>
    /// Only the red byte changes with the argument: 0 gives "#0A2030" and 12 gives "#162030", so
    /// the 13 colours all differ.
    /// </summary>
    public static string ColorOfSlot(int slot) => "#" + (10 + slot).ToString("X2", CultureInfo.InvariantCulture) + "2030";

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>Wakes and starts the row.</summary>
    public PaginationRig Start()
    {
        // Activating the row wakes the control with its fields already set; the single step then
        // runs its first frame.
        Row.SetActive(true);
        Host.Step();
        return this;
    }

    public string[] CardNames => Control.Cards.Select(c => c.Name).ToArray();

    /// <summary>
    /// Throws when no card has the name, so a wrong name fails the test at once.
    /// </summary>
    public SceneObject Card(string name) => Control.Cards.First(c => c.Name == name);

    /// <summary>
    /// Needs a current card, so read it only after Start.
    /// </summary>
    public string CurrentName => Control.curItem!.Name;

    public void Dispose()
    {
        Content.Dispose();
        Host.Dispose();
    }
}
