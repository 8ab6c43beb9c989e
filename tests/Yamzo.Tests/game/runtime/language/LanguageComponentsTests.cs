/*
 * Checks the components that carry the chosen language into the scene: global variables, the
 * active sign, the text's material and its font size, plus one that pins a container's child in
 * place. SoundWorld supplies the host and the app language, while global state machine variables
 * supply the game language. Inputs are set before the component is created or first stepped,
 * because that is when it reads them.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class LanguageComponentsTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registers one blank string variable for each name the component itself lists and returns
    /// them in that order, so the asserts look at the same objects the component writes to.
    /// </summary>
    private static FsmString[] LanguageGlobals() =>
        Array.ConvertAll(Total_SetStartLanguage.LanguageGlobals, name => FsmVariables.Global.Add(new FsmString { Name = name }));

    [Theory]
    [InlineData(VorlinAppUILang.ru, "ru")]
    [InlineData(VorlinAppUILang.msMY, "msMY")]
    [InlineData(VorlinAppUILang.zhTW, "en")] // the ready list spells it zh_tw
    [InlineData(VorlinAppUILang.ar, "en")]
    public void TheStartLanguageGoesIntoTheFourGlobalsWhenItIsReady(VorlinAppUILang lang, string expected)
    {
        world.Language(lang);
        var globals = LanguageGlobals();
        // No frame is stepped afterwards, so the four values must already be written while the
        // component is being created. A language missing from the ready list, such as ar, falls
        // back to en.
        world.Host.Create("Language", typeof(Total_SetStartLanguage));
        Assert.All(globals, g => Assert.Equal(expected, g.Value));
    }

    /// <summary>
    /// The rows cover three choices: ru matches the child RU despite the casing, de has no child
    /// and falls back to en, and with the flag set the global's en wins over the app's ru.
    /// </summary>
    [Theory]
    [InlineData(false, "ru", "RU")]
    [InlineData(false, "de", "en")]
    [InlineData(true, "ru", "en")] // the global says en
    public void OnlyTheChildOfTheLanguageStaysActive(bool fromGlobal, string appLang, string kept)
    {
        world.Language(Enum.Parse<VorlinAppUILang>(appLang));
        FsmVariables.Global.Add(new FsmString { Name = "YZ2/GameLang", Value = "en" });
        var holder = new SceneObject("Signs");
        foreach (var name in new[] { "en", "RU", "fr" }) new SceneObject(name).Transform.SetParent(holder.Transform, false);
        var switcher = holder.AddComponent<Total_SwitchLangOnObject>();
        switcher.isTakeFromAppLangVariable = fromGlobal;
        world.Host.Step(2);
        foreach (var child in holder.Transform.Children)
            Assert.Equal(child.SceneObject.Name == kept, child.SceneObject.ActiveSelf);
        // The switcher removes itself once it has chosen, so a later change of language would not
        // be followed by this object.
        Assert.Null(holder.GetComponent<Total_SwitchLangOnObject>());
    }

    [Fact]
    public void TheTextTakesTheFirstMaterialNamedAfterItsFontAndAgainWhenRelocalised()
    {
        world.Use();
        var text = new SceneObject("Label").AddComponent<TextMesh>();
        string font = text.Font.Name;
        var other = new Material(Shader.Find("Sprites/Default")) { Name = "Other" };
        var first = new Material(Shader.Find("Sprites/Default")) { Name = font + " Outline" };
        var second = new Material(Shader.Find("Sprites/Default")) { Name = font };
        var setter = text.SceneObject.AddComponent<SetDistanceTextMaterialByLanguage>();
        // The null entry and Other must be passed over. The first entry then wins although its
        // name only starts with the font's name, and even though an exact match follows it.
        setter.Materials = new Material?[] { null, other, first, second };
        world.Host.Step();
        Assert.Same(first, text.SharedMaterial);

        // Puts a wrong material on so that the localisation call has something to correct; it does
        // so directly, with no frame in between.
        text.SharedMaterial = other;
        LocalizationManager.LocalizeAll();
        Assert.Same(first, text.SharedMaterial);
        EngineObject.DestroyImmediate(text.SceneObject);
        LocalizationManager.LocalizeAll(); // still subscribed: does nothing
    }

    [Theory]
    [InlineData("ru", 7f)]
    [InlineData("fr", 5f)]
    public void TheFontSizeFollowsTheGameLanguageAndAMissingEntryKeepsIt(string lang, float size)
    {
        FsmVariables.Global.Add(new FsmString { Name = "Roror/GameLang", Value = lang });
        var text = new SceneObject("Label").AddComponent<TextMesh>();
        // This starting size tells the two rows apart: ru has an entry and becomes 7, fr has none
        // and must stay at 5.
        text.FontSize = 5f;
        var sizer = text.SceneObject.AddComponent<QD_SetDistanceTextSizeByLang>();
        sizer.fontSizeByLang["ru"] = 7f;
        world.Host.Step();
        Assert.Equal(size, text.FontSize);
    }

    [Fact]
    public void TheContainersFirstChildIsPinnedEveryFrame()
    {
        var container = world.Host.Create("UIContainer", typeof(RemoveAdaptUiContainer));
        // Runs a frame while the container is still empty, so the component also has to cope with
        // having no first child.
        world.Host.Step();
        var child = new SceneObject("Form");
        child.Transform.SetParent(container.Transform, false);
        child.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        world.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), child.Transform.LocalPosition);
    }
}
