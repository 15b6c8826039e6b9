/*
 * Drives a character's face from expression lists, on the clock and on request. FaceBehaviour
 * picks or is given an Expression, Activate stamps the start time, and later UpdateBehaviour calls
 * turn the elapsed time into the face to apply. FaceReactionBehaviour sits in front of it:
 * SetExpression chooses an expression for a reaction, then Activate hands that to the
 * FaceBehaviour on the same object. SetExpression therefore has to run before Activate, and
 * Deactivate drops the choice. Both classes resolve their items through an IFaceExpressionLookup.
 */
using Engine;
using Dwellton.Puppet.Expressions;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Moves the face to an expression through the face's transition: the old face for the first half, the
/// in-between face for the second, then the new one. Blinks by running the same transition silently.
/// </summary>
public class FaceBehaviour : Behaviour, IRigBehaviour
{
    public enum FaceExpressionMode
    {
        Cycle = 0,
        Random = 1,
    }

    [Serialized] Face? m_Face;
    [Serialized] FaceExpressionMode m_ExpressionMode;
    [Serialized] bool m_SendTimeoutOnAnimationStop;
    [Serialized] FaceExpressionItem?[] m_ExpressionItems = Array.Empty<FaceExpressionItem?>();
    FaceExpression?[]? m_Expressions;
    IFaceExpressionLookup? m_FaceExpressionLookup;

    bool m_FirstFace;

    public FaceExpression? Expression { get; set; }

    public Face? Face
    {
        // The found face is kept until it no longer exists, then searched for again; the result
        // may still be null, so callers check it.
        get => m_Face.Exists() ? m_Face : m_Face = PuppetUtil.Find<Face>(this);
        set => m_Face = value;
    }

    public FaceExpressionMode ExpressionMode { get => m_ExpressionMode; set => m_ExpressionMode = value; }

    public bool SendTimeoutOnAnimationStop { get => m_SendTimeoutOnAnimationStop; set => m_SendTimeoutOnAnimationStop = value; }

    public FaceExpressionItem?[] ExpressionItems
    {
        get => m_ExpressionItems;
        set => m_ExpressionItems = value ?? Array.Empty<FaceExpressionItem?>();
    }

    public IFaceExpressionLookup? FaceExpressionLookup
    {
        // The cached lookup is reused only while it is an engine object that still exists;
        // otherwise a new search replaces it.
        get => m_FaceExpressionLookup is Component c && c.Exists() || m_FaceExpressionLookup is EngineObject { } o && o.Exists()
            ? m_FaceExpressionLookup
            : m_FaceExpressionLookup = PuppetUtil.Find<IFaceExpressionLookup>(this);
        set => m_FaceExpressionLookup = value;
    }

    /// <summary>The items resolved through the lookup; rebuilt when the item list changes length.</summary>
    public FaceExpression?[] Expressions
    {
        get
        {
            if (m_Expressions == null || m_Expressions.Length != m_ExpressionItems.Length)
            {
                var lookup = FaceExpressionLookup;
                m_Expressions = new FaceExpression?[m_ExpressionItems.Length];
                // An empty item leaves a null slot, so indexes here match those of
                // m_ExpressionItems.
                for (int i = 0; i < m_ExpressionItems.Length; i++) m_Expressions[i] = m_ExpressionItems[i]?.GetExpression(lookup);
            }
            return m_Expressions;
        }
    }

    public int ExpressionIndex { get; set; }

    public bool ForceFace { get; set; }

    public float TimeActivated { get; set; }

    public float TimeSinceActivated => Clock.Time - TimeActivated;

    public void Activate()
    {
        var face = Face;
        if (face == null) return;
        face.SuppressAudio = false;
        // An expression set beforehand wins; the list is consulted only when none is set.
        // Deactivate clears it, which is what lets the next activation move on through the list.
        if (Expression == null) Expression = NextExpression();
        var expression = Expression;
        // Replaying the timed expression that the face already shows needs a forced apply; the
        // flag is passed to ApplyExpression once and then cleared.
        ForceFace = expression != null && ReferenceEquals(expression, face.Expression) && expression.Duration > 0f;
        TimeActivated = Clock.Time;
        // A face that shows nothing yet takes its first expression at once: there is nothing to blink away from, and
        // the friends of a scene would all blink together as it opens.
        m_FirstFace = face.Expression == null;
    }

