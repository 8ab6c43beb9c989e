// The ends of a pipe and their links, for the authoring side (nothing in a running game calls
// these): end positions, one- and two-sided links, the nearest side of another pipe, resetting an
// end to its bone's rest pose and slaving a fixed end to a free partner.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public abstract partial class PipeSegment
{
    public Vector3 GetEndPosition(int id, bool toGlobal)
    {
        Vector3 p;
        if (isBallon)
        {
            if (drops_data.Length == 0) throw new InvalidOperationException($"Pipe '{Name}': a balloon without drop points has no ends.");
            var d = id == 0 ? drops_data[0] : drops_data[^1];
            // The z is the drop's radius and must not count as a position. Once built, a balloon's
            // end may be the mouth of the tube it is joined to.
            p = new Vector3(d.X, d.Y, 0f);
        }
        else
        {
            var end = GetEnd(id);
            if (end is null || !end.tfm.IsAlive())
            {
                if (!ToleratesMissingEnds) throw new InvalidOperationException($"Pipe '{Name}': end {id} has no transform.");
                p = Vector3.Zero;
            }
            else p = end.tfm!.LocalPosition;
        }
        // For a tube, p is the end's position relative to its parent, so this holds when the end
        // hangs directly under the pipe.
        return toGlobal ? Transform.TransformPoint(p) : p;
    }

    /// <summary>
    /// Writes this pipe's side of a link only; a dead or null pipe clears it.
    /// </summary>
    private void Connect(int id, PipeSegment? pipe, int side, bool disconnect_prev)
    {
        if (!pipe.IsAlive()) { pipe = null; side = -1; }
        var end = GetEnd(id);
        if (end is null || (end.pipe == pipe && end.side == side)) return;
        // The former partner is cleared first, while its pipe and side are still known. Passing
        // false stops that call from coming back here.
        if (disconnect_prev && end.pipe.IsAlive()) end.pipe!.Connect(end.side, null, -1, false);
        end.pipe = pipe;
        end.side = side;
    }

    /// <summary>A two-sided link of end <paramref name="id"/> to end <paramref name="side"/> of <paramref name="pipe"/>.</summary>
    public void Connect(int id, PipeSegment pipe, int side)
    {
        if (!pipe.IsAlive()) throw new ArgumentNullException(nameof(pipe), $"Pipe '{Name}': Connect needs the other pipe.");
        // Each call also frees the former partner of the end it writes: with A1 linked to B0,
        // linking A1 to C0 clears B0, then C0's old partner.
        Connect(id, pipe, side, true);
        pipe.Connect(side, this, id, true);
    }

    private int NearestSide(PipeEnd src, PipeSegment dst_pipe, int dst_side)
    {
        // A given side wins; any other value picks the side nearer in world space, and side 1 on a
        // tie.
        if (dst_side is 0 or 1) return dst_side;
        var from = GetEndPosition(src.id, true);
        return Vector3.Distance(from, dst_pipe.GetEndPosition(0, true)) < Vector3.Distance(from, dst_pipe.GetEndPosition(1, true)) ? 0 : 1;
    }

    /// <summary>
    /// Returns the side linked to, or -1 for a disconnection or no change. The two flags choose
    /// which records are written; with both false it only logs and reports the side.
    /// </summary>
    public int Connect(PipeEnd src, PipeSegment? dst_pipe, int dst_side, bool apply_src, bool apply_dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (!dst_pipe.IsAlive()) { dst_pipe = null; dst_side = -1; }
        if (src.pipe == dst_pipe && src.side == dst_side) return -1;
        int side = -1;
        if (dst_pipe is not null)
        {
            side = NearestSide(src, dst_pipe, dst_side);
            LogConnection("Connected: " + Name + "[" + src.id + "] to " + dst_pipe.Name + "[" + side + "]");
            // Runs before the source end is rewritten, because it compares with the old src.pipe.
            // When the end only moves to another side of the same pipe, the former partner of the
            // new side is not cleared.
            if (apply_dst) dst_pipe.Connect(side, this, src.id, src.pipe != dst_pipe);
        }
        else if (src.pipe.IsAlive())
        {
            LogConnection("Disconnected: " + Name + "[" + src.id + "] from " + src.pipe!.Name + "[" + src.side + "]");
            if (apply_dst) src.pipe.Connect(src.side, null, -1, false);
        }
        if (apply_src) Connect(src.id, dst_pipe, side, true);
        return side;
    }

    /// <summary>
    /// Links whichever end of this pipe is closer to its target side, end 1 on a tie, and returns
    /// that end's id, or -1 if nothing changed.
    /// </summary>
    public int Connect(PipeSegment? dst_pipe, int dst_side)
    {
        if (!dst_pipe.IsAlive() || end0 is null || end1 is null) return -1;
        int side0 = NearestSide(end0, dst_pipe!, dst_side), side1 = NearestSide(end1, dst_pipe!, dst_side);
        float d0 = Vector3.Distance(GetEndPosition(0, true), dst_pipe!.GetEndPosition(side0, true));
        float d1 = Vector3.Distance(GetEndPosition(1, true), dst_pipe.GetEndPosition(side1, true));
        var (end, side) = d0 < d1 ? (end0, side0) : (end1, side1);
        if (end.pipe == dst_pipe && end.side == side) return -1;
        Connect(end.id, dst_pipe, side);
        return end.id;
    }

    public void DisconnectAll()
    {
        Connect(0, null, -1, true);
        Connect(1, null, -1, true);
    }

    /// <summary>A tube end's transform back in the rest pose of the mesh's first (0) or last (1) bone.</summary>
    public void ResetEndTransform(int id)
    {
        if (isBallon) return;
        var end = GetEnd(id);
        var skin = GetComponent<SkinnedMeshRenderer>();
        if (end is null || !end.tfm.IsAlive() || !skin.IsAlive() || !skin!.SharedMesh.IsAlive()) return;
        var poses = skin.SharedMesh!.BindPoses;
        if (poses.Length == 0) return;
        // A bind pose takes mesh space into bone space, so its inverse is the bone's rest
        // transform. A matrix that cannot be inverted leaves the end as it is.
        if (!Matrix4x4.Invert(poses[id == 0 ? 0 : poses.Length - 1], out var rest)) return;
        end.tfm!.LocalPosition = rest.ExtractPosition();
        end.tfm.LocalRotation = rest.ExtractRotation();
        end.tfm.LocalScale = rest.ExtractScale();
    }

    /// <summary>Slaves both fixed ends to their free partners (the authoring tool calls it after moving pipes).</summary>
    public void UpdateEnds()
    {
        UpdateEnd(end0);
        UpdateEnd(end1);
    }

    private void UpdateEnd(PipeEnd? endI)
    {
        // Only a fixed end linked to a tube follows, and only when its partner is free, so two
        // ends never drive each other.
        if (endI is null || !endI.tfm.IsAlive() || endI.free || !endI.pipe.IsAlive() || endI.pipe!.isBallon) return;
        var partner = endI.GetEnd();
        if (partner is null || !partner.free || !partner.tfm.IsAlive()) return;
        var p = Transform.InverseTransformPoint(partner.tfm!.Position);
        // Together with the sign below, ends of unlike number (0 to 1) share the partner's up
        // direction, while like ends (0 to 0) take the opposite one, since those pipes run against
        // each other.
        var u = Transform.InverseTransformDirection(partner.tfm.Up * (endI.side != 0 ? 1f : -1f));
        float a = endI.id == 1 ? -1f : 1f;
        var t = endI.tfm!;
        // Position, rotation and scale are written only when they differ noticeably, so repeated
        // calls leave a settled end untouched.
        if (Vector3.DistanceSquared(t.LocalPosition, p) >= 1e-10f) t.LocalPosition = p;
        var rotation = MathUtil.LookRotation(Vector3.UnitZ, a * u);
        if (Quaternion.Dot(t.LocalRotation, rotation) <= 0.999999f) t.LocalRotation = rotation;
        // Only the width is matched: a partner 3 wide and an own dropSize of 2 give an x scale of
        // 1.5. The dropSize must not be zero.
        var scale = new Vector3(CalcOtherDropSize(partner) / endI.dropSize, t.LocalScale.Y, t.LocalScale.Z);
        if (Vector3.DistanceSquared(t.LocalScale, scale) >= 1e-10f) t.LocalScale = scale;
    }

    /// <summary>The width of another pipe's end in this pipe's local units.</summary>
    private float CalcOtherDropSize(PipeEnd dst_end)
    {
        var t = dst_end.tfm!;
        // Two points half a width to each side go through world space, so both pipes' scales
        // count: width 1 at scale 3, seen from a pipe at scale 2, is 1.5.
        var a = Transform.InverseTransformPoint(t.TransformPoint(new Vector3(-dst_end.dropSize / 2f, 0f, 0f)));
        var b = Transform.InverseTransformPoint(t.TransformPoint(new Vector3(dst_end.dropSize / 2f, 0f, 0f)));
        return Vector3.Distance(a, b);
    }
}
