/*
 * Decides what a creature does next from the messages RigBehaviourDriver delivers. ReceiveMessage
 * picks a method by message type; that method checks whether its state is set and allowed, then
 * hands it to the driver, which deactivates the old behaviour and activates the new. The current
 * state is not stored here but read from the driver, so changes made directly on the driver are
 * seen too. BodyReactionActivator listens to the same messages but starts its reaction without
 * touching the driver's current behaviour.
 */
using Engine;
using WendlePlayset.Eating;
using WendlePlayset.Looking;

namespace WendlePlayset.Rigs.Behaviours;

/// <summary>
/// A creature's brain: turns every message its driver hands down into one of five states. A state already current
/// is left running undisturbed.
/// </summary>
public class RigBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized] Component? m_IdleState;
    [Serialized] Component? m_LookState;
    [Serialized] Component? m_EatReactionState;
    [Serialized] Component? m_FaceReactionState;
    [Serialized] Component? m_SleepState;
    [Serialized] RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;

    /// <summary>
    /// A state that is unset, destroyed or no behaviour reads as null, which is how the methods
    /// below tell that the creature lacks it.
    /// </summary>
    static IRigBehaviour? AsBehaviour(Component? c) => c.Exists() ? c as IRigBehaviour : null;

    public IRigBehaviour? IdleState { get => AsBehaviour(m_IdleState); set => m_IdleState = value as Component; }
    public IRigBehaviour? LookState { get => AsBehaviour(m_LookState); set => m_LookState = value as Component; }
    public IRigBehaviour? EatReactionState { get => AsBehaviour(m_EatReactionState); set => m_EatReactionState = value as Component; }
    public IRigBehaviour? FaceReactionState { get => AsBehaviour(m_FaceReactionState); set => m_FaceReactionState = value as Component; }
    public IRigBehaviour? SleepState { get => AsBehaviour(m_SleepState); set => m_SleepState = value as Component; }

    public RigBehaviourDriver? BehaviourDriver
        => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

    public ILookBehaviour? LookBehaviour
    {
        get
        {
            // Searched for again among this object and its children once the cached one has been
            // destroyed.
            if (m_LookBehaviour is Component c && c.Exists()) return m_LookBehaviour;
            return m_LookBehaviour = GetComponentInChildren<ILookBehaviour>();
        }
    }

    public bool IsSleeping
    {
        get
        {
            var sleep = SleepState;
            // The null test matters: without it, a creature with neither a sleep state nor a
            // current behaviour would count as sleeping, null being equal to null.
            return sleep != null && ReferenceEquals(sleep, BehaviourDriver?.Behaviour);
        }
    }

    /// <summary>Sleeping counts as idle, so a sleeping creature can be woken by a face reaction.</summary>
    public bool IsIdle
    {
        get
        {
            var idle = IdleState;
            return (idle != null && ReferenceEquals(idle, BehaviourDriver?.Behaviour)) || IsSleeping;
        }
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        // Types with no case here are ignored, among them the body reaction message, which
        // BodyReactionActivator handles.
        switch (message)
        {
            case LookTargetFocusMessage focus: LookAtTarget(focus.Target); break;
            case LookTargetDefocusMessage or TimeoutMessage: Idle(); break;
            case TriggerEatReactionMessage eat: TriggerEatReaction(eat.Edible); break;
            case TriggerFaceReactionMessage face: TriggerFaceReaction(face); break;
            case TriggerSleepMessage sleep: TriggerSleep(sleep); break;
        }
    }

    /// <summary>
    /// Not forced, so asking for the current state does not restart it.
    /// </summary>
    void Switch(IRigBehaviour? state) => BehaviourDriver?.SetBehaviour(state, false);

    public void Idle()
    {
        var idle = IdleState;
        // Without an idle state the current one keeps running; passing null on would leave the
        // driver with no behaviour.
        if (idle != null) Switch(idle);
    }

    public void LookAtTarget(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        // Set before the switch, so the look state finds its new target when it is activated. If
        // it is already current, this alone redirects the gaze.
        look.Target = target;
        Switch(LookState);
    }

    public void TriggerEatReaction(IEdible? edible)
    {
        var state = EatReactionState;
        // A creature without an eat reaction goes idle, so it does not keep staring at its food.
        if (state == null) Idle();
        else Switch(state);
    }

    public void TriggerFaceReaction(TriggerFaceReactionMessage message)
    {
        var state = FaceReactionState;
        // Only an idle or sleeping creature reacts, so looking or eating is not interrupted.
        // Otherwise Success stays false, which tells the sender nothing was started.
        if (state == null || !IsIdle) return;
        Switch(state);
        message.Success = true;
    }

    public void TriggerSleep(TriggerSleepMessage message)
    {
        var sleep = SleepState;
        if (sleep == null) return;
        // Falling asleep interrupts any state, while a wake-up call acts only on a sleeping
        // creature and leaves others alone.
        if (message.IsSleep) Switch(sleep);
        else if (IsSleeping) Idle();
    }
}

/// <summary>Starts a one-shot body reaction beside whatever the creature is doing.</summary>
public class BodyReactionActivator : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized] Component? m_BodyReaction;

    public IRigBehaviour? BodyReaction
    {
        get => m_BodyReaction.Exists() ? m_BodyReaction as IRigBehaviour : null;
        set => m_BodyReaction = value as Component;
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        // Activated directly and not through the driver, so the current behaviour goes on. Nothing
        // here updates or deactivates the reaction, and each message activates it again.
        if (message is TriggerBodyReactionMessage) BodyReaction?.Activate();
    }
}
