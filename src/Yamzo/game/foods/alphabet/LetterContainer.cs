// A language's food alphabet as the alphabet files hold it ({"Letters": [...]}, file order kept:
// readers walk it front to back and a lookup by food takes the first match). A null letter is
// left out and a null name read as empty, so readers always get text. Errors reach the caller:
// whoever reads a file decides what a missing or broken alphabet means.
using System;
using System.IO;
using System.Text;
using Engine.Json;

namespace Zoriri
{
    [Serializable]
    public sealed class LetterContainer
    {
        public Letter[] Letters = Array.Empty<Letter>();

        private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

        public static LetterContainer LoadFromText(string text)
        {
            var container = JsonFields.FromJson<LetterContainer>(text)
                ?? throw new ArgumentException("A food alphabet text is empty.", nameof(text));
            // Readers take every letter's names as text: a letter that is null is left out, a name that is null is empty.
            container.Letters = Array.FindAll(container.Letters ?? Array.Empty<Letter>(), l => l is not null);
            foreach (var letter in container.Letters)
            {
                letter.LetterName ??= "";
                letter.LetterTranslit ??= "";
                letter.FoodName ??= "";
                letter.FoodLangName ??= "";
            }
            return container;
        }

        public static LetterContainer Load(string path) => LoadFromText(File.ReadAllText(path, Encoding.UTF8));

        public void Save(string path) => File.WriteAllText(path, JsonFields.ToJson(this), Utf8NoBom);

        /// <summary>The first letter whose food is <paramref name="foodName"/>, or null.</summary>
        public Letter? FindByFood(string foodName)
        {
            foreach (var letter in Letters)
                if (letter is not null && letter.FoodName == foodName) return letter;
            return null;
        }
    }
}
