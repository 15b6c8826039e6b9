/*
 * Decides which face a character shows: a default, a looking face, or a reaction that lasts for a
 * set time. LookAt hands the target to the look behaviour, which picks the looking face, and falls
 * back to the default when there is nothing active to look at. DoReactionExpression drops the
 * target and sets IsReacting and ReactionEndTime, and until that time new targets are ignored.
 * UpdateBehaviour, run once per frame, ends reactions and stale looking faces before it updates
 * the look, face and body behaviours.
 */
using Engine;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>A default face, looking faces from its look behaviour, and timed reaction faces that pause looking.</summary>
public class ExpressionBehaviour : Behaviour, IRigBehaviour, ILookBehaviour
{
    const float DefaultReactionDuration = 2.5f;

    [Serialized] FaceBehaviour? m_FaceBehaviour;
    [Serialized] LookBehaviour? m_LookBehaviour;
    [Serialized] FaceExpressionItem m_DefaultExpression = new(typeof(IdleExpression));
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_BodyReaction;
    PuppetMaster? m_Puppet;

    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour.Exists() ? m_FaceBehaviour : null; set => m_FaceBehaviour = value; }
    public LookBehaviour? LookBehaviour { get => m_LookBehaviour.Exists() ? m_LookBehaviour : null; set => m_LookBehaviour = value; }
    public FaceExpressionItem DefaultExpressionItem { get => m_DefaultExpression; set => m_DefaultExpression = value ?? new(); }
    public Component? BodyReaction { get => m_BodyReaction; set => m_BodyReaction = value; }
    public bool IsReacting { get; set; }
    public float ReactionEndTime { get; set; }

    IRigBehaviour? Body => ImplementsAttribute.Resolve<IRigBehaviour>(m_BodyReaction);

    /// <summary>
    /// The found character is cached; while there is none, each read searches the parents again.
    /// </summary>
    PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    /// <summary>
    /// Face, look behaviour and body must all be present, or requests to look or react are dropped
    /// without a message.
    /// </summary>
    bool IsValid => FaceBehaviour != null && LookBehaviour != null && Body != null;

    /// <summary>Only through the character's lookup: without one there is no default, even one named directly.</summary>
    FaceExpression? DefaultExpression => Puppet?.FaceExpressionLookup is { } lookup ? m_DefaultExpression.GetExpression(lookup) : null;

    public ILookTarget? Target
    {
        get => LookBehaviour?.Target;
        // Goes through LookAt, so a target assigned during a reaction is ignored and the getter
        // still returns the former one.
        set => LookAt(value);
    }

    public void LookAt(ILookTarget? target)
    {
        if (!IsValid || IsReacting) return;
        LookBehaviour!.Target = target;
        // The look behaviour's setter blanks its face for a missing or inactive target, so the
        // default has to be put in afterwards.
        if (target == null || !target.IsActive) SetExpression(DefaultExpression);
    }

    void SetExpression(FaceExpression? expression)
    {
        var face = FaceBehaviour!;
        face.Expression = expression;
        face.Activate();
        Body?.Activate();
        // Each change of face ends a running reaction, so a caller that starts one must set the
        // flag after this call.
        IsReacting = false;
    }

    public void DoReactionExpression(FaceExpression? expression, float duration, bool force)
    {
        if (!IsValid || (IsReacting && !force)) return;
        // Has to come before the new face is set, because clearing the target also blanks the look
        // behaviour's face.
        LookBehaviour!.Target = null;
        SetExpression(expression);
        var shown = FaceBehaviour!.Expression;
        // A positive duration on the expression itself beats the argument: with 1.5 on the
        // expression and 2.5 passed in, the reaction lasts 1.5 seconds.
        float d = shown != null && shown.Duration > 0f ? shown.Duration : duration;
        ReactionEndTime = Clock.Time + d;
        IsReacting = true;
    }

    public void DoReactionExpression(FaceExpression? expression, bool force) => DoReactionExpression(expression, DefaultReactionDuration, force);

    /// <summary>
    /// The cast picks the overload; a bare null would fit both the FaceExpression and the Type
    /// version and would not compile.
    /// </summary>
    public void DoReactionExpression() => DoReactionExpression((FaceExpression?)null, DefaultReactionDuration, false);

    public void DoReactionExpression(float duration) => DoReactionExpression((FaceExpression?)null, duration, false);

    public void DoReactionExpression(Type? expressionType, float duration, bool force)
    {
        var lookup = Puppet?.FaceExpressionLookup;
        // Without the character's lookup a type cannot be turned into a face, so the call does
        // nothing.
        if (lookup == null) return;
        DoReactionExpression(lookup.GetFaceExpression(expressionType), duration, force);
    }

    public void DoReactionExpression(Type? expressionType, bool force) => DoReactionExpression(expressionType, DefaultReactionDuration, force);

    public void DoReactionExpression<T>() where T : FaceExpressionKey => DoReactionExpression(typeof(T), DefaultReactionDuration, false);

    public void DoReactionExpression<T>(float duration) where T : FaceExpressionKey => DoReactionExpression(typeof(T), duration, false);

    /// <summary>
    /// Keeps the present face and blocks new targets for the delay, after which the update returns
    /// to the default. During a reaction it replaces the end time, which may come sooner or later
    /// than before.
    /// </summary>
    public void SetReactionDelay(float delay)
    {
        ReactionEndTime = Clock.Time + delay;
        IsReacting = true;
    }

    public void Activate()
    {
        // Cleared first, since LookAt returns early during a reaction; assigning the current
        // target again makes the look behaviour choose its face afresh.
        IsReacting = false;
        LookAt(LookBehaviour?.Target);
    }

    void UpdateFaceExpression()
    {
        if (!IsValid) return;
        var face = FaceBehaviour!;
        // Comes before the reaction check, so a face left empty takes the default at once.
        if (face.Expression == null)
        {
            SetExpression(DefaultExpression);
            return;
        }
        if (IsReacting)
        {
            if (Clock.Time > ReactionEndTime) SetExpression(DefaultExpression);
            return;
        }
        var target = LookBehaviour!.Target;
        var fallback = DefaultExpression;
        // A looking face is dropped once its target is gone or inactive. The comparison with the
        // default keeps a default that is itself a looking face from being set again each frame.
        if (face.Expression.IsLookExpression && (target == null || !target.IsActive) && !ReferenceEquals(face.Expression, fallback))
            SetExpression(fallback);
    }

    public void UpdateBehaviour()
    {
        // The face is chosen first, so the updates that follow work with this frame's expression.
        UpdateFaceExpression();
        LookBehaviour?.UpdateBehaviour();
        FaceBehaviour?.UpdateFaceExpression();
        Body?.UpdateBehaviour();
    }

    public void Deactivate()
    {
        LookBehaviour?.Deactivate();
        if (FaceBehaviour != null) FaceBehaviour.Expression = null;
        Body?.Deactivate();
    }
}
