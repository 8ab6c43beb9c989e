/*
 * Runs the learning actions inside real state machines and checks what they leave in variables,
 * ratings and the file. Run writes a machine as YAML into the temporary content folder, loads it
 * as a template and steps the host, after which the test reads the machine's variables. The
 * actions share the static LSController, so a hit action without a letter applies to the one that
 * an earlier request chose. The last test covers the component that loads and saves around the
 * app's life.
 */
using System;
using System.IO;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

/// <summary>The learning state actions as a letter game's machine runs them.</summary>
public sealed class LearningActionsTests : IDisposable
{
    private readonly LearningWorld world = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public LearningActionsTests() => world.Use("{\"en\": [\"A B C\"]}", "{\"en\": [\"A:1\", \"B:1\", \"C:1\"]}");

    public void Dispose()
    {
        content.Dispose();
        world.Dispose();
    }

    private FsmComponent Run(string machine)
    {
        // The file must exist before Resources.Load looks for it. The three steps afterwards give
        // the machine time to pass through its states.
        content.Write("Resources/Fsm/Letters.fsm.yaml", machine);
        var fsm = new SceneObject("Game").AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Letters")!);
        world.Host.Step(3);
        return fsm;
    }

    [Fact]
    public void A_machine_asks_for_letters_reports_a_hit_raises_the_scene_and_saves()
    {
        // 0.5 makes the effect of the scene rating visible in both the letter's rating and the
        // raised scene rating.
        Total_RatingScene.Instance.dicSceneData["TONGUE_FOOD"] = 0.5f;
        var fsm = Run("""
            variables:
              onScreen: { array: ["C"], of: string }
              wrong: { array: [], of: string }
              chosen: { string: "" }
              count: { int: -1 }
            states:
              - name: Ask
                actions:
                  - { type: LS_RequestChars, charsAlredyAtScene: { var: onScreen }, falseCharsCountRequested: { var: count }, trueChar: { var: chosen }, falseChars: { var: wrong } }
                transitions: { FINISHED: Hit }
              - name: Hit
                actions:
                  - { type: LS_SendTrueHit, trueChar: { none: true } }
                  - { type: Total_UpRatingScene }
                  - { type: LS_SaveCharRating }
                transitions: { FINISHED: Done }
              - name: Done
            """);
        var chosen = fsm.Fsm!.Variables.Get<FsmString>("chosen")!.Value;
        var wrong = fsm.Fsm.Variables.Get<FsmArray>("wrong")!.Values;

        // C is already on the screen and so is never the true letter.
        Assert.Contains(chosen, new[] { "A", "B" });
        // A count of -1 asks for all other letters. C is among them, since being on the screen
        // bars a letter only from being the true one.
        Assert.Equal(new object?[] { chosen == "A" ? "B" : "A", "C" }, wrong);
        // The hit has no letter of its own and falls back to the remembered one: 1 + 0.5 = 1.5.
        // The scene is raised only afterwards; in the other order the result would be 1.6.
        Assert.Equal(1.5f, world.Rating(chosen), 4);
        Assert.Equal(0.6f, Total_RatingScene.Instance.GetSceneRating(), 4);
        Assert.Contains("\"rating\":1.5", File.ReadAllText(LSController.PersistentDataPath()));
    }

    [Fact]
    public void A_miss_names_the_wrong_letter_and_lowers_the_true_one_and_no_wrong_letters_read_as_an_empty_list()
    {
        // The array starts with "old", so that an empty result proves it was overwritten. Ask has
        // no transition, so the machine stays there once both actions have run.
        var fsm = Run("""
            variables:
              wrong: { array: ["old"], of: string }
              taken: { string: "C" }
              chosen: { string: "" }
              none: { int: 0 }
            states:
              - name: Ask
                actions:
                  - { type: LS_RequestChars, falseCharsCountRequested: { var: none }, trueChar: { var: chosen }, falseChars: { var: wrong } }
                  - { type: LS_SendFalseHit, falseChar: { var: taken } }
              - name: Done
            """);
        var chosen = fsm.Fsm!.Variables.Get<FsmString>("chosen")!.Value;
        Assert.Empty(fsm.Fsm!.Variables.Get<FsmArray>("wrong")!.Values);
        // The miss names the letter that was taken, but the remembered true letter is the one that
        // loses 0.1.
        Assert.Equal(0.9f, world.Rating(chosen), 4);
        Assert.Equal(1f, world.Rating("C"));
    }

    [Fact]
    public void The_save_component_loads_on_creation_and_saves_on_pause_and_destruction_but_not_on_resume()
    {
        var path = LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"en\":[{\"chr\":\"A\",\"rating\":7}]}");
        var saver = world.Host.Add<LS_InitializeSave>("Saver");
        // No step has run since the component was added, so the load must happen on creation, not
        // at the first frame.
        Assert.Equal(7f, world.Rating("A"));
        // With the file gone, its presence later shows that a save took place.
        File.Delete(path);

        saver.SendMessage("OnApplicationPause", false);
        Assert.False(File.Exists(path));
        saver.SendMessage("OnApplicationPause", true);
        Assert.True(File.Exists(path));
        // Pausing stores the scene ratings in PlayerPrefs as well as the letter ratings in the
        // file.
        Assert.True(PlayerPrefs.HasKey("GAS_STATION"));

        File.Delete(path);
        EngineObject.Destroy(saver.SceneObject);
        // The destruction is carried out during the next step, and only then does the component
        // save.
        world.Host.Step();
        Assert.True(File.Exists(path));
    }
}
