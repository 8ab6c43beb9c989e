// Restyles a distance-field text: its text (with a case), vertex colour, size and auto-size, and
// unless only the text is asked for, the face, outline, underlay, bevel and lighting values and
// keywords of its own material instance. A parameter the machine does not give (still marked
// none) is left alone.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

/// <summary>
/// Restyles the text once, on entering the state: OnEnter finds the text component on the target,
/// ApplyText writes that component's own properties, ApplyMaterial writes the shader values, and a
/// forced mesh update closes the work. Nothing is kept between entries, so a parameter changed
/// later shows only when the state is entered again. The none mark guards the values one by one,
/// but the shader keywords are written as one whole set in which none reads as off.
/// </summary>
public class QC_DistanceTextControls : FsmStateAction
{
    public enum fontRegisters
    {
        CurrentCase = 0,
        UpperCase = 1,
        LowerCase = 2,
    }

    public FsmOwnerDefault TextObject = new();
    public FsmString Text = Skipped<FsmString>();
    public FsmBool setOnlyText = Skipped<FsmBool>();
    /// <summary>
    /// Used only when Text is given. A value that is not a fontRegisters counts as CurrentCase, so
    /// no none mark is needed here.
    /// </summary>
    public FsmEnum FontRegister = new(typeof(fontRegisters));
    public FsmColor ColorVertex = Skipped<FsmColor>();
    public FsmFloat FontSize = Skipped<FsmFloat>();
    public FsmBool AutoSize = Skipped<FsmBool>();
    public FsmColor FaceColor = Skipped<FsmColor>();
    public FsmFloat FaceDilate = Skipped<FsmFloat>();
    public FsmBool OutlineEnabled = Skipped<FsmBool>();
    public FsmColor OutlineColor = Skipped<FsmColor>();
    public FsmFloat OutlineThickness = Skipped<FsmFloat>();
    public FsmBool UnderlayEnabled = Skipped<FsmBool>();
    public FsmColor UnderlayColor = Skipped<FsmColor>();
    public FsmFloat OffsetX = Skipped<FsmFloat>();
    public FsmFloat OffsetY = Skipped<FsmFloat>();
    public FsmFloat UnderlayDilate = Skipped<FsmFloat>();
    public FsmFloat UnderlaySoftness = Skipped<FsmFloat>();
    public FsmBool UseSurface = Skipped<FsmBool>();
    public FsmObject FaceTexture = Skipped<FsmObject>();
    public FsmVector2 Tiling = Skipped<FsmVector2>();
    public FsmVector2 Offset = Skipped<FsmVector2>();
    public FsmBool UseBevel = Skipped<FsmBool>();
    public FsmFloat Bevel = Skipped<FsmFloat>();
    public FsmFloat BevelOffset = Skipped<FsmFloat>();
    public FsmFloat BevelWidth = Skipped<FsmFloat>();
    public FsmFloat BevelClamp = Skipped<FsmFloat>();
    public FsmFloat BevelRoundness = Skipped<FsmFloat>();
    public FsmFloat LightAngle = Skipped<FsmFloat>();
    public FsmColor SpecularColor = Skipped<FsmColor>();
    public FsmFloat SpecularPower = Skipped<FsmFloat>();
    public FsmFloat Reflectivity = Skipped<FsmFloat>();
    public FsmFloat Diffuse = Skipped<FsmFloat>();
    public FsmFloat Ambient = Skipped<FsmFloat>();
    public FsmTexture BumpMap = Skipped<FsmTexture>();
    public FsmFloat BumpOutline = Skipped<FsmFloat>();
    public FsmFloat BumpFace = Skipped<FsmFloat>();
    public FsmColor ReflectFaceColor = Skipped<FsmColor>();
    public FsmColor ReflectOutlineColor = Skipped<FsmColor>();
    public FsmTexture Cube = Skipped<FsmTexture>();
    public FsmVector3 EnvMatrixRotation = Skipped<FsmVector3>();

    /// <summary>
    /// Starts a parameter as none, so that one the machine never fills can be told from one it
    /// fills with 0, false or black.
    /// </summary>
    private static T Skipped<T>() where T : NamedVariable, new() => new() { IsNone = true };

    public override void OnEnter()
    {
        var obj = GetOwnerDefaultTarget(TextObject);
        var text = obj.IsAlive() ? obj!.GetComponent<TextMesh>() : null;
        if (!text.IsAlive())
        {
            Finish();
            return;
        }
        ApplyText(text!);
        // setOnlyText holds back the material alone: vertex colour, size and auto-size have been
        // applied by now either way. None counts as false.
        if (setOnlyText.IsNone || !setOnlyText.Value) ApplyMaterial(text!.Material);
        // Lays the text out at once, after all the changes, so that what runs after Finish can
        // measure the new mesh.
        text!.ForceMeshUpdate();
        Finish();
    }

