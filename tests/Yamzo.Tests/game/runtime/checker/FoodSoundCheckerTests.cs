/*
 * Builds the sound checker's scene by hand over a few sound files, then picks sound kinds and
 * languages as the dropdowns would and checks the buttons, labels, visible containers and global
 * variables that result. The constructor prepares the files, the language variable and the camera,
 * and Build must run before anything touches the checker or its dropdowns. Layout expectations
 * follow from the camera's size. One test skips Build and clicks a single sound button alone.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using static Zoriri.Runtime.Total_CheckerFoodSound;

namespace Zoriri.Runtime.Tests;

/// <summary>
/// Holds letter kinds under names such as _LETTERS_LOVE that TypeSound has too. The checker is
/// expected to store the member of this type with the same name.
/// </summary>
public enum LetterKind { _LETTERS, _LETTERS_IS_FOR, _LETTERS_LOVE, Show_letter }

public sealed class FoodSoundCheckerTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly LogCapture logs = new();
    /// <summary>
    /// The checker, its containers and its dropdowns stay null until Build runs, so ChooseKind and
    /// ChooseLanguage fail before it.
    /// </summary>
    private Total_CheckerFoodSound checker = null!;
    private SceneObject buttons = null!, letters = null!, foods = null!, loader = null!;
    private Dropdown languages = null!, kinds = null!;

    public FoodSoundCheckerTests()
    {
        // Arabic is disabled, which makes Russian option 1 of the dropdown, not 2. The files are
        // written out of their expected order, MUSHROOMS before COUPLES and Right_3 before
        // Right_1, so a test can tell that the buttons do not follow the order of writing.
        world.Text("Localization/languages.yaml", """
                languages:
                  - { name: English, code: en }
                  - { name: Arabic, code: ar, enabled: false }
                  - { name: Russian, code: ru }
                """)
            .Wav("Resources/Sounds/en/_LEVELS/MUSHROOMS.wav")
            .Wav("Resources/Sounds/en/_LEVELS/COUPLES.wav")
            .Wav("Resources/Sounds/en/_COMPLIMENT/Wrong_2.wav")
            .Wav("Resources/Sounds/ru/_COMPLIMENT/Right_3.wav")
            .Wav("Resources/Sounds/ru/_COMPLIMENT/Right_1.wav")
            .Use();
        // The checker stores the chosen language code in this global variable, so it is added
        // before Build.
        FsmVariables.Global.Add(new FsmString { Name = GameLangVariable });
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Half the view's height is 400, and with an aspect of 1.5 half its width is 400 * 1.5 =
        // 600. That puts the left edge at x = -600, the number the layout tests start from.
        camera.Orthographic = true;
        camera.OrthographicSize = 400f;
        camera.Aspect = 1.5f;
    }

    public void Dispose()
    {
        logs.Dispose();
        world.Dispose();
    }

    private void Build()
    {
        buttons = new SceneObject("Buttons");
        letters = new SceneObject("Letters");
        foods = new SceneObject("Foods");
        loader = new SceneObject("Loader");
        // Gives the food test a child that a reload has to remove.
        new SceneObject("Old food").Transform.SetParent(foods.Transform, false);
        var template = new SceneObject("Button template");
        template.SetActive(false);
        template.AddComponent<TextMesh>();
        template.AddComponent<BoxCollider2D>();
        template.AddComponent<Test_PlayOtherSoun>();
        var scene = new SceneObject("Checker", typeof(RectTransform));
        // The object stays inactive while its references are filled in, so the checker wakes with
        // all of them set when it is activated at the end.
        scene.SetActive(false);
        languages = scene.AddComponent<Dropdown>();
        kinds = new SceneObject("Kinds", typeof(RectTransform)).AddComponent<Dropdown>();
        // Options follow the order of the enum's names, so ChooseKind can use the enum value as
        // the option index. This holds as long as the values of TypeSound run from 0 without gaps.
        kinds.AddOptions(Enum.GetNames<TypeSound>());
        checker = scene.AddComponent<Total_CheckerFoodSound>();
        checker.OtherSoundContainer = buttons;
        checker.OtherSoundTemplate = template;
        checker.LetterContainer = letters;
        checker.FOOD_Container = foods;
        checker.FOOD_Loader = loader;
        checker.TypeSoundsDropdown = kinds;
        scene.SetActive(true);
    }

    private void ChooseKind(TypeSound kind)
    {
        // The value is set silently and the handler called by hand, so the test decides when the
        // handler runs.
        kinds.SetValueWithoutNotify((int)kind);
        checker.OnValueChsngeTypeSound();
    }

    /// <summary>
    /// The option counts the enabled languages only: 0 is English, 1 is Russian.
    /// </summary>
    private void ChooseLanguage(int option)
    {
        languages.SetValueWithoutNotify(option);
        checker.OnValueChanged();
    }

    private string[] ButtonNames() => buttons.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void TheLanguageDropdownListsTheEnabledLanguagesAndStartsWithTheFirst()
    {
        Build();
        Assert.Equal(new[] { "English", "Russian" }, languages.Options.Select(o => o.Text));
        Assert.Equal("en", FsmVariables.Global.GetFsmString(GameLangVariable).Value);
    }

    [Fact]
    public void OnlyRecordedLevelsGetButtonsInListOrderLaidOutFromTheTopLeft()
    {
        Build();
        ChooseKind(TypeSound._LEVELS);
        // Only the two levels with an English recording appear.
        Assert.Equal(new[] { "COUPLES", "MUSHROOMS" }, ButtonNames());
        Assert.True(buttons.ActiveSelf);
        var first = buttons.Transform.GetChild(0);
        var second = buttons.Transform.GetChild(1);
        float w1 = first.SceneObject.GetComponent<TextMesh>()!.PreferredWidth, w2 = second.SceneObject.GetComponent<TextMesh>()!.PreferredWidth;
        Assert.Equal("COUPLES/", first.SceneObject.GetComponent<TextMesh>()!.Text);
        // Positions are centres, so half the label's width is added to the left edge and a margin
        // of 50. With widths of 100 and 60, for example, the first centre is at -600 + 50 + 50 =
        // -500 and the second at -600 + 50 + 100 + 50 + 30 = -370.
        Assert.Equal(new Vector3(-600f + 50f + w1 / 2f, 200f, -1f), first.LocalPosition);
        Assert.Equal(-600f + 50f + w1 + 50f + w2 / 2f, second.LocalPosition.X, 1e-3f);
        // The collider must match the label's size, so that the clickable area covers the text.
        Assert.Equal(new Vector2(w1, first.SceneObject.GetComponent<TextMesh>()!.PreferredHeight), first.SceneObject.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(TypeSound._LEVELS, first.SceneObject.GetComponent<Test_PlayOtherSoun>()!.typeSound);
    }

    [Fact]
    public void SwitchingTheLanguageRebuildsTheComplimentButtons()
    {
        Build();
        ChooseKind(TypeSound._COMPLIMENT);
        Assert.Equal(new[] { "Wrong_2" }, ButtonNames());
        ChooseLanguage(1);
        Assert.Equal("ru", FsmVariables.Global.GetFsmString(GameLangVariable).Value);
        // No frame passes after the switch, so the old Wrong_2 button must leave the container at
        // once, not at the end of the frame.
        Assert.Equal(new[] { "Right_1", "Right_3" }, ButtonNames());
    }

    [Fact]
    public void ALetterKindGoesToTheLetterPartsOwnEnumeration()
    {
        // The variable has the type LetterKind, not TypeSound, so the checker has to convert its
        // own kind before storing it.
        FsmVariables.Global.Add(new FsmEnum(typeof(LetterKind)) { Name = TypeSoundVariable });
        Build();
        // Showing the level buttons first gives the letter kind something to hide.
        ChooseKind(TypeSound._LEVELS);
        ChooseKind(TypeSound._LETTERS_LOVE);
        Assert.Equal(LetterKind._LETTERS_LOVE, FsmVariables.Global.GetFsmEnum(TypeSoundVariable).Value);
        Assert.True(letters.ActiveSelf);
        Assert.False(buttons.ActiveSelf || foods.ActiveSelf || loader.ActiveSelf);
    }

    [Fact]
    public void TheFoodKindReloadsTheFoods()
    {
        Build();
        ChooseKind(TypeSound._LEVELS);
        ChooseKind(TypeSound.FOOD_FROM_ALPHABET);
        // One frame is allowed for Old food to be removed before the children are counted.
        world.Host.Step();
        Assert.Equal(0, foods.Transform.ChildCount);
        Assert.True(foods.ActiveSelf && loader.ActiveSelf);
        Assert.False(letters.ActiveSelf || buttons.ActiveSelf);
    }

    [Fact]
    public void LetterLabelsStartNewRowsAtTheRightEdge()
    {
        Build();
        var label = new SceneObject("Label template");
        label.SetActive(false);
        label.AddComponent<TextMesh>();
        checker.LetterLabelTemplate = label;
        var alphabet = FsmVariables.Global.Add(new FsmArray { Name = AlphabetVariable, ElementKind = VariableKind.String });
        // Seven letters, A to G: five fill the first row and two are left for the second.
        alphabet.Values = Enumerable.Range(0, 7).Select(i => (object?)((char)('A' + i)).ToString()).ToArray();
        checker.Letters();
        var xs = letters.Transform.Children.Select(c => c.LocalPosition).ToArray();
        // w = 600: x runs -400, -200, 0, 200, 400, then 600 > 400 opens a row 250 lower.
        Assert.Equal(new Vector3(-400f, 200f, -1f), xs[0]);
        // The fifth label sits exactly on the limit of 400 and still belongs to the first row, as
        // only a greater x opens a new one.
        Assert.Equal(new Vector3(400f, 200f, -1f), xs[4]);
        Assert.Equal(new Vector3(-400f, -50f, -1f), xs[5]);
        Assert.Equal("F", letters.Transform.GetChild(5).SceneObject.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void AButtonWithoutItsClipWarnsWithThePath()
    {
        // Build is not called here, so the language that the checker would have stored is set by
        // hand.
        FsmVariables.Global.GetFsmString(GameLangVariable).Value = "en";
        // The object's name serves as the clip's file name. The path is joined from the language,
        // the kind and this name, and no file Right_9 was written.
        var button = new SceneObject("Right_9");
        var player = button.AddComponent<Test_PlayOtherSoun>();
        player.typeSound = TypeSound._COMPLIMENT;
        // Lets the new component start before it gets the click message.
        world.Host.Step();
        button.SendMessage("OnMouseDownMT");
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Text.Contains("Clip by Path: Sounds/en/_COMPLIMENT/Right_9 is not faund"));
    }
}