    /// <summary>
    /// With no expression, UpdateFaceExpression returns early and leaves the face as it is.
    /// </summary>
    public void Deactivate() => Expression = null;

    public void UpdateBehaviour() => UpdateFaceExpression();

    /// <summary>
    /// Random mode steps the index before reading and Cycle mode after, so a cycle over three items
    /// starting at index 0 gives 0, 1, 2, 0. An empty list gives null, and so can an empty slot.
    /// </summary>
    FaceExpression? NextExpression()
    {
        var list = Expressions;
        int n = list.Length;
        if (n == 0) return null;
        // The step is at least 1 and wraps round: index 2 of 3 with a step of 1 becomes 0. A
        // single entry skips the draw, as there is no other to choose.
        if (m_ExpressionMode == FaceExpressionMode.Random)
            ExpressionIndex = (ExpressionIndex + (n == 1 ? 1 : RandomSource.Range(1, n))) % n;
        // ExpressionIndex can be set from outside, so a negative value is folded back into range:
        // -1 with three entries gives -1 + 3 = 2.
        var expression = list[((ExpressionIndex % n) + n) % n];
        if (m_ExpressionMode == FaceExpressionMode.Cycle) ExpressionIndex = (ExpressionIndex + 1) % n;
        return expression;
    }

    public void UpdateFaceExpression()
    {
        var expression = Expression;
        var face = Face;
        if (expression == null || face == null) return;
        float duration = face.TransitionDuration;
        // A transition without length gives infinity, which counts as finished at once and avoids
        // dividing by zero.
        float t = duration > 0f ? (Clock.Time - TimeActivated) / duration : float.PositiveInfinity;
        // Without an in-between expression the transition is skipped.
        bool over = m_FirstFace || expression.SkipTransition || t > 1f || face.Transition == null;
        // With a transition of 0.4 s, 0.1 s in gives t = 0.25 and the face's current expression,
        // 0.3 s gives 0.75 and the in-between one, and anything past 0.4 s gives the new
        // expression.
        var apply = over ? expression : t > 0.5f ? face.Transition : face.Expression;
        face.ApplyExpression(apply, ForceFace);
        ForceFace = false;
        // Until the transition is over the audio flag stays untouched, and it is cleared only
        // after the final apply above, so a blink is silent through to the apply that ends it.
        if (!over) return;
        face.SuppressAudio = false;
        // The duration counts from activation and so includes the transition. The message goes out
        // on each update past that point until the expression is cleared or activated again; a
        // duration of zero never times out.
        if (m_SendTimeoutOnAnimationStop && expression.Duration > 0f && Clock.Time - TimeActivated > expression.Duration)
        {
            var puppet = face.Puppet ?? GetComponentInParent<PuppetMaster>(includeInactive: true);
            if (puppet != null) RigBehaviourMessage.Dispatch(puppet, new TimeoutMessage(expression));
        }
    }

    /// <summary>
    /// Timed expressions are refused because Activate resets TimeActivated, which would start their
    /// duration afresh.
    /// </summary>
    public void Blink()
    {
        var face = Face;
        var expression = Expression;
        if (face == null || expression == null || expression.Duration > 0f || expression.IsBlinkSuppressed) return;
        Activate();
        // Has to follow Activate, which sets this flag to false.
        face.SuppressAudio = true;
    }
}

/// <summary>Shows one of the configured expressions for a reaction type through its face behaviour.</summary>
public class FaceReactionBehaviour : Behaviour, IRigBehaviour
{
    [SerializedData]
    public class ReactionConfig
    {
        [Serialized] ReactionType m_ReactionType;
        [Serialized] FaceExpressionItem?[] m_Expressions = Array.Empty<FaceExpressionItem?>();

