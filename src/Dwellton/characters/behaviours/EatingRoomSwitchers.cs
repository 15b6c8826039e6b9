/*
 * Decides which behaviour a character runs by answering messages. ReceiveMessage passes each one
 * to ApplyRules, which tries the shared rules, then the room's ReceiveRoomMessage, then the rule
 * for another character's meal; the chosen Trigger method hands a state to the RigBehaviourDriver.
 * The current state is not stored here but read back from the driver, and the rules depend on it.
 * The subclasses add an arm with its own driver, or a wave, through the virtual members.
 */
using Engine;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// What the switchers of the rooms where characters are fed share: every meal restarts eating, eating is not
/// interrupted by looks and faces, and another character's meal sends this one to rest.
/// </summary>
public abstract class EatingRoomBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_IdleState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_LookState;
    [Serialized] float m_ReactionAfterLookChance;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_EatReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_PostEatReactionState;
    /// <summary>
    /// Compared with a random value when eating times out: at 0.3 a draw of 0.2 plays the post-eat
    /// state and a draw of 0.5 goes to the face reaction.
    /// </summary>
    [Serialized] float m_PostEatChance;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_FaceReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherEatReactionState;

    RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;
    [Serialized] PuppetMaster? m_Puppet;

    public Component? IdleState { get => m_IdleState; set => m_IdleState = value; }
    public Component? LookState { get => m_LookState; set => m_LookState = value; }
    public float ReactionAfterLookChance { get => m_ReactionAfterLookChance; set => m_ReactionAfterLookChance = Math.Clamp(value, 0f, 1f); }
    public Component? EatReactionState { get => m_EatReactionState; set => m_EatReactionState = value; }
    public Component? PostEatReactionState { get => m_PostEatReactionState; set => m_PostEatReactionState = value; }
    public float PostEatChance { get => m_PostEatChance; set => m_PostEatChance = Math.Clamp(value, 0f, 1f); }
    public Component? FaceReactionState { get => m_FaceReactionState; set => m_FaceReactionState = value; }
    public Component? OtherEatReactionState { get => m_OtherEatReactionState; set => m_OtherEatReactionState = value; }

    public RigBehaviourDriver? BehaviourDriver => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

    /// <summary>
    /// The interface reference is tested as a Component, because a destroyed one is not null as an
    /// interface and would otherwise be kept.
    /// </summary>
    public ILookBehaviour? LookBehaviour
        => m_LookBehaviour is Component c && c.Exists() ? m_LookBehaviour : m_LookBehaviour = GetComponentInChildren<ILookBehaviour>(includeInactive: true);

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    protected static IRigBehaviour? State(Component? state) => ImplementsAttribute.Resolve<IRigBehaviour>(state);

    protected IRigBehaviour? CurrentBehaviour => BehaviourDriver?.Behaviour;

    /// <summary>
    /// Compares by reference with what the driver runs. An unset state gives false, so it cannot
    /// match a driver that runs nothing.
    /// </summary>
    protected bool IsCurrent(Component? state) => State(state) is { } s && ReferenceEquals(CurrentBehaviour, s);

    protected void Switch(IRigBehaviour? behaviour, bool force = false) => BehaviourDriver?.SetBehaviour(behaviour, force);

    public bool IsIdle => IsCurrent(m_IdleState);

    public bool IsEating => IsCurrent(m_EatReactionState);

    /// <summary>
    /// The fallback of the Trigger methods. With no idle state it leaves the driver as it is.
    /// </summary>
    public void Idle()
    {
        var idle = State(m_IdleState);
        if (idle != null) Switch(idle);
    }

    public void LookAtTarget(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        // The target is set before the switch, so the look state already has it when it is
        // activated.
        look.Target = target;
        Switch(State(m_LookState));
    }

    /// <summary>True where the room also keeps faces from interrupting its own state (the wave of the puzzle room).</summary>
    protected virtual bool BlocksFaceReaction => false;

    /// <summary>
    /// Ignored while a face reaction is running or the room blocks it, and Success then stays
    /// untouched for the sender to see. Otherwise Success is set, even if there is no face state
    /// and the call ends in Idle.
    /// </summary>
    public void TriggerFaceReaction(TriggerFaceReactionMessage message)
    {
        if (IsCurrent(m_FaceReactionState) || BlocksFaceReaction) return;
        if (State(m_FaceReactionState) is FaceReactionBehaviour reaction && reaction.Exists())
            reaction.SetExpression(message.Reaction, Puppet?.FaceExpressionLookup);
        TriggerFaceReaction();
        message.Success = true;
    }

    /// <summary>
    /// Sets no expression, so the face state plays with whatever it was last given.
    /// </summary>
    public void TriggerFaceReaction()
    {
        var face = State(m_FaceReactionState);
        if (face != null) Switch(face);
        else Idle();
    }

    /// <summary>Forced: every meal starts eating over.</summary>
    public void TriggerEatReaction(IEdible? edible)
    {
        var eat = State(m_EatReactionState);
        if (eat != null) Switch(eat, true);
        else Idle();
    }

    public void TriggerPostEatReaction()
    {
        var post = State(m_PostEatReactionState);
        if (post != null && RandomSource.Value < m_PostEatChance) Switch(post);
        else TriggerFaceReaction();
    }

    public void TriggerOtherEatReaction(IEdible? edible)
    {
        var other = State(m_OtherEatReactionState);
        // A character that is itself eating goes to idle here and does not play the reaction to
        // the other's meal.
        if (other == null || IsEating) Idle();
        else Switch(other);
    }

    /// <summary>The room's own rule, tried after the shared ones; true ends the call.</summary>
    protected virtual bool ReceiveRoomMessage(RigBehaviourMessage message) => false;

    /// <summary>
    /// A message that no rule takes, or null, still starts the idle state when the driver runs
    /// nothing, so a fresh character gets going on its first message.
    /// </summary>
    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (message != null && ApplyRules(message)) return;
        if (CurrentBehaviour == null) Idle();
    }

    bool ApplyRules(RigBehaviourMessage message)
    {
        switch (message)
        {
            case LookTargetFocusMessage focus:
                // Returns true even when eating makes it ignore the target: the message counts as
                // handled and is not offered to the room.
                if (!IsEating) LookAtTarget(focus.Target);
                return true;
            case LookTargetDefocusMessage:
                if (RandomSource.Value < m_ReactionAfterLookChance) TriggerFaceReaction();
                else Idle();
                return true;
            case TimeoutMessage:
                // Timeouts move the states along: idle gives a default face reaction, eating gives
                // a post-eat or face reaction, and any other state returns to idle.
                if (IsIdle)
                {
                    TriggerFaceReaction(new TriggerFaceReactionMessage(ReactionType.Default));
                }
                else if (IsEating) TriggerPostEatReaction();
                else Idle();
                return true;
            case TriggerEatReactionMessage eat:
                TriggerEatReaction(eat.Edible);
                return true;
            case TriggerFaceReactionMessage face:
                if (!IsEating) TriggerFaceReaction(face);
                return true;
        }
        // Comes after the shared rules, so a room cannot replace those, but before the next rule,
        // so it can claim another character's message first.
        if (ReceiveRoomMessage(message)) return true;
        // Only a meal is taken from another character; its other messages count as unhandled.
        if (message is OtherPuppetMessage { Message: TriggerEatReactionMessage otherEat })
        {
            TriggerOtherEatReaction(otherEat.Edible);
            return true;
        }
        return false;
    }
}

