// Hue colouring and tags: a hue copied from one object to another and named by its colour code, the
// tagged objects under an object given the hue shader and a fixed or random hue (remembered for later
// entries when asked), and a shape code turned into the shape's full name. Each acts on entry and
// finishes its state.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Hues
{
    /// <summary>The hue property and colour tag the hue-shifted pictures share.</summary>
    public static class HueMaterial
    {
        public const string HueProperty = "_H";
        public const string ColorTag = "color";
        public const string HueShader = "TikoUber/RGB+A/TC/Color: HSV";

        /// <summary>The colour code of each hue, keyed by the hue written as <see cref="HueText"/> writes it.</summary>
        public static readonly IReadOnlyDictionary<string, string> ColourCodes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["0"] = "YEL",
            ["0.2"] = "GRE",
            ["0.5"] = "BLU",
            ["0.65"] = "VIO",
            ["0.85"] = "RED",
            ["0.95"] = "ORA",
        };

        /// <summary>The hue as the colour tag holds it: two decimals at most, no trailing zeros, a point.</summary>
        public static string HueText(float hue) => hue.ToString("0.##", CultureInfo.InvariantCulture);

        /// <summary>The material of the object's mesh renderer; an error naming the object when it has none.</summary>
        public static Material MeshMaterial(SceneObject? obj, string what)
        {
            if (!obj.IsAlive()) throw new InvalidOperationException(what + " is missing.");
            var renderer = obj!.GetComponent<MeshRenderer>();
            if (!renderer.IsAlive()) throw new InvalidOperationException($"{what} '{obj.Name}' has no mesh renderer.");
            return renderer!.Material;
        }
    }

    /// <summary>Copies the hue of one object to another and tags the second with the hue's colour code.</summary>
    public sealed class QL_FOCOL_GetSetHSV : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<QL_FOCOL_GetSetHSV>();

        public FsmSceneObject from = new();
        public FsmSceneObject to = new();

        public override void OnEnter()
        {
            try
            {
                var source = HueMaterial.MeshMaterial(from.Value, "The object to take the hue from");
                var target = HueMaterial.MeshMaterial(to.Value, "The object to colour");
                float hue = source.GetFloat(HueMaterial.HueProperty);
                target.SetFloat(HueMaterial.HueProperty, hue);
                target.SetOverrideTag(HueMaterial.ColorTag, HueMaterial.HueText(hue));
                if (HueMaterial.ColourCodes.TryGetValue(target.GetTag(HueMaterial.ColorTag, false), out var code))
                    to.Value!.Tag = code;
            }
            catch (InvalidOperationException e)
            {
                log.Error(e);
            }
            Finish();
        }
    }

    /// <summary>Gives the mesh-drawn objects of one tag under an object the hue shader and a hue, fixed or drawn per object.</summary>
    public sealed class QA_PUS_HSVFromArray : FsmStateAction
    {
        public const string Untagged = "Untagged";

        private readonly ILog log = LogFactory.CreateFor<QA_PUS_HSVFromArray>();

        public FsmOwnerDefault ownerObject = new();
        public FsmBool oneFillArray = new();
        public FsmBool randomHSV = new();
        public FsmFloat minHSV = new();
        public FsmFloat maxHSV = new();
        public FsmFloat H = new();
        public FsmString tag = new();
        public FsmArray objectWithTexture = new() { ElementKind = VariableKind.SceneObject };

        private bool _flag;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            oneFillArray = new FsmBool();
            randomHSV = new FsmBool();
            minHSV = new FsmFloat();
            maxHSV = new FsmFloat { Value = 1f };
            H = new FsmFloat();
            tag = new FsmString();
            objectWithTexture = new FsmArray { ElementKind = VariableKind.SceneObject };
        }

        public override void OnEnter()
        {
            try { Colour(); }
            catch (InvalidOperationException e) { log.Error(e, "QA_PUS_HSVFromArray: " + e.Message); }
            Finish();
        }

        private void Colour()
        {
            if (string.IsNullOrEmpty(tag.Value)) tag.Value = Untagged;
            if (_flag)
            {
                foreach (var o in objectWithTexture.Values)
                    if (o is SceneObject so) SetHSV(so);
                return;
            }
            var owner = GetOwnerDefaultTarget(ownerObject);
            if (!owner.IsAlive()) throw new InvalidOperationException("The object to search for tagged objects is missing.");
            objectWithTexture.Clear();
            Visit(owner!);
        }

        // The object itself, then its active descendants, each child's subtree before the next child.
        private void Visit(SceneObject obj)
        {
            if (obj.GetComponent<MeshRenderer>().IsAlive() && obj.Tag == tag.Value)
            {
                objectWithTexture.Add(obj);
                SetHSV(obj);
            }
            _flag = oneFillArray.Value;
            foreach (var child in obj.Transform.Children)
                if (child.SceneObject.ActiveSelf) Visit(child.SceneObject);
        }

        /// <summary>Colours one object: a new hue first when drawn at random, then the hue shader and its "_H".</summary>
        public void SetHSV(SceneObject obj)
        {
            if (randomHSV.Value) H.Value = Engine.Random.Range(minHSV.Value, maxHSV.Value);
            var renderer = obj.GetComponent<MeshRenderer>();
            if (!renderer.IsAlive()) throw new InvalidOperationException($"'{obj.Name}' has no mesh renderer to colour.");
            var material = renderer!.Material;
            material.Shader = Shader.Find(HueMaterial.HueShader);
            if (material.Shader.Name.Contains("HSV", StringComparison.Ordinal)) material.SetFloat(HueMaterial.HueProperty, H.Value);
        }
    }

    /// <summary>Turns a three-letter shape code into the shape's full name; other values stay.</summary>
    public sealed class QL_VOD_TagConvertor : FsmStateAction
    {
        public static readonly IReadOnlyDictionary<string, string> ShapeNames = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["SQU"] = "KVADRAT",
            ["SEM"] = "MESYAC",
            ["OVA"] = "OVAL",
            ["DIA"] = "ROMB",
            ["CIR"] = "KRUG",
            ["HEX"] = "HEXAGON",
            ["REC"] = "PRYAMOUG",
            ["HEA"] = "SERDCE",
            ["TRA"] = "TRAPEZE",
            ["TRI"] = "TREUG",
            ["PEN"] = "DIAMOND",
        };

        public FsmString tag = new();

        public override void OnEnter()
        {
            if (tag.Value is { } code && ShapeNames.TryGetValue(code, out var name)) tag.Value = name;
            Finish();
        }
    }
}
