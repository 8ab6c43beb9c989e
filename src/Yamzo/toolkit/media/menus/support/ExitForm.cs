// The exit form: asks whether to leave the application and takes one answer; "exit" ends the
// process with status 0. Ending the process skips every quit handler, so the preference stores
// are written first: nothing the child or parent changed is lost. ExitFormOnBackKey opens it on
// its scene when the back key is let go there while nothing else is open.
using System.Numerics;
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Core;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Utilities.Gui.Effects;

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

/// <summary>Opens the exit form on its own scene: when the back key is released there (Escape let go, or the
/// platform's back button without Escape) while that scene is the active one and no view, gate or form is open.
/// The form goes into the application's interface container, in front of the scene's camera.</summary>
public class ExitFormOnBackKey : Behaviour
{
    public const string DefaultTemplatePath = "UI/exitFormUIView";

    public string templatePath = DefaultTemplatePath;

    /// <summary>Off when the scene's state machines turn the back key into their own events and call Open.</summary>
    public bool watchBackKey = true;

    private SceneObject? exitForm;

    public bool IsOpenedExitForm => exitForm.IsAlive();

    /// <summary>The scene is active, the form is not open, and no window, gate or view stands in the container.</summary>
    public bool CanShowExitForm
    {
        get
        {
            if (IsOpenedExitForm || SceneObject.Scene != SceneManager.GetActiveScene()) return false;
            var app = WidgetApp.State;
            if (app is null || app.isShowUIView || app.isShowParentalGate) return false;
            var container = app.uiContainer;
            return container.IsAlive() && container!.Transform.ChildCount == 0;
        }
    }

    protected override void Update()
    {
        if (!watchBackKey || !BackKeyReleased() || !CanShowExitForm) return;
        Open();
    }

    // Escape acts on its release (so the form it opens does not take the same press as its own close);
    // a back button that is no key acts when it comes.
    private static bool BackKeyReleased() =>
        Input.GetKeyUp(KeyCode.Escape) || (Input.BackRequested && !Input.GetKey(KeyCode.Escape));

    /// <summary>Shows the form (once: an open form is returned as it is); none without a template or a container.</summary>
    public SceneObject? Open()
    {
        if (exitForm.IsAlive()) return exitForm;
        var template = Resources.Load<SceneObject>(templatePath);
        var container = WidgetApp.State?.uiContainer;
        if (!template.IsAlive() || !container.IsAlive())
        {
            EngineLog.Error($"ExitFormOnBackKey on '{SceneObject.Name}': {(template.IsAlive() ? "no interface container" : $"no template '{templatePath}'")} for the exit form.");
            return null;
        }
        exitForm = Instantiate(template!, container!.Transform);
        exitForm.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        exitForm.Transform.LocalScale = Vector3.One;
        return exitForm;
    }
}
