// The small components that carry letter data on scene objects: the language data of a loaded
// food, and the letter list a scene can hold for its own editing.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    /// <summary>Set on a loaded food by the food loaders when the game has a language.</summary>
    public sealed class FoodLangManager : Component
    {
        public string OriginalLetter = "";
        public string TranslitLetter = "";
        public string FoodLangName = "";

        public FoodLangManager() { }

        public FoodLangManager(string originalLetter, string translitLetter, string foodLangName)
        {
            OriginalLetter = originalLetter;
            TranslitLetter = translitLetter;
            FoodLangName = foodLangName;
        }

        public void Fill(Letter letter)
        {
            OriginalLetter = letter.LetterName;
            TranslitLetter = letter.LetterTranslit;
            FoodLangName = letter.FoodLangName;
        }
    }

    public sealed class FoodLetter : Component
    {
        [Serializable]
        public sealed class LetterProperties
        {
            public string name = "letterName";
            public string translit = "";
            public SceneObject? FoodObject;
            public string FoodLangName = "";
        }
    }

    public sealed class FoodAlphabet : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<FoodAlphabet>();

        public VorlinAppUILang gameLang;
        public List<FoodLetter.LetterProperties> LetterProperties = new();

        protected override void Start()
        {
            LetterProperties = new List<FoodLetter.LetterProperties>
            {
                new() { name = "LetterName", translit = "", FoodObject = null },
            };
            Log.Debug("letter list reset on {0}", Name);
        }
    }
}
