using Engine;
using WendleMesh.Internal;

namespace WendleMesh;

/// <summary>
/// Owns the animators below it, keyed by the dotted path of object names from its child down ("arms.wave"), and
/// makes exactly one of them active (playing, jumping or stopping it) while the others are made inactive and stopped.
/// </summary>
public class MeshAnimatorMultiplexer : Behaviour
{
    public delegate void Block(MeshAnimator animator);

    static readonly Block s_Hide = static a => a.SceneObject.SetActive(false);
    static readonly Block s_Jump = static a => a.Jump();
    static readonly Block s_Play = static a => a.Play();
    static readonly Block s_Stop = static a => a.Stop();
    // Made inactive first, so its stepping ends before it hears the stop.
    static readonly Block s_HideAndStop = static a =>
    {
        a.SceneObject.SetActive(false);
        a.Stop();
    };

    [Serialized] MeshAnimator? m_Animator;
    MeshAnimator[] m_Animators = Array.Empty<MeshAnimator>();
    Dictionary<string, MeshAnimator> m_AnimatorsByKey = new();
    [Serialized] MeshAnimatorMultiplexerEditMode m_EditMode;
    string[] m_Keys = Array.Empty<string>();
    Dictionary<MeshAnimator, string> m_KeysByAnimator = new();
    [Serialized] LayerMask m_LayerMask = new(-1);

    public MeshAnimatorMultiplexerState State { get; protected set; }

    /// <summary>The current animator; none once it is no longer keyed.</summary>
    public MeshAnimator? Animator
    {
        get
        {
            if (m_Animator != null && !(m_Animator.Exists() && Contains(m_Animator))) m_Animator = null;
            return m_Animator;
        }
        protected set => m_Animator = value;
    }

    public MeshAnimator[] Animators
    {
        get
        {
            Check();
            return m_Animators;
        }
    }

    public string[] Keys
    {
        get
        {
            Check();
            return m_Keys;
        }
    }

    protected Dictionary<string, MeshAnimator> AnimatorsByKey
    {
        get
        {
            Check();
            return m_AnimatorsByKey;
        }
    }

    protected Dictionary<MeshAnimator, string> KeysByAnimator
    {
        get
        {
            Check();
            return m_KeysByAnimator;
        }
    }

    /// <summary>While the game runs this reads as <see cref="MeshAnimatorMultiplexerEditMode.Animator"/>.</summary>
    public MeshAnimatorMultiplexerEditMode EditMode
    {
        get => Application.IsPlaying ? MeshAnimatorMultiplexerEditMode.Animator : m_EditMode;
        set => m_EditMode = value;
    }

    /// <summary>Only animators on a render layer in the mask are keyed; another mask rebuilds the tables on next use.</summary>
    public LayerMask LayerMask
    {
        get => m_LayerMask;
        set
        {
            if (m_LayerMask.Value == value.Value) return;
            m_LayerMask = value;
            Invalidate();
        }
    }

    public void Invalidate() => State = MeshAnimatorMultiplexerState.Unknown;

    public bool Contains(MeshAnimator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return KeysByAnimator.ContainsKey(animator);
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return AnimatorsByKey.ContainsKey(key);
    }

    public MeshAnimator? GetAnimator(string key) => key != null && AnimatorsByKey.TryGetValue(key, out var a) ? a : null;

    public string? GetKey(MeshAnimator animator) => animator != null && KeysByAnimator.TryGetValue(animator, out var k) ? k : null;

    public void Solo(MeshAnimator? animator) => Apply(animator, null, s_Hide);

    public void Play(MeshAnimator? animator) => Apply(animator, s_Play, s_HideAndStop);

    public void Play(MeshAnimator? animator, int frame) => Apply(animator, a => a.Play(frame), s_HideAndStop);

    public void Jump(MeshAnimator? animator) => Apply(animator, s_Jump, s_HideAndStop);

    public void Jump(MeshAnimator? animator, int frame) => Apply(animator, a => a.Jump(frame), s_HideAndStop);

    public void Stop(MeshAnimator? animator) => Apply(animator, s_Stop, s_HideAndStop);

    public void Stop(MeshAnimator? animator, int frame) => Apply(animator, a => a.Stop(frame), s_HideAndStop);

    protected void Check()
    {
        if (State == MeshAnimatorMultiplexerState.Unknown) Generate();
    }

    protected void Generate()
    {
        State = MeshAnimatorMultiplexerState.Generate;
        var byKey = new Dictionary<string, MeshAnimator>();
        var byAnimator = new Dictionary<MeshAnimator, string>();
        var animators = new List<MeshAnimator>();
        var keys = new List<string>();
        foreach (var animator in GetComponentsInChildren<MeshAnimator>(true))
        {
            if (!m_LayerMask.Contains(animator)) continue;
            var key = GenerateKey(animator);
            if (string.IsNullOrEmpty(key)) continue;
            if (byKey.ContainsKey(key))
            {
                // Sibling objects with equal names give one path twice; the first one found keeps it.
                Log.Warning($"Mesh animator multiplexer '{Name}' has two animators with the key '{key}'; the first one is kept.", this);
                continue;
            }
            byKey.Add(key, animator);
            byAnimator.Add(animator, key);
            animators.Add(animator);
            keys.Add(key);
        }
        m_AnimatorsByKey = byKey;
        m_KeysByAnimator = byAnimator;
        m_Animators = animators.ToArray();
        m_Keys = keys.ToArray();
        State = MeshAnimatorMultiplexerState.Ready;
        Solo(m_Animator);
    }

    /// <summary>The object names from this object's child down to the animator's, joined with "."; none for this object or one outside.</summary>
    protected string? GenerateKey(MeshAnimator? animator)
    {
        if (animator == null || !animator.Exists()) return null;
        var own = Transform;
        var t = animator.Transform;
        if (t == own) return null;
        var names = new List<string>();
        for (; t != null && t != own; t = t.Parent) names.Add(t.SceneObject.Name);
        if (t == null) return null;
        names.Reverse();
        return string.Join(".", names);
    }

    /// <summary>Makes the chosen animator (when keyed) the only active one: each other one is deactivated, then hidden.</summary>
    protected void Apply(MeshAnimator? animator, Block? activate, Block? deactivate)
    {
        if (animator != null && !(animator.Exists() && Contains(animator))) animator = null;
        Check();
        foreach (var other in m_Animators)
        {
            if (!other.Exists() || other == animator) continue;
            deactivate?.Invoke(other);
            Toggle(other, false);
        }
        if (animator != null)
        {
            Toggle(animator, true);
            activate?.Invoke(animator);
        }
        m_Animator = animator;
    }

    protected void Toggle(MeshAnimator animator, bool enabled)
    {
        if (!animator.Exists()) return;
        animator.SceneObject.SetActive(enabled || (!Application.IsPlaying && m_EditMode == MeshAnimatorMultiplexerEditMode.Everything));
    }

    protected override void OnCreate() => Solo(m_Animator);
}
