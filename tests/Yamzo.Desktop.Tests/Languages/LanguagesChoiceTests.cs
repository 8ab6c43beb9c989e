using System;
using System.IO;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>--lang against content that enables a language the interface has no value for: refused with a clear message
/// before the language or the device's language changes.</summary>
[Collection(InProcessEngine.Name)]
public class LanguagesChoiceTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        host.Dispose();
        LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));
    }

    [Fact]
    public void ALocalisationLanguageThatIsNoInterfaceLanguageIsRefused()
    {
        Application.SystemLanguage = SystemLanguage.Russian;
        LocalizationManager.LoadText(("languages:\n  - { name: English, code: en }\n  - { name: Polish, code: pl }\n", "Localization/Languages.yaml"));
        var e = Assert.Throws<ArgumentException>(() => Languages.Apply("pl"));
        Assert.Equal("--lang pl: the language pl (Polish) is not one of the interface's languages.", e.Message);
        Assert.Equal("en", LocalizationManager.CurrentLanguageCode);
        Assert.Equal(SystemLanguage.Russian, Application.SystemLanguage);
    }
}
