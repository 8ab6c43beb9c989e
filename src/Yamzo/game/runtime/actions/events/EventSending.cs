// Passing events between machines. CustomSendEvent sends to an event target at once or after
// a delay (staying active until the delayed event went out, or for good with everyFrame); at
// once, it can also address an object relative to the target's object (the owner or the given
// one): its parent, its child at an index, or its descendant by name or path, whose machines
// then receive the event too. SendEventToChild walks a path of child indices and sends the
// event by name to the first machine of the object reached (or of every object passed).
// QD_Multiplicity tells whether one number divides another.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime.Actions;

public abstract class CustomSendEventAction : FsmStateAction
{
    public const float MinDelay = 0.001f;
    public const string OneRelativeOption = "Chose SendToParent or SendToChildNum or SendToChildName";
    public FsmEventTarget eventTarget = new();
    public FsmBool SendToParent = new();
    public FsmInt SendToChildNum;
    public FsmString SendToChildName = new();
    public FsmEvent? sendEvent;
    public FsmFloat delay = new();
    public bool everyFrame;
    private DelayedEvent? pending;
    // Reused: the target that carries the relative object.
    private readonly FsmEventTarget relative = new() { Target = EventTargetKind.SceneObject, SceneObject = FsmOwnerDefault.Of(new FsmSceneObject()) };

    protected CustomSendEventAction() => SendToChildNum = -1;

    public override void Reset()
    {
        eventTarget = new FsmEventTarget();
        sendEvent = null;
        delay = new FsmFloat();
        everyFrame = false;
    }

    public override void OnEnter()
    {
        pending = null;
        if (delay.Value >= MinDelay)
        {
            pending = SendDelayedEvent(eventTarget, sendEvent, delay.Value);
            return;
        }
        bool parent = SendToParent.Value, byIndex = SendToChildNum.Value >= 0, byName = !string.IsNullOrEmpty(SendToChildName.Value);
        if (parent || byIndex || byName) SendToRelative(parent, byIndex);
        if ((parent && (byIndex || byName)) || (byIndex && byName)) ActionHelpers.Warning(this, OneRelativeOption);
        SendEvent(eventTarget, sendEvent);
        Finish();
    }

    public override void OnUpdate()
    {
        if (!everyFrame && DelayedEvent.WasSent(pending)) Finish();
    }

    private void SendToRelative(bool parent, bool byIndex)
    {
        var from = ActionHelpers.Resolve(this, eventTarget.SceneObject);
        Transform? to = null;
        if (from is not null)
        {
            var t = from.Transform;
            to = parent ? t.Parent : byIndex ? (SendToChildNum.Value < t.ChildCount ? t.GetChild(SendToChildNum.Value) : null) : t.Find(SendToChildName.Value);
        }
        if (to is null)
        {
            ActionHelpers.Warning(this, $"There is no {(parent ? "parent" : byIndex ? $"child {SendToChildNum.Value}" : $"child '{SendToChildName.Value}'")} of the event target's object to send '{sendEvent?.Name}' to.");
            return;
        }
        relative.SceneObject.SceneObject.Value = to.SceneObject;
        SendEvent(relative, sendEvent);
    }
}

public sealed class CustomSendEvent : CustomSendEventAction { }

public sealed class QB_CustomSendEvent : CustomSendEventAction { }

public abstract class SendEventToChildAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmEvent? sendEvent;
    public FsmInt[] childLevel = System.Array.Empty<FsmInt>();
    public FsmBool recursive = new();
    private SceneObject? reached;
    private readonly List<SceneObject> passed = new();

    protected abstract void NoChildLevel(int entry);

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        sendEvent = null;
        childLevel = System.Array.Empty<FsmInt>();
        recursive = false;
    }

    public override void OnEnter()
    {
        var start = ActionHelpers.Resolve(this, gameObject);
        reached = start;
        if (start is not null && childLevel.Length >= 2)
        {
            passed.Clear();
            for (int i = 0; i < childLevel.Length; i++)
            {
                var next = ActionHelpers.ChildAt(reached!, childLevel[i].Value);
                if (next is null)
                {
                    NoChildLevel(i);
                    break;
                }
                reached = next;
                passed.Add(next);
            }
            if (!recursive.Value || passed.Count == 0) Send(reached!);
            else foreach (var so in passed) Send(so);
            passed.Clear();
        }
        else if (start is not null && childLevel.Length == 1 && ActionHelpers.ChildAt(start, childLevel[0].Value) is { } child) Send(child);
        Finish();
    }

    private void Send(SceneObject so)
    {
        if (sendEvent is not null) QBExtensions.SendEventToSceneObject(so, sendEvent.Name);
    }
}

public sealed class YZ2_QB_SendEventToChild : SendEventToChildAction
{
    private readonly ILog log = LogFactory.CreateFor<YZ2_QB_SendEventToChild>();

    protected override void NoChildLevel(int entry) => log.Warning("No child level, index, " + entry);
}

public sealed class QB_SendEventToChild : SendEventToChildAction
{
    private readonly ILog log = LogFactory.CreateFor<QB_SendEventToChild>();

    protected override void NoChildLevel(int entry) => log.Warning("No child level, index {0}", entry);
}

/// <summary>Sends multiplicity when int1 is a non-zero multiple of a non-zero int2, else notMultiplicity.</summary>
public sealed class QD_Multiplicity : FsmStateAction
{
    public FsmInt int1 = new();
    public FsmInt int2 = new();
    public FsmEvent? multiplicity;
    public FsmEvent? notMultiplicity;
    public bool everyFrame;

    public override void Reset()
    {
        int1 = 0;
        int2 = 0;
        multiplicity = notMultiplicity = null;
        everyFrame = false;
    }

    public override void OnEnter()
    {
        Test();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Test();

    private void Test()
    {
        int a = int1.Value, b = int2.Value;
        SendEvent(a != 0 && b != 0 && (long)a % b == 0 ? multiplicity : notMultiplicity);
    }

    public override string ErrorCheck() =>
        FsmEvent.IsNullOrEmpty(multiplicity) && FsmEvent.IsNullOrEmpty(notMultiplicity) ? "Action sends no events!" : "";
}
