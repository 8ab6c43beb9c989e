// Authoring followers: an object copies one lead's movement since saved defaults (CopyMovement) or
// follows it as if it were the lead's child (ConnectAsChild), each channel by its own weight.
// MultipleFollower holds several saved leads and follows the one at followIndex.
using System;
using System.Numerics;
using System.Text;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools.Editor;

/// <summary>
/// Moves an object after a lead by comparing the lead's present pose with matrices saved earlier.
/// SavePositions on either follower records the defaults through FollowData.Save, and LateUpdate
/// then hands them with clamped weights to FollowMath.Follow. Defaults have to be saved after the
/// lead is assigned and before following starts, since until then they are identity matrices.
/// Results are computed from the saved pose and not from the previous frame, so movement does not
/// accumulate.
/// </summary>
public enum ConnectionType
{
    None = 0,
    CopyMovement = 1,
    ConnectAsChild = 2,
}

/// <summary>One lead with the matrices saved when the defaults were taken.</summary>
[Serializable]
public sealed class FollowData
{
    public Transform? leadTransform;
    public Matrix4x4 leadMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 myMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 leadLocalMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 myLocalMatrixDefault = Matrix4x4.Identity;

    /// <summary>
    /// Records both objects in world space for ConnectAsChild and in local space for CopyMovement;
    /// scale uses the world pair in both modes. Without a live lead the earlier matrices stay as
    /// they were.
    /// </summary>
    public void Save(Transform own)
    {
        if (!leadTransform.IsAlive()) return;
        leadMatrixDefault = leadTransform!.LocalToWorldMatrix;
        myMatrixDefault = own.LocalToWorldMatrix;
        leadLocalMatrixDefault = FollowMath.Trs(leadTransform);
        myLocalMatrixDefault = FollowMath.Trs(own);
    }
}

