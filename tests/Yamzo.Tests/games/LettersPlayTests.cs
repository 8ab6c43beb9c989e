using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The letter scene played headless with the shipped learning documents, in English, Russian and Arabic
/// (right to left): the letter to teach stands over its food and two others; a wrong tap lowers its rating a
/// little, the right tap raises it, saves the ratings and turns the letter green.</summary>
public sealed class LettersPlayTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "Letters");
    private readonly string previousContent = Application.ContentPath;

    public LettersPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(960, 540);
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        _ = InputMT.Instance;
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void Tap(SceneObject food)
    {
        var p = Camera.Main!.WorldToScreenPoint(food.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(20);
    }

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    [Theory]
    [InlineData(VorlinAppUILang.en, "S A T P I N")]
    [InlineData(VorlinAppUILang.ru, "А Б В Г Д")]
    [InlineData(VorlinAppUILang.ar, "ا ب ت ث ج")]
    public void AWrongTapLowersTheLettersRatingAndTheRightTapRaisesAndSavesIt(VorlinAppUILang lang, string firstGroup)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("Letters");
        host.Step(5);
        var game = SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;
        Assert.Equal("Play", game.ActiveStateName);
        var letter = FsmVariables.Global.Find("Letters/TrueChar")!.RawValue as string ?? "";
        Assert.Contains(letter, firstGroup.Split(' ')); // the first teaching group
        Assert.Equal(letter, SceneObject.Find("Letter")!.GetComponent<TextMesh>()!.Text);
        var right = game.Fsm!.Variables.Get<FsmSceneObject>("trueFood")!.Value!;
        var wrong = game.Fsm.Variables.Get<FsmArray>("wrongFoods")!.Values.Cast<SceneObject>().ToArray();
        Assert.Equal(2, wrong.Length);
        Assert.Equal(3, new[] { right }.Concat(wrong).Select(f => f.Transform.Position.X).Distinct().Count());
        Assert.Equal(letter, right.GetComponent<FoodLangManager>()!.OriginalLetter);
        float before = Rating(lang, letter);

        Tap(wrong[0]);
        Assert.Equal("Play", game.ActiveStateName);
        Assert.Equal(before - 0.1f, Rating(lang, letter), 4);

        Tap(right);
        Assert.Equal("Won", game.ActiveStateName);
        Assert.Equal(before + 0.9f, Rating(lang, letter), 4);
        Assert.Contains($"{{\"chr\":\"{letter}\",\"rating\":{(before + 0.9f).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture)}",
            File.ReadAllText(LSController.PersistentDataPath()));
        Assert.Equal(new Color(0x3C / 255f, 0xB4 / 255f, 0x4B / 255f, 1f), SceneObject.Find("Letter")!.GetComponent<TextMesh>()!.Color);

        Tap(wrong[1]); // the round is over: nothing changes
        Assert.Equal(before + 0.9f, Rating(lang, letter), 4);
    }
}
