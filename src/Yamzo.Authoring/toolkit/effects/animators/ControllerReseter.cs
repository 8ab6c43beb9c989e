// Resets a controller object's local pose from an animation event's text: "Name:p=x,y,z;r=x,y,z,w;s=x,y,z;"
// (any of the three parts, numbers in the invariant culture). A text for another name, or one with a
// part short of numbers or a number that does not read, applies nothing.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class ControllerReseter : Behaviour
{
    public const string EventName = "ResetController";

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>Applies the text to the parent of this object.</summary>
    public void ResetController(string parameters) => ResetController(parameters, Transform.Parent);

    public static void ResetController(string parameters, Transform? controller)
    {
        if (!ParseParameters(parameters, controller, out bool applyPosition, out bool applyRotation, out bool applyScale,
                out var position, out var rotation, out var scale))
            return;
        if (applyPosition) controller!.LocalPosition = position;
        if (applyRotation) controller!.LocalRotation = rotation;
        if (applyScale) controller!.LocalScale = scale;
    }

    /// <summary>Reads the text for <paramref name="controller"/>; false (and nothing to apply) when it is not for it or is malformed.</summary>
    public static bool ParseParameters(string? parameters, Transform? controller, out bool applyPosition, out bool applyRotation,
        out bool applyScale, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        applyPosition = applyRotation = applyScale = false;
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        if (!controller.IsAlive() || parameters is null) return false;
        var prefix = controller!.SceneObject.Name + ":";
        if (!parameters.StartsWith(prefix, StringComparison.Ordinal)) return false;

        var p = position;
        var r = rotation;
        var s = scale;
        bool ap = false, ar = false, @as = false;
        foreach (var part in parameters[prefix.Length..].Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) continue;
            var key = part[..eq].Trim();
            var numbers = part[(eq + 1)..].Split(',');
            switch (key)
            {
                case "p":
                    if (!Read(numbers, 3, out var pv)) return false;
                    p = new Vector3(pv[0], pv[1], pv[2]);
                    ap = true;
                    break;
                case "r":
                    if (!Read(numbers, 4, out var rv)) return false;
                    r = new Quaternion(rv[0], rv[1], rv[2], rv[3]);
                    ar = true;
                    break;
                case "s":
                    if (!Read(numbers, 3, out var sv)) return false;
                    s = new Vector3(sv[0], sv[1], sv[2]);
                    @as = true;
                    break;
            }
        }
        (applyPosition, applyRotation, applyScale, position, rotation, scale) = (ap, ar, @as, p, r, s);
        return true;
    }

    private static bool Read(string[] texts, int count, out float[] values)
    {
        values = new float[count];
        if (texts.Length < count) return false;
        for (int i = 0; i < count; i++)
            if (!float.TryParse(texts[i].Trim(), NumberStyles.Float, Culture, out values[i])) return false;
        return true;
    }

    /// <summary>The text of the controller's current local pose, for authoring tools.</summary>
    public static string MakeParameters(Transform controller, bool applyPosition, bool applyRotation, bool applyScale)
    {
        var text = new StringBuilder(controller.SceneObject.Name).Append(':');
        var p = controller.LocalPosition;
        var r = controller.LocalRotation;
        var s = controller.LocalScale;
        if (applyPosition) text.AppendFormat(Culture, "p={0},{1},{2};", p.X, p.Y, p.Z);
        if (applyRotation) text.AppendFormat(Culture, "r={0},{1},{2},{3};", r.X, r.Y, r.Z, r.W);
        if (applyScale) text.AppendFormat(Culture, "s={0},{1},{2};", s.X, s.Y, s.Z);
        return text.ToString();
    }

    /// <summary>The first event at time 0 that resets <paramref name="controller"/>, for authoring tools.</summary>
    public static AnimationEvent? FindResetEvent(IEnumerable<AnimationEvent> events, Transform controller)
    {
        var prefix = controller.SceneObject.Name + ":";
        foreach (var e in events)
            if (e.Time == 0f && e.FunctionName == EventName && e.StringParameter.StartsWith(prefix, StringComparison.Ordinal)) return e;
        return null;
    }
}
