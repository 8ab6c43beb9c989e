// Wider line and letter spacing for Chinese, Japanese and Korean texts, the usual spacing for
// every other interface language. The scene that holds the component calls TryApplyAsianSpacing.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Localization;

namespace Tiko.ToolKit.Localization.Scripts;

public sealed class AsianLanguagesText : Behaviour
{
    public const float AsianSpacing = 4f;
    public const float DefaultLineSpacing = -8f;
    public const float DefaultCharacterSpacing = 0f;

    // Substrings, so that regional names ("Chinese (Traditional)") match too.
    private readonly List<string> asianLanguages = new() { "Chinese", "Japanese", "Korean" };

    [SerializeField] private TextMesh? text;

    /// <summary>The spaced text; the scene assigns it.</summary>
    internal TextMesh? Text { get => text; set => text = value; }

    public void TryApplyAsianSpacing()
    {
        if (ShouldApplyAsianSpacing()) ApplySpacing(AsianSpacing, AsianSpacing);
        else ApplySpacing(DefaultLineSpacing, DefaultCharacterSpacing);
    }

    public bool ShouldApplyAsianSpacing()
    {
        var language = LocalizationManager.CurrentLanguage;
        foreach (var name in asianLanguages)
            if (language.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }

    public void ApplySpacing(float lineSpacing, float characterSpacing)
    {
        if (!text.IsAlive())
            throw new InvalidOperationException($"AsianLanguagesText on '{SceneObject.Name}' has no text to space: assign its text in the scene.");
        text!.LineSpacing = lineSpacing;
        text.CharacterSpacing = characterSpacing;
    }
}