    private void ApplyText(TextMesh text)
    {
        // An empty string counts as not given, so this action cannot blank a text. With no Text
        // the case is not applied to the words already shown.
        if (!Text.IsNone && !string.IsNullOrEmpty(Text.Value))
        {
            var register = FontRegister.Value is fontRegisters r ? r : fontRegisters.CurrentCase;
            // Case follows the current culture, so the result can differ by device language: "i"
            // in upper case is "I" under English but "İ" under Turkish.
            text.Text = register switch
            {
                fontRegisters.UpperCase => Text.Value.ToUpper(CultureInfo.CurrentCulture),
                fontRegisters.LowerCase => Text.Value.ToLower(CultureInfo.CurrentCulture),
                _ => Text.Value,
            };
        }
        if (!ColorVertex.IsNone) text.Color = ColorVertex.Value;
        if (!FontSize.IsNone) text.FontSize = FontSize.Value;
        if (!AutoSize.IsNone) text.AutoSize = AutoSize.Value;
    }

    private void ApplyMaterial(Material m)
    {
        // UseSurface gates all three face texture values: unless it is given and true, a texture,
        // tiling or offset that was filled in is ignored. The type test also skips a null or a
        // texture of another kind.
        if (!UseSurface.IsNone && UseSurface.Value)
        {
            if (FaceTexture.Value is Texture2D face) m.SetTexture("_FaceTex", face);
            if (!Tiling.IsNone) m.SetTextureScale("_FaceTex", Tiling.Value);
            if (!Offset.IsNone) m.SetTextureOffset("_FaceTex", Offset.Value);
        }
        // The trip through Color32 leaves 8 bits a channel, so the face colour is coarser than the
        // other colours, which are passed as they are.
        if (!FaceColor.IsNone) m.SetColor("_FaceColor", (Color)(Color32)FaceColor.Value);
        Set(m, "_FaceDilate", FaceDilate);
        // Runs even when all three flags are none, and then clears the keywords. A material that
        // must keep its outline needs OutlineEnabled given as true at each restyle, even if only
        // its face colour is to change.
        SetKeywords(m);
        Set(m, "_OutlineColor", OutlineColor);
        Set(m, "_OutlineWidth", OutlineThickness);
        Set(m, "_UnderlayColor", UnderlayColor);
        Set(m, "_UnderlayOffsetX", OffsetX);
        Set(m, "_UnderlayOffsetY", OffsetY);
        Set(m, "_UnderlayDilate", UnderlayDilate);
        Set(m, "_UnderlaySoftness", UnderlaySoftness);
        Set(m, "_Bevel", Bevel);
        Set(m, "_BevelOffset", BevelOffset);
        Set(m, "_BevelWidth", BevelWidth);
        Set(m, "_BevelClamp", BevelClamp);
        Set(m, "_BevelRoundness", BevelRoundness);
        Set(m, "_LightAngle", LightAngle);
        Set(m, "_SpecularColor", SpecularColor);
        Set(m, "_SpecularPower", SpecularPower);
        Set(m, "_Reflectivity", Reflectivity);
        Set(m, "_Diffuse", Diffuse);
        Set(m, "_Ambient", Ambient);
        // Only the none mark is tested, so a given parameter that holds null passes null on to the
        // material, unlike the face texture above.
        if (!BumpMap.IsNone) m.SetTexture("_BumpMap", BumpMap.Value);
        Set(m, "_BumpOutline", BumpOutline);
        Set(m, "_BumpFace", BumpFace);
        Set(m, "_ReflectFaceColor", ReflectFaceColor);
        Set(m, "_ReflectOutlineColor", ReflectOutlineColor);
        if (!Cube.IsNone) m.SetTexture("_Cube", Cube.Value);
        if (!EnvMatrixRotation.IsNone) m.SetVector("_EnvMatrixRotation", new Vector4(EnvMatrixRotation.Value, 0f));
    }

    /// <summary>Exactly the keywords whose flags are set; every other keyword is switched off.</summary>
    private void SetKeywords(Material m)
    {
        var on = new List<string>(3);
        if (!OutlineEnabled.IsNone && OutlineEnabled.Value) on.Add("OUTLINE_ON");
        if (!UnderlayEnabled.IsNone && UnderlayEnabled.Value) on.Add("UNDERLAY_ON");
        if (!UseBevel.IsNone && UseBevel.Value) on.Add("BEVEL_ON");
        m.ShaderKeywords = on.ToArray();
    }

    /// <summary>
    /// The overload is picked by the field's declared type; a parameter of a third type needs its
    /// own overload or an explicit test, as the textures and the rotation have.
    /// </summary>
    private static void Set(Material m, string name, FsmFloat v)
    {
        if (!v.IsNone) m.SetFloat(name, v.Value);
    }

    private static void Set(Material m, string name, FsmColor v)
    {
        if (!v.IsNone) m.SetColor(name, v.Value);
    }
}
