using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.Data;
using Common.Scripts.Modules.ApplicationData;
using Engine;
using Engine.Injection;
using Engine.UI;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;

namespace Zoriri.Infrastructure.Debriefing.Tests;

/// <summary>The transfer menu's slots, icons, slide-in and carrot, and the settings reader it depends on.</summary>
public sealed class TransferMenuTests : IDisposable
{
    private readonly DebriefingWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The shipped template with its slots cut down to <paramref name="keep"/> (a thinner template).</summary>
    private sealed class CutTemplate : IGamesFactory
    {
        private readonly PlacesFactory inner;
        private readonly int keep;

        public CutTemplate(DiContainer container, int keep)
        {
            inner = new PlacesFactory(new AssetProvider(), container);
            this.keep = keep;
        }

        public SceneObject Create()
        {
            var menu = inner.Create();
            var slots = menu.GetComponentsInChildren<LayoutElement>();
            for (int i = keep; i < slots.Count; i++) EngineObject.DestroyImmediate(slots[i].SceneObject);
            return menu;
        }

        public void Destroy() => inner.Destroy();
    }

    public static IEnumerable<object[]> SlotCases() => new[]
    {
        // template slots, GamesSequence entries, rating games -> slots, filled, offered
        new object[] { 3, 3, "CAFE PIZZA BATHROOM", 3, 2, "CAFE BATHROOM" },   // the game just played is never offered
        new object[] { 3, 5, "CAFE PIZZA BATHROOM", 5, 2, "CAFE BATHROOM" },   // two copies of slot 0, still two games
        new object[] { 3, 3, "PIZZA", 3, 0, "" },                      // nothing to offer
        new object[] { 3, 3, "", 3, 0, "" },                           // an empty rating
        new object[] { 1, 1, "CAFE PIZZA BATHROOM", 1, 1, "CAFE" },        // a one-slot template
        new object[] { 2, 2, "BATHROOM MOON CAFE BATHROOM", 2, 2, "BATHROOM CAFE" }, // no catalogue game twice, none outside it
        new object[] { 3, 5, "CAFE PIZZA BATHROOM WASHING COUNT_TO_5 FACTORY", 5, 5, "CAFE BATHROOM WASHING COUNT_TO_5 FACTORY" }, // a long row
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void TheSlotsTakeTheNavigatorsGamesAndTheMenuCopesWithFewer(int templateSlots, int sequence, string rating, int slots, int filled, string offered)
    {
        var popularity = rating.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(g => ((string?)"FUN_KITCHEN", g)).ToArray();
        world.WithSettings(DebriefingWorld.Document(carrot: true, slots: sequence, popularity: popularity));
        _ = world.Service;
        if (templateSlots < 3)
        {
            world.Container.Unbind<IGamesFactory>();
            world.Container.Bind<IGamesFactory>().FromInstance(new CutTemplate(world.Container, templateSlots));
        }
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;

        Assert.Equal(slots, menu.LayoutElements.Count);
        Assert.Equal(filled, menu.FilledSlots);
        Assert.Equal(offered, string.Join(" ", menu.CurrentGamesList!));
        Assert.Equal(menu.CurrentGamesList, menu.GameIconsInfo.Select(g => g.minigame));
        for (int i = 0; i < slots; i++) Assert.Equal(i < filled, menu.LayoutElements[i].SceneObject.ActiveSelf);

        // The slide-in, the highlights and the carrot run to their end without a fault, whatever the count.
        world.Host.StepSeconds(7f);
        Assert.True(world.NewErrors.Count == 0, string.Join("\n", world.NewErrors));
        if (filled == 0)
        {
            Assert.Equal("Debriefing", DebriefingWorld.ButtonsState);
            return;
        }
        Assert.True(menu.SlideIn!.IsComplete);
        for (int i = 0; i < filled; i++)
        {
            Assert.False(menu.LayoutElements[i].IgnoreLayout);
            Assert.Equal(System.Numerics.Vector3.Zero, menu.LayoutElements[i].Transform.GetChild(0).LocalPosition);
        }
        Assert.Equal(filled < 4 ? 0.5f : 0f, ((RectTransform)menu.LayoutElements[0].Transform.Parent!).Pivot.X);

        // However long the row, every plate is whole on the game's screen and the landed carrot covers none.
        var camera = DebriefingWorld.GameCamera;
        Assert.Equal(menu.CarrotLandingPlace, ((TransferMenuCarrotBase)menu.Carrot!).CarrotRect!.AnchoredPosition);
        var carrot = menu.TransferMenuContainer!.Transform.GetChild(0).SceneObject.GetComponentsInChildren<SpriteRenderer>();
        for (int i = 0; i < filled; i++)
        {
            var plate = DebriefingWorld.ScreenRect(camera, DebriefingWorld.Plate(menu, i));
            Assert.True(plate.XMin >= 0f && plate.YMin >= 0f && plate.XMax <= camera.PixelWidth && plate.YMax <= camera.PixelHeight, $"plate {i} at {plate}");
            Assert.DoesNotContain(carrot, part => DebriefingWorld.ScreenRect(camera, part).Overlaps(plate));
        }
    }

    /// <summary>The map's icons without those of <paramref name="missing"/>.</summary>
    private sealed class IconsWithout : IIconsFactory
    {
        private readonly IconsFactory inner = new(new AssetProvider());
        private readonly string missing;

        public IconsWithout(string missing) => this.missing = missing;

        public SceneObject? CreateIcon(string gameName) => CreateIcon(gameName, IconSize.S);

        public SceneObject? CreateIcon(string gameName, IconSize size) => gameName == missing ? null : inner.CreateIcon(gameName, size);

        public SceneObject? CreateIcon(int gameIndex, IconSize size) => inner.CreateIcon(gameIndex, size);
    }

    [Fact]
    public void AGameWithoutAMapIconLeavesItsSlotToTheNextOne()
    {
        world.WithSettings(DebriefingWorld.Document(carrot: false, popularity: new (string?, string)[]
            { ("FUN_KITCHEN", "CAFE"), ("FUN_KITCHEN", "BATHROOM"), ("FUN_KITCHEN", "WASHING"), ("FUN_KITCHEN", "COUNT_TO_5") }));
        _ = world.Service;
        world.Container.Unbind<IIconsFactory>();
        world.Container.Bind<IIconsFactory>().FromInstance(new IconsWithout("BATHROOM"));
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;

        Assert.Equal(3, menu.FilledSlots);
        Assert.Equal("CAFE WASHING COUNT_TO_5", string.Join(" ", menu.CurrentGamesList!));
    }

    [Fact]
    public void TheSlotsSlideInOneByOneAndTheCarrotJumpsInAfterThem()
    {
        world.WithSettings(DebriefingWorld.Document(carrot: true, popularity: DebriefingWorld.ThreeGames));
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;
        var carrot = menu.TransferMenuContainer!.Transform.GetChild(0).SceneObject;
        var icon = menu.LayoutElements[0].Transform.GetChild(0).GetChild(1);
        Assert.Equal("1S", icon.SceneObject.Name); // the map's small icon of the game with index 1
        Assert.Equal(new System.Numerics.Vector3(1f, 1f, 0.33f), icon.LocalScale);
        Assert.False(menu.LayoutElements[0].Transform.GetChild(1).SceneObject.ActiveSelf); // the star waits

        // Two slots, 0.7 s each: the later slot comes first; the carrot stays away until both are in.
        world.Host.StepSeconds(0.75f);
        Assert.False(menu.LayoutElements[1].IgnoreLayout);
        Assert.True(menu.LayoutElements[0].IgnoreLayout);
        Assert.False(carrot.ActiveSelf);
        world.Host.StepSeconds(0.75f);
        Assert.True(menu.LayoutElements[0].Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(carrot.ActiveSelf);
        // Both slots side by side around the middle, half a slot either way.
        float half = menu.LayoutElements[0].PreferredWidth / 2f;
        Assert.Equal(-half, menu.LayoutElements[0].Transform.LocalPosition.X, 2);
        Assert.Equal(half, menu.LayoutElements[1].Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void TheHighlightsWaitUntilEverySlotIsIn()
    {
        world.WithSettings(DebriefingWorld.Document(carrot: true, popularity: DebriefingWorld.ThreeGames));
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;
        var slots = menu.LayoutElements.Where(e => e.Transform.GetChild(0).ChildCount > 1).Select(e => e.Transform).ToList();
        var rest = slots.Select(t => t.LocalScale).ToList();
        bool AllInPlace() => slots.All(t => t.GetChild(1).SceneObject.ActiveSelf);
        // While a plate rises no slot is scaled (a scaled slot swings its rising plate).
        int frames = 0;
        while (!AllInPlace())
        {
            Assert.Equal(rest, slots.Select(t => t.LocalScale));
            world.Host.Step();
            Assert.True(++frames < 600, "the slots never came in");
        }
        // Then one of them pulses within the highlight's first pause.
        bool pulsed = false;
        for (int f = 0; f < 180 && !pulsed; f++)
        {
            world.Host.Step();
            pulsed = slots.Select(t => t.LocalScale).Zip(rest).Any(p => p.First.X > p.Second.X * 1.02f);
        }
        Assert.True(pulsed, "no slot was highlighted once they were in");
    }

    [Fact]
    public void WithoutTheCarrotSettingNoCarrotComesAndHidingStopsTheHighlights()
    {
        world.WithSettings(DebriefingWorld.Document(carrot: false, popularity: DebriefingWorld.ThreeGames));
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;
        world.Host.StepSeconds(3f);
        Assert.False(((TransferMenuCarrotBase)menu.Carrot!).CarrotRect.IsAlive());
        world.Service.DebriefingHide();
        world.Host.StepSeconds(3f);
        Assert.False(menu.TransferMenuContainer.IsAlive());
        Assert.Empty(world.NewErrors);
    }

    [Theory]
    [InlineData("French", typeof(TransferMenuCarrotLeftSide))]
    [InlineData("English", typeof(TransferMenuCarrotRightSide))]
    public void TheCarrotComesFromItsSideAndAnIconTapStopsIt(string language, Type side)
    {
        Engine.Localization.LocalizationManager.LoadText(("languages: [{ name: English, code: en }, { name: French, code: fr }]", "l.yaml"));
        Engine.Localization.LocalizationManager.CurrentLanguage = language;
        world.WithSettings(DebriefingWorld.Document(carrot: true, popularity: DebriefingWorld.ThreeGames));
        world.Service.DebriefingShow();
        var menu = (DebriefingTransferMenu)world.Service.DebriefingType;
        Assert.IsType(side, menu.Carrot);

        // Slide-in 1.4 s; then from the left two hops above the slots, one past the row and one down beside it (2.3 s), from the right one hop (1 s).
        world.Host.StepSeconds(1.5f);
        var carrot = (TransferMenuCarrotBase)menu.Carrot!;
        var start = carrot.CarrotRect!.AnchoredPosition;
        Assert.Equal(side == typeof(TransferMenuCarrotLeftSide) ? -1 : 1, Math.Sign(start.X));
        // On its way in it never stands on a plate, which it would hide.
        var camera = DebriefingWorld.GameCamera;
        var parts = carrot.CarrotRect.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        for (float t = 0f; t < 2.5f; t += 0.05f)
        {
            world.Host.StepSeconds(0.05f);
            for (int i = 0; i < menu.FilledSlots; i++)
            {
                var plate = DebriefingWorld.ScreenRect(camera, DebriefingWorld.Plate(menu, i));
                Assert.False(parts.Any(part => DebriefingWorld.ScreenRect(camera, part).Overlaps(plate)), $"the carrot over plate {i} at {t + 1.55f:0.00} s");
            }
        }
        Assert.Equal(menu.CarrotLandingPlace, carrot.CarrotRect.AnchoredPosition);
        if (carrot is TransferMenuCarrotLeftSide left) Assert.True(left.Idling);
        else Assert.Equal(PlayState.Playing, ((TransferMenuCarrotRightSide)carrot).Playable!.State);

        world.Observer.Launch("CAFE");
        if (carrot is TransferMenuCarrotLeftSide stopped) Assert.False(stopped.Idling);
        else Assert.NotEqual(PlayState.Playing, ((TransferMenuCarrotRightSide)carrot).Playable!.State);
        world.Host.StepSeconds(3f);
        Assert.True(world.NewErrors.Count == 0, string.Join("\n", world.NewErrors));
    }

    [Fact]
    public void LeavingTheSceneWhileTheCarrotHopsTouchesNothingThatIsGone()
    {
        Engine.Localization.LocalizationManager.LoadText(("languages: [{ name: English, code: en }, { name: French, code: fr }]", "l.yaml"));
        Engine.Localization.LocalizationManager.CurrentLanguage = "French";
        world.WithSettings(DebriefingWorld.Document(carrot: true, popularity: DebriefingWorld.ThreeGames));
        world.Service.DebriefingShow();
        world.Host.StepSeconds(2f);
        world.BackToTheMap();
        world.Host.StepSeconds(4f);
        // The map reports on its return that the shipped content has no meeting settings; nothing else may fail.
        var errors = world.NewErrors.Where(e => !e.Contains("The meeting settings", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.DoesNotContain(Tiko.ToolKit.Extensions.SceneObjects.ByName("Carrot"), o => o.IsAlive());
    }

    private static string RatingKey => SaveLoadService.KeyOf<MiniGameRating>();

    [Theory]
    [InlineData("", false, "OLD", false)]
    [InlineData("{\"Enable\":true,\"GamesSequence\":[1,2],\"CategoriesByPopularity\":[{\"category\":\"FUN_KITCHEN\",\"minigame\":\"SHOP\"}]}", true, "SHOP", true)]
    [InlineData("{\"Enable\":true,\"GamesSequence\":[1,2]}", true, "OLD", false)] // no popularity list: the rating stays
    [InlineData("{\"Enable\":tru", null, "OLD", false)]                            // not JSON: nothing read
    public void TheReaderTakesTheDocumentAndReplacesTheRatingOnlyWithAListOfItsOwn(string document, bool? enable, string rating, bool saved)
    {
        // The shell stored the shipped rating at its start; this reader starts from a rating of its own.
        Zoriri.PlayerPrefs.DeleteKey(RatingKey);
        world.Rating.Clear();
        world.Rating.Add(new MiniGameRating.MiniGame { category = "FUN_KITCHEN", minigame = "OLD" });
        world.WithSettings(document);
        Assert.Equal(enable, world.Remote.TransferMenuSettings?.Enable);
        Assert.Equal(rating, string.Join(" ", world.Rating.Select(g => g.minigame)));
        Assert.Equal(saved, Zoriri.PlayerPrefs.HasKey(RatingKey));
    }
}
