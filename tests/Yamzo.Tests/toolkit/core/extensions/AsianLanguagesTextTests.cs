using Engine;
using Engine.Localization;
using Engine.Testing;
using Tiko.ToolKit.Localization.Scripts;
using Xunit;

namespace Tiko.ToolKit.Localization.Scripts.Tests;

public sealed class AsianLanguagesTextTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Japanese", 4f, 4f)]
    [InlineData("Chinese (Traditional)", 4f, 4f)]
    [InlineData("Old Korean Script", 4f, 4f)]
    [InlineData("japanese", -8f, 0f)]
    [InlineData("English", -8f, 0f)]
    public void SpacingFollowsTheLanguageName(string language, float line, float character)
    {
        LocalizationManager.LoadText(($"languages:\n  - {{ name: \"{language}\", code: xx }}\n", "test.yaml"));
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
        var spacing = host.Add<AsianLanguagesText>("label");
        var text = spacing.SceneObject.AddComponent<TextMesh>();
        text.LineSpacing = 13f;
        text.CharacterSpacing = 13f;
        spacing.Text = text;
        spacing.TryApplyAsianSpacing();
        Assert.Equal((line, character), (text.LineSpacing, text.CharacterSpacing));
    }

    [Fact]
    public void WithoutATextItSaysSo()
    {
        var spacing = host.Add<AsianLanguagesText>("label");
        var e = Assert.Throws<System.InvalidOperationException>(() => spacing.ApplySpacing(1f, 2f));
        Assert.Contains("'label'", e.Message);
    }
}
