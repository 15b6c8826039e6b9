/*
 * Runs the hoop exercise from start to finish: Activate fetches a hoop, wires the touch handlers
 * and schedules a demonstration, and Deactivate undoes this and puts the hoop aside for reuse.
 * Touch handlers only record the drag or, on release, choose how many half turns to spin and which
 * way; the motion itself happens in UpdateBehaviour, which does nothing while the state is
 * Unknown. The State setter carries the side effects of each change, such as expressions, the
 * start time and clearing the pull. OnUpdate only starts the waiting demonstration.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Exercise;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Spinning a hoop: side-to-side drags swing the hips and carry the hoop round, a release with momentum or a
/// tap spins it by itself for a few half turns; swings and half turns count repetitions.
/// </summary>
public partial class ExerciseHulaHoopBehaviour : ExerciseRigBehaviourBase, IExerciseRigBehaviour
{
    /// <summary>
    /// Unknown means the exercise is not running. HoldingHoop covers both resting and dragging,
    /// told apart by IsDragging; Hulaing is the spin that runs by itself.
    /// </summary>
    public enum ExerciseState { Unknown = 0, HoldingHoop = 1, Hulaing = 2 }

    /// <summary>
    /// Pairs a prop type with its hoop template; SpawnHulaHoop takes the first entry that matches,
    /// so later duplicates are ignored.
    /// </summary>
    [SerializedData]
    public struct PropConfig
    {
        public ExercisePropType PropType;
        public SceneObject? Prefab;
    }

    public const string CoKeyDemo = "Demo";

    [Serialized] PropConfig[] m_PropConfigs = Array.Empty<PropConfig>();
    [Serialized] Pose? m_RestPose;
    [Serialized] HipHeightBehaviour? m_HipHeightBehaviour;
    [Serialized] Pose? m_ExercisePose;
    [Serialized] Nudge? m_HulaNudge;
    [Serialized] float m_FatigueOnRepComplete = 0.15f;
    /// <summary>
    /// Subtracted from fatigue on each UpdateBehaviour call once the recovery delay is over, so it
    /// is an amount per call, not per second.
    /// </summary>
    [Serialized] float m_RecoveryRate;
    [Serialized] float m_RecoveryDelayTime = 0.75f;
    /// <summary>
    /// Serves both as the limit of the pull and as the divisor that scales it to -1..1, so both
    /// components need to be above zero.
    /// </summary>
    [Serialized] Vector2 m_MaxPullRadii = new(0.125f, 0.125f);
    [Serialized] float m_PullResponse;
    [Serialized] float m_DragScale;
    [Serialized] float m_DragOffsetDecay;
    /// <summary>
    /// Full turns per second when rested; HulaFrequency lowers it with fatigue.
    /// </summary>
    [Serialized] float m_HulaFrequency = 0.01f;
    [Serialized] float m_FatigueHulaFrequencyScale;
    [Serialized] float m_MaxHipDip;
    [Serialized] LookBehaviour? m_LookBehaviour;
    [Serialized] FaceBehaviour? m_FaceBehaviour;
    [Serialized] AudioSet? m_Audio;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_BodyReaction;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;

    ExercisePropType m_ExercisePropType;
    // The demonstration's wait, stepped each frame rather than as a timed routine, which allocates at every start.
    bool m_DemoPending;
    float m_DemoAt;
    FloorManager? m_FloorManager;
    /// <summary>
    /// Written by SmoothAngle during a drag and read on release, where its sign decides which way
    /// the hoop spins on.
    /// </summary>
    float m_HoopHipCycleAngularVelocity;
    Vector2 m_Pull;
    ExerciseState m_State;
    /// <summary>
    /// Created on first use and shared by the character's observer and the hoop's. The three are
    /// filled together, so a non-null m_Down means the others are set too.
    /// </summary>
    TouchAreaObserver.Delegate? m_Down, m_Up, m_Cancelled;

    public ExercisePropType ExercisePropType { get => m_ExercisePropType; set => m_ExercisePropType = value; }
    public PropConfig[] PropConfigs { get => m_PropConfigs; set => m_PropConfigs = value ?? Array.Empty<PropConfig>(); }
    public Pose? RestPose { get => m_RestPose; set => m_RestPose = value; }
    public Pose? ExercisePose { get => m_ExercisePose; set => m_ExercisePose = value; }
    public HipHeightBehaviour? HipHeightBehaviour { get => m_HipHeightBehaviour; set => m_HipHeightBehaviour = value; }
    public Nudge? HulaNudge { get => m_HulaNudge; set => m_HulaNudge = value; }
    public float FatigueOnRepComplete { get => m_FatigueOnRepComplete; set => m_FatigueOnRepComplete = Math.Clamp(value, 0f, 1f); }
    public float RecoveryRate { get => m_RecoveryRate; set => m_RecoveryRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryDelayTime { get => m_RecoveryDelayTime; set => m_RecoveryDelayTime = Math.Clamp(value, 0f, 2f); }
    public Vector2 MaxPullRadii { get => m_MaxPullRadii; set => m_MaxPullRadii = value; }
    public float PullResponse { get => m_PullResponse; set => m_PullResponse = Math.Clamp(value, 0f, 1f); }
    public float DragScale { get => m_DragScale; set => m_DragScale = Math.Clamp(value, 0f, 1f); }
    public float DragOffsetDecay { get => m_DragOffsetDecay; set => m_DragOffsetDecay = Math.Clamp(value, 0f, 1f); }
    public float HulaFrequencySetting { get => m_HulaFrequency; set => m_HulaFrequency = Math.Clamp(value, 0.01f, 2f); }
    public float FatigueHulaFrequencyScale { get => m_FatigueHulaFrequencyScale; set => m_FatigueHulaFrequencyScale = Math.Clamp(value, 0f, 1f); }
    public float MaxHipDip { get => m_MaxHipDip; set => m_MaxHipDip = Math.Clamp(value, 0f, 1f); }
    public LookBehaviour? LookBehaviour { get => m_LookBehaviour; set => m_LookBehaviour = value; }
    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }
    public AudioSet? Audio { get => m_Audio; set => m_Audio = value; }
    public Component? BodyReaction { get => m_BodyReaction; set => m_BodyReaction = value; }
    public Component? OtherBehaviour { get => m_OtherBehaviour; set => m_OtherBehaviour = value; }

    /// <summary>
    /// A latch: cleared when a strong pull fixes the vertical direction, set again when the dragged
    /// hoop passes into its other half, so the direction changes at most once per half turn.
    /// </summary>
    public bool CanSwitchVerticalDirection { get; set; }
    /// <summary>
    /// Multiplies the angle step of the spin: 1 raises the angle, -1 lowers it.
    /// </summary>
    public float Direction { get; set; }
    public int DragRepSemiCount { get; set; }
    /// <summary>
    /// The side of the last counted swing; a swing counts only when it goes to the other side.
    /// </summary>
    public bool HasDraggedLeft { get; set; }
    /// <summary>
    /// In degrees, kept within ±180 by wrapping: the direction from the hips in which they touch
    /// the inside of the hoop.
    /// </summary>
    public float HoopHipCycleAngle { get; set; }
    public float HoopHipCycleAngularVelocity { get => m_HoopHipCycleAngularVelocity; set => m_HoopHipCycleAngularVelocity = value; }
    public HulaHoop? HulaHoop { get; private set; }
    /// <summary>
    /// The scale taken when the hoop was fetched. PlaceHoop stretches from this value each time, so
    /// the stretch does not build up.
    /// </summary>
    public Vector3 HulaHoopBaseScale { get; private set; }
    public bool IsDemoing { get; set; }
    public float LastExpressionChange { get; set; }
    public float LastRepFatigueTime { get; set; }
    public Vector2 LastPull { get; set; }
    public Vector2 Pull { get => m_Pull; set => m_Pull = value; }
    public int SemiCyclesRemaining { get; set; }
    public float StateStartTime { get; set; }
    public Touch? Touch { get; set; }
    public Camera? TouchCamera { get; set; }
    public Vector2 TouchOffset { get; set; }
    public float VerticalPullDirection { get; set; }

    /// <summary>
    /// Looked up again whenever the remembered manager no longer exists: first among the parents,
    /// then the current one.
    /// </summary>
    FloorManager? FloorManager => m_FloorManager.Exists() ? m_FloorManager : m_FloorManager = GetComponentInParent<FloorManager>(includeInactive: true) ?? FloorManager.Current;

    public bool IsDragging => Touch != null && TouchCamera.Exists();

    /// <summary>
    /// At a setting of 1.25 and a scale of 0.75, half fatigue gives 1.25 * 0.875, about 1.09 turns
    /// per second.
    /// </summary>
    public float HulaFrequency => m_HulaFrequency * Lerp(m_FatigueHulaFrequencyScale, 1f, 1f - Fatigue);

    public Vector2 PullParameter => CalcPullParameter(m_Pull, m_MaxPullRadii);

    public float StateTime => Clock.Time - StateStartTime;

    public Vector2 PuppetPosition => Puppet is { } p ? new Vector2(p.Transform.Position.X, p.Transform.Position.Y) : Vector2.Zero;

    public Vector2 HipsPosition
    {
        get
        {
            var metrics = Puppet?.Metrics;
            if (metrics == null) return PuppetPosition;
            var p = metrics.MetricTransform.TransformPoint(new Vector3(metrics.HipsOffset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Setting the current value again does nothing, so a tap during a spin adds half turns without
    /// restarting StateStartTime. Effects of leaving the old state run before the new one is
    /// stored.
    /// </summary>
    public ExerciseState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            if (m_State == ExerciseState.Hulaing)
            {
                IsDemoing = false;
                if (Fatigue > 0.85f) SetExpression(Look<DizzyExpression>());
            }
            else if (m_State == ExerciseState.Unknown)
            {
                // Leaving Unknown is the start of the exercise, so the pull and its history are
                // cleared here rather than carried over from the last session.
                SetExpression(Look<LookNormalExpression>());
                VerticalPullDirection = 1f;
                CanSwitchVerticalDirection = true;
                LastPull = Vector2.Zero;
                m_Pull = Vector2.Zero;
            }
            m_State = value;
            StateStartTime = Clock.Time;
            if (value == ExerciseState.Hulaing) SetExpression(Look<LookExcitedExpression>());
        }
    }

    /// <summary>Editor set-up values.</summary>
    public void Reset()
    {
        FindPuppet();
        m_RecoveryRate = 0.01f;
        m_PullResponse = 0.5f;
        m_DragScale = 1f;
        m_DragOffsetDecay = 0.01f;
        m_HulaFrequency = 1.25f;
        m_FatigueHulaFrequencyScale = 0.75f;
    }

    FaceExpression? Look<TKey>() where TKey : FaceExpressionKey => ExerciseProps.Expression<TKey>(Puppet);

    bool Shows(FaceExpression? e) => e != null && m_FaceBehaviour.Exists() && ReferenceEquals(m_FaceBehaviour.Expression, e);

    bool ShowsDizzyOrRelief => Shows(Look<DizzyExpression>()) || Shows(Look<PantingExpression>());

    /// <summary>
    /// Gives null for a component that is missing, destroyed or of another kind, so callers can use
    /// a plain null-conditional call.
    /// </summary>
    static IRigBehaviour? Rig(Component? c) => c is IRigBehaviour b && c.Exists() ? b : null;

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Also works for a falling range: from 180 to 0, the value 45 gives 0.75. Equal ends give 0
    /// instead of a division by zero.
    /// </summary>
    static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>
    /// Zero counts as positive, so the result can be used as a direction that never vanishes.
    /// </summary>
    static float Sign(float v) => v >= 0f ? 1f : -1f;

    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message)
    {
        if (message is TriggerExerciseMessage trigger)
        {
            if (trigger.Exercise != ExerciseType.HulaHoop) return new(message, false, false);
            // The prop type is stored even while the exercise is not running, for Activate to use.
            // Only a change during the exercise swaps the hoop and restarts the count.
            if (trigger.Prop != m_ExercisePropType)
            {
                m_ExercisePropType = trigger.Prop;
                if (m_State != ExerciseState.Unknown)
                {
                    SpawnHulaHoop();
                    RepCounter?.ResetRepCount();
                    RestartDemo();
                }
            }
            return new(message, true, true);
        }
        if (m_State == ExerciseState.Unknown) return new(message, false, false);
        switch (message)
        {
            case LookTargetFocusMessage focus:
                // During a spin, or while dizzy or panting, the gaze stays where it is, though the
                // message gets the same answer.
                if (!ShowsDizzyOrRelief && m_State != ExerciseState.Hulaing && m_LookBehaviour.Exists()) m_LookBehaviour.Target = focus.Target;
                return new(message, true, true);
            case LookTargetDefocusMessage defocus:
                // A defocus naming another target is ignored, so a late one cannot clear a newer
                // focus.
                if (m_LookBehaviour.Exists() && (defocus.Target == null || ReferenceEquals(defocus.Target, m_LookBehaviour.Target))) m_LookBehaviour.Target = null;
                return new(message, true, true);
            case TriggerPropBounceMessage:
                if (HulaHoop.Exists()) HulaHoop.Bounce();
                return new(message, true, true);
            case TimeoutMessage:
                // Each timeout moves recovery on by one step: dizzy to panting while holding the
                // hoop, then panting to normal. Dizzy in another state skips the panting.
                if (Shows(Look<DizzyExpression>()))
                {
                    if (m_State == ExerciseState.HoldingHoop) SetExpression(Look<PantingExpression>());
                    else SetExpression(Fatigue > 0.5f ? Look<LookExertionExpression>() : Look<LookNormalExpression>());
                }
                else if (Shows(Look<PantingExpression>())) SetExpression(Look<LookNormalExpression>());
                return new(message, true, true);
            default:
                return new(message, false, true);
        }
    }

    public void Activate()
    {
        SpawnHulaHoop();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Activate();
        Rig(m_BodyReaction)?.Activate();
        Rig(m_OtherBehaviour)?.Activate();
        if (m_FaceBehaviour.Exists()) m_FaceBehaviour.Activate();
        RepCounter?.ResetRepCount();
        Direction = 1f;
        State = ExerciseState.HoldingHoop;
        ExerciseProps.SetPose(Puppet, m_ExercisePose);
        // Listens on the character as well as on the hoop, so a drag can begin on either.
        ExerciseProps.Register(Puppet?.TouchAreaObserver, m_Down ??= OnTouchDown, m_Up ??= OnTouchUp, m_Cancelled ??= OnTouchCancelled);
        RestartDemo();
    }

    public void Deactivate()
    {
        m_DemoPending = false;
        if (m_Down != null) ExerciseProps.Unregister(Puppet?.TouchAreaObserver, m_Down, m_Up!, m_Cancelled!);
        Touch = null;
        TouchCamera = null;
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Deactivate();
        Rig(m_BodyReaction)?.Deactivate();
        Rig(m_OtherBehaviour)?.Deactivate();
        if (m_FaceBehaviour.Exists()) m_FaceBehaviour.Expression = null;
        DestroyHulaHoop();
        Puppet?.IK?.ClearAll();
        ExerciseProps.SetPose(Puppet, m_RestPose);
        // Comes last; from here on, UpdateBehaviour returns at once and messages other than the
        // exercise trigger are declined.
        State = ExerciseState.Unknown;
    }

    /// <summary>Whether the demonstration (<see cref="CoKeyDemo"/>) is waiting to spin the hoop.</summary>
    public bool IsDemoPending => m_DemoPending;

    void RestartDemo()
    {
        // A disabled behaviour schedules nothing, and disabling it later drops the wait.
        m_DemoPending = IsActiveAndEnabled;
        m_DemoAt = Clock.Time + 1f;
    }

    protected override void OnUpdate()
    {
        if (!m_DemoPending || Clock.Time < m_DemoAt) return;
        m_DemoPending = false;
        // Three half turns score one repetition in a demonstration. From rest at 90 degrees the
        // hoop makes nearly two full turns, as it must also come back round to stop.
        SemiCyclesRemaining = 3;
        State = ExerciseState.Hulaing;
        IsDemoing = true;
    }

    protected override void OnDisable() => m_DemoPending = false;

    bool m_WarnedNoHoop;
    // The last hoop, switched off and set aside when the exercise ends, comes back for the next one of its template.
    SceneObject? m_HoopTemplate, m_SpareHoop, m_SpareHoopTemplate;

    void SpawnHulaHoop()
    {
        // Must come first: it turns the current hoop into the spare, which may then be reused
        // below, and leaves HulaHoop null if no template is found.
        SetHoopAside();
        SceneObject? template = null;
        foreach (var config in m_PropConfigs)
            if (config.PropType == m_ExercisePropType) { template = config.Prefab; break; }
        if (!template.Exists())
        {
            // Without a hoop the exercise still answers its messages; only the hoop steps are skipped.
            if (!m_WarnedNoHoop) Log.Warning($"[{nameof(ExerciseHulaHoopBehaviour)}] no hoop for prop type {m_ExercisePropType}", this);
            m_WarnedNoHoop = true;
            return;
        }
        SceneObject copy;
        if (m_SpareHoop.Exists() && ReferenceEquals(m_SpareHoopTemplate, template))
        {
            copy = m_SpareHoop;
            // The spare still has the stretch from its last placement; without this reset, that
            // would be taken as the new base scale.
            copy.Transform.LocalScale = template.Transform.LocalScale;
        }
        else
        {
            if (m_SpareHoop.Exists()) Destroy(m_SpareHoop);
            // Made inactive so that its layer, camera and handlers are in place before it is
            // switched on.
            copy = InstantiateInactive(template);
        }
        // The copy is in use now. Were it still listed as the spare, SetHoopAside would destroy
        // the very hoop it is putting away.
        m_SpareHoop = m_SpareHoopTemplate = null;
        m_HoopTemplate = template;
        var hoop = copy.GetComponent<HulaHoop>() ?? copy.AddComponent<HulaHoop>();
        var hips = HipsPosition;
        var metricsZ = Puppet is { } p ? p.Transform.Position.Z : 0f;
        copy.Transform.Position = new Vector3(hips, metricsZ);
        var layer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        var front = Puppet?.GetAttachLayer(PuppetAttachPart.Torso, PuppetAttachLayerGroup.PartFront);
        if (front.Exists()) front.Add(layer);
        copy.Transform.LocalRotation = Quaternion.Identity;
        // Needed for dragging by the hoop, since OnTouchDown ignores an area without a camera.
        ExerciseProps.ShareTouchCamera(copy, Puppet);
        copy.SetActive(true);
        ExerciseProps.Register(copy.GetComponentInChildren<TouchAreaObserver>(), m_Down ??= OnTouchDown, m_Up ??= OnTouchUp, m_Cancelled ??= OnTouchCancelled);
        HulaHoop = hoop;
        HulaHoopBaseScale = copy.Transform.LocalScale;
        if (m_Audio.Exists()) m_Audio.Play("SpawnProp");
    }

    /// <summary>
    /// Despite the name, the hoop survives as the spare; only the gaze target and the reference to
    /// the hoop are dropped.
    /// </summary>
    void DestroyHulaHoop()
    {
        if (m_LookBehaviour.Exists()) m_LookBehaviour.Target = null;
        SetHoopAside();
    }

    /// <summary>Switches the hoop off and takes it out of the character to the top of the scene, kept for the next exercise.</summary>
    void SetHoopAside()
    {
        var hoop = HulaHoop;
        HulaHoop = null;
        if (!hoop.Exists()) return;
        var copy = hoop.SceneObject;
        // Only one spare is kept, so an older one gives way.
        if (m_SpareHoop.Exists()) Destroy(m_SpareHoop);
        copy.SetActive(false);
        var layer = copy.GetComponent<Layer>();
        if (layer != null && layer.Parent is { } parent) parent.Remove(layer);
        else copy.Transform.SetParent(null, true);
        m_SpareHoop = copy;
        m_SpareHoopTemplate = m_HoopTemplate;
    }

    /// <summary>
    /// The spare sits outside the character's hierarchy and would otherwise outlive it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_SpareHoop.Exists()) Destroy(m_SpareHoop);
        if (HulaHoop.Exists()) Destroy(HulaHoop.SceneObject);
    }

    void OnTouchDown(TouchArea area, Touch touch)
    {
        // One touch drives the drag; further ones are ignored until it ends.
        if (IsDragging || !area.Exists() || area.Camera is not { } camera) return;
        var p = ExerciseProps.ScenePosition(touch, camera);
        Touch = touch;
        TouchCamera = camera;
        // Cancels out the starting point: the first drag distance is zero wherever the finger
        // lands, so the hips do not jump.
        TouchOffset = PuppetPosition - p;
        DragRepSemiCount = 0;
        m_Pull = Vector2.Zero;
        LastPull = Vector2.Zero;
        var hips = HipsPosition;
        // A touch to the right of the hips is treated as following a left swing, so the first
        // swing to the right counts.
        HasDraggedLeft = p.X - hips.X >= 0f;
        VerticalPullDirection = Sign(p.Y - hips.Y);
        CanSwitchVerticalDirection = true;
        m_DemoPending = false;
        IsDemoing = false;
    }

    void OnTouchUp(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        TouchCamera = null;
        if (touch.IsTap)
        {
            // A tap tops up a spin that is nearly over: 0 becomes 2 and 1 becomes 3, while 2 or
            // more stays, so rapid taps do not pile up.
            if (SemiCyclesRemaining <= 1) SemiCyclesRemaining += 2;
        }
        else if (MathF.Abs(m_HoopHipCycleAngularVelocity) > 0.1f)
        {
            Direction = Sign(m_HoopHipCycleAngularVelocity);
            SemiCyclesRemaining = 3;
        }
        else
        {
            // With no momentum, a pull beyond 0.6 of the range still earns three half turns. A
            // weaker one gives 0, and the hoop only turns on to its resting angle.
            float x = PullParameter.X;
            SemiCyclesRemaining = MathF.Abs(x) > 0.6f ? 3 : 0;
            Direction = -(Sign(x) * VerticalPullDirection);
        }
        if (Fatigue > 0.75f)
        {
            int s = SemiCyclesRemaining;
            // Limits a tired spin to 2 or 3 half turns while keeping odd or even, on which the
            // scoring depends: 5 becomes 3, 4 becomes 2 and 0 stays 0.
            SemiCyclesRemaining = Math.Min(s, s % 2 + 2);
        }
        State = ExerciseState.Hulaing;
    }

    /// <summary>
    /// Ends the drag without starting a spin; in HoldingHoop the pull then fades and the hoop
    /// settles at 90 degrees.
    /// </summary>
    void OnTouchCancelled(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        TouchCamera = null;
    }

    /// <summary>
    /// Called for drags, spins and demonstrations alike. The time stamp holds back recovery, so
    /// steady swinging keeps fatigue building.
    /// </summary>
    public void IncrementRepCount()
    {
        RepCounter?.IncrementRepCount();
        Fatigue += m_FatigueOnRepComplete;
        LastRepFatigueTime = Clock.Time;
    }

    public void UpdateBehaviour()
    {
        if (m_State == ExerciseState.Unknown) return;
        // Recovery waits for the set delay or one full turn, whichever is longer: rested at 1.25
        // turns per second, a turn takes 0.8 s and outlasts a delay of 0.75 s.
        if (Clock.Time > LastRepFatigueTime + MathF.Max(m_RecoveryDelayTime, 1f / HulaFrequency)) Fatigue -= m_RecoveryRate;
        UpdatePull();
        UpdateHips();
        UpdateHoop();
        UpdateIK();
        UpdateExpression();
        if (m_LookBehaviour.Exists()) m_LookBehaviour.UpdateBehaviour();
        Rig(m_BodyReaction)?.UpdateBehaviour();
        if (m_HipHeightBehaviour.Exists()) m_HipHeightBehaviour.UpdateHipHeight();
        Rig(m_OtherBehaviour)?.UpdateBehaviour();
        if (m_FaceBehaviour.Exists()) m_FaceBehaviour.UpdateFaceExpression();
    }

    void UpdateExpression()
    {
        if (!m_LookBehaviour.Exists() || Clock.Time - LastExpressionChange <= 1.25f || ShowsDizzyOrRelief) return;
        // The excited look from the start of the spin is kept for 3 s when rested, down to 1 s at
        // full fatigue.
        if (m_State == ExerciseState.Hulaing && StateTime <= Lerp(3f, 1f, Fatigue)) return;
        SetExpression(Fatigue > 0.5f ? Look<LookExertionExpression>() : Look<LookNormalExpression>());
    }

    void SetExpression(FaceExpression? expression)
    {
        // An unchanged expression stops here, so LastExpressionChange marks real changes and the
        // body reaction is not activated again on every call.
        if (expression == null || !m_LookBehaviour.Exists() || ReferenceEquals(m_LookBehaviour.LookingExpression, expression)) return;
        if (!expression.IsLookExpression) m_LookBehaviour.Target = null;
        m_LookBehaviour.LookingExpression = expression;
        LastExpressionChange = Clock.Time;
        Rig(m_BodyReaction)?.Activate();
    }
}
