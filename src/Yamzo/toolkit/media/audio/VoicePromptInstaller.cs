// Binds the voice prompt service and its remote switch, one instance each for the container's life.
using Engine.Injection;

namespace Common.Scripts.Modules.VoicePrompts.Scripts;

public sealed class VoicePromptInstaller : ComponentInstaller
{
    public override void InstallBindings()
    {
        Container.Bind<IVoicePrompt>().To<VoicePromptService>().AsSingle();
        Container.Bind<IVoicePromptRemoteSettings>().To<VoicePromptRemoteSettings>().AsSingle();
    }
}