        public ReactionConfig() { }

        public ReactionConfig(ReactionType reaction, params FaceExpressionItem?[] expressions)
        {
            m_ReactionType = reaction;
            m_Expressions = expressions;
        }

        public ReactionType ReactionType { get => m_ReactionType; set => m_ReactionType = value; }

        public FaceExpressionItem?[] Expressions { get => m_Expressions; set => m_Expressions = value ?? Array.Empty<FaceExpressionItem?>(); }

        /// <summary>
        /// Advanced before it is read, so it holds the entry shown last, and each reaction keeps
        /// its own place in its list.
        /// </summary>
        public int LastIndex { get; set; }
    }

    [Serialized] ReactionConfig?[] m_ReactionConfigs = Array.Empty<ReactionConfig?>();
    [Serialized, Utils.Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;
    FaceBehaviour? m_FaceBehaviour;
    /// <summary>
    /// Built on first use and dropped when ReactionConfigs is set. Changing the ReactionType of a
    /// config already in it does not move its key.
    /// </summary>
    Dictionary<ReactionType, ReactionConfig>? m_ReactionLookup;

    public FaceExpression? Expression { get; set; }

    public ReactionConfig?[] ReactionConfigs
    {
        get => m_ReactionConfigs;
        set
        {
            m_ReactionConfigs = value ?? Array.Empty<ReactionConfig?>();
            m_ReactionLookup = null;
        }
    }

    public Component? OtherBehaviour { get => m_OtherBehaviour; set => m_OtherBehaviour = value; }

    IRigBehaviour? Other => Utils.ImplementsAttribute.Resolve<IRigBehaviour>(m_OtherBehaviour);

    public FaceBehaviour? FaceBehaviour => m_FaceBehaviour.Exists() ? m_FaceBehaviour : m_FaceBehaviour = GetComponent<FaceBehaviour>();

    Dictionary<ReactionType, ReactionConfig> Lookup
    {
        get
        {
            if (m_ReactionLookup != null) return m_ReactionLookup;
            m_ReactionLookup = new Dictionary<ReactionType, ReactionConfig>();
            // Empty entries are skipped, and of two configs for the same reaction the later one
            // wins.
            foreach (var config in m_ReactionConfigs)
                if (config != null) m_ReactionLookup[config.ReactionType] = config;
            return m_ReactionLookup;
        }
    }

    /// <summary>
    /// Only stores the choice; the face changes when Activate runs. A reaction without usable
    /// expressions stores null, and FaceBehaviour then picks from its own list.
    /// </summary>
    public void SetExpression(ReactionType reaction, IFaceExpressionLookup? lookup)
    {
        var configs = Lookup;
        ReactionConfig? config;
        // A reaction with no config falls back one step at a time towards Default: VeryPositive
        // (3) tries 2, 1, then 0, and VeryNegative (-2) tries -1, then 0. The walk ends at Default
        // even if that has no config, leaving config null.
        while (!configs.TryGetValue(reaction, out config) && reaction != ReactionType.Default)
            reaction = reaction > 0 ? reaction - 1 : reaction + 1;
        FaceExpression? expression = null;
        if (config != null && config.Expressions.Length > 0)
        {
            int n = config.Expressions.Length;
            config.LastIndex = (config.LastIndex + (n == 1 ? 1 : RandomSource.Range(1, n))) % n;
            expression = config.Expressions[config.LastIndex]?.GetExpression(lookup);
        }
        Expression = expression;
    }

    public void Activate()
    {
        var face = FaceBehaviour;
        if (face != null)
        {
            face.Expression = Expression;
            face.Activate();
        }
        Other?.Activate();
    }

    public void Deactivate()
    {
        // The FaceBehaviour is not deactivated here, so it keeps the expression it was given.
        Expression = null;
        Other?.Deactivate();
    }

    /// <summary>
    /// Only the other behaviour is updated; the face's transition advances here only if that is the
    /// FaceBehaviour itself.
    /// </summary>
    public void UpdateBehaviour() => Other?.UpdateBehaviour();
}
