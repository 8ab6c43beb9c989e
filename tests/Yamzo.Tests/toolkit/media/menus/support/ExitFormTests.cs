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
        EngineLog.ProcessExit = code =>
        {
            exitCode = code;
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
        Tap(Answer(form, ExitFormAnswerType.ExitGame));
        world.World.Host.Step();

        Assert.Null(exitCode);
        Assert.False(form.IsAlive());
        Assert.False(world.World.Bits.HasFlag(VorlinAppUIViewMode.DummyView));
    }
}
