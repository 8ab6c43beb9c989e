// One entry of a language's food alphabet: a letter and the food that stands for it. The field
// names are the member names of the alphabet files, matched exactly.
using System;

namespace Zoriri
{
    [Serializable]
    public sealed class Letter
    {
        public string LetterName = "";
        public string LetterTranslit = "";
        public string FoodName = "";
        public string FoodLangName = "";

        public void SetValue(string letterName, string translit, string foodName, string foodLangName)
        {
            LetterName = letterName;
            LetterTranslit = translit;
            FoodName = foodName;
            FoodLangName = foodLangName;
        }
    }
}
