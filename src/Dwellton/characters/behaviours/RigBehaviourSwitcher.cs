/*
 * Chooses which behaviour a character's driver should run, one message at a time. The driver hands
 * each message to ReceiveMessage, which offers it first to the running behaviour, then to the
 * listed handlers in array order, and then to a fixed rule per message type. Whoever settles the
 * message ends the walk, and a handler that does not settle it may still replace it for those
 * after it. Switches go through the driver's SetBehaviour without force, so picking the behaviour
 * that already runs neither stops nor restarts it.
 */
using Engine;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>The receiver that picks a character's next state from the messages its driver hands on.</summary>
public class RigBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_IdleState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_LookState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_EatReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_FaceReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_WaveReactionState;
    /// <summary>
    /// Array order is priority: the first entry that reports a message as handled keeps it from the
    /// later ones.
    /// </summary>
    [Serialized, Implements(typeof(Component), typeof(IMessageHandlingRigBehaviour))] Component?[] m_MessageHandlingRigBehaviours = Array.Empty<Component?>();

    RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;
    [Serialized] PuppetMaster? m_Puppet;


    public Component? IdleState { get => m_IdleState; set => m_IdleState = value; }
    public Component? LookState { get => m_LookState; set => m_LookState = value; }
    public Component? EatReactionState { get => m_EatReactionState; set => m_EatReactionState = value; }
    public Component? FaceReactionState { get => m_FaceReactionState; set => m_FaceReactionState = value; }
    public Component? WaveReactionState { get => m_WaveReactionState; set => m_WaveReactionState = value; }

    public Component?[] MessageHandlingRigBehaviours
    {
        get => m_MessageHandlingRigBehaviours;
        set => m_MessageHandlingRigBehaviours = value ?? Array.Empty<Component?>();
    }

    /// <summary>
    /// Looked up on this object only, so the driver must sit beside the switcher; without one,
    /// switches do nothing and no behaviour counts as current.
    /// </summary>
    public RigBehaviourDriver? BehaviourDriver => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

    /// <summary>
    /// The interface reference is cast to Component because Exists is asked of the engine object;
    /// once the cached one is gone, the children are searched again, inactive ones included.
    /// </summary>
    public ILookBehaviour? LookBehaviour
        => m_LookBehaviour is Component c && c.Exists() ? m_LookBehaviour : m_LookBehaviour = GetComponentInChildren<ILookBehaviour>(includeInactive: true);

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    static IRigBehaviour? State(Component? state) => ImplementsAttribute.Resolve<IRigBehaviour>(state);

    IRigBehaviour? CurrentBehaviour => BehaviourDriver?.Behaviour;

    /// <summary>
    /// The pattern rejects an unset idle state first; otherwise a missing idle and a missing
    /// current behaviour would compare equal and count as idle.
    /// </summary>
    public bool IsIdle => State(m_IdleState) is { } idle && ReferenceEquals(CurrentBehaviour, idle);

    void Switch(IRigBehaviour? behaviour) => BehaviourDriver?.SetBehaviour(behaviour, false);

    public void Idle()
    {
        var idle = State(m_IdleState);
        // A null passed to the driver would deactivate the current behaviour without putting
        // another in its place, so an unset idle state leaves things as they are.
        if (idle != null) Switch(idle);
    }

    public void LookAtTarget(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        // The target is written before the switch so that it is in place when the look state
        // activates. If the look state already runs, the switch does nothing and the new target is
        // the only change.
        look.Target = target;
        Switch(State(m_LookState));
    }

    public void TriggerFaceReaction(TriggerFaceReactionMessage message)
    {
        var face = State(m_FaceReactionState);
        // A face already being pulled is not restarted or given another expression, and Success
        // stays as the sender left it.
        if (face != null && ReferenceEquals(face, CurrentBehaviour)) return;
        // The expression has to be chosen before the switch, because the switch activates the
        // state at once.
        if (face is FaceReactionBehaviour reaction && reaction.Exists())
            reaction.SetExpression(message.Reaction, Puppet?.FaceExpressionLookup);
        TriggerFaceReaction();
        message.Success = true;
    }

    public void TriggerFaceReaction()
    {
        var face = State(m_FaceReactionState);
        if (face != null) Switch(face);
        else Idle();
    }

    public void TriggerEatReaction(IEdible? edible)
    {
        var eat = State(m_EatReactionState);
        if (eat != null) Switch(eat);
        else Idle();
    }

    public void TriggerWaveReaction(TriggerWaveReactionMessage message)
    {
        var wave = State(m_WaveReactionState);
        if (wave != null) Switch(wave);
        else Idle();
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        var driver = BehaviourDriver;
        // Kept from before any handler runs. It is cleared below when the running behaviour gives
        // up its place, which the last line reads as a reason to go idle.
        var remembered = driver?.Behaviour;
        RigBehaviourMessage? current = message;

        if (remembered is IMessageHandlingRigBehaviour handling)
        {
            var handled = handling.HandleRigMessage(current);
            if (handled.IsMessageHandled)
            {
                // Handled with ActivateBehaviour means the running behaviour carries on; handled
                // without it means it has finished, so the character goes idle.
                if (!handled.ActivateBehaviour) Idle();
                return;
            }
            if (handled.Message != null) current = handled.Message;
            // Giving up without handling does not idle at once: a listed handler or the type rule
            // may still choose the next state.
            if (!handled.ActivateBehaviour) remembered = null;
        }

        foreach (var entry in m_MessageHandlingRigBehaviours)
        {
            var candidate = ImplementsAttribute.Resolve<IMessageHandlingRigBehaviour>(entry);
            // The running behaviour was already asked above, so its own entry in the list is
            // passed over. The driver is read anew for each entry because a handler may dispatch
            // messages that switch it.
            if (candidate == null || ReferenceEquals(candidate, driver?.Behaviour)) continue;
            var handled = candidate.HandleRigMessage(current);
            if (handled.IsMessageHandled)
            {
                if (handled.ActivateBehaviour) Switch(candidate);
                else Idle();
                return;
            }
            if (handled.Message != null) current = handled.Message;
        }

        if (ApplyTypeRule(current)) return;
        // Reached when nobody took the message. A BehaviourCompleteMessage, for instance, has no
        // type rule: a running behaviour that did not give up simply goes on, while one that did
        // is replaced by idle.
        if (remembered == null || driver?.Behaviour == null) Idle();
    }

    bool ApplyTypeRule(RigBehaviourMessage? message)
    {
        switch (message)
        {
            case LookTargetFocusMessage focus:
                var wave = State(m_WaveReactionState);
                // A running wave is not interrupted by a new look target; the message still counts
                // as settled and its target is not stored.
                if (wave == null || !ReferenceEquals(wave, CurrentBehaviour)) LookAtTarget(focus.Target);
                return true;
            case LookTargetDefocusMessage:
                Idle();
                return true;
            case TimeoutMessage:
                // Timeouts alternate: one that arrives during a look returns the character to
                // idle, and the next one, arriving in idle, starts a default face reaction.
                if (!ReferenceEquals(CurrentBehaviour, State(m_IdleState))) Idle();
                else
                {
                    TriggerFaceReaction(new TriggerFaceReactionMessage(ReactionType.Default));
                }
                return true;
            case TriggerEatReactionMessage eat:
                TriggerEatReaction(eat.Edible);
                return true;
            case TriggerFaceReactionMessage face:
                TriggerFaceReaction(face);
                return true;
            case TriggerWaveReactionMessage waveMessage:
                TriggerWaveReaction(waveMessage);
                return true;
            default:
                return false;
        }
    }
}
