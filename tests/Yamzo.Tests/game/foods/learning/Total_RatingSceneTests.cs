/*
 * Checks how Total_RatingScene keeps a rating for the active scene, here SUPERHERO. The tests work
 * through its shared Instance and compare two places: dicSceneData in memory and the values in
 * PlayerPrefs. A scene's rating is changed in memory first and can differ from the stored one.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

public sealed class Total_RatingSceneTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "SUPERHERO");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A raise is cut to 0.1, so 0.3 + 0.5 gives 0.4, and 0.95 + 0.1 stops at 1. A negative raise
    /// is neither cut nor floored: 0.5 - 0.7 gives -0.2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 0.4f)]
    [InlineData(0.95f, 0.1f, 1f)]
    [InlineData(0.5f, -0.7f, -0.2f)]
    public void Raising_a_rated_scene_adds_at_most_a_tenth_up_to_1(float before, float raise, float after)
    {
        Total_RatingScene.Instance.dicSceneData["SUPERHERO"] = before;
        Total_RatingScene.Instance.UpSceneRating(raise);
        Assert.Equal(after, Total_RatingScene.Instance.GetSceneRating(), 5);
    }

    [Fact]
    public void A_rated_scene_without_a_stored_value_counts_fully_and_a_stored_one_is_kept()
    {
        // Written before Instance is first used here, so the ratings can pick it up.
        PlayerPrefs.SetFloat("COUPLES", 0.3f);
        var ratings = Total_RatingScene.Instance;
        Assert.Equal(1f, ratings.GetSceneRating());
        Assert.Equal(0.3f, ratings.dicSceneData["COUPLES"]);
        Assert.Equal(1f, PlayerPrefs.GetFloat("SUPERHERO"));
        Assert.Equal(12, ratings.dicSceneData.Count);
    }

    [Fact]
    public void A_scene_outside_the_rated_list_counts_fully_and_is_never_raised_or_stored()
    {
        // The rating follows the active scene, so PAINTING must become active, not merely exist.
        var other = SceneManager.CreateScene("PAINTING");
        SceneManager.SetActiveScene(other);
        Total_RatingScene.Instance.UpSceneRating(0.1f);
        Total_RatingScene.Instance.SaveScenesRating();
        Assert.Equal(1f, Total_RatingScene.Instance.GetSceneRating());
        Assert.False(PlayerPrefs.HasKey("PAINTING"));
    }

    [Fact]
    public void Reset_and_the_debug_text_cover_every_rated_scene()
    {
        var ratings = Total_RatingScene.Instance;
        ratings.dicSceneData["SUPERHERO"] = 0.25f;
        Assert.Contains("SUPERHERO : 0.25\n", ratings.DebugAllSceneRating());
        ratings.ResetAllSceneRating();
        Assert.All(ratings.dicSceneData.Values, v => Assert.Equal(0f, v));
        Assert.Equal(1f, PlayerPrefs.GetFloat("SUPERHERO")); // the store keeps its value until the next save
    }
}
