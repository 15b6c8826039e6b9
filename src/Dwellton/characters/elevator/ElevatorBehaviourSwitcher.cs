/*
 * Steers a rider through two drivers: the one on this object runs idle, look and wave, and a
 * separate position driver moves the rider aside and back. Messages reach the first through
 * ReceiveMessage, while the elevator manager's door events work the second. Door closing touches
 * both, as it also returns the rider to idle. The door events are subscribed on enable and dropped
 * on disable.
 */
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// The receiver of a rider in the car: looks, waves and pulls short faces without a closing idle, and steps aside
/// while the door is open so the doorway stays clear.
/// </summary>
public class ElevatorBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    public const float ReactionSeconds = 2.5f;

    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_IdleState;
    /// <summary>
    /// Kept apart from the main driver so that stepping aside does not end a look or a wave.
    /// </summary>
    [Serialized] RigBehaviourDriver? m_PositionDriver;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_GoLeftState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_GoCentreState;
    [Serialized] ExpressionBehaviour? m_ExpressionBehaviour;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_LookState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_WaveState;
    PuppetElevatorManager? m_ElevatorManager;
    RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;
    /// <summary>
    /// The manager whose events were really taken. Unsubscribing must go to this one, because
    /// ElevatorManager may find another after the first is gone.
    /// </summary>
    PuppetElevatorManager? m_Subscribed;


    public Component? IdleState { get => m_IdleState; set => m_IdleState = value; }
    public RigBehaviourDriver? PositionDriver { get => m_PositionDriver.Exists() ? m_PositionDriver : null; set => m_PositionDriver = value; }
    public Component? GoLeftState { get => m_GoLeftState; set => m_GoLeftState = value; }
    public Component? GoCentreState { get => m_GoCentreState; set => m_GoCentreState = value; }
    public ExpressionBehaviour? ExpressionBehaviour { get => m_ExpressionBehaviour.Exists() ? m_ExpressionBehaviour : null; set => m_ExpressionBehaviour = value; }
    public Component? LookState { get => m_LookState; set => m_LookState = value; }
    public Component? WaveState { get => m_WaveState; set => m_WaveState = value; }

    public PuppetElevatorManager? ElevatorManager
        => m_ElevatorManager.Exists() ? m_ElevatorManager : m_ElevatorManager = GetComponentInParent<PuppetElevatorManager>(includeInactive: true);

    public RigBehaviourDriver? BehaviourDriver => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

    /// <summary>The first look behaviour on the look state's object or below it.</summary>
    public ILookBehaviour? LookBehaviour
    {
        get
        {
            // Only a found behaviour that still exists is reused; otherwise the look state is
            // searched again, so one added later is picked up.
            if (m_LookBehaviour is Component c && c.Exists()) return m_LookBehaviour;
            return m_LookBehaviour = m_LookState.Exists() ? m_LookState.GetComponentInChildren<ILookBehaviour>(includeInactive: true) : null;
        }
    }

    static IRigBehaviour? State(Component? state) => ImplementsAttribute.Resolve<IRigBehaviour>(state);

    IRigBehaviour? CurrentBehaviour => BehaviourDriver?.Behaviour;

    public bool IsIdle => State(m_IdleState) is { } idle && ReferenceEquals(CurrentBehaviour, idle);

    protected override void OnEnable() => RegisterWithElevatorScene();

    protected override void OnDisable() => DeregisterFromElevatorScene();

    public void RegisterWithElevatorScene()
    {
        // Dropping the old subscription first makes repeated calls harmless; without it, each door
        // event would run its handler twice.
        DeregisterFromElevatorScene();
        var manager = ElevatorManager;
        if (manager == null) return;
        manager.OnDoorOpenStart += OnDoorOpenStart;
        manager.OnDoorCloseStart += OnDoorCloseStart;
        m_Subscribed = manager;
    }

    public void DeregisterFromElevatorScene()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDoorOpenStart -= OnDoorOpenStart;
        m_Subscribed.OnDoorCloseStart -= OnDoorCloseStart;
        m_Subscribed = null;
    }

    public void OnDoorOpenStart() => PositionDriver?.SetBehaviour(State(m_GoLeftState), false);

    public void OnDoorCloseStart()
    {
        // Ends a look or wave as the door starts to close, before the rider is sent back to the
        // centre.
        if (!IsIdle) Idle();
        PositionDriver?.SetBehaviour(State(m_GoCentreState), false);
    }

    public void Idle()
    {
        var idle = State(m_IdleState);
        // The driver would deactivate the current behaviour on null and start nothing, so an unset
        // idle state is not passed on.
        if (idle != null) BehaviourDriver?.SetBehaviour(idle, false);
    }

    public void LookAtTarget(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        look.Target = target;
        // A null or inactive target is still stored, clearing or replacing the old one, but leads
        // to idle instead of the look state.
        if (target == null || !target.IsActive) Idle();
        else BehaviourDriver?.SetBehaviour(State(m_LookState), false);
    }

    public void TriggerFaceReaction(TriggerFaceReactionMessage message)
    {
        var expression = ExpressionBehaviour;
        // Faces are pulled only from idle. Otherwise Success is left alone, so the sender can tell
        // that nothing was started.
        if (expression == null || !IsIdle) return;
        // The expression runs beside the idle state and the driver is not switched, which is why
        // no return to idle is needed afterwards. The cast on null selects the FaceExpression
        // overload.
        expression.DoReactionExpression((FaceExpression?)null, ReactionSeconds, false);
        message.Success = true;
    }

    public void TriggerWave(TriggerWaveReactionMessage message)
    {
        var wave = State(m_WaveState);
        if (wave == null) return;
        // The wave state may have a look behaviour of its own, apart from LookBehaviour; it gets
        // its target before the switch activates the wave.
        if (m_WaveState!.GetComponentInChildren<ILookBehaviour>(includeInactive: true) is { } look) look.Target = message.Target;
        BehaviourDriver?.SetBehaviour(wave, false);
    }

    /// <summary>
    /// Message types without a case here leave the rider's state untouched.
    /// </summary>
    public void ReceiveMessage(RigBehaviourMessage message)
    {
        switch (message)
        {
            case LookTargetFocusMessage focus:
                LookAtTarget(focus.Target);
                break;
            case LookTargetDefocusMessage:
                // Losing the target takes the same path as a null one: the stored target is
                // cleared and the rider goes idle.
                LookAtTarget(null);
                break;
            case TimeoutMessage:
                // The first timeout ends a look or wave; one that comes while already idle pulls a
                // face, and the rider remains idle throughout.
                if (!IsIdle) Idle();
                else
                {
                    TriggerFaceReaction(new TriggerFaceReactionMessage());
                }
                break;
            case TriggerWaveReactionMessage wave:
                TriggerWave(wave);
                break;
        }
    }
}
