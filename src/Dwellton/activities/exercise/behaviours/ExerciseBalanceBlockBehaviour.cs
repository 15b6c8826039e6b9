/*
 * Runs an exercise in which a held touch tires the character and a release lets it recover.
 * Activate places the block, starts the helper behaviours and registers the touch callbacks, which
 * switch the state between Preparing (held) and Waiting (released). Each UpdateBehaviour then
 * raises or lowers Fatigue by that state, and Fatigue drives the head input, the arm shake and the
 * choice of face. Deactivate undoes all this and returns the state to Unknown, which the message
 * handling reads as not active.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Expressions;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Standing on a block: held by a finger the character tires, wobbles and trembles; let go it recovers.</summary>
public class ExerciseBalanceBlockBehaviour : ExerciseRigBehaviourBase, IExerciseRigBehaviour
{
    public enum ExerciseState { Unknown = 0, Waiting = 1, Preparing = 2, Ready = 3, Lifting = 4, Complete = 5 }

    [SerializedData]
    public struct PropConfig
    {
        public ExercisePropType PropType;
        public SceneObject? Prefab;
    }

    [Serialized] ExercisePropType m_ExercisePropType;
    [Serialized] PropConfig[] m_PropConfigs = Array.Empty<PropConfig>();
    [Serialized] Pose? m_RestPose;
    [Serialized] HipHeightBehaviour? m_HipHeightBehaviour;
    [Serialized] Pose? m_BalancePose;
    /// <summary>
    /// Added once per update while held, not scaled by elapsed time: at 0.01, fatigue climbs from 0
    /// to 0.5 in about 50 updates.
    /// </summary>
    [Serialized] float m_FatigueRate = 0.01f;
    [Serialized] float m_RecoveryRate = 0.01f;
    [Serialized] LookBehaviour? m_LookBehaviour;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_BodyReaction;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;

    ExerciseState m_State;
    /// <summary>
    /// Kept in fields so that Deactivate hands back the same delegates Activate registered; both
    /// are set together, so a non-null m_Down means m_Up is set too.
    /// </summary>
    TouchAreaObserver.Delegate? m_Down, m_Up;

    public ExercisePropType ExercisePropType { get => m_ExercisePropType; set => m_ExercisePropType = value; }
    public PropConfig[] PropConfigs { get => m_PropConfigs; set => m_PropConfigs = value ?? Array.Empty<PropConfig>(); }
    public Pose? RestPose { get => m_RestPose; set => m_RestPose = value; }
    public Pose? BalancePose { get => m_BalancePose; set => m_BalancePose = value; }
    public HipHeightBehaviour? HipHeightBehaviour { get => m_HipHeightBehaviour; set => m_HipHeightBehaviour = value; }
    public float FatigueRate { get => m_FatigueRate; set => m_FatigueRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryRate { get => m_RecoveryRate; set => m_RecoveryRate = Math.Clamp(value, 0f, 1f); }
    public LookBehaviour? LookBehaviour { get => m_LookBehaviour; set => m_LookBehaviour = value; }
    public Component? BodyReaction { get => m_BodyReaction; set => m_BodyReaction = value; }
    public Component? OtherBehaviour { get => m_OtherBehaviour; set => m_OtherBehaviour = value; }

    public ExerciseState State => m_State;
    public float LastExpressionChange { get; set; }
    public SceneObject? SpawnedBalanceBlock { get; private set; }
    public Touch? Touch { get; set; }
    public Camera? TouchCamera { get; set; }

    /// <summary>
    /// Needs a living camera as well as a touch, so if the camera goes away during a hold, a new
    /// touch can take over.
    /// </summary>
    public bool IsDragging => Touch != null && TouchCamera.Exists();

    public void Reset() => FindPuppet();

    void Enter(ExerciseState state)
    {
        if (state == m_State) return;
        // Runs only on leaving Unknown, so each activation starts from the normal face whatever
        // the last one ended with.
        if (m_State == ExerciseState.Unknown) SetExpression(ExerciseProps.Expression<LookNormalExpression>(Puppet));
        m_State = state;
        if (state is ExerciseState.Waiting or ExerciseState.Preparing) ExerciseProps.SetPose(Puppet, m_BalancePose);
    }

    /// <summary>
    /// A trigger is dealt with before the state check, so the prop can be chosen while inactive and
    /// Activate then spawns it; while active, a changed prop replaces the block at once.
    /// </summary>
    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message)
    {
        if (message is TriggerExerciseMessage trigger)
        {
            if (trigger.Exercise != ExerciseType.BalanceBlock) return new(message, false, false);
            bool changed = trigger.Prop != m_ExercisePropType;
            m_ExercisePropType = trigger.Prop;
            if (changed && m_State != ExerciseState.Unknown) SpawnBlock();
            return new(message, true, true);
        }
        if (m_State == ExerciseState.Unknown) return new(message, false, false);
        switch (message)
        {
            case LookTargetFocusMessage focus:
                if (m_LookBehaviour.Exists()) m_LookBehaviour.Target = focus.Target;
                return new(message, true, true);
            case LookTargetDefocusMessage defocus:
                // A defocus that names a target clears the look only if that target is still the
                // current one, so a late message cannot cancel a newer focus; one without a target
                // clears any.
                if (m_LookBehaviour.Exists() && (defocus.Target == null || ReferenceEquals(defocus.Target, m_LookBehaviour.Target))) m_LookBehaviour.Target = null;
                return new(message, true, true);
            default:
                return new(message, false, true);
        }
    }

    /// <summary>
    /// Gives null for a component that is unset, gone or not a rig behaviour, so callers can chain
    /// with ?. alone.
    /// </summary>
    static IRigBehaviour? Rig(Component? c) => c is IRigBehaviour b && c.Exists() ? b : null;

    public void Activate()
    {
        SpawnBlock();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Activate();
        Rig(m_BodyReaction)?.Activate();
        Rig(m_OtherBehaviour)?.Activate();
        Enter(ExerciseState.Waiting);
        // m_Up fills both remaining callback slots, so whichever is raised first ends the hold;
        // OnTouchUp ignores the other because Touch is already cleared.
        ExerciseProps.Register(Puppet?.TouchAreaObserver, m_Down ??= OnTouchDown, m_Up ??= OnTouchUp, m_Up);
    }

    public void Deactivate()
    {
        if (m_Down != null) ExerciseProps.Unregister(Puppet?.TouchAreaObserver, m_Down, m_Up!, m_Up!);
        // Ends a hold still in progress. OnTouchUp does not read its area, so null will do, but it
        // enters Waiting and sets the balance pose, so this must come before the rest pose is set
        // below.
        if (Touch != null) OnTouchUp(null!, Touch);
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Deactivate();
        Rig(m_BodyReaction)?.Deactivate();
        Rig(m_OtherBehaviour)?.Deactivate();
        DestroyBlock();
        ExerciseProps.SetPose(Puppet, m_RestPose);
        m_State = ExerciseState.Unknown;
    }

    void SpawnBlock()
    {
        // The old block goes first, so a prop type without a matching config leaves no block at
        // all.
        DestroyBlock();
        SceneObject? template = null;
        foreach (var config in m_PropConfigs)
            if (config.PropType == m_ExercisePropType) { template = config.Prefab; break; }
        var puppet = Puppet;
        if (!template.Exists() || puppet == null) return;
        var block = Instantiate(template);
        var layer = block.GetComponent<Layer>() ?? block.AddComponent<Layer>();
        var own = puppet.GetComponent<Layer>();
        var parent = own != null ? own.Parent : null;
        if (parent.Exists()) parent.Insert(parent.IndexOf(own!), layer);
        var bounds = ExerciseProps.RendererBounds(block);
        var p = block.Transform.Position;
        float floor = m_HipHeightBehaviour.Exists() ? m_HipHeightBehaviour.LowestFloorLevel : 0f;
        block.Transform.Position = new Vector3(puppet.Transform.Position.X, floor + (bounds.Center.Y - p.Y) + bounds.Extents.Y, p.Z);
        block.Transform.LocalScale = Vector3.One;
        SpawnedBalanceBlock = block;
    }

    /// <summary>
    /// Also clears the look target, so spawning a block, even for a prop change during the
    /// exercise, makes the character lose its current focus.
    /// </summary>
    void DestroyBlock()
    {
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Target = null;
        if (SpawnedBalanceBlock.Exists()) Destroy(SpawnedBalanceBlock);
        SpawnedBalanceBlock = null;
    }

    void OnTouchDown(TouchArea area, Touch touch)
    {
        // The first finger owns the hold; further touches are ignored until it is released.
        if (IsDragging || !area.Exists() || area.Camera is not { } camera) return;
        Touch = touch;
        TouchCamera = camera;
        Enter(ExerciseState.Preparing);
    }

    void OnTouchUp(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        TouchCamera = null;
        Enter(ExerciseState.Waiting);
    }

    public void UpdateBehaviour()
    {
        UpdateFatigue();
        UpdateExpression();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.UpdateBehaviour();
        Rig(m_BodyReaction)?.UpdateBehaviour();
        if (m_HipHeightBehaviour.Exists()) m_HipHeightBehaviour.UpdateHipHeight();
        Rig(m_OtherBehaviour)?.UpdateBehaviour();
    }

    /// <summary>
    /// Outside the wobble, the head gets the fatigue from before this update's change.
    /// </summary>
    void UpdateFatigue()
    {
        float f0 = Fatigue;
        float head = f0;
        if (m_State == ExerciseState.Preparing)
        {
            Fatigue += m_FatigueRate;
            float f = Fatigue;
            if (f > 0.5f) ExerciseProps.ShakeArms(Puppet, f);
            // The sine swings the head between f * (1 - 2a) and f, never above f. At f = 0.9, a is
            // 0.06 and q is 0.95, so the head moves between 0.792 and 0.9; nearer 1 the wobble is
            // faster but shallower.
            if (f > 0.8f)
            {
                float q = 0.5f + 0.5f * f;
                float a = 0.15f - 0.1f * f;
                head = f * (1f - a + a * MathF.Sin(2f * MathF.PI * q * Clock.Time));
            }
        }
        else if (m_State == ExerciseState.Waiting) Fatigue -= m_RecoveryRate;
        ExerciseProps.SetInput<Head>(Puppet, head);
    }

    void UpdateExpression()
    {
        // A face stays for at least 0.75 of clock time, so fatigue hovering around 0.5 does not
        // make it flicker.
        if (!m_LookBehaviour.Exists() || Clock.Time - LastExpressionChange < 0.75f) return;
        SetExpression(Fatigue > 0.5f ? ExerciseProps.Expression<LookExertionExpression>(Puppet) : ExerciseProps.Expression<LookNormalExpression>(Puppet));
    }

    void SetExpression(FaceExpression? expression)
    {
        // Setting the same face again stops here, so the time stamp and the body reaction's
        // restart happen only on a real change.
        if (expression == null || !m_LookBehaviour.Exists() || ReferenceEquals(m_LookBehaviour.LookingExpression, expression)) return;
        m_LookBehaviour.LookingExpression = expression;
        LastExpressionChange = Clock.Time;
        Rig(m_BodyReaction)?.Activate();
    }
}
