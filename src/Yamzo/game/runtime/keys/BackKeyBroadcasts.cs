// The system back button (the escape key) as state-machine events, one reaction per release:
// QH_AndroidBackButtonEvent closes the open map form or asks the scene to pause or go back;
// QB_EscapeButton closes the front GUI panel or walks a tree of scene names towards its root
// and quits there; Total_CheckEscapeBtnPres broadcasts "Roror/SystemCloseForm" to every machine.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;
using Zoriri.Behaviours;

namespace Zoriri.Runtime;

/// <summary>
/// Polls the escape key every frame and acts on the frame of its release. The three components work
/// independently and share no guard, so two of them in one scene both react to the same release.
/// The first tries a fixed sequence of lookups by object name and stops at the first hit. The
/// second deals with an open panel before it considers leaving the scene, and the third sends the
/// same event whatever is on screen.
/// </summary>
public sealed class QH_AndroidBackButtonEvent : Behaviour
{
    public const string FreezeVariable = "Zoriri/FreezeYZ";
    public SceneObject? go;

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        // The variable object is kept, not just its value, because the "back" branch below writes
        // to it.
        var freeze = FsmVariables.Global.GetFsmBool(FreezeVariable);
        // Any one of these conditions swallows the release. They are tested left to right, so the
        // object lookups are skipped while the freeze flag is set.
        if (freeze.Value || Exists("parentalGateUIView(Clone)") || Exists("CPUIViewControl") || IsUIViewOpen()) return;

        // The lookups form a priority list: with both RATE_US_START and back present, only the
        // first gets an event. Each lookup overwrites go, which is null when none matches.
        if ((go = SceneObject.Find("RATE_US_START")) is not null)
        {
            QBExtensions.SendEventToSceneObject(QBExtensions.GetChildByName(go, "CLOSE"), "OK");
            return;
        }
        if ((go = SceneObject.Find("TRANSFER_FORM")) is not null)
        {
            QBExtensions.SendEventToSceneObject(go, "Zoriri/CloseCross");
            return;
        }
        if ((go = SceneObject.Find("closeButton")) is not null)
        {
            // Here closeButton only signals that pausing applies; the event goes to this
            // component's own object, not to the button.
            QBExtensions.SendEventToSceneObject(SceneObject, "Zoriri/Pause");
            return;
        }
        if ((go = SceneObject.Find("back")) is not null)
        {
            // Once set, later releases stop at the guard above until other code clears the flag;
            // this class only sets it to true.
            freeze.Value = true;
            QBExtensions.SendEventToSceneObject(go, "Zoriri/Pause");
            QBExtensions.SendEventToSceneObject(go, "Zoriri/BackEsc");
            return;
        }
        QBExtensions.SendEventToSceneObject(SceneObject, "Zoriri/BackEsc");
    }

    private static bool Exists(string name) => SceneObject.Find(name) is not null;

    private static bool IsUIViewOpen()
    {
        try
        {
            return AppState.Instance is { } app && app.isShowUIView;
        }
        catch (System.NullReferenceException)
        {
            return false; // no application state installed: no UI view can be open
        }
    }
}

public sealed class QB_EscapeButton : Behaviour
{
    public SceneObject? GUIContainer;
    public SceneObject? root;
    public SceneObject? _GUIObject;

    protected override void Start()
    {
        if (Application.Platform == RuntimePlatform.IPhonePlayer) Destroy(this);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        // A panel takes priority over scene navigation: with any child in the container this
        // branch returns, even if the panel names nothing to close.
        if (GUIContainer.IsAlive() && GUIContainer!.Transform.ChildCount > 0)
        {
            _GUIObject = GUIContainer.Transform.GetChild(0).SceneObject;
            var setting = _GUIObject.GetComponent<QB_GUIObjectSetting>()
                ?? throw new System.InvalidOperationException($"The front panel '{_GUIObject.Name}' of '{GUIContainer.Name}' has no {nameof(QB_GUIObjectSetting)}.");
            if (setting.closeGUIObject.IsAlive() && setting.closeGUIObject!.GetComponent<FsmComponent>() is { } machine)
                machine.SendEvent(setting.closeGUIEvent);
            return;
        }
        if (!root.IsAlive()) return;
        string active = SceneManager.GetActiveScene().Name;
        if (active == root!.Name)
        {
            Application.Quit();
            return;
        }
        // Each node is named after a scene and its parent names the scene to return to. With Menu
        // > Map > Level, a release in Level loads Map, in Map loads Menu, and in Menu quits. A
        // scene missing from the tree gives null, and nothing happens.
        var node = root.FindChild(active);
        if (node?.Transform.Parent is { } parent) SceneManager.LoadScene(parent.SceneObject.Name);
    }
}

public sealed class Total_CheckEscapeBtnPres : Behaviour
{
    public const string CloseFormEvent = "Roror/SystemCloseForm";
    public FsmComponent? fsm;
    public FsmEvent? escEvent;
    public FsmEventTarget? eventTarget;

    protected override void Start()
    {
        eventTarget = FsmEventTarget.Broadcast();
        escEvent = FsmEvent.AddGlobalEvent(CloseFormEvent);
        // A machine assigned in the scene is kept; otherwise one is added here, because Update
        // dereferences fsm without a null check.
        if (!fsm.IsAlive()) fsm = SceneObject.AddComponent<FsmComponent>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        // A machine without content still speaks for the component: the broadcast needs no sender.
        if (fsm!.Fsm is { } machine) machine.Event(eventTarget, escEvent);
        else Fsm.Broadcast(escEvent!);
    }
}
