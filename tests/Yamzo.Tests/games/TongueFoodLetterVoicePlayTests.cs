using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Runtime;

namespace Yamzo.Games.Tests;

/// <summary>The letter a child hears, after the food's name and when the bubble is caught, is the letter the right bubble
/// shows, in the child's own language's voice, or no letter at all where that language has no letter clips: never
/// another language's letter.</summary>
public sealed class TongueFoodLetterVoicePlayTests : ShippedGameTest
{
    public TongueFoodLetterVoicePlayTests() : base("TONGUE_FOOD") { }

    private static Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE Tongue =>
        (Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE)SceneObject.Find("TongueRoot")!.GetComponent<FsmComponent>()!.Fsm!.ActiveState!.Actions[0];

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.zh)]
    [InlineData(VorlinAppUILang.ru)]
    [InlineData(VorlinAppUILang.de)]
    public void TheLetterSaidIsTheRightBubblesLetterInTheChildsLanguage(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        var voices = HeardVoices.Speaking(lang);
        SceneManager.LoadScene("TONGUE_FOOD");
        host.StepUntil(() => SceneObject.Find("Game") is { } g && g.GetComponent<FsmComponent>()!.ActiveStateName == "Play", 900);
        string shown = FsmVariables.Global.Find("QG/TEF/TrueChar")!.RawValue as string ?? "";
        var bubble = SceneObject.Find("Letters")!.Transform.Children.Select(t => t.SceneObject).Single(o => o.ActiveInHierarchy && o.Name == shown);
        Assert.Equal(shown, bubble.Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text);

        // The language's own letter clip, if it has one (a clip found in another language's folder is not its own).
        string folder = $"Sounds/{lang.ToString().ToUpperInvariant()}/";
        string translit = QA_LoadFoodByLang.foodCollection.Letters.Single(l => l.LetterName == shown).LetterTranslit.ToUpperInvariant();
        string? own = Zoriri.SoundLoader.SoundLoader.GetAudioClip($"{lang}/_LETTERS/{translit}")?.ResourcePath is { } p && p.StartsWith(folder, System.StringComparison.Ordinal) ? p : null;
        string[] Letters() => voices.All.Select(h => h.Path ?? h.Name).Where(p => p.Contains("/_LETTERS/")).ToArray();
        string Heard() => string.Join(", ", voices.All.Select(h => h.Path ?? h.Name));

        // The food's name, then its letter: wait until the food's voice has said both (or found no letter to say), which
        // leaves its machine idle.
        var say = SceneObject.Find("FOODS")!.Transform.Children.Select(t => t.SceneObject).Last(o => o.ActiveSelf)
            .Transform.Find("PERS/GOLOVA")!.SceneObject.GetComponent<FsmComponent>()!;
        bool named = false;
        host.StepUntil(() =>
        {
            named |= say.ActiveStateName != "Idle";
            return named && say.ActiveStateName == "Idle" && !QD_PlayLetter.isPlaying;
        }, 900);
        var expected = own is null ? new string[0] : new[] { own };
        Assert.True(Letters().SequenceEqual(expected), $"named: the bubble shows {shown}, its own clip is {own ?? "none"}; heard: {Heard()}");

        // The child catches it: the bubble says its letter again, or nothing.
        host.StepUntil(() => Tongue.IsReady && !QD_PlayLetter.isPlaying, 600);
        var at = Camera.Main!.WorldToScreenPoint(bubble.Transform.Position);
        host.Script.Hold(new Vector2(at.X, at.Y), host.NextFrame, 4);
        host.StepUntil(() => Game.ActiveStateName is "Caught" or "Eaten", 300);
        host.StepUntil(() => bubble.Transform.LocalScale.X < 0.01f && !QD_PlayLetter.isPlaying, 600);
        expected = own is null ? new string[0] : new[] { own, own };
        Assert.True(Letters().SequenceEqual(expected), $"caught: the bubble shows {shown}, its own clip is {own ?? "none"}; heard: {Heard()}");
    }
}
