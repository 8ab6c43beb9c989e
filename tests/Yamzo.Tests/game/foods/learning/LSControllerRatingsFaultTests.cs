/*
 * Drives the ratings save and load through failing disks, bad numbers and damaged files. The
 * constructor gives the world one group, A and B, both rated 1, and the tests then act on the
 * static LSController and check its ratings, its log and the files on disk. State machines are
 * loaded from a temporary content folder. Because LSController is static, its state outlives a
 * single call, and several tests rely on that by failing first and then trying again.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

/// <summary>The ratings file when the disk says no, and ratings that would stop being numbers.</summary>
public sealed class LSControllerRatingsFaultTests : IDisposable
{
    private readonly LearningWorld world = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public LSControllerRatingsFaultTests() => world.Use("{\"en\": [\"A B\"]}", "{\"en\": [\"A:1\", \"B:1\"]}");

    public void Dispose()
    {
        content.Dispose();
        world.Dispose();
    }

    /// <summary>Something in the way of the write: a folder where the file goes, or a file where its folder goes.</summary>
    public static TheoryData<string> Obstacles => new() { "folder in the file's place", "file in the folder's place" };

    /// <summary>
    /// Puts the obstacle in place and returns the action that removes it, so a test can let the
    /// same save fail first and succeed later.
    /// </summary>
    private static Action Block(string obstacle)
    {
        var path = LSController.PersistentDataPath();
        var folder = Path.GetDirectoryName(path)!;
        // A directory standing at the file's own path makes the write fail, although the parent
        // folder exists.
        if (obstacle.StartsWith("folder"))
        {
            Directory.CreateDirectory(path);
            return () => Directory.Delete(path);
        }
        // A file cannot take the name of an existing folder, so the folder has to go first.
        // Creating the ratings folder then fails.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way");
        return () => File.Delete(folder);
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_failed_save_is_logged_the_game_goes_on_and_the_next_change_writes_the_ratings(string obstacle)
    {
        var unblock = Block(obstacle);
        var fsm = new SceneObject("Game").AddComponent<FsmComponent>();
        content.Write("Resources/Fsm/Letters.fsm.yaml", """
            variables:
              chosen: { string: "" }
            states:
              - name: Ask
                actions:
                  - { type: LS_RequestChars, trueChar: { var: chosen } }
                  - { type: LS_SendTrueHit, trueChar: { none: true } }
                  - { type: LS_SaveCharRating }
                transitions: { FINISHED: Next }
              - name: Next
            """);
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Letters")!);
        // Ask runs its request, hit and failing save, and the machine must still reach Next: a
        // failed save may not stop the game.
        world.Host.Step(3);

        Assert.Equal("Next", fsm.Fsm!.ActiveStateName);
        Assert.Contains(world.Errors(), e => e.Contains("could not be saved"));
        Assert.True(LSController.SaveFailed);
        var chosen = fsm.Fsm.Variables.Get<FsmString>("chosen")!.Value;

        unblock();
        // The first hit is still counted in memory. This second one also writes the file, because
        // the earlier save failed, and that clears SaveFailed.
        LSController.TrueCharHit(chosen);

        Assert.False(LSController.SaveFailed);
        float twoHits = world.Rating(chosen);
        Assert.True(twoHits > 1f);
        // A false value in memory makes the load meaningful: twoHits can only come back from the
        // file.
        world.SetRating(chosen, -5f);
        LSController.LoadCharRating();
        Assert.Equal(twoHits, world.Rating(chosen));
        var folder = Path.GetDirectoryName(LSController.PersistentDataPath())!;
        // The ratings file must be alone in its folder, so the failed attempt and the later save
        // leave no temporary file behind.
        Assert.Equal(new[] { LSController.RatingFileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void A_rating_never_grows_past_a_number_and_never_reaches_the_file_as_one()
    {
        // With this multiplier the hits soon exceed the float range. The sum that would become
        // Infinity is refused with a warning, and the rating stays at float.MaxValue.
        LSController.RequestChars(Array.Empty<string>(), 0, 0, _trueHitRatingMultiplier: float.MaxValue);
        var chosen = LSController.RememberedTrueChar!;
        LSController.TrueCharHit();
        LSController.TrueCharHit();
        Assert.Equal(float.MaxValue, world.Rating(chosen), 0);
        Assert.Contains(world.Warnings(), w => w.Contains("would leave no number"));

        // Setting the field directly bypasses the check made on hits, so the save itself has to
        // keep NaN out of the file.
        world.Settings.charsRating[Tiko.ToolKit.VorlinAppUILang.en].First(r => r.chr != chosen).rating = float.NaN;
        LSController.SaveCharRating();
        var text = File.ReadAllText(LSController.PersistentDataPath());
        Assert.DoesNotContain("NaN", text);
        Assert.DoesNotContain("Infinity", text);
    }

    [Theory]
    [InlineData("\"Infinity\"")]
    [InlineData("\"NaN\"")]
    [InlineData("1e39")]
    [InlineData("\"high\"")]
    [InlineData("null")]
    public void A_bad_entry_is_dropped_alone_and_its_letter_keeps_the_settings_rating(string badRating)
    {
        var path = LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Only A's entry is bad. 1e39 is valid JSON but lies above the float maximum of about
        // 3.4e38, so it is dropped like the others. B's 7 is still taken, and the file stays in
        // place because it is readable as a whole.
        File.WriteAllText(path, "{\"en\":[{\"chr\":\"A\",\"rating\":" + badRating + "},{\"chr\":\"B\",\"rating\":7}]}");

        LSController.LoadCharRating();

        Assert.Equal(1f, world.Rating("A"));
        Assert.Equal(7f, world.Rating("B"));
        Assert.True(File.Exists(path));
        Assert.Contains(world.Warnings(), w => w.Contains("is dropped"));
    }

    [Fact]
    public void An_unreadable_copy_is_never_overwritten_by_the_next_one()
    {
        var path = LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "first damage");
        LSController.LoadCharRating();
        // The first load moved the damaged file away, so the path is free for a second one. Its
        // copy gets the suffix "-1" because the plain name is already taken.
        File.WriteAllText(path, "second damage");
        LSController.LoadCharRating();

        Assert.Equal("first damage", File.ReadAllText(path + LSController.UnreadableSuffix));
        Assert.Equal("second damage", File.ReadAllText(path + LSController.UnreadableSuffix + "-1"));
        Assert.False(File.Exists(path));
    }
}
