// Small actions of the shapes-and-colours game: the tag of the colour-name sounds for a language, the
// colour tags of two pictures compared, a label and its glaze given a hue not used before, and one
// digit of a shape sequence.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Hues
{
    /// <summary>Languages without colour names of their own hear the shared ones: their tag becomes "HE". Leaves the state running.</summary>
    public sealed class QL_FOCOL_ColorNameLang : FsmStateAction
    {
        public const string SharedTag = "HE";
        public static readonly IReadOnlyList<string> OwnNameLanguages = new[] { "ru", "de", "fr", "es", "pt", "it", "uk" };

        public FsmString tag = new();
        public FsmString language = new();

        public override void OnEnter()
        {
            bool own = false;
            foreach (var code in OwnNameLanguages)
                if (string.Equals(code, language.Value, StringComparison.Ordinal)) { own = true; break; }
            if (!own) tag.Value = SharedTag;
        }
    }

    /// <summary>Sends <c>equal</c> when the colour tags of the two objects' materials are the same text, else <c>noEqual</c>.</summary>
    public sealed class QL_FOCOL_CompareMaterialTag : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<QL_FOCOL_CompareMaterialTag>();

        public FsmSceneObject firstObject = new();
        public FsmSceneObject secondObject = new();
        public FsmEvent? equal;
        public FsmEvent? noEqual;

        public override void OnEnter()
        {
            try
            {
                string a = HueMaterial.MeshMaterial(firstObject.Value, "The first object").GetTag(HueMaterial.ColorTag, false);
                string b = HueMaterial.MeshMaterial(secondObject.Value, "The second object").GetTag(HueMaterial.ColorTag, false);
                SendEvent(string.Equals(a, b, StringComparison.Ordinal) ? equal : noEqual);
            }
            catch (InvalidOperationException e)
            {
                log.Error(e);
            }
            Finish();
        }
    }

    /// <summary>
    /// Gives a label and its glaze one hue of the list that this action has not given yet, and tags the label with it.
    /// Once every hue has been given the round starts again, without repeating the last one at once.
    /// </summary>
    public sealed class QL_FOCOL_CustomSetHSV : FsmStateAction
    {
        public const string NoHuesMessage = "There are no hues to choose from.";

        private readonly ILog log = LogFactory.CreateFor<QL_FOCOL_CustomSetHSV>();

        public FsmSceneObject etiketka = new();
        public FsmSceneObject glazur = new();
        public float[] hueValues = Array.Empty<float>();

        // The indexes given so far, kept as numbers: a text record ("1" inside "10") would count unused ones as used.
        private readonly HashSet<int> used = new();
        private int lastIndex = -1;

        /// <summary>The indexes given since the last start over, in no order.</summary>
        public IReadOnlyCollection<int> UsedIndexes => used;

        public override void OnEnter()
        {
            try
            {
                if (hueValues.Length == 0) throw new InvalidOperationException(NoHuesMessage);
                var label = HueMaterial.MeshMaterial(etiketka.Value, "The label");
                var glaze = HueMaterial.MeshMaterial(glazur.Value, "The glaze");
                int index = DrawUnused();
                float hue = hueValues[index];
                label.SetFloat(HueMaterial.HueProperty, hue);
                label.SetOverrideTag(HueMaterial.ColorTag, HueMaterial.HueText(hue));
                glaze.SetFloat(HueMaterial.HueProperty, hue);
                used.Add(index);
                lastIndex = index;
            }
            catch (InvalidOperationException e)
            {
                log.Error(e);
            }
            Finish();
        }

        private int DrawUnused()
        {
            bool startOver = used.Count >= hueValues.Length;
            if (startOver) used.Clear();
            var free = new List<int>(hueValues.Length);
            for (int i = 0; i < hueValues.Length; i++)
                if (!used.Contains(i) && !(startOver && i == lastIndex && hueValues.Length > 1)) free.Add(i);
            return free[Engine.Random.Range(0, free.Count)];
        }
    }

    /// <summary>Reads the digit at position <c>i</c> of sequence <c>algIndex</c> into <c>count</c>; past the end, <c>count</c> stays.</summary>
    public sealed class YZ2_QL_FOCOL_FormsGenerator : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<YZ2_QL_FOCOL_FormsGenerator>();

        public string[] algoritms = Array.Empty<string>();
        public FsmInt algIndex = new();
        public FsmInt i = new();
        public FsmInt count = new();

        public override void OnEnter()
        {
            int seq = algIndex.Value;
            if (seq < 0 || seq >= algoritms.Length)
                log.Error(new ArgumentOutOfRangeException(nameof(algIndex), seq, $"There is no shape sequence {seq}; {algoritms.Length} are given."));
            else
            {
                string digits = algoritms[seq] ?? "";
                int at = i.Value;
                if (at >= 0 && at < digits.Length)
                {
                    if (char.IsAsciiDigit(digits[at])) count.Value = digits[at] - '0';
                    else log.Error(new FormatException($"Shape sequence {seq} holds '{digits[at]}' at {at}, not a digit."));
                }
            }
            Finish();
        }
    }
}
