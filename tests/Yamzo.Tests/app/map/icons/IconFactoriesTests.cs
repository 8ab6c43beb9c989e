/*
 * Checks IconsFactory and PlaceFactory against small templates written into a content folder, and
 * the extension methods that convert text and languages. xUnit makes a new instance of the class
 * for each test case, so the host, folder, log capture and asset counter are new each time. The
 * factories load through CountingAssets, which notes the path of a Load call and passes it to a
 * real AssetProvider; that is how a test tells a kept template from one loaded again. The
 * conversion tests need neither the factories nor the assets.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using Zoriri.Scripts.Legacy.Extensions;

namespace Zoriri.Scripts.Legacy.MapGeneration.Icons.Tests;

/// <summary>Icons and places from their templates: the paths asked for, a found template loaded once, a missing one
/// asked again and reported each time; and the text and language conversions of the map code.</summary>
public sealed class IconFactoriesTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom before the constructor body, so the engine host
    /// exists before the content folder is put in use, and both exist before the constructor writes
    /// templates.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly LogCapture logs = new();
    private readonly CountingAssets assets = new();

    public IconFactoriesTests()
    {
        // The position of a name in vs is its icon number: PIZZA is 0 and CAFE is 1, so the
        // template S/1 written next is the small icon of CAFE.
        content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [PIZZA, CAFE]\ncategory: [FUN]\n");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/1.template.yaml", "name: \"1\"\nchildren:\n  - name: Icon\n");
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/L.template.yaml", "name: L\nchildren:\n  - name: Anchor\n");
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, so the host goes last, after what was set up
        // on top of it.
        logs.Dispose();
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void IconsOfOneGameLoadTheTemplateOnceAndAreSeparateInstancesNamedWithTheirSize()
    {
        var factory = new IconsFactory(assets);
        // With no size given the factory takes S, so this call and the next, which names number 1
        // directly, lead to the same path.
        var first = factory.CreateIcon("CAFE")!;
        var second = factory.CreateIcon(1, IconSize.S)!;

        Assert.Equal(("1S", "1S"), (first.Name, second.Name));
        Assert.NotSame(first, second);
        // The whole list is compared: a second load of the template, or a request for another
        // path, would fail here.
        Assert.Equal(new[] { "Prefabs/MAP/ICONS_CONTAINER/S/1" }, assets.Asked);
    }

    [Fact]
    public void AGameOutsideTheOrderAsksForIndexMinusOneAndAMissingTemplateIsAskedAgainWithAWarningEachTime()
    {
        var factory = new IconsFactory(assets);
        // A name that is not in vs gets the index -1, and the path is built from it as from a real
        // number.
        Assert.Null(factory.CreateIcon("NO_SUCH_GAME", IconSize.H));
        Assert.Null(factory.CreateIcon("NO_SUCH_GAME", IconSize.H));

        Assert.Equal(new[] { "Prefabs/MAP/ICONS_CONTAINER/H/-1", "Prefabs/MAP/ICONS_CONTAINER/H/-1" }, assets.Asked);
        // Filtering by type and path keeps unrelated log lines out of the count. Two warnings for
        // two calls show that a miss is not remembered, unlike a template that was found.
        Assert.Equal(2, logs.Lines.Count(l => l.Type == LogType.Warning && l.Text.Contains("Prefabs/MAP/ICONS_CONTAINER/H/-1")));
    }

    [Fact]
    public void PlacesComeByTheirSizesPathKeepTheInstanceNameAndAMissingOneGivesNone()
    {
        var factory = new PlaceFactory(assets);
        var place = factory.CreatePlace(IconSize.L)!;
        factory.CreatePlace(IconSize.L);

        // An icon is renamed to its number and size, while a place keeps the engine's "(Clone)"
        // suffix on the template's name.
        Assert.Equal("L(Clone)", place.Name);
        Assert.Null(place.Transform.Parent);
        // Without an argument the size is S, for which no place template was written, so the
        // result is null.
        Assert.Null(factory.CreatePlace());
        // Two L places were made but L was asked for once, so places share a kept template as
        // icons do.
        Assert.Equal(new[] { "Prefabs/MAP/PLACES_CONTAINER/L", "Prefabs/MAP/PLACES_CONTAINER/S" }, assets.Asked);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("letters", "Letters")]
    [InlineData("Letters", "Letters")]
    public void TheFirstLetterIsUpperCased(string? text, string? expected) => Assert.Equal(expected, text.FirstLetterToUpper());

    /// <summary>
    /// Several languages may share a result: Belarusian gives ru, and both Arabic and Hindi give
    /// none.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, VorlinAppUILang.none)]
    [InlineData(SystemLanguage.Belarusian, VorlinAppUILang.ru)]
    [InlineData(SystemLanguage.ChineseSimplified, VorlinAppUILang.zh)]
    [InlineData(SystemLanguage.ChineseTraditional, VorlinAppUILang.zhTW)]
    [InlineData(SystemLanguage.Hindi, VorlinAppUILang.none)]
    [InlineData(SystemLanguage.Ukrainian, VorlinAppUILang.uk)]
    public void SystemLanguagesGiveTheOlderInterfaceLanguages(SystemLanguage system, VorlinAppUILang expected) =>
        Assert.Equal(expected, system.ToVorlinAppUILang());

    /// <summary>
    /// Regional variants fall back to their base language, and hi, msMY and none end at English. A
    /// round trip can therefore change the value: Hindi gives none, and none gives English.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.hi, SystemLanguage.English)]
    [InlineData(VorlinAppUILang.esMX, SystemLanguage.Spanish)]
    [InlineData(VorlinAppUILang.deAT, SystemLanguage.German)]
    [InlineData(VorlinAppUILang.zhTW, SystemLanguage.ChineseTraditional)]
    [InlineData(VorlinAppUILang.msMY, SystemLanguage.English)]
    [InlineData(VorlinAppUILang.none, SystemLanguage.English)]
    public void InterfaceLanguagesGiveSystemLanguages(VorlinAppUILang language, SystemLanguage expected) =>
        Assert.Equal(expected, language.ToSystemLanguage());

    [Fact]
    public void EnumerationValuesComeByNameOrNumberAndAnUnknownNameThrows()
    {
        // The true argument makes the match ignore case; without it the same text throws below.
        // Digits are read as the underlying number, so "2" is L.
        Assert.Equal(IconSize.VH, "vh".ToEnum<IconSize>(true));
        Assert.Equal(IconSize.L, "2".ToEnum<IconSize>());
        Assert.Throws<ArgumentException>(() => "vh".ToEnum<IconSize>());
        Assert.Throws<ArgumentException>(() => "X".ToEnum<IconSize>(true));
    }

    private sealed class CountingAssets : IAssetProvider
    {
        private readonly AssetProvider real = new();
        public readonly List<string> Asked = new();

        public T? Load<T>(string path) where T : EngineObject
        {
            // Noted before loading, so a path that yields nothing is counted too.
            Asked.Add(path);
            return real.Load<T>(path);
        }

        /// <summary>
        /// This and the members below pass calls on without noting them; Asked covers Load alone.
        /// </summary>
        public T? LoadData<T>(string path) where T : class => real.LoadData<T>(path);
        public T[] LoadAll<T>(string path) where T : EngineObject => real.LoadAll<T>(path);
        public AssetBundle? LoadBundle(string path) => real.LoadBundle(path);
        public T? LoadFormBundle<T>(string path, string name) where T : EngineObject => real.LoadFormBundle<T>(path, name);
        public T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject => real.LoadFromLoadedBundle<T>(bundle, name);
        public void UnloadBundle(AssetBundle assetBundle) => real.UnloadBundle(assetBundle);
    }
}
