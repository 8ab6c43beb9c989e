using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools.Follower;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>In the shipped chameleon game the round tip rides on the tongue's end through a shot: at the end of every
/// frame it stands where the end is, however far the tongue is stretched, and keeps its own size and upright turn.</summary>
public sealed class TongueTipFollowerConstraintTests : ShippedGameTest
{
    public TongueTipFollowerConstraintTests() : base("TONGUE_FOOD") { }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void TheTipBallStaysOnTheTonguesEndEveryFrameOfAShotWithoutStretchingOrTurning()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("TONGUE_FOOD");
        Assert.True(host.StepUntil(() => SceneObject.Find("Game") is { } g && g.GetComponent<FsmComponent>()!.ActiveStateName == "Play", 900) < 900,
            "the letters are out");

        var ball = SceneObject.Find("Root/TipBall")!;
        // The tongue is in (switched off) until a shot.
        var tongue = SceneObject.Find("Root/TongueRoot")!.Transform.Find("Tongue")!.SceneObject;
        var tip = tongue.Transform.Find("Tip")!;
        var follower = ball.GetComponent<FollowerConstraint>();
        Assert.NotNull(follower);
        Assert.Equal(RelationType.Child, follower!.RelationType);
        Assert.Same(tip, Assert.Single(follower.TargetInfos).Target);
        var size = ball.Transform.LocalScale;
        var mouth = Flat(tip.Position);

        // The farthest letter, so that the tongue stretches a long way.
        var letter = SceneObject.Find("Letters")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveInHierarchy)
            .OrderByDescending(o => Vector2.Distance(Flat(o.Transform.Position), mouth)).First();
        var p = Camera.Main!.WorldToScreenPoint(letter.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        Assert.True(host.StepUntil(() => tongue.ActiveSelf, 120) < 120, "the tongue goes out");

        float farthest = 0f;
        int limit = 900;
        while (tongue.ActiveSelf && limit-- > 0)
        {
            host.Step();
            Assert.True(Vector3.Distance(tip.Position, ball.Transform.Position) < 0.01f,
                $"the ball is at {ball.Transform.Position}, the tongue's end at {tip.Position}");
            Assert.Equal(size, ball.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, ball.Transform.LocalRotation);
            farthest = System.MathF.Max(farthest, Vector2.Distance(Flat(ball.Transform.Position), mouth));
        }
        Assert.True(limit > 0, "the tongue comes back in");
        Assert.True(farthest > 200f, $"the ball went out with the tongue (at most {farthest} from the mouth)");
    }
}
