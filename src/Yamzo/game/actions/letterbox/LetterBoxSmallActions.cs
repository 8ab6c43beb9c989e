// Small actions of the letter box game: the camera and objects set for the screen's shape, the
// first, a middle or the last letter told apart, the events of the points near a value, and the
// flask's turn animation and turn count. Each checks its inputs on entry: a missing one is an
// error that is logged and ends the state.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.LetterBox
{
    /// <summary>An event and the machine it goes to.</summary>
    [Serializable]
    public sealed class CsfEventRecord
    {
        public FsmEventTarget eventTarget = new();
        public FsmEvent? sendEvent;
    }

    /// <summary>An event, its machine, and the point it stands for.</summary>
    [Serializable]
    public sealed class CsfPointEventRecord
    {
        public FsmEventTarget eventTarget = new();
        public FsmEvent? sendEvent;
        public Vector2 value;
    }

    /// <summary>The entry step of the letter box actions: a missing input is logged and ends the state.</summary>
    public abstract class CsfCheckedAction : FsmStateAction
    {
        private readonly ILog log;

        protected CsfCheckedAction() => log = LogFactory.Create(GetType(), null);

        public override void OnEnter()
        {
            try { Enter(); }
            catch (Exception e)
            {
                log.Error(e);
                Finish();
            }
        }

        protected abstract void Enter();

        protected static T Required<T>(T? value, string what) where T : class =>
            value ?? throw new InvalidOperationException(what + " is missing.");
    }

    /// <summary>A wide screen lifts the camera and the listed objects and shows less; a 4:3 screen shows more.</summary>
    public sealed class QA_CSF_CameraAspect : CsfCheckedAction
    {
        public const float WideAspect = 1.34f;

        public FsmBool aspect4x3 = new();
        public FsmArray objectList = new() { ElementKind = VariableKind.SceneObject };

        public override void Reset()
        {
            aspect4x3 = new FsmBool();
            objectList = new FsmArray { ElementKind = VariableKind.SceneObject };
        }

        protected override void Enter()
        {
            var camera = SceneCamera.GetMainCamera();
            if (!camera.IsAlive()) throw new InvalidOperationException("The main camera is missing.");
            bool wide = camera!.Aspect > WideAspect;
            aspect4x3.Value = wide;
            float y = wide ? -80f : 0f;
            camera.OrthographicSize = wide ? 680f : 820f;
            var p = camera.Transform.Position;
            camera.Transform.Position = new Vector3(p.X, y, p.Z);
            foreach (var o in objectList.Values)
                if (o is SceneObject so && so.IsAlive())
                {
                    var q = so.Transform.Position;
                    so.Transform.Position = new Vector3(q.X, y, q.Z);
                }
            Finish();
        }
    }

    /// <summary>The first record's event for the first letter, the second's for a middle one, the third's for the last.</summary>
    public sealed class QA_CSF_CheckCountLetter : CsfCheckedAction
    {
        public FsmInt iterCountMax = new();
        public FsmInt iterCountNow = new();
        public FsmInt iterCountMin = new();
        public CsfEventRecord[] events = Array.Empty<CsfEventRecord>();

        public override void Reset()
        {
            iterCountMax = new FsmInt();
            iterCountNow = new FsmInt();
            iterCountMin = new FsmInt();
            events = Array.Empty<CsfEventRecord>();
        }

        protected override void Enter()
        {
            int now = iterCountNow.Value, max = iterCountMax.Value;
            int which = now == 1 ? 0 : now >= 2 && now <= max - 1 ? 1 : now == max ? 2 : -1;
            if (which >= 0)
            {
                if (which >= events.Length) throw new InvalidOperationException($"The outcome record {which} is missing.");
                var record = Required(events[which], $"The outcome record {which}");
                SendEvent(record.eventTarget, record.sendEvent);
            }
            Finish();
        }
    }

    /// <summary>Sends the event of every record whose point lies within the range of the value.</summary>
    public sealed class QA_CSF_CheckDistanceV3 : CsfCheckedAction
    {
        public FsmVector2 value = new();
        public CsfPointEventRecord[] events = Array.Empty<CsfPointEventRecord>();
        public FsmFloat range = new();
        public bool everyFrame;

        public override void Reset()
        {
            value = new FsmVector2();
            events = Array.Empty<CsfPointEventRecord>();
            range = new FsmFloat();
            everyFrame = false;
        }

        protected override void Enter()
        {
            if (everyFrame) return;
            Test();
            Finish();
        }

        public override void OnUpdate() => Test();

        private void Test()
        {
            foreach (var record in events)
            {
                if (record is null || Vector2.Distance(record.value, value.Value) >= range.Value) continue;
                SendEvent(record.eventTarget, record.sendEvent);
                Finish();
            }
        }
    }

    /// <summary>The name of the flask's turn animation for its turn state.</summary>
    public sealed class QA_CSF_FlaskRotate : CsfCheckedAction
    {
        public const string FLASK_ANIM_TURN = "Flask_Turn";

        public FsmInt startRot = new();
        public FsmString storeAnimName = new();

        public override void Reset()
        {
            startRot = new FsmInt();
            storeAnimName = new FsmString();
        }

        protected override void Enter()
        {
            storeAnimName.Value = FLASK_ANIM_TURN + (startRot.Value % 4 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Finish();
        }
    }

    /// <summary>The quarter turns from the current turn state to the wanted one, always forward and at least one round.</summary>
    public sealed class QA_CSF_FlaskRotateJump : CsfCheckedAction
    {
        public FsmInt rotateTo = new();
        public FsmInt startRotate = new();
        public FsmInt jump = new();

        public override void Reset()
        {
            rotateTo = new FsmInt();
            startRotate = new FsmInt();
            jump = new FsmInt();
        }

        protected override void Enter()
        {
            jump.Value = startRotate.Value < rotateTo.Value ? rotateTo.Value + 4 - startRotate.Value : rotateTo.Value + 8 - startRotate.Value;
            Finish();
        }
    }
}
