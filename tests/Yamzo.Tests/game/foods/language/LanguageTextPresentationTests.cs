/*
 * Tests the components that adapt a scene to the interface language: text metrics, text and mesh
 * materials, and object positions, followed by the grid layout of foods. Most tests load a small
 * language list, build an object in a fresh EngineTestHost, and step it so the component starts
 * and applies the current language. Later changes are made by setting CurrentLanguage and then
 * calling LocalizeAll. The position test reads a stored preference instead, and the grid test
 * calls its layout method directly.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Engine.UI;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.Tests;

public sealed class LanguageTextPresentationTests
{
    /// <summary>
    /// Loads the list before choosing from it, since the current language is given by its full
    /// name, such as "Hindi". The components' entries are keyed by VorlinAppUILang, so each test
    /// also covers the way from name through code to enum value.
    /// </summary>
    private static void Languages(string current)
    {
        LocalizationManager.LoadText(("""
            languages:
              - { name: English, code: en }
              - { name: Chinese (Traditional), code: zh-TW }
              - { name: Portuguese (Brazil), code: pt-BR }
              - { name: Hindi, code: hi }
              - { name: French, code: fr }
              - { name: Malay (Malaysia), code: ms-MY }
            """, "l.yaml"));
        LocalizationManager.CurrentLanguage = current;
    }

    /// <summary>
    /// The defaults 10, 1 and 2 with automatic size on are the start values that the metrics test
    /// expects to see restored.
    /// </summary>
    private static TextMesh Text(EngineTestHost host, float size = 10f, float line = 1f, float spacing = 2f)
    {
        var text = host.Create("Label").AddComponent<TextMesh>();
        text.FontSize = size;
        text.LineSpacing = line;
        text.CharacterSpacing = spacing;
        text.AutoSize = true;
        return text;
    }

    /// <summary>
    /// The two flags are onlyLine and zeroStart; the last four values are the expected metrics.
    /// </summary>
    [Theory]
    // zh-TW is read as zhTW and finds its entry.
    [InlineData("Chinese (Traditional)", false, false, 30f, 3f, 4f, false)]
    // pt-BR names no entry: the size the text started with comes back.
    [InlineData("Portuguese (Brazil)", false, false, 10f, 1f, 2f, true)]
    // Only the line spacing (and the automatic size switch) for an entry.
    [InlineData("Chinese (Traditional)", true, false, 17f, 3f, 2f, false)]
    // No entry and no start values: nothing changes.
    [InlineData("Portuguese (Brazil)", false, true, 17f, 9f, 2f, true)]
    public void Text_metrics_follow_the_language_code(string language, bool onlyLine, bool zeroStart, float size, float line, float spacing, bool autoSize)
    {
        using var host = new EngineTestHost();
        Languages("English");
        var text = Text(host);
        var setter = text.SceneObject.AddComponent<QL_SetTextFontParams>();
        setter.onlyLine = onlyLine;
        // A blank record supplied before the first step replaces the remembered start values. The
        // text must then keep 17 and 9: neither the zeros nor its earlier 10 and 1 may be written.
        if (zeroStart) setter.startParams = new TextFontParams();
        // The pt entry is there to show that pt-BR does not borrow it: 50, 5 and 6 must not turn
        // up in any row.
        setter.parameters = new[]
        {
            new TextFontParams { language = VorlinAppUILang.zhTW, fontSize = 30, line = 3, characterInterval = 4, DisableAutoSize = "YES" },
            new TextFontParams { language = VorlinAppUILang.pt, fontSize = 50, line = 5, characterInterval = 6 },
        };
        host.Step();
        // Changed after the start so that each outcome is distinct: 17 and 9 mean untouched, 10
        // and 1 restored, 30 and 3 taken from the entry. With onlyLine, size 17 stays while the
        // line spacing becomes 3.
        text.FontSize = 17f;
        text.LineSpacing = 9f;

        LocalizationManager.CurrentLanguage = language;
        LocalizationManager.LocalizeAll();

        Assert.Equal((size, line, spacing, autoSize), (text.FontSize, text.LineSpacing, text.CharacterSpacing, text.AutoSize));
    }

    [Fact]
    public void The_series_four_metrics_keep_the_last_language_with_an_entry()
    {
        using var host = new EngineTestHost();
        Languages("Malay (Malaysia)");
        var text = Text(host);
        text.SceneObject.AddComponent<Localize>();
        var setter = text.SceneObject.AddComponent<YZ4_QL_SetTextFontParams>();
        setter.parameters = new[]
        {
            new YZ4_TextFontParams { language = VorlinAppUILang.msMY, fontSize = 22, line = 2 },
            new YZ4_TextFontParams { language = VorlinAppUILang.hi, fontSize = 40, line = 8 },
        };
        host.Step();
        Assert.Equal((22f, 2f), (text.FontSize, text.LineSpacing));

        LocalizationManager.CurrentLanguage = "Hindi";
        LocalizationManager.LocalizeAll();
        Assert.Equal((40f, 8f), (text.FontSize, text.LineSpacing));
        LocalizationManager.CurrentLanguage = "French";
        LocalizationManager.LocalizeAll();
        // French has no entry, so the Hindi values stay. This differs from QL_SetTextFontParams,
        // which goes back to the start values.
        Assert.Equal((40f, 8f), (text.FontSize, text.LineSpacing));
    }

    [Fact]
    public void A_text_takes_the_material_named_after_its_current_font()
    {
        using var host = new EngineTestHost();
        // Two font assets by name (their files need not be readable: such a font draws with the fallback).
        using var content = new ContentFolder().Use();
        content.Write("Fonts/Andika-Regular.ttf", "x");
        content.Write("Fonts/Andika-Other.ttf", "x");
        var regular = Font.Find("Andika-Regular")!;
        var bold = Font.Find("Andika-Other")!;
        var shader = Shader.Find(TextMesh.ShaderName);
        var forRegular = new Material(shader) { Name = "Title Andika-Regular" };
        var forBold = new Material(shader) { Name = "Title Andika-Other" };
        var text = Text(host);
        text.Font = regular;
        var setter = text.SceneObject.AddComponent<SetTextMaterial>();
        // Filled after the component was added, in the same frame, as the category row does.
        setter.materials = new Material?[] { null, forRegular, forBold };
        host.Step();
        // The material is chosen by the font name inside its own name, "Title Andika-Regular" for
        // Andika-Regular, and the null in the list is passed over. Assert.Same requires the very
        // instance from the list, not a copy.
        Assert.Same(forRegular, text.SharedMaterial);

        // The new font is given to the setter, not to the text; LocalizeAll then has to bring both
        // the font and its matching material across.
        setter.fontAsset = bold;
        LocalizationManager.LocalizeAll();

        Assert.Same(bold, text.Font);
        Assert.Same(forBold, text.SharedMaterial);
    }

    /// <summary>
    /// French does have an entry, but its material is null, so it takes the default just as a
    /// language without an entry would be expected to differ from "before".
    /// </summary>
    [Theory]
    [InlineData("Hindi", "hindi")]
    [InlineData("French", "default")]
    [InlineData("Chinese (Traditional)", "chinese")]
    // Not a system language: the material stays.
    [InlineData("Malay (Malaysia)", "before")]
    public void A_mesh_takes_the_material_of_its_language(string language, string expected)
    {
        using var host = new EngineTestHost();
        Languages(language);
        var shader = Shader.Find("Sprites/Default");
        // Names each material, so the final assertion can tell by name which one was chosen.
        Material M(string name) => new(shader) { Name = name };
        var mesh = host.Create("Mesh");
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = M("before");
        mesh.AddComponent<Localize>();
        var setter = mesh.AddComponent<SetMaterialByLanguage>();
        setter.DeffaultMaterial = M("default");
        setter.languageMaterials = new DictionariLanguagesMaterials
        {
            { VorlinAppUILang.hi, M("hindi") },
            { VorlinAppUILang.fr, null },
            { VorlinAppUILang.zhTW, M("chinese") },
        };

        host.Step();

        Assert.Equal(expected, renderer.SharedMaterial!.Name);
    }

    /// <summary>
    /// With nothing stored, or a value that is no language, the English position (1, 10) is used;
    /// "ru" selects (2, 20).
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("ru", 2f)]
    [InlineData("nonsense", 1f)]
    public void Objects_take_the_positions_of_the_stored_language_keeping_their_depth(string? stored, float expectedX)
    {
        using var host = new EngineTestHost();
        if (stored is not null) PlayerPrefsStore.SetString(QE_SetPositionByLanguage.LanguageKey, stored);
        var target = host.Create("Target");
        target.Transform.LocalPosition = new Vector3(9f, 9f, 5f);
        var holder = host.Create("Holder");
        // Kept inactive while the list is filled, because the positions are applied on activation,
        // without a host step. Adding the component to an active object would let it run before it
        // has any entries.
        holder.SetActive(false);
        var setter = holder.AddComponent<QE_SetPositionByLanguage>();
        setter.SettingObjectsByLanguages = new List<SettingObjectsByLanguage>
        {
            new() { Language = VorlinAppUILang.en, PositionForObjects = { new PositionForObject { Transform = target.Transform, Position = new Vector2(1f, 10f) } } },
            new() { Language = VorlinAppUILang.ru, PositionForObjects = { new PositionForObject { Transform = target.Transform, Position = new Vector2(2f, 20f) } } },
        };

        holder.SetActive(true);

        // In both entries y is ten times x, so one expected number covers both. The depth 5 is the
        // target's own, as the entries hold only two coordinates.
        Assert.Equal(new Vector3(expectedX, expectedX * 10f, 5f), target.Transform.LocalPosition);
    }

    [Fact]
    public void The_food_grid_fills_rows_across_the_camera_view()
    {
        using var host = new EngineTestHost();
        var camera = host.Create("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.Orthographic = true;
        // Half the view height is 500, and aspect 2 makes half the width 1000. The first food
        // stands at (-800, 300), 200 in from the left and top edges. Seven foods at steps of 250
        // reach x = 700; the eighth would be at 950, so it starts a new row at x = -800, 275
        // lower, at y = 25.
        camera.OrthographicSize = 500f;
        camera.Aspect = 2f;
        var grid = host.Add<Test_SetPositionFood>("Foods");
        for (int i = 0; i < 8; i++)
        {
            var food = new SceneObject("Food" + i);
            // Starts inactive and at scale 3, so the assertions can show that the layout switches
            // a food on and resets its scale to one.
            food.SetActive(false);
            food.Transform.SetParent(grid.Transform, false);
            food.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        }

        grid.SetPositionFood();

        Assert.Equal(new Vector3(-800f, 300f, -1f), grid.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(700f, 300f, -1f), grid.Transform.GetChild(6).LocalPosition);
        Assert.Equal(new Vector3(-800f, 25f, -1f), grid.Transform.GetChild(7).LocalPosition);
        Assert.True(grid.Transform.GetChild(7).SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, grid.Transform.GetChild(7).LocalScale);
    }
}
