using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The gas station played headless with the shipped content: three cars come in one after another, each with
/// a food at the wheel and a fuel in its bubble; a wrong tank is heard and seen and the car keeps waiting, the right
/// one runs its supply pipe and fills the pump's letter of pipes, stroke by stroke, while the bar grows with the water
/// and the stars fly on its head; the hose pulses, the full letter's rating rises, and the car drives away; after the
/// last car the fanfares fly and their end reaches the shell. A child who waits sees the hint hand tap the right tank.
/// The letters are those the learning system picks in the child's language; a language none of whose letters the
/// station builds fills the pump's glass instead and rates nothing.</summary>
public sealed class GasStationPlayTests : ShippedGameTest
{
    public GasStationPlayTests() : base("GAS_STATION") { }

    private static readonly string[] Fuels = { "bubbles", "rainbow", "fire", "cloud", "lightning", "notes" };

    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    private static YZ4_PipeSystem Line(string path) => Find(path).GetComponent<YZ4_PipeSystem>()!;

    private static float HandAlpha => Find("Root/HelpHand/HAND").GetComponent<MeshRenderer>()!.Material.Color.A;

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive() && s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    private static string Wanted => (string)Game.Fsm!.Variables.Find("wanted")!.RawValue!;

    private static string Letter => (string)Game.Fsm!.Variables.Find("letter")!.RawValue!;

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    /// <summary>The rating the ratings file keeps for the letter.</summary>
    private static float StoredRating(VorlinAppUILang lang, string letter) =>
        JObject.Parse(File.ReadAllText(LSController.PersistentDataPath()))[lang.ToString()]!.Children<JObject>()
            .Single(r => (string)r["chr"]! == letter)["rating"]!.Value<float>();

    /// <summary>The lines under the filled object, in filling order.</summary>
    private static YZ4_PipeSystem[] Strokes(SceneObject parent) =>
        parent.Transform.Children.Select(c => c.SceneObject.GetComponent<YZ4_PipeSystem>()).OfType<YZ4_PipeSystem>().ToArray();

    private void Tap(SceneObject tank)
    {
        var p = Camera.Main!.WorldToScreenPoint(tank.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(2);
    }

    private void WaitFor(string state, int frames = 900)
    {
        try { host.StepUntil(() => Game.ActiveStateName == state, frames); }
        catch (TimeoutException) { Assert.Fail($"waiting for {state}, stuck in {Game.ActiveStateName}"); }
    }

    /// <summary>Every letter the learning documents teach, in every language, is built in the pump's window: each of its
    /// strokes runs inside the letter's box (100 wide, 140 high around its origin) and is long enough for the water to
    /// run along beyond the tube's round ends.</summary>
    [Fact]
    public void EveryTaughtLetterOfEveryLanguageIsBuiltInsideItsBoxWithStrokesLongEnoughToFill()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("GAS_STATION");
        host.Step(3);
        var letters = Find("Root/Letters").Transform;
        var faults = new System.Collections.Generic.List<string>();
        foreach (var (lang, groups) in LSController.lsSettings.langCharGroups)
            foreach (var letter in groups.SelectMany(g => g.chars.EnumerateRunes().Select(r => r.ToString())).Distinct())
            {
                var built = letters.Find(letter)?.SceneObject;
                if (built is null) { faults.Add($"{lang} {letter}: not built"); continue; }
                bool wasActive = built.ActiveSelf;
                built.SetActive(true);
                host.Step(1);
                var strokes = Strokes(built);
                if (strokes.Length == 0) faults.Add($"{lang} {letter}: no stroke");
                var origin = built.Transform.Position;
                foreach (var s in strokes)
                {
                    // The tube's centre line, whose caps round it off beyond its ends: shorter than half the tube's width, a
                    // stroke is no more than its caps and the water has no line to run along.
                    var tube = s.SceneObject.GetComponentInChildren<Tiko.ToolKit.GameSystems.WaterWriting.PipeTubeMesh>()!;
                    float line = tube.points.Zip(tube.points.Skip(1), Vector2.Distance).Sum();
                    if (!(line >= tube.width / 2 && s.TotalLength >= line)) faults.Add($"{lang} {letter} {s.SceneObject.Name}: {line:0} long, its water {s.TotalLength:0}");
                    var offset = tube.Transform.Position - origin;
                    foreach (var point in tube.points)
                    {
                        var p = point + new Vector2(offset.X, offset.Y);
                        if (Math.Abs(p.X) > 50.5f || Math.Abs(p.Y) > 70.5f)
                        {
                            faults.Add($"{lang} {letter} {s.SceneObject.Name}: leaves the box at ({p.X:0}, {p.Y:0})");
                            break;
                        }
                    }
                }
                built.SetActive(wasActive);
            }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n  " + string.Join("\n  ", faults));
    }

