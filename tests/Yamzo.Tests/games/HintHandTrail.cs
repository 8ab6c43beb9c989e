using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Yamzo.Games.Tests;

/// <summary>Where the hint hand went during one show: a game the child plays by taps must show a tap on the thing to
/// tap, not a carry from somewhere else, or a child who copies the hand drags and nothing happens.</summary>
public static class HintHandTrail
{
    /// <summary>Steps the game while the hand shows (from the first visible frame to its fade) and returns the hand's
    /// positions in the scene's plane.</summary>
    public static IReadOnlyList<Vector2> Follow(EngineTestHost host, SceneObject hand, int maxFrames = 900)
    {
        float Alpha() => hand.GetComponent<MeshRenderer>()!.Material.Color.A;
        var trail = new List<Vector2>();
        for (int f = 0; f < maxFrames; f++)
        {
            bool shown = Alpha() > 0f;
            if (shown) trail.Add(new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y));
            else if (trail.Count > 0) break;
            host.Step();
        }
        return trail;
    }

    /// <summary>How far the hand ever was from <paramref name="target"/>'s position.</summary>
    public static float FarthestFrom(IReadOnlyList<Vector2> trail, SceneObject target)
    {
        var at = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        return trail.Count == 0 ? float.PositiveInfinity : trail.Max(p => Vector2.Distance(p, at));
    }
}
