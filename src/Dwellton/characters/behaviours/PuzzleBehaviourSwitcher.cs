/*
 * Decides which state component a character's RigBehaviourDriver runs, based on the messages it
 * receives. ReceiveMessage sorts them by type and calls a Trigger method, LookAtTarget or Idle,
 * which resolve the configured component to an IRigBehaviour and pass it to the driver through
 * Switch. The running state is not stored here but read back from the driver, so IsIdle and
 * IsEating follow switches made elsewhere too. Unset states mostly fall back to idle.
 */
using Engine;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>The puzzle room's switcher: the eating rooms' rules, plus a wave when a finished puzzle is cheered.</summary>
public class PuzzleBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_IdleState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_LookState;
    [Serialized] float m_ReactionAfterLookChance;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_EatReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_PostEatReactionState;
    [Serialized] float m_PostEatChance;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_FaceReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherEatReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_WaveReactionState;
    RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;
    [Serialized] PuppetMaster? m_Puppet;

    // Sent on every idle timeout: one kept message.
    readonly TriggerFaceReactionMessage m_TimeoutReaction = new();

    public Component? IdleState { get => m_IdleState; set => m_IdleState = value; }
    public Component? LookState { get => m_LookState; set => m_LookState = value; }
    public float ReactionAfterLookChance { get => m_ReactionAfterLookChance; set => m_ReactionAfterLookChance = Math.Clamp(value, 0f, 1f); }
    public Component? EatReactionState { get => m_EatReactionState; set => m_EatReactionState = value; }
    public Component? PostEatReactionState { get => m_PostEatReactionState; set => m_PostEatReactionState = value; }
    public float PostEatChance { get => m_PostEatChance; set => m_PostEatChance = Math.Clamp(value, 0f, 1f); }
    public Component? FaceReactionState { get => m_FaceReactionState; set => m_FaceReactionState = value; }
    public Component? OtherEatReactionState { get => m_OtherEatReactionState; set => m_OtherEatReactionState = value; }
    public Component? WaveReactionState { get => m_WaveReactionState; set => m_WaveReactionState = value; }

    public RigBehaviourDriver? BehaviourDriver => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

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
    /// An unset state never counts as current, even when the driver runs nothing; comparing null
    /// with null would otherwise say it does.
    /// </summary>
    bool IsCurrent(Component? state) => State(state) is { } s && ReferenceEquals(CurrentBehaviour, s);

    public bool IsIdle => IsCurrent(m_IdleState);

    public bool IsEating => IsCurrent(m_EatReactionState);

    void Switch(IRigBehaviour? behaviour, bool force = false) => BehaviourDriver?.SetBehaviour(behaviour, force);

    void SwitchOrIdle(Component? state)
    {
        if (State(state) is { } s) Switch(s);
        else Idle();
    }

    public void Idle()
    {
        // Without an idle state the current behaviour is left running.
        if (State(m_IdleState) is { } idle) Switch(idle);
    }

    public void LookAtTarget(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        // Set before the switch, so that a look state built on this behaviour finds its new target
        // when it starts.
        look.Target = target;
        Switch(State(m_LookState));
    }

    public void TriggerFaceReaction(TriggerFaceReactionMessage message)
    {
        // A face reaction or wave already running is left to finish, and the message's Success is
        // not touched.
        if (IsCurrent(m_FaceReactionState) || IsCurrent(m_WaveReactionState)) return;
        // The expression is chosen before the switch because FaceReactionBehaviour hands it to the
        // face in Activate; chosen later, it would miss that activation.
        if (State(m_FaceReactionState) is FaceReactionBehaviour reaction && reaction.Exists())
            reaction.SetExpression(message.Reaction, Puppet?.FaceExpressionLookup);
        TriggerFaceReaction();
        message.Success = true;
    }

    /// <summary>
    /// Chooses no reaction: a FaceReactionBehaviour whose Expression is null then leaves the pick
    /// to its FaceBehaviour.
    /// </summary>
    public void TriggerFaceReaction() => SwitchOrIdle(m_FaceReactionState);

    /// <summary>Eating starts over on every eat message.</summary>
    public void TriggerEatReaction(IEdible? edible)
    {
        // Forced because the eat state may already be the current one, and a second bite has to
        // restart it.
        if (State(m_EatReactionState) is { } eat) Switch(eat, force: true);
        else Idle();
    }

    /// <summary>
    /// Makes no check for eating, so a wave is requested during a meal as well.
    /// </summary>
    public void TriggerWaveReaction(TriggerWaveReactionMessage message) => SwitchOrIdle(m_WaveReactionState);

    public void TriggerPostEatReaction()
    {
        // With a chance of 0.25 a draw of 0.1 plays the post-eat state and 0.6 a face reaction. No
        // draw is made when the state is unset.
        if (State(m_PostEatReactionState) is { } post && RandomSource.Value < m_PostEatChance) Switch(post);
        else TriggerFaceReaction();
    }

    public void TriggerOtherEatReaction(IEdible? edible)
    {
        if (State(m_OtherEatReactionState) is not { } other || IsEating) Idle();
        else Switch(other);
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        switch (message)
        {
            case LookTargetFocusMessage focus:
                // A focus message that arrives during eating is dropped, not kept for later.
                if (!IsEating) LookAtTarget(focus.Target);
                return;
            case LookTargetDefocusMessage:
                if (RandomSource.Value < m_ReactionAfterLookChance) TriggerFaceReaction();
                else Idle();
                return;
            case TimeoutMessage:
                // What a timeout leads to depends on the state that ran out: idle gives a face
                // reaction, eating its follow-up, and other states return to idle. Idle thus
                // alternates with reactions without further messages.
                if (IsIdle)
                {
                    // The kept message still carries the Success of its last use, so both fields
                    // are reset before it goes out again.
                    m_TimeoutReaction.Reaction = ReactionType.Default;
                    m_TimeoutReaction.Success = false;
                    TriggerFaceReaction(m_TimeoutReaction);
                }
                else if (IsEating) TriggerPostEatReaction();
                else Idle();
                return;
            case TriggerEatReactionMessage eat:
                TriggerEatReaction(eat.Edible);
                return;
            case TriggerFaceReactionMessage face:
                if (!IsEating) TriggerFaceReaction(face);
                return;
            case TriggerWaveReactionMessage wave:
                TriggerWaveReaction(wave);
                return;
            // Matches only a wrapped eat message from another character; other wrapped messages go
            // on to the check below.
            case OtherPuppetMessage { Message: TriggerEatReactionMessage other }:
                TriggerOtherEatReaction(other.Edible);
                return;
        }
        // Reached only by messages no case took. They start idle when the driver has no behaviour
        // yet and otherwise change nothing.
        if (CurrentBehaviour == null) Idle();
    }
}
