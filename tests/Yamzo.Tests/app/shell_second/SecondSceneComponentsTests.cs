/*
 * Tests three scene components on an engine host whose frames are stepped by hand: a table of
 * scene types, a logo that follows the interface language, and a canvas that adopts the main
 * camera after a scene load. Each test builds its objects in code, then triggers the component
 * through a call, a switch from inactive to active, or a load followed by frame steps. The
 * constructor opens the preferences store in a folder of the test's own, and Dispose ends the host
 * before deleting that folder.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Pivra.Orvel;
using Pivra.Orvel.GetterSetter;
using Pivra.UI;
using Pivra.UI.Scenes;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;
using Xunit;

namespace Pivra.Orvel.Tests;

/// <summary>The scene-type table, the fader logo by language and the canvas that takes the main camera after a load.</summary>
public sealed class SecondSceneComponentsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and no stored values carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "yamzo-scene-components-" + Guid.NewGuid().ToString("N"));

    public SecondSceneComponentsTests()
    {
        Application.Identifier = "com.yamzo.second";
        PlayerPrefsStore.Open(folder);
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheSceneTypeTableAnswersItsEntriesAndAddsTheBuildListAndTheOpenSceneAsGamesWithoutChangingAnEntry()
    {
        var types = host.Add<SceneTypes>("Types");
        // With no entries set, a name the table does not know answers NonButton.
        Assert.Equal(SceneType.NonButton, types.GetSceneType("DefaultMap"));
        types.sceneTypes = new SerializableDictionaryBase<string, SceneType> { ["DefaultMap"] = SceneType.Map };
        SceneManager.SetBuildList(new[] { "StartScreen", "DefaultMap", "PIZZA" });
        // "DefaultMap" is both in the table and in the build list and must stay Map; the other two
        // names are only in the list and become Game.
        types.SceneTypesInitAsGames();
        Assert.Equal(SceneType.Map, types.GetSceneType("DefaultMap"));
        Assert.Equal(SceneType.Game, types.GetSceneType("PIZZA"));
        Assert.Equal(SceneType.Game, types.GetSceneType("StartScreen"));
        // The lookup is case-sensitive: "pizza" does not match the "PIZZA" entry and falls back to
        // NonButton.
        Assert.Equal(SceneType.NonButton, types.GetSceneType("pizza"));

        var empty = host.Add<SceneTypes>("Opened");
        empty.AddOpenedScene();
        Assert.Equal(SceneType.Game, empty.GetSceneType(SceneManager.GetActiveScene().Name));
    }

    private static Sprite Logo(int width, int height) => Sprite.Create(new Texture2D(width, height), new Vector2(0.5f, 0.5f));

    [Theory]
    [InlineData(VorlinAppUILang.zhTW, 1, 30f, 20f)]   // its own entry, at the sprite's size
    [InlineData(VorlinAppUILang.en, 0, 100f, 50f)]
    [InlineData(VorlinAppUILang.de, 0, 7f, 7f)]       // no entry: the first entry's sprite, the size kept
    public void TheFaderLogoFollowsTheLanguageEachTimeItIsSwitchedOn(VorlinAppUILang language, int entry, float width, float height)
    {
        var sprites = new[] { Logo(100, 50), Logo(30, 20) };
        var logo = new SceneObject("Logo", typeof(RectTransform));
        // The object stays inactive until the image, the settings and the language are in place,
        // because the logo is chosen at the moment of switching on.
        logo.SetActive(false);
        var image = logo.AddComponent<Image>();
        // 7 by 7 matches neither sprite, so the German case can tell a size that was kept from one
        // that was set.
        image.RectTransform.SizeDelta = new Vector2(7f, 7f);
        var change = logo.AddComponent<ChangeFadeLogo>();
        change.image = image;
        change.settingses.Add(new ChangeFadeLogo.Settings { Languages = { VorlinAppUILang.en, VorlinAppUILang.ru }, Sprite = sprites[0] });
        change.settingses.Add(new ChangeFadeLogo.Settings { Languages = { VorlinAppUILang.zhTW }, Sprite = sprites[1] });

        ApplicationLanguage.SetEnum(language);
        logo.SetActive(true);
        Assert.Same(sprites[entry], image.Sprite);
        Assert.Equal(new Vector2(width, height), image.RectTransform.SizeDelta);

        // Switched off and on again after a change of language, it shows the new language's logo.
        logo.SetActive(false);
        bool wasTraditional = language == VorlinAppUILang.zhTW;
        // The second language always belongs to the other entry: zhTW goes to ru, listed in the
        // first, while en and de go to zhTW, listed in the second.
        ApplicationLanguage.SetEnum(wasTraditional ? VorlinAppUILang.ru : VorlinAppUILang.zhTW);
        logo.SetActive(true);
        Assert.Same(wasTraditional ? sprites[0] : sprites[1], image.Sprite);
    }

    [Fact]
    public void AfterALoadTheCanvasWaitsForAMainCameraAndTakesItFourFramesLater()
    {
        using var content = new ContentFolder().Use();
        content.Write("Scenes/NoCamera.scene.yaml", """
            objects:
              - name: Something
            """);
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<SetCameraToCanvas>();
        // The canvas has to outlive the scene loads below, which would otherwise destroy it with
        // the scene it was made in.
        EngineObject.DontDestroyOnLoad(canvasObject);
        SceneManager.LoadScene("NoCamera");
        host.Step(10);
        Assert.Null(canvas.WorldCamera);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        // Four frames after the camera appears the canvas is still without it; the wait that
        // follows accepts the camera only after that.
        host.Step(4);
        Assert.Null(canvas.WorldCamera);
        host.StepUntil(() => canvas.WorldCamera == camera, 3);
        Assert.Same(camera, canvas.WorldCamera);

        // Switched off, it no longer follows loads.
        canvasObject.GetComponent<SetCameraToCanvas>()!.Enabled = false;
        // The canvas still holds the first camera, so it is cleared to make a new assignment
        // visible. Twelve frames then exceed the delay measured above.
        canvas.WorldCamera = null;
        SceneManager.LoadScene("NoCamera");
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        host.Step(12);
        Assert.Null(canvas.WorldCamera);
    }
}
