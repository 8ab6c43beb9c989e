/*
 * Checks the components that swap a texture, mesh, child object, renderer or position when the
 * interface language changes. LangWorld supplies the content files, renderers and language state;
 * Switcher attaches a component after an optional setup, and setting currentLang makes the
 * attached switchers apply the new language. The tests start in English, so the first checks see
 * the en entry before any change. Most of the cases concern the fallback when a language has no
 * entry, which differs between the switchers.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class LangSwitcherTests : IDisposable
{
    private readonly LangWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Comparing these results with Assert.Same relies on repeated loads of one path returning the
    /// same instance.
    /// </summary>
    private static Texture? Tex(string path) => Resources.Load<Texture>(path);

    [Theory]
    [InlineData("ru uni en", "ru")]
    [InlineData("uni en", "uni")]
    [InlineData("en", "en")]
    public void TextureOfALanguageFallsBackToUniversalThenDefault(string files, string shown)
    {
        // Each listed language gets a colour picture and an alpha picture, so both can be followed
        // through the same fallback. The files must exist before the switcher is attached, because
        // it applies the current language at once.
        foreach (var lang in files.Split(' '))
        {
            world.Picture("UI/Textures/Sign_" + lang);
            world.Picture("UI/Textures/Sign_" + lang + "_Alpha");
        }
        var renderer = world.Renderer("Sign");
        world.Switcher<TextureLangSwitcher>(renderer.SceneObject);
        Assert.Same(Tex("UI/Textures/Sign_en"), renderer.Material.MainTexture);

        world.State.currentLang = VorlinAppUILang.ru;
        // For ru the search goes ru, uni, en: with "uni en" it stops at Sign_uni, and with "en"
        // alone it ends at Sign_en.
        Assert.Same(Tex("UI/Textures/Sign_" + shown), renderer.Material.MainTexture);
        // Assert.Same also passes when both sides are null, so this rules out a match between two
        // missing textures.
        Assert.NotNull(renderer.Material.MainTexture);
        Assert.Same(Tex("UI/Textures/Sign_" + shown + "_Alpha"), renderer.Material.GetTexture("_AlphaMap"));
    }

    [Fact]
    public void TextureSwitcherWithoutAnyPictureKeepsWhatItShowsAndSplitPlatformLooksUnderPlatformAndStore()
    {
        var renderer = world.Renderer("Sign");
        // No Sign picture exists in this test, so every step of the fallback fails and the
        // renderer's own texture must remain.
        var own = new Texture2D(1, 1);
        renderer.SharedMaterial!.MainTexture = own;
        world.Switcher<TextureLangSwitcher>(renderer.SceneObject);
        world.State.currentLang = VorlinAppUILang.ru;
        Assert.Same(own, renderer.Material.MainTexture);

        var other = world.Renderer("Flag");
        var switcher = world.Switcher<TextureLangSwitcher>(other.SceneObject, s => s.splitPlatform = true);
        // The platform and store folders come before the usual path. The trailing underscore
        // leaves room for the language, so ru would load a name ending in Flag_ru.
        Assert.Equal(EnumExtensions.Platform.ConvertToString() + "/google/UI/Textures/Flag_", switcher._suffixTextureUri);
    }

    [Fact]
    public void MeshSwitcherTakesTheTextureOfTheLanguageWhereTheMeshWasFoundAndClearsAMissingOne()
    {
        world.MeshFile("UI/Meshes/Plate_uni_mesh");
        world.MeshFile("UI/Meshes/Bowl_en_mesh");
        world.Picture("UI/Textures/Plate_uni");
        world.Picture("UI/Textures/Plate_ru"); // passed over: the mesh came from "uni"
        var renderer = world.Renderer("Plate");
        world.Switcher<MeshLangSwitcher>(renderer.SceneObject);
        // Plate has no ru mesh, so the mesh falls back to uni, and the texture follows the mesh's
        // language even though a ru picture exists.
        world.State.currentLang = VorlinAppUILang.ru;
        var filter = renderer.SceneObject.GetComponent<MeshFilter>()!;
        Assert.Equal("Plate_uni_mesh.testmesh", filter.SharedMesh!.Name);
        Assert.Same(Tex("UI/Textures/Plate_uni"), renderer.Material.MainTexture);

        // A mesh without any picture: the old picture would not fit it, so it goes.
        var bowl = world.Renderer("Bowl");
        bowl.SharedMaterial!.MainTexture = new Texture2D(1, 1);
        // The language is still ru from above, so Bowl goes past ru and uni to its en mesh, for
        // which there is no picture.
        world.Switcher<MeshLangSwitcher>(bowl.SceneObject);
        Assert.Equal("Bowl_en_mesh.testmesh", bowl.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        Assert.Null(bowl.Material.MainTexture);
    }

    /// <summary>
    /// Neither row has an object for ru: in uni mode the none entry takes its place, otherwise the
    /// default language en does.
    /// </summary>
    [Theory]
    [InlineData(true, "None")]
    [InlineData(false, "En")]
    public void ObjectSwitcherShowsTheLanguagesObjectOrItsFallback(bool uniMode, string shownForRu)
    {
        var en = new SceneObject("En");
        var none = new SceneObject("None");
        var switcher = world.Switcher<ObjectLangSwitcher>(new SceneObject("Holder"), s =>
        {
            s.uniMode = uniMode;
            s.langObjects = new() { [VorlinAppUILang.en] = en, [VorlinAppUILang.none] = none };
        });
        Assert.True(en.ActiveSelf);
        Assert.False(none.ActiveSelf);

        world.State.currentLang = VorlinAppUILang.ru;
        Assert.Equal(shownForRu, en.ActiveSelf ? "En" : none.ActiveSelf ? "None" : "nothing");
        // The check above reads En first and would miss None being active as well, so this one
        // rules out both at once.
        Assert.False(en.ActiveSelf && none.ActiveSelf);
    }

    [Fact]
    public void ObjectSwitcherIgnoresTheSameLanguageAppliedTwice()
    {
        var en = new SceneObject("En");
        var ru = new SceneObject("Ru");
        var switcher = world.Switcher<ObjectLangSwitcher>(new SceneObject("Holder"), s =>
            s.langObjects = new() { [VorlinAppUILang.en] = en, [VorlinAppUILang.ru] = ru });
        Assert.Equal((true, false), (en.ActiveSelf, ru.ActiveSelf));
        // Switched on by hand as a marker: a real switch to en would turn it off again, so its
        // staying on shows that the repeated language was ignored.
        ru.SetActive(true);
        switcher.OnChangeLangUI(VorlinAppUILang.en);
        Assert.Equal((true, true), (en.ActiveSelf, ru.ActiveSelf));
        switcher.OnChangeLangUI(VorlinAppUILang.ru);
        Assert.Equal((false, true), (en.ActiveSelf, ru.ActiveSelf));
    }

    [Fact]
    public void RendererSwitcherEnablesAndDisablesRenderersForTheirLanguageOnly()
    {
        var onlyRu = world.Renderer("OnlyRu");
        var notRu = world.Renderer("NotRu");
        var bare = new SceneObject("Bare"); // no renderer: skipped
        world.Switcher<RendererLangSwitcher>(new SceneObject("Holder"), s =>
        {
            s.activateRendererCurrLang = new() { [VorlinAppUILang.ru] = onlyRu.SceneObject, [VorlinAppUILang.fr] = bare };
            s.deactivateRendererCurrLang = new() { [VorlinAppUILang.ru] = notRu.SceneObject };
        });
        // The tables mirror each other: in a language that is not listed, onlyRu is off and notRu
        // is on.
        Assert.Equal((false, true), (onlyRu.Enabled, notRu.Enabled));
        world.State.currentLang = VorlinAppUILang.ru;
        Assert.Equal((true, false), (onlyRu.Enabled, notRu.Enabled));
        // German is in neither table, so both renderers must return to their unlisted state and
        // not keep what ru set.
        world.State.currentLang = VorlinAppUILang.de;
        Assert.Equal((false, true), (onlyRu.Enabled, notRu.Enabled));
    }

    [Fact]
    public void PositionSwitcherMovesToTheLanguagesPositionOrTheDefault()
    {
        var obj = new SceneObject("Label");
        var switcher = world.Switcher<PositionLangSwitcher>(obj, s =>
        {
            s.localPositions[VorlinAppUILang.en] = new Vector3(1f, 0f, 0f);
            s.localPositions[VorlinAppUILang.ru] = new Vector3(0f, 2f, 0f);
        });
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
        world.State.currentLang = VorlinAppUILang.ru;
        Assert.Equal(new Vector3(0f, 2f, 0f), obj.Transform.LocalPosition);
        // French has no position, so the label goes back to the en one, (1, 0, 0), and does not
        // stay at the ru position.
        world.State.currentLang = VorlinAppUILang.fr;
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
        // The table itself also answers with the default position for French, so the fallback can
        // be seen there and not just in the move.
        Assert.Equal(new Vector3(1f, 0f, 0f), switcher.localPositions[VorlinAppUILang.fr]);
    }

    [Fact]
    public void PositionTableWithoutADefaultIsAContentError()
    {
        var obj = new SceneObject("Label");
        // The object is inactive while the table is filled, and the error list is cleared just
        // before activation, so the expected message can come only from starting with a table that
        // holds ru alone.
        obj.SetActive(false);
        var switcher = obj.AddComponent<PositionLangSwitcher>();
        switcher.localPositions[VorlinAppUILang.ru] = Vector3.One;
        EngineLog.Errors.Clear();
        obj.SetActive(true);
        Assert.Contains(EngineLog.Errors, e => e.Contains("Label: the position table has no entry for none nor for the default language en"));
    }
}
