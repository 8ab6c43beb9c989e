/*
 * Checks unrelated small components of the learning scenes, each on a fresh host: debug counters,
 * a stretched panel, a child counter, a language dropdown and a hook that saves ratings. Most
 * results are read from where the component publishes them, such as a global variable, a machine's
 * state, a file or the player preferences. Static settings have to be in place before the frame in
 * which the component starts.
 */
using System;
using System.IO;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;
using Zoriri.LearningSystem;

namespace Zoriri.Runtime.Tests;

public sealed class SmallSceneComponentsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("25", 10)]
    [InlineData("1", 3)]
    [InlineData("7", 7)]
    [InlineData("abc", 5)]
    public void The_debug_panel_keeps_the_game_count_between_3_and_10(string text, int stored)
    {
        // Numbers are clamped, so 25 becomes 10 and 1 becomes 3, while text that is no number
        // gives 5, a value of its own and not one of the bounds.
        host.Add<DELETEscript>("Panel").Game(text);
        Assert.Equal(stored, FsmVariables.Global.GetFsmInt(DELETEscript.GameStateCount).Value);
    }

    [Theory]
    [InlineData("-4", 1)]
    [InlineData("11", 10)]
    [InlineData("x", 1)]
    public void The_debug_panel_keeps_the_stage_count_between_1_and_10(string text, int stored)
    {
        // Here unreadable text and a number that is too low both end at 1, unlike the game count,
        // whose fallback lies inside its range.
        host.Add<DELETEscript>("Panel").Stage(text);
        Assert.Equal(stored, FsmVariables.Global.GetFsmInt(DELETEscript.StageGameCount).Value);
    }

    [Fact]
    public void Only_the_height_stretches_to_the_camera_view_when_the_width_is_off()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        // An orthographic size is half the view's height, so the panel should become 10 high.
        camera.OrthographicSize = 5;
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var rect = (RectTransform)panel.Transform;
        // A width unlike the camera's makes any unwanted horizontal stretching show up in the
        // assert.
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 3);
        var stretch = host.Add<QD_SetRectFullScreen>("Stretch");
        stretch.arrGo.Add(panel);
        stretch.Width = false;
        host.Step();
        Assert.Equal((3f, 10f), (rect.Rect.Width, rect.Rect.Height));
    }

    [Fact]
    public void The_counter_publishes_the_number_of_children_each_frame()
    {
        var count = FsmVariables.Global.GetOrAdd<FsmInt>("PUS/shots");
        var counter = host.Add<QD_PUS_CounterTrueShot>("Shots");
        // Must equal the name registered above, since that variable is the one the asserts read.
        counter.globalVarName = "PUS/shots";
        new SceneObject("a").Transform.SetParent(counter.Transform);
        host.Step();
        Assert.Equal(1, count.Value);
        // A second child added after the first count shows that the number is taken anew in the
        // next frame, not just at the start.
        new SceneObject("b").Transform.SetParent(counter.Transform);
        host.Step();
        Assert.Equal(2, count.Value);
    }

    [Fact]
    public void The_language_dropdown_names_the_food_loaders_language_and_asks_it_for_new_foods()
    {
        using var content = new ContentFolder().Use();
        // The Load state has no way out, so finding the machine there later proves that QG/newFood
        // arrived.
        content.Write("Resources/Fsm/Loader.fsm.yaml", """
            events: [QG/newFood]
            variables: { Lang: { string: "en" } }
            states:
              - name: Idle
                transitions: { QG/newFood: Load }
              - name: Load
            """);
        var loader = new SceneObject("Loader").AddComponent<FsmComponent>();
        loader.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Loader")!);
        var index = host.Add<DropDownIndex>("Languages");
        index.dropD = index.SceneObject.AddComponent<Dropdown>();
        index.dropD.Options.Add(new Dropdown.OptionData("en"));
        index.dropD.Options.Add(new Dropdown.OptionData("ru"));
        index.foodLoadFsm = loader;
        // Lets the loader machine enter Idle and the dropdown component start before a choice is
        // made.
        host.Step();

        // Index 1 is the option ru; its text replaces en in the loader's Lang variable, and the
        // event then moves the machine on in the next frame.
        index.DropDownSet(1);
        host.Step();
        Assert.Equal("ru", loader.Fsm!.Variables.Get<FsmString>("Lang").Value);
        Assert.Equal("Load", loader.Fsm.ActiveStateName);
    }

    [Fact]
    public void The_save_hook_writes_the_scene_and_letter_ratings_when_it_starts()
    {
        var settings = SettingsAsset.CreateInstance<LSSettingsAsset>();
        settings.charsRating = new CharsRatingDictionary { { Tiko.ToolKit.VorlinAppUILang.en, new[] { new LSSettingsAsset.CharRating("A", 3) } } };
        // The hook reads these shared settings when it starts, so they must be assigned before the
        // step below.
        LSController.lsSettings = settings;
        host.Add<LS_SaveRating>("Save");
        host.Step();
        // The exact text pins the saved format: the language's name as key, and the rating 3
        // written as 3.0.
        Assert.Equal("{\"en\":[{\"chr\":\"A\",\"rating\":3.0}]}", File.ReadAllText(LSController.PersistentDataPath()));
        Assert.True(PlayerPrefs.HasKey("COUPLES"));
    }
}
