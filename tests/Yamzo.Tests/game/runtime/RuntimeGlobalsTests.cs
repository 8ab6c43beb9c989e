/*
 * Checks that declaring the runtime's global variables gives them the right types, and that
 * declaring them again neither resets a value nor adds a variable.
 */
using System;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class RuntimeGlobalsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheRuntimesGlobalsExistWithTheirKindsAndKeepValuesWhenDeclaredAgain()
    {
        RuntimeGlobals.Declare();
        Assert.IsType<FsmBool>(FsmVariables.Global.Find("Zoriri/FreezeYZ"));
        Assert.IsType<FsmSceneObject>(FsmVariables.Global.Find("Roror/TopUICamera"));
        Assert.IsType<FsmObject>(FsmVariables.Global.Find("Roror/AssetBandleSound"));
        FsmVariables.Global.GetFsmString("Roror/GameLang").Value = "ru";
        RuntimeGlobals.Declare();
        Assert.Equal("ru", FsmVariables.Global.GetFsmString("Roror/GameLang").Value);
        // Equality needs each declared name to be unique and the global set to hold nothing else.
        Assert.Equal(RuntimeGlobals.Declared.Length, FsmVariables.Global.Count);
    }
}
