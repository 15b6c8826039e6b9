/*
 * Runs a state machine in which one number, LiftPercent from 0 to 1, drives both arms and the
 * torso. Touch handlers only record the touch and the queued lifts in HoldCount; UpdateBehaviour
 * then turns them, call by call, into fatigue, lift, state and expression, in that order. The
 * State setter carries the side effects of a change, such as the pose, the timer, the repetition
 * and its fatigue, so states must be changed through it and not through m_State. Activate has to
 * come first, since the Unknown state rejects messages other than the exercise trigger, and
 * Deactivate returns to Unknown.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Exercise;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Expressions;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Lifting weights: drags and taps raise the arms, a lift to the top counts a repetition, the character tires,
/// trembles, recovers while resting and pulls faces that follow its fatigue.
/// </summary>
public class ExerciseDumbbellBehaviour : ExerciseRigBehaviourBase, IExerciseRigBehaviour
{
    public enum ExerciseState { Unknown = 0, Waiting = 1, Preparing = 2, Ready = 3, Lifting = 4, Complete = 5, ReturningToBottom = 6, PausingAtBottom = 7 }

    /// <summary>
    /// Several entries may share one PropType: SpawnProps creates every matching entry, so a pair
    /// of props needs two entries with their own attach part and offsets.
    /// </summary>
    [SerializedData]
    public struct PropConfig
    {
        public ExercisePropType PropType;
        public SceneObject? Prefab;
        public PuppetAttachPart AttachPart;
        public Vector2 PositionOffset;
        public float RotationOffset;
        public bool Flip;
    }

    public const string CoKeyDemo = "Demo";

    [Serialized] ExercisePropType m_ExercisePropType;
    [Serialized] ExerciseType m_ExerciseType = ExerciseType.Dumbbell;
    [Serialized] PropConfig[] m_PropConfigs = Array.Empty<PropConfig>();
    [Serialized] Pose? m_RestPose;
    [Serialized] Pose? m_LiftPose;
    [Serialized] float m_LiftArmDownValue;
    [Serialized] float m_LiftArmUpValue;
    [Serialized] float m_LiftDragScale;
    /// <summary>
    /// Subtracted from LiftPercent once per UpdateBehaviour call, not per second, so the speed of
    /// the fall follows the update rate. The fatigue and recovery rates work per call too.
    /// </summary>
    [Serialized] float m_LiftFallAmount = 0.01f;
    [Serialized] float m_FatigueOnRepComplete = 0.15f;
    [Serialized] float m_FatigueRate = 0.01f;
    [Serialized] float m_RecoveryRate = 0.01f;
    [Serialized] float m_RecoveryDelayTime = 1f;
    [Serialized] LookBehaviour? m_LookBehaviour;
    [Serialized] FaceBehaviour? m_FaceBehaviour;
    [Serialized] TimeoutBehaviour? m_IdleTimeoutBehaviour;
    [Serialized] TimeoutBehaviour? m_ExpressionTimeoutBehaviour;
    [Serialized] AudioSet? m_Audio;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_BodyReaction;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;

    CoroutineHelper? m_Coroutines;
    ExerciseState m_State;
    /// <summary>
    /// Kept in fields so that Unregister receives the same delegate instances that Register was
    /// given.
    /// </summary>
    TouchAreaObserver.Delegate? m_Down, m_Up, m_Cancelled;
    readonly List<SceneObject> m_SpawnedProps = new();

    public ExercisePropType ExercisePropType { get => m_ExercisePropType; set => m_ExercisePropType = value; }
    public ExerciseType ExerciseType { get => m_ExerciseType; set => m_ExerciseType = value; }
    public PropConfig[] PropConfigs { get => m_PropConfigs; set => m_PropConfigs = value ?? Array.Empty<PropConfig>(); }
    public Pose? RestPose { get => m_RestPose; set => m_RestPose = value; }
    public Pose? LiftPose { get => m_LiftPose; set => m_LiftPose = value; }
    /// <summary>
    /// The clamps act only on values set through these properties; Reset and the field initialisers
    /// write the fields directly.
    /// </summary>
    public float LiftArmDownValue { get => m_LiftArmDownValue; set => m_LiftArmDownValue = Math.Clamp(value, -1f, 1f); }
    public float LiftArmUpValue { get => m_LiftArmUpValue; set => m_LiftArmUpValue = Math.Clamp(value, -1f, 1f); }
    public float LiftDragScale { get => m_LiftDragScale; set => m_LiftDragScale = Math.Clamp(value, 0f, 2f); }
    public float LiftFallAmount { get => m_LiftFallAmount; set => m_LiftFallAmount = Math.Clamp(value, 0f, 1f); }
    public float FatigueOnRepComplete { get => m_FatigueOnRepComplete; set => m_FatigueOnRepComplete = Math.Clamp(value, 0f, 1f); }
    public float FatigueRate { get => m_FatigueRate; set => m_FatigueRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryRate { get => m_RecoveryRate; set => m_RecoveryRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryDelayTime { get => m_RecoveryDelayTime; set => m_RecoveryDelayTime = Math.Clamp(value, 0f, 3f); }
    public LookBehaviour? LookBehaviour { get => m_LookBehaviour; set => m_LookBehaviour = value; }
    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }
    public TimeoutBehaviour? IdleTimeoutBehaviour { get => m_IdleTimeoutBehaviour; set => m_IdleTimeoutBehaviour = value; }
    public TimeoutBehaviour? ExpressionTimeoutBehaviour { get => m_ExpressionTimeoutBehaviour; set => m_ExpressionTimeoutBehaviour = value; }
    public AudioSet? Audio { get => m_Audio; set => m_Audio = value; }
    public Component? BodyReaction { get => m_BodyReaction; set => m_BodyReaction = value; }
    public Component? OtherBehaviour { get => m_OtherBehaviour; set => m_OtherBehaviour = value; }

    /// <summary>
    /// Number of automatic lifts still owed. Taps and the demo fill it, Complete takes one off, and
    /// touching down or entering Waiting clears it.
    /// </summary>
    public int HoldCount { get; set; }
    public float LastExpressionChange { get; set; }
    public float LiftPercent { get; set; }
    /// <summary>
    /// Lift at the moment of touch down. Drags are measured from it, so grabbing the weights
    /// halfway up does not make the arms jump.
    /// </summary>
    public float LiftStartPercent { get; set; }
    public IReadOnlyList<SceneObject> SpawnedProps => m_SpawnedProps;
    public float StateStartTime { get; set; }
    public TimeoutBehaviour? TimeoutBehaviour { get; set; }
    public Touch? Touch { get; set; }
    public Camera? TouchCamera { get; set; }
    public Vector2 TouchStartPosition { get; set; }
    /// <summary>
    /// Holds HoldCount as it was before touch down zeroed it, so that a tap can add to the earlier
    /// queue.
    /// </summary>
    public int WasHoldCount { get; set; }

    CoroutineHelper Coroutines => m_Coroutines ??= new CoroutineHelper(this);

    /// <summary>
    /// Becomes true on any accepted touch, even one that may still turn out to be a tap; callers
    /// check Touch.IsTap where the difference matters.
    /// </summary>
    public bool IsDragging => Touch != null && TouchCamera.Exists();

    bool IsFalling
    {
        get
        {
            // With no touch and no queued lift nothing holds the arms up, so they sink in every
            // state.
            if (!IsDragging && HoldCount < 1) return true;
            // With a queued lift, or a touch that still counts as a tap, the arms sink only on the
            // way down or in the pause. A real drag falls through to false, because the finger
            // alone sets the height.
            if (!IsDragging || Touch!.IsTap) return m_State is ExerciseState.ReturningToBottom or ExerciseState.PausingAtBottom;
            return false;
        }
    }

    /// <summary>
    /// Compares with m_FaceBehaviour only. An expression that SetExpression has put into
    /// m_LookBehaviour does not count as shown here.
    /// </summary>
    bool Shows(FaceExpression? expression) => expression != null && m_FaceBehaviour.Exists() && ReferenceEquals(m_FaceBehaviour.Expression, expression);

    FaceExpression? Normal => ExerciseProps.Expression<LookNormalExpression>(Puppet);
    FaceExpression? Exerted => ExerciseProps.Expression<LookExertionExpression>(Puppet);
    FaceExpression? VeryExerted => ExerciseProps.Expression<WinceExpression>(Puppet);
    FaceExpression? Relief => ExerciseProps.Expression<PantingExpression>(Puppet);
    FaceExpression? Default => ExerciseProps.Expression<IdleExpression>(Puppet);

    /// <summary>Editor set-up values.</summary>
    public void Reset()
    {
        FindPuppet();
        m_LiftArmDownValue = -0.05f;
        m_LiftArmUpValue = 0.85f;
        m_LiftDragScale = 0.5f;
        m_LiftFallAmount = 0.05f;
    }

    public ExerciseState State
    {
        get => m_State;
        set
        {
            // Setting the current state again does nothing, so StateStartTime keeps running and a
            // repetition is counted once per entry into Complete.
            if (value == m_State) return;
            // Must run before m_State is overwritten, since it applies only when leaving Unknown,
            // which is how Activate gets its starting expression.
            if (m_State == ExerciseState.Unknown) SetExpression(Normal);
            m_State = value;
            StateStartTime = Clock.Time;
            switch (value)
            {
                case ExerciseState.Preparing:
                case ExerciseState.Ready:
                case ExerciseState.Lifting:
                    ExerciseProps.SetPose(Puppet, m_LiftPose);
                    break;
                case ExerciseState.Unknown:
                case ExerciseState.Waiting:
                    HoldCount = 0;
                    // The && binds before the || and both before the ?:, so the idle timer is used
                    // when the idle face is shown or no face is set; any other face gets the
                    // expression timer.
                    UseTimer(Default != null && Shows(Default) || m_FaceBehaviour?.Expression == null ? m_IdleTimeoutBehaviour : m_ExpressionTimeoutBehaviour);
                    ExerciseProps.SetPose(Puppet, m_RestPose);
                    break;
                case ExerciseState.Complete:
                    RepCounter?.IncrementRepCount();
                    Fatigue += m_FatigueOnRepComplete;
                    break;
            }
        }
    }

    void UseTimer(TimeoutBehaviour? timer)
    {
        TimeoutBehaviour = timer;
        if (timer.Exists()) timer.Activate();
    }

    float StateTime => Clock.Time - StateStartTime;

    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message)
    {
        if (message is TriggerExerciseMessage trigger)
        {
            if (trigger.Exercise != m_ExerciseType) return new(message, false, false);
            // The new prop type is stored even while inactive, so the next Activate spawns it.
            // Only a real change during the exercise respawns the props, clears the count and
            // replays the demo.
            bool changed = trigger.Prop != m_ExercisePropType;
            m_ExercisePropType = trigger.Prop;
            if (changed && m_State != ExerciseState.Unknown)
            {
                SpawnProps();
                RepCounter?.ResetRepCount();
                RestartDemo();
            }
            return new(message, true, true);
        }
        if (m_State == ExerciseState.Unknown) return new(message, false, false);
        switch (message)
        {
            case LookTargetFocusMessage focus:
                // A new target is ignored while waiting or wincing, yet the message gets the same
                // answer as one that was acted on.
                if (m_State != ExerciseState.Waiting && !Shows(VeryExerted) && m_LookBehaviour.Exists()) m_LookBehaviour.Target = focus.Target;
                return new(message, true, true);
            case LookTargetDefocusMessage defocus:
                // A defocus naming a target that is no longer the current one is ignored, so a
                // late message cannot clear a newer target. A null target clears whatever is set.
                if (m_LookBehaviour.Exists() && (defocus.Target == null || ReferenceEquals(defocus.Target, m_LookBehaviour.Target))) m_LookBehaviour.Target = null;
                return new(message, true, true);
            case TriggerPropBounceMessage:
                BounceProps();
                return new(message, true, true);
            case TimeoutMessage timeout:
                OnTimeout(timeout);
                return new(message, true, true);
            default:
                return new(message, false, true);
        }
    }

    void OnTimeout(TimeoutMessage timeout)
    {
        var relief = Relief;
        // While relief is showing, only a timeout that refers to the relief expression itself may
        // end it; other timeouts act only in Waiting.
        bool act = (m_State == ExerciseState.Waiting && !Shows(relief)) || (relief != null && ReferenceEquals(timeout.ReferenceObject, relief));
        if (!act) return;
        var idle = Default;
        // Successive timeouts alternate: the idle face is cleared and the expression timer
        // started, then the idle face returns with the idle timer. The second check stops the idle
        // face from being cleared when idle and relief are the same object.
        if (Shows(idle) && !ReferenceEquals(idle, relief))
        {
            UseTimer(m_ExpressionTimeoutBehaviour);
            if (m_FaceBehaviour.Exists()) m_FaceBehaviour.Expression = null;
        }
        else
        {
            if (m_FaceBehaviour.Exists()) m_FaceBehaviour.Expression = idle;
            UseTimer(m_IdleTimeoutBehaviour);
        }
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Target = null;
        if (m_FaceBehaviour.Exists()) m_FaceBehaviour.Activate();
        Rig(m_BodyReaction)?.Activate();
    }

    static IRigBehaviour? Rig(Component? c) => c is IRigBehaviour b && c.Exists() ? b : null;

    public void Activate()
    {
        SpawnProps();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Activate();
        Rig(m_BodyReaction)?.Activate();
        Rig(m_OtherBehaviour)?.Activate();
        RepCounter?.ResetRepCount();
        // Leaves Unknown, which sets the first expression, timer and rest pose, and from here on
        // messages and timeouts are answered.
        State = ExerciseState.Waiting;
        ExerciseProps.Register(Puppet?.TouchAreaObserver, m_Down ??= OnTouchDown, m_Up ??= OnTouchUp, m_Cancelled ??= OnTouchCancelled);
        HoldCount = 0;
        RestartDemo();
    }

    public void Deactivate()
    {
        Coroutines.StopAllCoroutines();
        // The three delegates are always created together, so testing m_Down is enough to know
        // that the other two exist.
        if (m_Down != null) ExerciseProps.Unregister(Puppet?.TouchAreaObserver, m_Down, m_Up!, m_Cancelled!);
        Touch = null;
        TouchCamera = null;
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Deactivate();
        Rig(m_BodyReaction)?.Deactivate();
        Rig(m_OtherBehaviour)?.Deactivate();
        if (TimeoutBehaviour.Exists()) TimeoutBehaviour.Deactivate();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Target = null;
        DestroyProps();
        ExerciseProps.SetPose(Puppet, m_RestPose);
        State = ExerciseState.Unknown;
    }

    void RestartDemo()
    {
        // Stopping the old run first keeps two demos from overlapping when the prop changes within
        // the one-second wait.
        Coroutines.StopCoroutine(CoKeyDemo);
        Coroutines.StartCoroutine(CoKeyDemo, Demo());
    }

    IEnumerator Demo()
    {
        yield return Wait.Seconds(1f);
        State = ExerciseState.Lifting;
        // The queued lift is what keeps the demo going: with HoldCount at 0 the arms would count
        // as falling, and Lifting would drop back through Ready to Waiting. The demo passes
        // through Complete like any lift, so it counts a repetition.
        HoldCount = 1;
    }

    void SpawnProps()
    {
        DestroyProps();
        foreach (var config in m_PropConfigs)
        {
            if (config.PropType != m_ExercisePropType || !config.Prefab.Exists()) continue;
            var prop = ExerciseProps.SpawnAttached(Puppet, config.Prefab, config.AttachPart, PuppetAttachLayerGroup.PuppetFront,
                config.PositionOffset, config.RotationOffset, config.Flip);
            if (prop == null) continue;
            m_SpawnedProps.Add(prop);
            // Each prop has its own touch area feeding the same handlers, so the weights can be
            // grabbed as well as the body.
            ExerciseProps.Register(prop.GetComponentInChildren<TouchAreaObserver>(), m_Down ??= OnTouchDown, m_Up ??= OnTouchUp, m_Cancelled ??= OnTouchCancelled);
        }
        if (m_Audio.Exists()) m_Audio.Play("SpawnProp");
    }

    void DestroyProps()
    {
        foreach (var prop in m_SpawnedProps)
            if (prop.Exists()) Destroy(prop);
        m_SpawnedProps.Clear();
    }

    void BounceProps()
    {
        foreach (var prop in m_SpawnedProps) ExerciseProps.Bounce(prop);
    }

    void OnTouchDown(TouchArea area, Touch touch)
    {
        // One touch at a time: a second finger is ignored until the first is lifted or cancelled.
        if (IsDragging || !area.Exists() || area.Camera is not { } camera) return;
        TouchStartPosition = ExerciseProps.ScenePosition(touch, camera);
        Touch = touch;
        TouchCamera = camera;
        LiftStartPercent = LiftPercent;
        WasHoldCount = HoldCount;
        // Suspends the queued lifts while the finger is down. If the touch ends as a drag or is
        // cancelled, they stay dropped and the arms fall.
        HoldCount = 0;
        if (m_State == ExerciseState.Waiting) State = ExerciseState.Preparing;
        Coroutines.StopCoroutine(CoKeyDemo);
    }

    void OnTouchUp(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        TouchCamera = null;
        // A tap adds one lift, capped at 2 while the current lift is unfinished (this one and the
        // next) and at 1 on the way down, where the current one is already paid for. Tapping with
        // one queued gives 2 while Lifting, but stays at 1 while ReturningToBottom.
        if (touch.IsTap)
            HoldCount = Math.Min(WasHoldCount + 1, m_State is ExerciseState.ReturningToBottom or ExerciseState.PausingAtBottom ? 1 : 2);
    }

    void OnTouchCancelled(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        TouchCamera = null;
    }

    public void UpdateBehaviour()
    {
        UpdateFatigue();
        UpdateTouch();
        UpdateLift();
        UpdateExpression();
        if (m_State == ExerciseState.Waiting && TimeoutBehaviour.Exists()) TimeoutBehaviour.UpdateBehaviour();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.UpdateBehaviour();
        Rig(m_BodyReaction)?.UpdateBehaviour();
        Rig(m_OtherBehaviour)?.UpdateBehaviour();
    }

    void UpdateFatigue()
    {
        // A drag below a lift of 0.2 costs nothing, while a queued lift tires the character at any
        // height.
        if (HoldCount > 0 || (IsDragging && LiftPercent > 0.2f))
        {
            Fatigue += m_FatigueRate;
            if (Fatigue > 0.5f) ExerciseProps.ShakeArms(Puppet, Fatigue);
        }
        else if (m_State == ExerciseState.Waiting && (StateTime > m_RecoveryDelayTime || (Shows(VeryExerted) && StateTime > 0.75f)))
        {
            // Recovery is proportional: at a rate of 0.01 fatigue goes from 1 to 0.99 to 0.9801,
            // slowing as it nears 0. It starts after the delay in Waiting, or after 0.75 seconds
            // when the wince is showing, if that comes sooner.
            Fatigue *= Math.Clamp(1f - m_RecoveryRate, 0f, 1f);
        }
    }

    void UpdateTouch()
    {
        if (IsFalling) return;
        if (IsDragging)
        {
            // A touch that may still be a tap leaves the lift where it is, except in Preparing,
            // where it already follows the finger.
            if (Touch!.IsTap && m_State != ExerciseState.Preparing) return;
            float dy = (ExerciseProps.ScenePosition(Touch, TouchCamera!) - TouchStartPosition).Y;
            // With a start of 0.2, a scale of 0.5 and a finger 1 unit higher, the lift becomes
            // 0.7. Without a drag, the else branch below jumps straight to 1 for a queued lift.
            LiftPercent = Math.Clamp(LiftStartPercent + dy * m_LiftDragScale, 0f, 1f);
        }
        else LiftPercent = Math.Clamp(LiftStartPercent + 1f, 0f, 1f);
    }

    void UpdateLift()
    {
        // The fall comes before UpdateStage so that the state is judged on this call's height. At
        // 0.05 per call, a drop from 1 to below 0.1 takes about 19 calls.
        if (IsFalling) LiftPercent = MathF.Max(0f, LiftPercent - m_LiftFallAmount);
        UpdateStage();
        // Blends linearly between the two arm values: with -0.05 and 0.85, a lift of 0.5 gives
        // 0.40 for the arms and -0.40 for the torso.
        float v = m_LiftArmDownValue + (m_LiftArmUpValue - m_LiftArmDownValue) * LiftPercent;
        ExerciseProps.SetInput<ArmLeft>(Puppet, v);
        ExerciseProps.SetInput<ArmRight>(Puppet, v);
        ExerciseProps.SetInput<TorsoStretch>(Puppet, -v);
    }

    void UpdateStage()
    {
        float l = LiftPercent;
        bool dragging = IsDragging;
        switch (m_State)
        {
            case ExerciseState.Preparing:
                if (l < 0.1f) State = ExerciseState.Ready;
                break;
            case ExerciseState.Ready:
                if (l > 0.1f) State = ExerciseState.Lifting;
                else if (!dragging && HoldCount < 1) State = ExerciseState.Waiting;
                break;
            case ExerciseState.Lifting:
                if (l < 0.1f) State = ExerciseState.Ready;
                else if (l > 0.99f) State = ExerciseState.Complete;
                break;
            case ExerciseState.Complete:
                // The top is held for 0.2 seconds. Only then is the queued lift used up, which
                // lets IsFalling bring the arms down.
                if (StateTime > 0.2f)
                {
                    HoldCount = Math.Max(HoldCount - 1, 0);
                    State = ExerciseState.ReturningToBottom;
                }
                break;
            case ExerciseState.ReturningToBottom:
                // The arms must come below 0.1 before another lift can start, so hovering near the
                // top in a drag counts only once.
                if (l < 0.1f)
                {
                    if (dragging) State = ExerciseState.Ready;
                    else State = HoldCount < 1 ? ExerciseState.Waiting : ExerciseState.PausingAtBottom;
                }
                break;
            case ExerciseState.PausingAtBottom:
                // The 0.4 second pause separates queued lifts; once in Ready, the arms stop
                // falling and the next lift begins.
                if (StateTime > 0.4f) State = ExerciseState.Ready;
                break;
        }
    }

    void UpdateExpression()
    {
        // Expressions stay for at least 1.25 seconds, which stops fast flicker when fatigue hovers
        // around a limit.
        if (!m_LookBehaviour.Exists() || Clock.Time - LastExpressionChange < 1.25f) return;
        float f = Fatigue;
        if (m_State == ExerciseState.Waiting)
        {
            if (f < 0.65f && (Shows(VeryExerted) || Shows(Exerted))) SetExpression(Relief);
            return;
        }
        // Each strained face has a higher limit to enter than to leave. The wince starts above 0.9
        // and, once shown, lasts until fatigue is 0.7 or less, so a value of 0.8 keeps it but does
        // not start it.
        if (f > 0.9f || (f > 0.7f && Shows(VeryExerted))) SetExpression(VeryExerted);
        else if (f > 0.65f || (f > 0.45f && Shows(Exerted))) SetExpression(Exerted);
        else SetExpression(Normal);
    }

    void SetExpression(FaceExpression? expression)
    {
        if (expression == null) return;
        if (expression.IsLookExpression)
        {
            // Returning early when nothing changes leaves LastExpressionChange alone; otherwise
            // the repeated calls from UpdateExpression would keep restarting the 1.25 second wait.
            if (!m_LookBehaviour.Exists() || ReferenceEquals(m_LookBehaviour.LookingExpression, expression)) return;
            m_LookBehaviour.LookingExpression = expression;
        }
        else
        {
            if (!m_FaceBehaviour.Exists() || Shows(expression)) return;
            m_FaceBehaviour.Expression = expression;
            m_FaceBehaviour.Activate();
        }
        LastExpressionChange = Clock.Time;
        Rig(m_BodyReaction)?.Activate();
    }
}
