/*
 * Installs the voice prompt bindings in a container of its own and checks what it resolves. The
 * application state is bound first, then the installer runs, and only after Build are services
 * resolved.
 */
using System;
using Engine.Injection;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Tests;

public sealed class VoicePromptInstallerTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_service_and_its_switch_are_single_instances_made_with_the_application_state()
    {
        var app = world.Language(VorlinAppUILang.en);
        using var container = new DiContainer();
        container.BindInstance<AppState>(app);
        container.Install(world.Host.Add<VoicePromptInstaller>("Installers"));
        container.Build();

        var service = Assert.IsType<VoicePromptService>(container.Resolve<IVoicePrompt>());
        // Resolving twice must give the same object, so that users of the service share one queue.
        Assert.Same(service, container.Resolve<IVoicePrompt>());
        Assert.Same(container.Resolve<IVoicePromptRemoteSettings>(), container.Resolve<IVoicePromptRemoteSettings>());
        // The EN folder comes from the language of the bound application state, which shows that
        // the service received it.
        Assert.Equal("EN/VoicePrompt/BRAVO", service.ClipPath("BRAVO"));
    }
}
