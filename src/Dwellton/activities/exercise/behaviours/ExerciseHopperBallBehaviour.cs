/*
 * Seats the character on a spawned ball and lets the ball's events drive the exercise. The ball
 * handles touch and movement itself, while this class listens to its bounce and drag events to
 * count repetitions, switch poses and trigger expressions. UpdateBehaviour turns dragging into
 * fatigue and lets it fade once no repetition has been counted for a while. Activate spawns the
 * ball and opens the message gate, and Deactivate undoes both; a change of prop type in between
 * replaces the ball.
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
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Bouncing on a hopper ball: the character sits on the ball's seat, the ball takes the touches, and every high
/// enough bounce the player helped along counts a repetition.
/// </summary>
public class ExerciseHopperBallBehaviour : ExerciseRigBehaviourBase, IExerciseRigBehaviour
{
    /// <summary>
    /// SpawnHopperBall uses the first entry whose PropType matches and looks no further, so later
    /// entries with the same type have no effect.
    /// </summary>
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
    [Serialized] Pose? m_ExercisePose;
    [Serialized] Pose? m_DragPose;
    [Serialized] float m_FatigueOnRepComplete = 0.15f;
    [Serialized] float m_FatigueRate = 0.01f;
    [Serialized] float m_RecoveryRate = 0.01f;
    [Serialized] float m_RecoveryDelayTime = 1f;
    [Serialized] ExpressionBehaviour? m_ExpressionBehaviour;
    [Serialized] AudioSet? m_Audio;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;

    /// <summary>
    /// Created once and reused for each spawned ball, so replacing the ball does not allocate new
    /// delegates.
    /// </summary>
    Action<HopperBall>? m_OnPreBounce, m_OnBounce, m_OnDragStart, m_OnDragEnd;
    /// <summary>
    /// Limits the missing-ball warning to one per instance, however often spawning is tried.
    /// </summary>
    bool m_WarnedNoBall;

    public ExercisePropType ExercisePropType { get => m_ExercisePropType; set => m_ExercisePropType = value; }
    public PropConfig[] PropConfigs { get => m_PropConfigs; set => m_PropConfigs = value ?? Array.Empty<PropConfig>(); }
    public Pose? RestPose { get => m_RestPose; set => m_RestPose = value; }
    public Pose? ExercisePose { get => m_ExercisePose; set => m_ExercisePose = value; }
    public Pose? DragPose { get => m_DragPose; set => m_DragPose = value; }
    public HipHeightBehaviour? HipHeightBehaviour { get => m_HipHeightBehaviour; set => m_HipHeightBehaviour = value; }
    public float FatigueOnRepComplete { get => m_FatigueOnRepComplete; set => m_FatigueOnRepComplete = Math.Clamp(value, 0f, 1f); }
    public float FatigueRate { get => m_FatigueRate; set => m_FatigueRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryRate { get => m_RecoveryRate; set => m_RecoveryRate = Math.Clamp(value, 0f, 1f); }
    public float RecoveryDelayTime { get => m_RecoveryDelayTime; set => m_RecoveryDelayTime = Math.Clamp(value, 0f, 3f); }
    public ExpressionBehaviour? ExpressionBehaviour { get => m_ExpressionBehaviour; set => m_ExpressionBehaviour = value; }
    public AudioSet? Audio { get => m_Audio; set => m_Audio = value; }
    public Component? OtherBehaviour { get => m_OtherBehaviour; set => m_OtherBehaviour = value; }

    public bool IsActivated { get; private set; }
    public float LastExpressionChange { get; set; }
    /// <summary>
    /// Starts the recovery delay: fatigue falls only after RecoveryDelayTime seconds have passed
    /// since this moment.
    /// </summary>
    public float LastRepTime { get; set; }
    public HopperBall? SpawnedHopperBall { get; private set; }

    public void Reset() => FindPuppet();

    static IRigBehaviour? Rig(Component? c) => c is IRigBehaviour b && c.Exists() ? b : null;

    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message)
    {
        if (message is TriggerExerciseMessage trigger)
        {
            if (trigger.Exercise != ExerciseType.HopperBall) return new(message, false, false);
            // The trigger is answered before the IsActivated check, so the prop type can be chosen
            // ahead of Activate. If no ball exists, the type is only stored for the next spawn.
            if (trigger.Prop != m_ExercisePropType)
            {
                m_ExercisePropType = trigger.Prop;
                if (SpawnedHopperBall.Exists())
                {
                    SpawnHopperBall();
                    RepCounter?.ResetRepCount();
                    if (SpawnedHopperBall.Exists()) SpawnedHopperBall.StartDelayedDemo();
                }
            }
            return new(message, true, true);
        }
        if (!IsActivated) return new(message, false, false);
        switch (message)
        {
            case LookTargetFocusMessage focus:
                if (m_ExpressionBehaviour.Exists()) m_ExpressionBehaviour.LookAt(focus.Target);
                return new(message, true, true);
            case LookTargetDefocusMessage defocus:
                // Clears the gaze only for a null target or the one being looked at, so a late
                // defocus for an earlier target leaves the current one in place.
                if (m_ExpressionBehaviour.Exists() && (defocus.Target == null || ReferenceEquals(defocus.Target, m_ExpressionBehaviour.Target)))
                    m_ExpressionBehaviour.LookAt(null);
                return new(message, true, true);
            case TriggerPropBounceMessage:
                if (SpawnedHopperBall.Exists()) SpawnedHopperBall.DoIdleBounce();
                return new(message, true, true);
            default:
                return new(message, false, true);
        }
    }

    public void Activate()
    {
        SpawnHopperBall();
        // Switches the foot markers off for as long as the exercise is active; Deactivate must
        // switch them on again.
        SetFeet(false);
        Rig(m_ExpressionBehaviour)?.Activate();
        Rig(m_OtherBehaviour)?.Activate();
        RepCounter?.ResetRepCount();
        ExerciseProps.SetPose(Puppet, m_ExercisePose);
        IsActivated = true;
        // Comes last, when pose, counter and message gate are ready. The ball may be missing if no
        // template matched, and the exercise then runs without it.
        if (SpawnedHopperBall.Exists()) SpawnedHopperBall.StartDelayedDemo();
    }

    public void Deactivate()
    {
        Rig(m_ExpressionBehaviour)?.Deactivate();
        Rig(m_OtherBehaviour)?.Deactivate();
        SetFeet(true);
        if (m_ExpressionBehaviour.Exists()) m_ExpressionBehaviour.LookAt(null);
        DestroyHopperBall();
        ExerciseProps.SetPose(Puppet, m_RestPose);
        IsActivated = false;
    }

    void SetFeet(bool active)
    {
        var markers = PuppetUtil.FindAll<FootSoleMarker>(this);
        if (markers == null) return;
        foreach (var marker in markers)
            if (marker.FootSoleType == FootSoleType.Foot) marker.IsActive = active;
    }

    void SpawnHopperBall()
    {
        // Removing the old ball first keeps at most one alive, and leaves SpawnedHopperBall null
        // if the method returns early below.
        DestroyHopperBall();
        SceneObject? template = null;
        foreach (var config in m_PropConfigs)
            if (config.PropType == m_ExercisePropType) { template = config.Prefab; break; }
        var puppet = Puppet;
        if (!template.Exists() || puppet == null)
        {
            // Without a ball the exercise still answers its messages.
            if (!m_WarnedNoBall) Log.Warning($"[{nameof(ExerciseHopperBallBehaviour)}] no ball for prop type {m_ExercisePropType}", this);
            m_WarnedNoBall = true;
            return;
        }
        // The copy stays inactive until position, layer, touch camera and event handlers are in
        // place, so the ball does not start half set up.
        var copy = InstantiateInactive(template);
        var b = ExerciseProps.RendererBounds(copy);
        float floor = m_HipHeightBehaviour.Exists() ? m_HipHeightBehaviour.LowestFloorLevel : 0f;
        var at = copy.Transform.Position;
        // Puts the bottom of the ball on the floor. The bracket is the distance from the lowest
        // edge up to the pivot: with the pivot at 2, a centre of 2.5 and extents of 0.75, the edge
        // is at 1.75 and the distance 0.25, so a floor at 1 gives a height of 1.25.
        copy.Transform.Position = new Vector3(puppet.Transform.Position.X, floor + (at.Y - (b.Center.Y - b.Extents.Y)), at.Z);
        copy.Transform.LocalScale = Vector3.One;
        var layer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        var own = puppet.GetComponent<Layer>();
        var parent = own != null ? own.Parent : null;
        // Places the ball's layer directly after the character's own under the same parent. If the
        // character has no layer or parent, the ball's layer stays where it is.
        if (parent.Exists()) parent.Insert(parent.IndexOf(own!) + 1, layer);
        var ball = copy.GetComponent<HopperBall>() ?? copy.AddComponent<HopperBall>();
        ExerciseProps.ShareTouchCamera(copy, puppet);
        var floorable = puppet.GetComponentInChildren<Floorable>();
        if (floorable != null) ball.RegisterPuppetFloorable(floorable);
        ball.OnBounce += m_OnBounce ??= OnBallBounce;
        ball.OnPreBounce += m_OnPreBounce ??= OnBallPreBounce;
        ball.OnDragEnd += m_OnDragEnd ??= OnBallDragEnd;
        ball.OnDragStart += m_OnDragStart ??= OnBallDragStart;
        copy.SetActive(true);
        // Set after activation, so any event the ball raises while being activated fails the
        // handlers' reference check and is ignored.
        SpawnedHopperBall = ball;
        if (m_Audio.Exists()) m_Audio.Play("SpawnProp");
    }

    void DestroyHopperBall()
    {
        if (SpawnedHopperBall.Exists()) Destroy(SpawnedHopperBall.SceneObject);
        SpawnedHopperBall = null;
    }

    public void UpdateBehaviour()
    {
        var ball = SpawnedHopperBall;
        // Dragging adds fatigue on every call, even within the recovery delay. Otherwise a fixed
        // amount is taken off per call once the delay is over, and between the two fatigue stays
        // level.
        if (ball.Exists() && ball.IsDragging) Fatigue += m_FatigueRate;
        else if (Clock.Time > LastRepTime + m_RecoveryDelayTime) Fatigue -= m_RecoveryRate;
        // Asked for again on each call while fatigue is above 0.9, before the expression behaviour
        // is updated, so that update already sees the request.
        if (Fatigue > 0.9f && m_ExpressionBehaviour.Exists())
            m_ExpressionBehaviour.DoReactionExpression(ExerciseProps.Expression<DizzyExpression>(Puppet), 2.5f, false);
        Rig(m_ExpressionBehaviour)?.UpdateBehaviour();
        if (m_HipHeightBehaviour.Exists()) m_HipHeightBehaviour.UpdateHipHeight();
        Rig(m_OtherBehaviour)?.UpdateBehaviour();
    }

    public void IncrementRepCount()
    {
        RepCounter?.IncrementRepCount();
        Fatigue += m_FatigueOnRepComplete;
        // Restarts the recovery delay, so steady bouncing keeps fatigue from dropping.
        LastRepTime = Clock.Time;
    }

    void OnBallPreBounce(HopperBall ball)
    {
        // Handlers stay attached to a replaced ball, so this check keeps its late events from
        // counting; the other handlers do the same.
        if (!ReferenceEquals(ball, SpawnedHopperBall)) return;
        // Both conditions are needed: a bounce that reached 0.6 without a touch does not count,
        // nor does a touched one that reached exactly 0.5.
        if (ball.MaxHeightThisBounce > 0.5f && ball.WasTouchedThisBounce) IncrementRepCount();
    }

    void OnBallBounce(HopperBall ball)
    {
        if (!ReferenceEquals(ball, SpawnedHopperBall)) return;
        if (Clock.Time - LastExpressionChange > 0.75f && m_ExpressionBehaviour.Exists())
            m_ExpressionBehaviour.DoReactionExpression((FaceExpression?)null, 2.5f, false);
    }

    void OnBallDragStart(HopperBall ball)
    {
        if (ReferenceEquals(ball, SpawnedHopperBall)) ExerciseProps.SetPose(Puppet, m_DragPose);
    }

    void OnBallDragEnd(HopperBall ball)
    {
        // Returns to the seated pose, not the rest pose, because the exercise is still going on
        // after the drag.
        if (ReferenceEquals(ball, SpawnedHopperBall)) ExerciseProps.SetPose(Puppet, m_ExercisePose);
    }
}
