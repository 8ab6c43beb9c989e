// The project's global state-machine variables that the runtime's components and helpers read
// and write, declared with their kinds before the first scene loads, so that a write is never
// lost to a missing global. Machines that declare the same names in content find them made.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public static class RuntimeGlobals
{
    public static readonly (string Name, VariableKind Kind)[] Declared =
    {
        (SceneCamera.TopUICameraVariable, VariableKind.SceneObject),
        (QBExtensions.AssetBundleSoundVariable, VariableKind.Object),
        (QBExtensions.MigrationObjectVariable, VariableKind.SceneObject),
        (QH_AndroidBackButtonEvent.FreezeVariable, VariableKind.Bool),
        ("YZ2/AppLangForTextOnly", VariableKind.String),
        ("YZ2/GameLang", VariableKind.String),
        ("Zoriri/AppLang", VariableKind.String),
        ("Roror/GameLang", VariableKind.String),
        (YZ2_QB_PlayClipByName.MigrationObjectsVariable, VariableKind.SceneObject),
    };

    [OnApplicationLoad]
    public static void Declare()
    {
        foreach (var (name, kind) in Declared) FsmVariables.Global.GetOrAdd(kind, name);
    }
}
