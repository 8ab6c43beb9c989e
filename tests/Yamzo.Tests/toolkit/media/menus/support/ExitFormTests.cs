/*
 * Tests the exit form in two parts: what its answers do, and when the back key may open it. The
 * constructor installs the shipped menus and replaces EngineLog.ProcessExit, so leaving records an
 * exit code instead of ending the test run. Open creates the form directly and Tap answers it,
 * while the back key cases go through an ExitFormOnBackKey component and scripted input.
 */
using System;
using System.IO;
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.StandardMenus.RateApp.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Support.Tests;

public sealed class ExitFormTests : IDisposable
{
    private readonly RateWorld world = new();
    private readonly Yamzo.Tests.ShippedContent shipped;
    private int? exitCode;
    private bool prefsOnDisk;

    public ExitFormTests()
    {
        shipped = world.UseShippedMenus();
        // The files are inspected inside the exit callback, because only there can it be seen that
        // saving came before leaving. A check after the tap would also accept a save made too
        // late.
        EngineLog.ProcessExit = code =>
        {
            exitCode = code;
            // Both stores must be written: LocalPrefs has nothing unsaved, and the
            // PlayerPrefsStore file contains the key set by the test.
            prefsOnDisk = LocalPrefs.Storage.IsUnchanged && File.Exists(PlayerPrefsStore.FilePath)
                && File.ReadAllText(PlayerPrefsStore.FilePath).Contains("lastGame", StringComparison.Ordinal);
        };
    }

    public void Dispose()
    {
        shipped.Dispose();
        world.Dispose();
    }

    private ExitFormControllerUni Open()
    {
        EngineObject.Instantiate(Resources.Load<SceneObject>("UI/exitFormUIView")!);
        world.World.Host.Step();
        return EngineObject.FindObjectOfType<ExitFormControllerUni>()!;
    }

    private static ExitFormSelectAnswer Answer(ExitFormControllerUni form, ExitFormAnswerType answer) =>
        form.SceneObject.GetComponentsInChildren<ExitFormSelectAnswer>().Find(a => a.Answer == answer)!;

    /// <summary>
    /// Press and release are sent straight to the handlers, with no frame between them.
    /// </summary>
    private static void Tap(ExitFormSelectAnswer button)
    {
        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
    }

    [Fact]
    public void Leaving_writes_the_unsaved_preferences_before_the_process_ends()
    {
        var form = Open();
        LocalPrefs.SetInt("vtk/rw/gameFinishedCount", 3);
        PlayerPrefsStore.SetString("lastGame", "SANDWICH");
        // Makes sure there is something left to save; without it the test could pass with no save
        // at all.
        Assert.False(LocalPrefs.Storage.IsUnchanged);

        Tap(Answer(form, ExitFormAnswerType.ExitGame));

        Assert.Equal(0, exitCode);
        Assert.True(prefsOnDisk);
    }

    [Fact]
    public void The_form_takes_one_answer_only_and_holds_its_bit_while_it_lives()
    {
        var form = Open();
        Assert.True(world.World.Bits.HasFlag(VorlinAppUIViewMode.DummyView));

        Tap(Answer(form, ExitFormAnswerType.CloseForm));
        // Sent before the next frame, while the form still exists, so it is the first answer that
        // blocks it and not the form's removal.
        Tap(Answer(form, ExitFormAnswerType.ExitGame));
        world.World.Host.Step();

        Assert.Null(exitCode);
        Assert.False(form.IsAlive());
        Assert.False(world.World.Bits.HasFlag(VorlinAppUIViewMode.DummyView));
    }

    /// <summary>
    /// Each row is a name, an act and whether the form opens. The property is static, so an act
    /// receives the test instance to reach its world and opener. Acts that put an obstacle in the
    /// way do so before pressing the key. Escape held for 2 frames is let go within the 5 that
    /// Press runs; held for 30 it is still down at the end, so nothing opens.
    /// </summary>
    public static TheoryData<string, Action<ExitFormTests>, bool> BackKeyCases => new()
    {
        { "Escape let go on the map", t => t.Press(h => h.Script.Key(KeyCode.Escape, h.NextFrame, 2)), true },
        { "the back button", t => t.Press(h => h.Script.Back(h.NextFrame)), true },
        { "Escape still held", t => t.Press(h => h.Script.Key(KeyCode.Escape, h.NextFrame, 30)), false },
        { "a view open", t => { t.world.World.App!.uiViewMode |= VorlinAppUIViewMode.InfoView; t.Press(h => h.Script.Back(h.NextFrame)); }, false },
        { "a view in the container", t => { new SceneObject("someUIView").Transform.SetParent(t.world.World.App!.uiContainer!.Transform, false); t.Press(h => h.Script.Back(h.NextFrame)); }, false },
        { "another scene active", t => { SceneManager.SetActiveScene(SceneManager.CreateScene("GAME")); t.Press(h => h.Script.Back(h.NextFrame)); }, false },
        { "the key watch off", t => { t.opener!.watchBackKey = false; t.Press(h => h.Script.Back(h.NextFrame)); }, false },
    };

    /// <summary>
    /// Set by the test before the act runs, because the "key watch off" row changes it.
    /// </summary>
    private ExitFormOnBackKey? opener;

    /// <summary>
    /// Input is scheduled from the next frame on, then five frames run to play it and let the form
    /// appear.
    /// </summary>
    private void Press(Action<Engine.Testing.EngineTestHost> schedule)
    {
        schedule(world.World.Host);
        world.World.Host.Step(5);
    }

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_opens_the_form_once_on_its_scene_while_nothing_else_is_open(string name, Action<ExitFormTests> act, bool opens)
    {
        opener = world.World.Host.Add<ExitFormOnBackKey>("ExitForm");
        world.World.Host.Step();

        act(this);

        var forms = EngineObject.FindObjectsOfType<ExitFormControllerUni>();
        // The row's name goes into the message, so a failure tells which situation broke.
        Assert.True(forms.Count == (opens ? 1 : 0), $"{name}: {forms.Count} exit form(s)");
        if (!opens) return;
        // The form belongs in the application's view container, the same place where another view
        // keeps it from opening.
        Assert.Same(world.World.App!.uiContainer!.Transform, forms[0].Transform.Parent);
        // A second back key while it stands closes nothing and opens no second form.
        Press(h => h.Script.Back(h.NextFrame));
        Assert.Single(EngineObject.FindObjectsOfType<ExitFormControllerUni>());
    }
}
