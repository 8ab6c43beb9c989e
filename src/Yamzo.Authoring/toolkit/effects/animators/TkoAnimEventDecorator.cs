// Turns two animation events into message-bus messages: ReplaceTexture sends "AE_ReplaceTexture"
// (the event's integer and the object, under the animation, named by its text) and TransparentEffect
// sends "AE_TransparentEffect" with the event itself.
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class TkoAnimEventDecorator : Behaviour
{
    public const string TransparentEffectMessage = "AE_TransparentEffect";

    private static readonly ILog Log = LogFactory.CreateFor<TkoAnimEventDecorator>();

    public bool isTrace;

    private ClipAnimation? cachedAnimation;

    protected override void Awake() => cachedAnimation = GetComponent<ClipAnimation>();

    public void ReplaceTexture(AnimationEvent animationEvent)
    {
        var root = cachedAnimation.IsAlive() ? cachedAnimation!.Transform : Transform;
        var found = root.FindRecursive(animationEvent.StringParameter, true);
        if (found is null) return;
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, animationEvent.IntParameter, found.SceneObject);
    }

    public void TransparentEffect(AnimationEvent animationEvent)
    {
        if (isTrace)
            Log.Debug("AE_TransparentEffect: object: {0}, alpha: {1}, frame count: {2}",
                animationEvent.StringParameter, animationEvent.FloatParameter, animationEvent.IntParameter);
        MessageBus.Publish(TransparentEffectMessage, animationEvent);
    }
}
