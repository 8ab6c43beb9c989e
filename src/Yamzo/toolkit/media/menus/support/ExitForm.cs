// The exit form: asks whether to leave the application and takes one answer; "exit" ends the
// process with status 0. Ending the process skips every quit handler, so the preference stores
// are written first: nothing the child or parent changed is lost.
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Core;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;

namespace Tiko.ToolKit.StandardMenus.Support;

public enum ExitFormAnswerType
{
    CloseForm = 0,
    ExitGame = 1,
}

public class ExitFormControllerUni : BaseParentalGateController
{
    private bool answered;

    public bool Answered => answered;

    protected override void Awake()
    {
        UIViewEvents.SetBit(VorlinAppUIViewMode.DummyView, true);
        GestureRecognizer.DisableAll();
    }

    protected override void OnDestroy()
    {
        UIViewEvents.SetBit(VorlinAppUIViewMode.DummyView, false);
        GestureRecognizer.EnableAll();
    }

    public void SelectAnswer(ExitFormAnswerType answer)
    {
        if (answered || IsDestroying) return;
        Audio.Audio.PlayClick(1f);
        answered = true;
        if (answer == ExitFormAnswerType.CloseForm)
        {
            End();
            return;
        }
        ExitProcess();
    }

    /// <summary>Writes the preference stores, then ends the process at once with status 0.</summary>
    public static void ExitProcess()
    {
        LocalPrefs.Save(true);
        PlayerPrefsStore.Save();
        EngineLog.ProcessExit(0);
    }
}

public class ExitFormSelectAnswer : BaseSelectedButtonWidget
{
    public SceneObject? ExitFormController;
    public ExitFormAnswerType Answer;

    private ExitFormControllerUni? controller;

    protected override void Start()
    {
        if (ExitFormController.IsAlive()) controller = ExitFormController!.GetComponent<ExitFormControllerUni>();
    }

    protected override void DoAction()
    {
        if (controller is not null) controller.SelectAnswer(Answer);
    }

    public void TouchAction()
    {
        Audio.Audio.PlayClick(1f);
        DoAction();
    }
}
