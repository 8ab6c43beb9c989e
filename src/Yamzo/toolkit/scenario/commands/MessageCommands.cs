// Messaging commands: broadcast / Dispatch / ! publish a name with up to five word payloads on
// the message bus, !! adds the line's object last; send calls a method by name on the objects.
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

[Stage("broadcast")]
[Stage("Dispatch")]
[Stage("!")]
[Stage("!!")]
public sealed class StageDispatch : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageDispatch().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        string name = ArgAt(args, 0);
        // A name without a listener ends the command here, before the main object is looked up or
        // any payload word is read.
        if (name.Length == 0 || !MessageBus.HasListener(name)) return;
        // Reads the array with no bounds check, so each case below may use only indexes smaller
        // than its own word count.
        string A(int i) => args[i];
        int n = args.Length;
        // The number of words picks the overload and the object always goes last: "!! hit a b" has
        // n = 3 and publishes hit with a, b and the object.
        if (commandName == "!!")
        {
            var obj = MainObject<EngineObject>();
            switch (n)
            {
                case 1: MessageBus.Publish(name, obj); break;
                case 2: MessageBus.Publish(name, A(1), obj); break;
                case 3: MessageBus.Publish(name, A(1), A(2), obj); break;
                case 4: MessageBus.Publish(name, A(1), A(2), A(3), obj); break;
                // Taken for five or more words: four of them travel beside the object and any
                // later ones are dropped.
                default: MessageBus.Publish(name, A(1), A(2), A(3), A(4), obj); break;
            }
            return;
        }
        switch (n)
        {
            case 1: MessageBus.Publish(name); break;
            case 2: MessageBus.Publish(name, A(1)); break;
            case 3: MessageBus.Publish(name, A(1), A(2)); break;
            case 4: MessageBus.Publish(name, A(1), A(2), A(3)); break;
            case 5: MessageBus.Publish(name, A(1), A(2), A(3), A(4)); break;
            // Taken for six or more words; args[5] is the last one sent, and the rest are dropped.
            default: MessageBus.Publish(name, A(1), A(2), A(3), A(4), A(5)); break;
        }
    }
}

[Stage("send")]
public sealed class StageSend : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSend().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        string method = ArgAt(args, 0);
        if (method.Length == 0) return;
        string value = ArgAt(args, 1);
        // Each listed object gets the same single string. DontRequireReceiver is passed because
        // the list may hold objects that have no such method.
        foreach (var obj in GatherObjects<SceneObject>())
            if (obj is not null && obj) obj.SendMessage(method, value, SendMessageOptions.DontRequireReceiver);
    }
}
