/*
 * Saves letter properties to the authoring file in a temporary content folder and loads them into
 * a second asset, checking also that loading without a file leaves the list empty.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class QA_LetterContainerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_authoring_file_keeps_every_language_entry_and_a_missing_file_changes_nothing()
    {
        var asset = SettingsAsset.CreateInstance<QA_LetterContainer>();
        asset.Load();
        Assert.Empty(asset.letterProps);

        asset.letterProps.Add(new QA_LetterContainer.LetterProp
        {
            language = QA_LetterContainer.LanguageEnum.ru,
            languages = new List<QA_LetterContainer.Language> { new() { templateName = "LETTER_ZH", letterTranslit = "ZH" } },
        });
        asset.Save();
        Assert.True(File.Exists(Path.Combine(content.Dir, QA_LetterContainer.AuthoringFile)));

        // A fresh instance shares no list with the first, so what it holds after Load must come
        // from the file.
        var again = SettingsAsset.CreateInstance<QA_LetterContainer>();
        again.Load();
        // The lookup takes the language code as text and matches the entry stored under the enum
        // value ru. A language without an entry gives null.
        Assert.Equal("ZH", again.For("ru")!.languages[0].letterTranslit);
        Assert.Null(again.For("en"));
    }
}