/// <summary>The ice-cream room: a held cone raises the arm through its own driver.</summary>
public class IceCreamBehaviourSwitcher : EatingRoomBehaviourSwitcher
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_ArmDownPoseState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_ArmUpPoseState;
    [Serialized] RigBehaviourDriver? m_ArmDriver;
    [Serialized] bool m_IsHoldingCone;

    public Component? ArmDownPoseState { get => m_ArmDownPoseState; set => m_ArmDownPoseState = value; }
    public Component? ArmUpPoseState { get => m_ArmUpPoseState; set => m_ArmUpPoseState = value; }
    public RigBehaviourDriver? ArmDriver { get => m_ArmDriver.Exists() ? m_ArmDriver : null; set => m_ArmDriver = value; }

    /// <summary>
    /// The arm has its own driver, so raising it does not disturb the eating or looking state on
    /// the main one. Each assignment calls that driver, even with an unchanged value; without a
    /// driver only the flag changes.
    /// </summary>
    public bool IsHoldingCone
    {
        get => m_IsHoldingCone;
        set
        {
            m_IsHoldingCone = value;
            ArmDriver?.SetBehaviour(State(value ? m_ArmUpPoseState : m_ArmDownPoseState), false);
        }
    }

    /// <summary>
    /// A message without an existing object means the cone is gone and lowers the arm.
    /// </summary>
    public void HandleObjectMessage(ObjectMessage message) => IsHoldingCone = message.Object.Exists();

    // The cone is noted and the message goes on to the next rule.
    protected override bool ReceiveRoomMessage(RigBehaviourMessage message)
    {
        if (message is ObjectMessage objectMessage) HandleObjectMessage(objectMessage);
        return false;
    }
}

/// <summary>The puzzle room: characters also wave, and a wave is not interrupted by a face.</summary>
public class PuzzleBehaviourSwitcher : EatingRoomBehaviourSwitcher
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_WaveReactionState;

    public Component? WaveReactionState { get => m_WaveReactionState; set => m_WaveReactionState = value; }

    /// <summary>
    /// Checked in TriggerFaceReaction(message), so it holds back requested faces and the one an
    /// idle timeout asks for. Calls to the overload without a message are not held back.
    /// </summary>
    protected override bool BlocksFaceReaction => IsCurrent(m_WaveReactionState);

    public void TriggerWaveReaction(TriggerWaveReactionMessage message)
    {
        var wave = State(m_WaveReactionState);
        if (wave != null) Switch(wave);
        else Idle();
    }

    protected override bool ReceiveRoomMessage(RigBehaviourMessage message)
    {
        // Other messages return false so that the rule for another character's meal still gets its
        // turn.
        if (message is not TriggerWaveReactionMessage wave) return false;
        TriggerWaveReaction(wave);
        return true;
    }
}

/// <summary>The sandwich room: the shared rules only.</summary>
public class SandwichBehaviourSwitcher : EatingRoomBehaviourSwitcher { }
