// The letter-properties asset: per language, the names of the 3D-letter templates and the letters'
// transliterations (as the food alphabets write them). Authoring keeps it as a JSON text file.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Engine.Json;

namespace Zoriri;

public sealed class QA_LetterContainer : SettingsAsset
{
    /// <summary>The authoring file, relative to the content folder.</summary>
    public const string AuthoringFile = "Authoring/letter3D.txt";

    public enum LanguageEnum
    {
        ru = 0, en = 1, es = 2, de = 3, tr = 4, pt = 5, fr = 6, it = 7,
    }

    [Serializable]
    public sealed class Language
    {
        public string templateName = "";
        public string letterTranslit = "";
    }

    [Serializable]
    public sealed class LetterProp
    {
        public LanguageEnum language;
        public List<Language> languages = new();
    }

    [Serializable]
    private sealed class FileForm
    {
        public List<LetterProp> letterProps = new();
    }

    public List<LetterProp> letterProps = new();

    private static string AuthoringPath => Path.Combine(Application.ContentPath, AuthoringFile);

    /// <summary>The entry whose language's name is the code, or null.</summary>
    public LetterProp? For(string languageCode)
    {
        foreach (var prop in letterProps)
            if (prop is not null && prop.language.ToString() == languageCode) return prop;
        return null;
    }

    public void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AuthoringPath)!);
        File.WriteAllText(AuthoringPath, JsonFields.ToJson(new FileForm { letterProps = letterProps }), new UTF8Encoding(false));
    }

    public void Load()
    {
        if (!File.Exists(AuthoringPath)) return;
        var form = JsonFields.FromJson<FileForm>(File.ReadAllText(AuthoringPath, Encoding.UTF8));
        letterProps = form?.letterProps ?? new List<LetterProp>();
    }
}
