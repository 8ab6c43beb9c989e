using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;
using Zoriri.Runtime;

namespace Yamzo.Games.Tests;

/// <summary>The superhero scene played headless from slingshot pulls on the hero: three letters, a wrong board first
/// (heard, seen, rated down, and the game goes on), each right board rated up and saved, then the fanfares and the
/// shell's end.</summary>
public sealed class SuperheroPlayTests : IDisposable
{
    private readonly SuperheroWorld world = new();

    public void Dispose() => world.Dispose();

    private static string TrueLetter => Engine.StateMachines.FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;

    private static IEnumerable<SceneObject> Boards() =>
        Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject);

    private static string LetterOn(SceneObject board) => board.GetComponentInChildren<TextMesh>()!.Text;

    private static float Rating(string letter) =>
        Array.Find(LSController.lsSettings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating;

    private static bool Playing(string clip) => SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip);

    [Fact]
    public void ThreeLettersAreShotAtAWrongBoardIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        world.Load();
        var game = SuperheroWorld.Machine("Game", "Superhero");
        var hero = SuperheroWorld.Hero;
        var host = world.Host;
        var seenLetters = new List<string>();

        for (int round = 0; round < 3; round++)
        {
            world.WaitForAim();
            Assert.Equal("Play", game.ActiveStateName);
            string letter = TrueLetter;
            seenLetters.Add(letter);
            Assert.Equal(3, Boards().Select(LetterOn).Distinct().Count());
            var right = Boards().Single(b => LetterOn(b) == letter);
            Assert.Equal(letter, right.GetComponentInChildren<TextMesh>()!.SceneObject.Name);
            float before = Rating(letter);

            if (round == 0)
            {
                var wrong = Boards().First(b => LetterOn(b) != letter);
                world.Shoot(wrong);
                Assert.False(SuperheroWorld.Control().moveCamera.Value, "a wrong board is not followed by the camera");
                Assert.True(host.StepUntil(() => hero.ActiveStateName == "Bad", 400) < 400, "the wrong board answers");
                host.Step(2);
                Assert.True(Playing("bad"), "the wrong board is heard");
                Assert.Equal(new Color(0xE8 / 255f, 0x45 / 255f, 0x3C / 255f, 1f), wrong.GetComponentInChildren<TextMesh>()!.Color);
                Assert.Equal("Play", game.ActiveStateName);
                Assert.Equal(before - 0.1f, Rating(letter), 4);
                world.WaitForAim();
            }

            world.Shoot(right);
            Assert.True(SuperheroWorld.Control().moveCamera.Value, "the camera follows a shot at the right letter");
            Assert.True(host.StepUntil(() => hero.ActiveStateName is "Good" or "Wait", 400) < 400, "the right board answers");
            Assert.True(Camera.Main!.OrthographicSize < 768f, "the camera zoomed toward the board");
            host.Step(2);
            Assert.True(Playing("good"), "the right board is heard");
            Assert.Equal(new Color(0x3C / 255f, 0xB4 / 255f, 0x4B / 255f, 1f), right.GetComponentInChildren<TextMesh>()!.Color);
            // A right hit raises the rating by one; the wrong shot of the first round took a tenth of it.
            Assert.Equal(before + (round == 0 ? 0.9f : 1f), Rating(letter), 4);
            Assert.Contains($"\"chr\":\"{letter}\"", File.ReadAllText(LSController.PersistentDataPath()));
        }

        // The learning system never asks the same letter twice in a row.
        Assert.All(seenLetters.Zip(seenLetters.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.True(host.StepUntil(() => game.ActiveStateName == "Cheer", 300) < 300, "the fanfares start");
        Assert.True(host.StepUntil(() => ended > 0, 2400) < 2400, "the fanfares end and the shell hears it");
        Assert.Equal("Done", game.ActiveStateName);
        Assert.Equal(1, ended);
    }
}