/// <summary>The matrix readings and the two ways of following, shared by both followers.</summary>
public static class FollowMath
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the factors apply left to right: scale, then
    /// rotation, then translation. This also puts the translation in the fourth row, where Position
    /// reads it.
    /// </summary>
    public static Matrix4x4 Trs(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    public static Vector3 Position(Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>
    /// Takes the length of each axis row, so the result is never negative and a mirrored axis loses
    /// its sign.
    /// </summary>
    public static Vector3 Scale(Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Euler angles in [0, 360) of the rotation looking along the third axis with the second as up.</summary>
    public static Vector3 Angles(Matrix4x4 m)
    {
        var q = MathUtil.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));
        var e = MathUtil.ToEuler(q);
        return new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so negative results need a full turn added:
        // -450 gives -90, then 270.
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    /// <summary>Per axis a / b, 0 where the quotient is not finite.</summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) => new(Finite(a.X / b.X), Finite(a.Y / b.Y), Finite(a.Z / b.Z));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Euler angles interpolated along the shorter way of each angle.</summary>
    public static Vector3 LerpAngles(Vector3 a, Vector3 b, float t)
    {
        // Brings a difference into -180 up to but not including 180. For 350 the floor of 530 /
        // 360 is 1, giving -10; exactly 180 becomes -180.
        static float Short(float d) => d - 360f * MathF.Floor((d + 180f) / 360f);
        return new Vector3(a.X + Short(b.X - a.X) * t, a.Y + Short(b.Y - a.Y) * t, a.Z + Short(b.Z - a.Z) * t);
    }

    public static string Log(Matrix4x4 m)
    {
        var text = new StringBuilder();
        for (int r = 0; r < 4; r++)
            text.AppendLine(FormattableString.Invariant($"{m[r, 0]}\t{m[r, 1]}\t{m[r, 2]}\t{m[r, 3]}"));
        return text.ToString();
    }

    /// <summary>
    /// Writes position, scale and rotation of own, or leaves it untouched for None or a lead that
    /// is not alive. Weight 0 keeps the saved position and rotation, 1 applies the full change, and
    /// values outside that range overshoot or reverse it.
    /// </summary>
    public static void Follow(Transform own, FollowData data, ConnectionType type, float positionWeight, float rotationWeight, float scaleWeight)
    {
        if (type == ConnectionType.None || !data.leadTransform.IsAlive()) return;
        var lead = data.leadTransform!;
        if (type == ConnectionType.CopyMovement)
        {
            var l = Trs(lead);
            // Adds the weighted local movement of the lead: own saved at 2, lead moved from 5 to
            // 8, weight 0.5 gives 2 + 3 * 0.5 = 3.5.
            own.LocalPosition = Position(data.myLocalMatrixDefault) + (Position(l) - Position(data.leadLocalMatrixDefault)) * positionWeight;
            ScaleStep(own, data, lead.LocalToWorldMatrix, scaleWeight);
            own.LocalRotation = MathUtil.Euler(Angles(data.myLocalMatrixDefault) + (Angles(l) - Angles(data.leadLocalMatrixDefault)) * rotationWeight);
            return;
        }
        var leadNow = lead.LocalToWorldMatrix;
        var a0 = Angles(data.leadMatrixDefault);
        var v = Vector3.Transform(Position(data.myMatrixDefault) - Position(data.leadMatrixDefault), MathUtil.Euler(-a0));
        // Carries the saved offset along with the lead's current matrix to get the full-weight
        // world position. With an unrotated lead of scale 1 saved at 1 and own at 3, the offset is
        // 2; a lead now at 5 gives 7, and weight 0.5 lands at 5.
        var g = Vector3.Transform(v, leadNow);
        var m = Position(data.myMatrixDefault);
        own.Position = m + positionWeight * (g - m);
        ScaleStep(own, data, leadNow, scaleWeight);
        own.Rotation = MathUtil.Euler(Angles(data.myMatrixDefault) + (Angles(leadNow) - Angles(data.leadMatrixDefault)) * rotationWeight);
    }

    /// <summary>
    /// Scales the saved world size by the lead's growth, then divides by the parent's world scale
    /// because the result is assigned locally. Size 2 with a lead grown from 1 to 1.5 gives 3;
    /// under a parent of scale 2 the full-weight result is 1.5. A zero divisor gives 0 on that
    /// axis.
    /// </summary>
    private static void ScaleStep(Transform own, FollowData data, Matrix4x4 lead, float weight)
    {
        var s = Scale(data.myMatrixDefault);
        var q = Divide(s * Scale(lead), Scale(data.leadMatrixDefault));
        var p = own.Parent is { } parent ? parent.LossyScale : Vector3.One;
        var t = Divide(q, p);
        own.LocalScale = s + (t - s) * weight;
    }
}

public sealed class Follower : Behaviour
{
    public Transform? leadTransform;
    public Matrix4x4 leadMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 myMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 leadLocalMatrixDefault = Matrix4x4.Identity;
    public Matrix4x4 myLocalMatrixDefault = Matrix4x4.Identity;
    public ConnectionType connectionType = ConnectionType.None;
    public float positionFollowWeight;
    public float rotationFollowWeight;
    public float scaleFollowWeight = 1f;

    /// <summary>
    /// Working copy for the shared math; the public fields are the source and are copied in before
    /// each Follow.
    /// </summary>
    private readonly FollowData data = new();

    public void SavePositions()
    {
        data.leadTransform = leadTransform;
        data.Save(Transform);
        (leadMatrixDefault, myMatrixDefault, leadLocalMatrixDefault, myLocalMatrixDefault) =
            (data.leadMatrixDefault, data.myMatrixDefault, data.leadLocalMatrixDefault, data.myLocalMatrixDefault);
    }

    protected override void LateUpdate()
    {
        // Refreshed every time, so a lead or matrix changed in the public fields takes effect at
        // the next LateUpdate.
        data.leadTransform = leadTransform;
        (data.leadMatrixDefault, data.myMatrixDefault, data.leadLocalMatrixDefault, data.myLocalMatrixDefault) =
            (leadMatrixDefault, myMatrixDefault, leadLocalMatrixDefault, myLocalMatrixDefault);
        FollowMath.Follow(Transform, data, connectionType, Clamp(positionFollowWeight), Clamp(rotationFollowWeight), Clamp(scaleFollowWeight));
    }

    /// <summary>The weights' range, -5 to 5.</summary>
    internal static float Clamp(float weight) => Math.Clamp(weight, -5f, 5f);
}

public sealed class MultipleFollower : Behaviour
{
    public ConnectionType connectionType = ConnectionType.None;
    public float positionFollowWeight;
    public float rotationFollowWeight;
    public float scaleFollowWeight = 1f;
    public int followIndex;
    public FollowData[] followData = Array.Empty<FollowData>();

    /// <summary>
    /// Saves one entry against the current pose of this object, so entries saved at different
    /// moments hold different own defaults. An index out of range or an empty entry is ignored.
    /// </summary>
    public void SavePositions(int index)
    {
        if (index >= 0 && index < followData.Length) followData[index]?.Save(Transform);
    }

    protected override void LateUpdate()
    {
        // A bad index or a null entry leaves the object where it is. Changing followIndex switches
        // to the other entry's lead and defaults at once, without blending.
        if (followIndex < 0 || followIndex >= followData.Length || followData[followIndex] is not { } data) return;
        FollowMath.Follow(Transform, data, connectionType, Follower.Clamp(positionFollowWeight), Follower.Clamp(rotationFollowWeight),
            Follower.Clamp(scaleFollowWeight));
    }
}
