/*
 * Runs a DebugLog action at each listed level and checks the level and text that reach a listener
 * on EngineLog.MessageLogged.
 */
using System;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class DebugActionsTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Log", LogType.Log)]
    [InlineData("Warning", LogType.Warning)]
    [InlineData("Error", LogType.Error)]
    public void DebugLogWritesTheTextWithItsMachineAndState(string level, LogType expected)
    {
        var seen = new System.Collections.Generic.List<(LogType, string)>();
        void Listen(LogType t, string text, string _) => seen.Add((t, text));
        // Attached before the machine is built, since the action runs during that call. The event
        // is static, so the finally block detaches the listener even when the test fails.
        EngineLog.MessageLogged += Listen;
        try
        {
            world.Machine($$"""
                name: Talker
                variables: { who: { string: Yam } }
                states:
                  - name: Hello
                    actions:
                      - { type: DebugLog, logLevel: {{level}}, text: { var: who } }
                """);
        }
        finally { EngineLog.MessageLogged -= Listen; }
        Assert.Equal((expected, "Talker (Hello): Yam"), Assert.Single(seen));
    }
}