    [Theory]
    [InlineData(VorlinAppUILang.en, null)]
    [InlineData(VorlinAppUILang.de, null)]
    [InlineData(VorlinAppUILang.ru, null)]      // Cyrillic letters, some drawn like Latin ones
    [InlineData(VorlinAppUILang.ar, null)]      // Arabic letters, their dots short strokes of their own
    [InlineData(VorlinAppUILang.tr, null)]      // Latin letters with dots, cedillas
    [InlineData(VorlinAppUILang.ja, "あいうえお")]  // a language taught in characters the station builds no pipes for
    public void EveryCarIsFilledWithTheFuelItWantsAfterAWrongOneAndTheFanfaresEndTheGame(VorlinAppUILang lang, string? unbuilt)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        bool lettersBuilt = unbuilt is null;
        if (unbuilt is not null)
        {
            LSController.lsSettings.langCharGroups[lang] = new[] { new LSSettingsAsset.LangGroup(unbuilt) };
            LSController.lsSettings.charsRating[lang] = unbuilt.Select(c => new LSSettingsAsset.CharRating(c.ToString(), 1f)).ToArray();
        }
        SceneManager.LoadScene("GAS_STATION");
        host.Step(3);
        var alphabet = string.Concat(LSController.lsSettings.langCharGroups[lang].Select(g => g.chars)).Replace(" ", "");
        var glass = Find("Root").Transform.Find("Glass")!.SceneObject;
        string? lastLetter = null;
        var startRatings = LSController.lsSettings.charsRating[lang].Select(r => r.rating).ToArray();
        for (int round = 0; round < 3; round++)
        {
            WaitFor("Play");
            // The pump's window shows one letter of the child's language built of pipes (a new one each car), or the
            // glass when the station builds none of the language's letters.
            var shown = Find("Root/Letters").Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToArray();
            SceneObject filled;
            string letter = Letter;
            if (lettersBuilt)
            {
                filled = Assert.Single(shown);
                Assert.Equal(letter, filled.Name);
                Assert.Contains(letter, alphabet);
                Assert.NotEqual(lastLetter, letter);
                Assert.False(glass.ActiveSelf);
            }
            else
            {
                Assert.Empty(shown);
                Assert.Equal("", letter);
                filled = glass;
                Assert.True(glass.ActiveSelf);
            }
            lastLetter = letter;
            var strokes = Strokes(filled);
            Assert.NotEmpty(strokes);
            Assert.All(strokes, s => Assert.True(s.activated == false && s.PipeProgress == 0f && s.TotalLength > 0f));
            float before = lettersBuilt ? Rating(lang, letter) : 0f;
            var car = Find($"Root/Cars/Car{round + 1}");
            // The car stands by the pump with a food in its seat and its wish in the bubble that rides with it.
            Assert.True(car.ActiveSelf);
            Assert.InRange(car.Transform.Position.X, 320f, 340f);
            var driver = Find($"Root/Cars/Car{round + 1}/Seat").Transform.Children.Single().SceneObject;
            Assert.NotNull(driver.GetComponent<FoodLangManager>());
            string wanted = Wanted;
            int index = Array.IndexOf(Fuels, wanted);
            Assert.InRange(index, 0, 5);
            var right = Find($"Root/Tanks/{wanted}");
            // The wish is one picture taken of the wanted tank, drawn over the bubble; the tanks are back on their layer.
            var bubble = Find("Root/Bubble");
            var wish = Assert.Single(bubble.Transform.Children).SceneObject;
            Assert.Equal(wanted + "_REND", wish.Name);
            Assert.True(wish.ActiveInHierarchy);
            Assert.IsType<RenderTexture>(wish.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_MainTex"));
            Assert.True(wish.GetComponent<MeshRenderer>()!.SortingOrder > bubble.GetComponent<SpriteRenderer>()!.SortingOrder);
            Assert.Equal(0, right.Layer);

            if (round == 0)
            {
                // The child waits: the hand comes and taps the right tank.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 900) < 900, "the hint hand shows a waiting child the tank");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                // A wrong tank: a boing, the tank shakes, nothing runs, and the car still waits.
                var wrong = Find($"Root/Tanks/{Fuels[(index + 1) % 6]}");
                Tap(wrong);
                Assert.Equal(0f, HandAlpha);
                host.StepUntil(() => Game.ActiveStateName is "WrongBack", 30);
                Assert.Contains("wrong", PlayingClips());
                Assert.NotEqual(0f, wrong.Transform.LocalEulerAngles.Z);
                Assert.All(Enumerable.Range(0, 6), i => Assert.False(Line($"Root/Supply/S{i}").activated));
                WaitFor("Play");
                Assert.True(car.ActiveSelf);
            }

            Tap(right);
            WaitFor("Fill", 60);
            Assert.Contains("right", PlayingClips());
            // Only the wanted fuel's supply runs; its water colour reaches the collector and every stroke of the letter,
            // which waits for the fuel: the full collector starts its first stroke.
            for (int i = 0; i < 6; i++) Assert.Equal(i == index, Line($"Root/Supply/S{i}").activated);
            var tint = Line($"Root/Supply/S{index}").WaterColorTint;
            var collector = Line("Root/Supply/Collector");
            Assert.Equal(tint, collector.WaterColorTint);
            Assert.All(strokes, s => Assert.Equal(tint, s.WaterColorTint));
            Assert.All(strokes, s => Assert.False(s.activated));
            host.StepUntil(() => strokes[0].activated, 600);
            Assert.True(collector.PipeProgress >= collector.TotalLength, "the letter started before the fuel reached the pump");
            Assert.All(strokes.Skip(1), s => Assert.False(s.activated));
            // The letter fills stroke by stroke; the bar grows with the water (its share of the letter, in the same
            // look) and the stars fly on the head of the stroke that is filling.
            var stars = Find("Root/Stars");
            bool sparkled = false, flew = false;
            float bar = 0f, worstBar = 0f, worstStars = 0f;
            int looks = 0, starLooks = 0;
            YZ4_PipeSystem? wasFilling = null;
            Assert.True(host.StepUntil(() =>
            {
                sparkled |= PlayingClips().Contains("StarsInProgresBar");
                float x = Find("Root/Bar").Transform.LocalScale.X;
                bar = Math.Max(bar, x);
                if (Game.ActiveStateName != "Fill") return true;
                float share = strokes.Sum(s => s.PipeProgress) / strokes.Sum(s => Math.Max(s.TotalLength, s.PipeProgress));
                if (share > 0f)
                {
                    looks++;
                    worstBar = Math.Max(worstBar, Math.Abs(x - share));
                }
                var filling = strokes.Where(s => s.activated && s.PipeProgress > 0f && s.PipeProgress < s.TotalLength).ToArray();
                // The game measures before the water moves: a stroke that began in this frame is followed from the next.
                bool same = filling.Length == 1 && filling[0] == wasFilling;
                wasFilling = filling.Length == 1 ? filling[0] : null;
                if (stars.GetComponent<ParticleSystem>()!.IsPlaying && same)
                {
                    flew = true;
                    starLooks++;
                    var head = filling[0].PointAtProgress(filling[0].PipeProgress);
                    worstStars = Math.Max(worstStars, Vector2.Distance(new Vector2(head.X, head.Y), new Vector2(stars.Transform.Position.X, stars.Transform.Position.Y)));
                }
                return false;
            }, 1800) < 1800, "the letter fills");
            Assert.True(sparkled && flew, "the stars fly with a sparkle");
            Assert.True(looks > 30, $"the bar grew in {looks} looks only");
            Assert.True(worstBar < 0.03f, $"the bar strayed {worstBar} from the water's share");
            Assert.True(starLooks > 30 && worstStars < 8f, $"the stars strayed {worstStars} from the water's head ({starLooks} looks)");
            Assert.All(strokes, s => Assert.True(s.PipeProgress >= s.TotalLength, "every stroke is full"));
            Assert.Equal(1f, bar, 3);
            Assert.True(Line("Root/Supply/Collector").activated, "the supply ran into the collector");
            Assert.Equal("Pump", Game.ActiveStateName);
            WaitFor("Leave", 600);
            Assert.Contains("full", PlayingClips());
            // The full letter is rated, in memory and in the ratings file; the glass rates nothing.
            if (lettersBuilt)
            {
                Assert.Equal(before + 1f, Rating(lang, letter), 4);
                Assert.Equal(before + 1f, StoredRating(lang, letter), 4);
            }
            else Assert.Equal(startRatings, LSController.lsSettings.charsRating[lang].Select(r => r.rating));
            WaitFor(round < 2 ? "DriveIn" : "Fanfares", 600);
            Assert.False(car.ActiveSelf);
            // The letter goes with the car (the next car has its own), emptied.
            if (lettersBuilt) Assert.False(filled.ActiveSelf);
            Assert.All(strokes, s => Assert.True(!s.activated && s.PipeProgress == 0f));
        }
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Finished", Game.ActiveStateName);
    }
}
