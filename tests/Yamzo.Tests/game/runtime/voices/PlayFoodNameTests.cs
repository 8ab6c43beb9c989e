/*
 * Tests the three series of PlayFoodName actions, which work out a clip name from the objects
 * above the machine and play it from a language folder. Food writes a scene of its own, because
 * the names and tags of the parents are the input here, and Begin then chooses the language and
 * loads it. A test therefore writes its clips, calls Food, then Begin, and looks for the sound by
 * clip name.
 */
using System;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class PlayFoodNameTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>The machine on a food two levels below "APPLE_3" (tagged KOT, the parent tagged KOT too).</summary>
    private void Food(string action, string globals = "", string food = "APPLE_3")
    {
        // State finds the machine by a path that begins with the food's name, so it must follow
        // the food of the current scene.
        foodName = food;
        w.World.Text("Scenes/SOUNDS.scene.yaml", $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 5 }
              - name: {{food}}
                tag: BIG
                children:
                  - name: Body
                    tag: KOT
                    children:
                      - name: Player
                        components:
                          - type: FsmComponent
                            fsm:
                              start: Play
            {{globals}}
                              states:
                                - name: Play
                                  actions:
                                    - {{action}}
                                  transitions: { FINISHED: Done, SAID: Said }
                                - name: Done
                                - name: Said
            """);
    }

    private string foodName = "APPLE_3";

    private string State => SceneObject.Find(foodName + "/Body/Player")!.GetComponent<Engine.StateMachines.FsmComponent>()!.ActiveStateName;

    /// <summary>
    /// The single step lets the start state's action run, so a test can look for its sound right
    /// after this call.
    /// </summary>
    private void Begin(VorlinAppUILang lang = VorlinAppUILang.en)
    {
        w.World.Language(lang);
        SceneManager.LoadScene("SOUNDS");
        w.Host.Step();
    }

    /// <summary>
    /// FoodName drops the number from APPLE_3; PersName says the tag KOT as KAT; SizeName and
    /// Purity both use the root's tag BIG, the first with HE in front.
    /// </summary>
    [Theory]
    [InlineData("YZ1_QB_PlayFoodName", "FoodName", "APPLE")]
    [InlineData("YZ1_QB_PlayFoodName", "PersName", "KAT")]
    [InlineData("YZ1_QB_PlayFoodName", "SizeName", "HEBIG")]
    [InlineData("YZ1_QB_PlayFoodName", "Purity", "BIG")]
    [InlineData("YZ3_QB_PlayFoodName", "FoodName", "APPLE")]
    public void The_name_is_taken_from_the_scene_and_said_from_the_upper_cased_language_folder(string action, string muteType, string clip)
    {
        w.Clip("EN/" + clip, 0.4f);
        Food($"{{ type: {action}, MuteType: {muteType}, finishEvent: SAID }}");
        Begin();
        var sound = Audio.FindSound(clip);
        Assert.NotNull(sound);
        Assert.Equal("voice_main", sound!.Group.Name);
        Assert.Equal("Play", State);
        // The clip lasts 0.4 s and the machine was still in Play after the first frame, so
        // reaching Said by now shows that finishEvent waits for the voice to end.
        w.Host.StepSeconds(0.6f);
        Assert.Equal("Said", State);
    }

    [Theory]
    // A food whose name holds underscores says the longest leading part that has a clip, not the first word.
    [InlineData("YZ1_QB_PlayFoodName", "ICE_CREAM_WHITE", "EN/ICE_CREAM", "ICE_CREAM")]
    [InlineData("YZ1_QB_PlayFoodName", "CORN_YELLOW", "EN/CORN_YELLOW", "CORN_YELLOW")]
    [InlineData("YZ3_QB_PlayFoodName", "ICE_CREAM_WHITE", "EN/ICE_CREAM", "ICE_CREAM")]
    [InlineData("YZ2_QB_PlayFoodName", "ICE_CREAM_WHITE", "en/ICE_CREAM", "ICE_CREAM")]
    public void A_food_name_with_underscores_says_its_whole_name_where_a_clip_has_it(string action, string food, string path, string clip)
    {
        w.Clip(path, 0.4f);
        // Writes a clip for the first word too, in the same folder (path[..3] is "EN/" or "en/").
        // For ICE_CREAM_WHITE both ICE and ICE_CREAM can be played, so an action that took the
        // first word would fail the last assertion.
        w.Clip(path[..3] + food.Split('_')[0], 0.4f);
        // Only series 2 reads its folder from the global YZ2/GameLang, and uses it as written, in
        // lower case; the other rows expect EN.
        Food($"{{ type: {action}, MuteType: FoodName }}", action.StartsWith("YZ2", StringComparison.Ordinal) ? "                  globals: { \"YZ2/GameLang\": { string: en } }" : "", food);
        Begin();
        Assert.NotNull(Audio.FindSound(clip));
        Assert.Null(Audio.FindSound(food.Split('_')[0]));
    }

    /// <summary>
    /// Only HEAPPLE is written, so finding it shows that the prefixed name is tried. Done is
    /// reached after one frame: with no finishEvent given, the machine does not wait for the clip.
    /// </summary>
    [Fact]
    public void Series_2_speaks_the_folder_of_its_global_and_tries_HE_before_the_name()
    {
        w.Clip("de/HEAPPLE");
        Food("{ type: YZ2_QB_PlayFoodName, MuteType: FoodName }", "                  globals: { \"YZ2/GameLang\": { string: de } }");
        Begin(VorlinAppUILang.de);
        Assert.NotNull(Audio.FindSound("HEAPPLE"));
        Assert.Equal("Done", State);
    }

    /// <summary>
    /// No clip is written. The machine must end in Done and not in Said: a missing clip leads to
    /// FINISHED, not to the given finishEvent.
    /// </summary>
    [Fact]
    public void Series_3_warns_of_a_missing_name_and_finishes()
    {
        Food("{ type: YZ3_QB_PlayFoodName, MuteType: FoodName, finishEvent: SAID }");
        Begin();
        Assert.Equal("Done", State);
        Assert.True(w.Log.Has(LogLevel.Warning, "Clip missed"));
    }
}
