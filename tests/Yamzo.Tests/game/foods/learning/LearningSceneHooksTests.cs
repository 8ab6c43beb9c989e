/*
 * Covers what happens to the ratings as a letter scene starts: a component that logs them, one
 * that seeds the scene values in PlayerPrefs, and the state action that loads the file. Components
 * are added to the world's host and do their work at the next Step, so tests check before and
 * after it. The world runs in Russian, which lets the tests tell the current language's ratings
 * from the English ones.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Runtime;

namespace Zoriri.LearningSystem.Tests;

/// <summary>What a letter scene's own components and its machine's load step do to the ratings when the scene starts.</summary>
public sealed class LearningSceneHooksTests : IDisposable
{
    private readonly LearningWorld world = new(lang: VorlinAppUILang.ru);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Picks the rating lines out of the whole log by their prefix and cuts it off, so unrelated
    /// messages do not disturb the comparison.
    /// </summary>
    private string[] RatingLines() => world.Log.Lines
        .Where(l => l.Text.StartsWith(LSSettingsAsset.Prefix, StringComparison.Ordinal))
        .Select(l => l.Text[LSSettingsAsset.Prefix.Length..]).ToArray();

    [Fact]
    public void The_log_hook_writes_the_current_languages_letter_ratings_from_the_scenes_settings_when_it_starts()
    {
        var shared = world.Use("{\"ru\": [\"Ж\"]}", "{\"ru\": [\"Ж:4\"]}");
        // These settings differ from the shared ones in every letter, so the log shows which of
        // the two the hook has read.
        var own = SettingsAsset.CreateInstance<LSSettingsAsset>();
        own.charsRating = new CharsRatingDictionary
        {
            { VorlinAppUILang.en, new[] { new LSSettingsAsset.CharRating("A", 2) } },
            { VorlinAppUILang.ru, new[] { new LSSettingsAsset.CharRating("Б", 0.5f), new LSSettingsAsset.CharRating("В", 3) } },
        };
        var hook = world.Host.Add<LS_LogRating>("Log");
        // The settings can still be assigned after the component is added, because nothing is
        // logged before the first step.
        hook.lsSystemSettings = own;
        Assert.Empty(RatingLines());

        world.Host.Step();
        Assert.Equal(new[] { "Б : 0.5", "В : 3" }, RatingLines());
        // Logging from its own settings must not make the hook replace those of the learning
        // system.
        Assert.Same(shared, LSController.lsSettings);
    }

    [Fact]
    public void The_log_hook_without_settings_logs_the_learning_systems_own_and_nothing_for_a_language_without_ratings()
    {
        world.Use("{\"ru\": [\"Ж\"]}", "{\"ru\": [\"Ж:4\"]}");
        world.Host.Add<LS_LogRating>("Log");
        world.Host.Step();
        Assert.Equal(new[] { "Ж : 4" }, RatingLines());

        world.App.currentLang = VorlinAppUILang.en;
        world.Host.Add<LS_LogRating>("Again");
        world.Host.Step();
        // English has no ratings, so the second hook adds nothing. The single line is the one from
        // the first hook, which does not log again on a later step.
        Assert.Single(RatingLines());
    }

    [Fact]
    public void The_prefs_seed_stores_1_for_every_rated_scene_without_a_value_and_keeps_the_stored_ones()
    {
        // A value stored beforehand has to survive the seeding.
        PlayerPrefs.SetFloat("COUPLES", 0.3f);
        var seed = world.Host.Add<LS_InitializeScenePrefs>("Seed");
        Assert.Equal(Total_RatingScene.RatedScenes, seed.sceneNames);
        // Adding the component fills its scene list but stores nothing yet; that happens in the
        // step below.
        Assert.False(PlayerPrefs.HasKey("TONGUE_FOOD"));

        world.Host.Step();
        // The default of -1 would reveal a scene that was left without a value.
        foreach (var scene in Total_RatingScene.RatedScenes)
            Assert.Equal(scene == "COUPLES" ? 0.3f : 1f, PlayerPrefs.GetFloat(scene, -1));
    }

    [Fact]
    public void The_load_step_merges_the_stored_ratings_and_finishes_and_a_missing_file_leaves_them()
    {
        using var content = new ContentFolder().Use();
        world.Use("{\"ru\": [\"Ж З\"]}", "{\"ru\": [\"Ж:1\", \"З:1\"]}");
        content.Write("Resources/Fsm/Loads.fsm.yaml", """
            states:
              - name: Load
                actions:
                  - { type: LS_LoadCharRating }
                transitions: { FINISHED: Done }
              - name: Done
            """);
        var path = LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Only З is stored, so the merge has to set it to 6 and leave Ж at the 1 from the
        // settings.
        File.WriteAllText(path, "{\"ru\":[{\"chr\":\"З\",\"rating\":6}]}");

        // Each call builds a new object with its own machine, so the Load state runs from the
        // beginning again.
        FsmComponent Start()
        {
            var fsm = new SceneObject("Game").AddComponent<FsmComponent>();
            fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Loads")!);
            world.Host.Step(2);
            return fsm;
        }

        Assert.Equal("Done", Start().Fsm!.ActiveStateName);
        Assert.Equal((1f, 6f), (world.Rating("Ж", VorlinAppUILang.ru), world.Rating("З", VorlinAppUILang.ru)));

        File.Delete(path);
        // 2 is neither the stored 6 nor the settings' 1, so it shows that a missing file changes
        // nothing. The machine must finish in that case too, or the scene would hang in Load.
        Array.Find(world.Settings.charsRating[VorlinAppUILang.ru], r => r.chr == "З")!.rating = 2;
        Assert.Equal("Done", Start().Fsm!.ActiveStateName);
        Assert.Equal(2f, world.Rating("З", VorlinAppUILang.ru));
    }
}
