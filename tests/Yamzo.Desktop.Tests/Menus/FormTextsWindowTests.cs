using System;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>
/// The rate prompt, the contact form and the exit form in a language of another script, as a parent meets them on the
/// map: each shows its texts in that language, the title inside the panel and each answer inside its button, drawn
/// (shots in the run's form-texts folder, see TestShots).
/// </summary>
public class FormTextsWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private static readonly string Shots = TestShots.Folder("form-texts");

    [WindowTheory]
    [InlineData("ar")]
    [InlineData("zh-CN")]
    public void The_forms_show_their_texts_in_the_language_inside_their_panel_and_buttons(string code)
    {
        Directory.CreateDirectory(Shots);
        // Remote values that show the rate prompt at once.
        using var values = new MapFormsWindowTests.TempFile(MapFormsWindowTests.RemoteValuesWith("vtk_rw_rateUs", "{\"Periodicity\":{\"First\":0}}"));
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", code, "--set", "remoteConfig.cloud.file=" + values.Path });
        new ChildPlayer(program, Shots, 30).WaitForMap();

        const string rate = "rateUsUIView (yes_no_panda)(Clone)", contact = "contactUsUIView (contact_now_rabbit)(Clone)", exit = "exitFormUIView(Clone)";
        AssertTexts(program, rate, code, "Yes", "No");
        program.Tap(program.Find(rate + "/Dialog/No").Single().Centre);
        AssertTexts(program, contact, code, "Write");
        program.Tap(program.Find(contact + "/Dialog/Close").Single().Centre);
        program.Until(() => program.Find(contact).Count == 0, Wait, "the contact form closed");
        program.Key("Escape");
        AssertTexts(program, exit, code, "Stay", "Leave");
    }

    /// <summary>The form's title lies inside its panel and each button's label inside the button, with about two
    /// pixels to spare; every text is in the language (no Latin letters) and drawn in its colour.</summary>
    private static void AssertTexts(ControlledProgram program, string form, string code, params string[] buttons)
    {
        program.Until(() => program.Find(form + "/Dialog/Title").Count == 1, Wait, form);
        // The form grows in: its texts and boxes are read in the look that is the picture, once they have come to rest.
        // A look's path holds no space, as a form's name may: the dialog's parts are named from the dialog down.
        var paths = string.Join("|", buttons.SelectMany(b => new[] { $"Dialog/{b}/Label", $"Dialog/{b}" }).Prepend("Dialog/Title").Prepend("Dialog"));
        bool Ours(ShownObject o) => o.Path.Contains(form + "/Dialog", StringComparison.Ordinal);
        var (shot, shown) = program.LookAtRest(paths, o => o.Count(Ours) == 2 + 2 * buttons.Length && o.Where(Ours).All(p => p.Rect is not null),
            form + "'s texts", Path.Combine(Shots, form.Split(' ', '(')[0] + "-" + code + ".png"), Wait);
        using var _ = shot;
        ShownObject At(string path) => shown.Single(o => o.Path.EndsWith(path, StringComparison.Ordinal));
        var dialog = At(form + "/Dialog");
        var parts = buttons.Select(b => (Text: At($"{form}/Dialog/{b}/Label"), Box: At($"{form}/Dialog/{b}"), Ink: (Func<SKColor, bool>)White))
            .Prepend((Text: At(form + "/Dialog/Title"), Box: dialog, Ink: Brown));
        foreach (var (text, box, ink) in parts)
        {
            var (x0, y0, x1, y1) = text.Rect!.Value;
            var (bx0, by0, bx1, by1) = box.Rect!.Value;
            Assert.True(x0 >= bx0 + 2 && x1 <= bx1 - 2 && y0 >= by0 + 2 && y1 <= by1 - 2, $"{text.Path} \"{text.Text}\" at {text.Rect} lies inside {box.Path} at {box.Rect}");
            Assert.DoesNotMatch("[A-Za-z]", text.Text ?? "");
            Assert.True(Share(shot, (int)x0, H - (int)y1, (int)x1, H - (int)y0, ink) > 0.04, $"{text.Path} \"{text.Text}\" is drawn (see {form}-{code}.png)");
        }
    }

    private static bool White(SKColor c) => Near(c, 0xFF, 0xFF, 0xFF, 30);

    private static bool Brown(SKColor c) => Near(c, 0x5A, 0x3A, 0x2E, 40);
}
