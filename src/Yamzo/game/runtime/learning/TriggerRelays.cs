// Contacts turned into state-machine events: a waiter that a state sets up and takes down (one kind
// of contact, other objects of one tag), and a relay that passes every trigger entry to a machine.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

/// <summary>While its state is active, the waiter on the owner (or given object) sends the event on each matching contact.</summary>
public sealed class QJ_TriggerEvent : FsmStateAction
{
    /// <summary>
    /// Each value stands for one engine callback of QJ_TriggerEventComponent, which hands its own
    /// kind to Contact for comparison.
    /// </summary>
    public enum ReactionType
    {
        CollisionEnter = 0,
        CollisionEnter2D = 1,
        TrigerEnter = 2,
        TrigerEnter2D = 3,
    }

    public FsmOwnerDefault gameObject = new();
    public ReactionType reactionType;
    public FsmString collideTag = new();
    public FsmEvent? sendEvent;

    private QJ_TriggerEventComponent? waiter;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        reactionType = ReactionType.CollisionEnter;
        collideTag = new FsmString();
        sendEvent = null;
    }

    public override void OnEnter()
    {
        var target = GetOwnerDefaultTarget(gameObject);
        // The waiter must already sit on the target, since none is added here; without it the
        // state runs but sends nothing.
        waiter = target.IsAlive() ? target!.GetComponent<QJ_TriggerEventComponent>() : null;
        if (waiter.IsAlive()) waiter!.WaitForCollision(Fsm, sendEvent, reactionType, collideTag.Value);
    }

    public override void OnExit()
    {
        // The waiter component outlives the state, so it has to be told to stop or it would go on
        // sending the event after the state was left.
        if (waiter.IsAlive()) waiter!.StopWaiting();
        waiter = null;
    }
}

/// <summary>
/// Holds one request at a time: a second WaitForCollision replaces the first, and one StopWaiting
/// ends whichever is current.
/// </summary>
public sealed class QJ_TriggerEventComponent : Behaviour
{
    public QJ_TriggerEvent.ReactionType reactionType;
    public string collideTag = "";
    public FsmEvent? sendEvent;
    public Fsm? fsm;
    public bool isWaiting;

    public void WaitForCollision(Fsm fsm, FsmEvent? sendEvent, QJ_TriggerEvent.ReactionType reactionType, string collideTag)
    {
        this.fsm = fsm;
        this.sendEvent = sendEvent;
        this.reactionType = reactionType;
        this.collideTag = collideTag;
        // This flag alone arms the waiter. StopWaiting lowers it and leaves the other fields at
        // their last values, which Contact then ignores.
        isWaiting = true;
    }

    public void StopWaiting() => isWaiting = false;

    private void OnCollisionEnter(Collision collision) => Contact(QJ_TriggerEvent.ReactionType.CollisionEnter, collision.Collider);

    private void OnCollisionEnter2D(Collision2D collision) => Contact(QJ_TriggerEvent.ReactionType.CollisionEnter2D, collision.Collider);

    private void OnTriggerEnter(Collider other) => Contact(QJ_TriggerEvent.ReactionType.TrigerEnter, other);

    private void OnTriggerEnter2D(Collider2D other) => Contact(QJ_TriggerEvent.ReactionType.TrigerEnter2D, other);

    /// <summary>
    /// All four callbacks end here, and only the requested kind passes: a waiter set to TrigerEnter
    /// ignores 2D triggers and both sorts of collision. The tag must match exactly, including case,
    /// and the waiter stays armed after sending, so further contacts send again.
    /// </summary>
    private void Contact(QJ_TriggerEvent.ReactionType kind, Component? other)
    {
        if (!isWaiting || kind != reactionType || !other.IsAlive() || fsm is null) return;
        if (other!.SceneObject.Tag == collideTag) fsm.Event(sendEvent);
    }
}

public sealed class QG_OnTrigger : Behaviour
{
    public string eventToFsm = "";
    public SceneObject? gamaObjectFsm;

    protected override void Start()
    {
        if (!gamaObjectFsm.IsAlive()) gamaObjectFsm = SceneObject;
    }

    private void OnTriggerEnter(Collider other) => Relay();

    private void OnTriggerEnter2D(Collider2D other) => Relay();

    private void Relay()
    {
        // Checked again on each contact because the chosen object may have been destroyed since
        // Start; this object then takes its place.
        var target = gamaObjectFsm.IsAlive() ? gamaObjectFsm! : SceneObject;
        var machine = target.GetComponent<FsmComponent>();
        // There is no filter by tag or kind here, and a target without a machine simply drops the
        // contact.
        if (machine.IsAlive()) machine!.SendEvent(eventToFsm);
    }
}
