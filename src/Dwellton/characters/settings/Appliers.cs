/*
 * Lets several sources override a character's spring, on/off and motion-scale values at once and
 * take their overrides back. Each source adds a keyed list to an applier; the applier merges all
 * its lists and writes each result into the target with the same body-part key. The base class
 * does the merging, the baseline and the lookup, while the subclasses supply the target array and
 * read or write one value. KeyedSpring gives a plain spring a key so that it can be a target, and
 * PuppetAggregators is where a character's appliers are found.
 */
using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>
/// Writes the merge of its keyed lists into the character's components. A baseline captured from the targets
/// sits under every other list, so removing a list brings back what the lower layers say.
/// </summary>
public abstract class KeyedSettingApplier<T, TTarget> : Behaviour, IKeyedSettingAggregatorApplier<T> where TTarget : class, IPuppetControl
{
    [Serialized] bool m_CreateBaselineAtStart = true;
    KeyedSettingAggregator<T>? m_Aggregator;
    Dictionary<Type, TTarget>? m_TargetLookup;
    /// <summary>
    /// Kept so that repeated Apply calls do not create a new delegate each time.
    /// </summary>
    Action<IKeyedSetting<T>>? m_WarnNoKey;

    public bool CreateBaselineAtStart { get => m_CreateBaselineAtStart; set => m_CreateBaselineAtStart = value; }

    public KeyedSettingList<T>? Baseline { get; private set; }

    public KeyedSettingAggregator<T> Aggregator => m_Aggregator ??= new KeyedSettingAggregator<T>();

    /// <summary>The targets array as the editor set it.</summary>
    protected abstract Component?[] Targets { get; set; }

    protected abstract T ReadValue(TTarget target);

    protected abstract void WriteValue(TTarget target, T value);

    protected override void OnStart()
    {
        if (m_CreateBaselineAtStart) CreateBaseline();
    }

    public virtual void Add(IKeyedSettingList<T> list) => Add(list, true);

    public virtual void Remove(IKeyedSettingList<T> list) => Remove(list, true);

    /// <summary>
    /// Pass false to change several lists and then call Apply once; until then the targets keep
    /// their old values.
    /// </summary>
    public virtual void Add(IKeyedSettingList<T> list, bool apply)
    {
        Aggregator.Add(list);
        if (apply) Apply();
    }

    public virtual void Remove(IKeyedSettingList<T> list, bool apply)
    {
        Aggregator.Remove(list);
        if (apply) Apply();
    }

    public virtual IKeyedSetting<T>[] GetValues() => Aggregator.GetValues();

    public virtual void Apply()
    {
        // The baseline reads the targets' current values, so it has to be captured before the
        // first write below.
        if (Baseline == null) CreateBaseline();
        var lookup = TargetLookup;
        // The callback reports settings without a key. A setting whose key matches no target here
        // is skipped without a warning.
        foreach (var setting in Aggregator.Merge(m_WarnNoKey ??= WarnNoKey))
            if (lookup.TryGetValue(setting.PuppetControlKey!, out var target)) WriteValue(target, setting.SettingValue);
    }

    /// <summary>
    /// Refills the targets with the components under root, inactive ones included, that are both U
    /// and TTarget. A root that does not exist leaves everything as it was.
    /// </summary>
    public virtual void FindComponents<U>(Component root) where U : class
    {
        if (!root.Exists()) return;
        var found = new List<Component>();
        foreach (var c in root.GetComponentsInChildren<U>(includeInactive: true))
            if (c is Component component && c is TTarget) found.Add(component);
        Targets = found.ToArray();
        // Lookup and baseline describe the old targets, so both are dropped and rebuilt on next
        // use. The aggregator goes too, so lists added earlier must be added again.
        m_TargetLookup = null;
        Baseline = null;
        m_Aggregator = null;
    }

    /// <summary>
    /// Records what the targets hold at this moment, so call it while they carry their own values
    /// and not those of another list.
    /// </summary>
    public void CreateBaseline()
    {
        // Takes the previous baseline out first, so the aggregator never holds two of them.
        if (Baseline != null) Aggregator.Remove(Baseline);
        Baseline = null;
        // The lowest possible priority puts the baseline under the other lists. If it holds 5 for
        // a key and an added list says 9, the target gets 9, and 5 again once that list is
        // removed.
        var baseline = new KeyedSettingList<T>(int.MinValue);
        foreach (var target in EachTarget())
        {
            var key = target.PuppetControlKey;
            // Skipped silently, since building TargetLookup already warns about such a target.
            if (key == null) continue;
            baseline.Add(new KeyedSetting<T>(key, ReadValue(target)));
        }
        Baseline = baseline;
        Aggregator.Add(baseline);
    }

    /// <summary>
    /// Built on first use and kept until FindComponents clears it, so a target without a key is
    /// warned about once per build and not on every Apply.
    /// </summary>
    Dictionary<Type, TTarget> TargetLookup
    {
        get
        {
            if (m_TargetLookup != null) return m_TargetLookup;
            var lookup = new Dictionary<Type, TTarget>();
            foreach (var target in EachTarget())
            {
                var key = target.PuppetControlKey;
                if (key == null)
                {
                    Log.Warning($"{Name}: a target on {(target as Component)?.Name} names no body-part key and is left out", this);
                    continue;
                }
                // The first target with a key keeps it; a later one with the same key is not
                // written by Apply.
                lookup.TryAdd(key, target);
            }
            return m_TargetLookup = lookup;
        }
    }

    IEnumerable<TTarget> EachTarget()
    {
        // A null array counts as empty, and entries that do not resolve to the target type are
        // passed over.
        foreach (var c in Targets ?? Array.Empty<Component?>())
            if (ImplementsAttribute.Resolve<TTarget>(c) is { } target) yield return target;
    }

    void WarnNoKey(IKeyedSetting<T> setting) => Log.Warning($"{Name}: a setting names no body-part key and is left out", this);
}

/// <summary>Applies spring stiffness and damping by key.</summary>
public class SpringAggregator : KeyedSettingApplier<SpringSetting, IKeyedSpring>
{
    [Serialized, Implements(typeof(Component), typeof(IKeyedSpring))] Component?[] m_Springs = Array.Empty<Component?>();

    protected override Component?[] Targets { get => m_Springs; set => m_Springs = value; }

    public Component?[] Springs { get => m_Springs; set => m_Springs = value ?? Array.Empty<Component?>(); }

    protected override SpringSetting ReadValue(IKeyedSpring target) => new(target.Stiffness, target.Damping);

    protected override void WriteValue(IKeyedSpring target, SpringSetting value)
    {
        target.Stiffness = value.Stiffness;
        target.Damping = value.Damping;
    }
}

/// <summary>Switches keyed components (motion reactors) on and off.</summary>
public class EnableAggregator : KeyedSettingApplier<bool, IPuppetControl>
{
    [Serialized, Implements(typeof(Component), typeof(IPuppetControl))] Component?[] m_Components = Array.Empty<Component?>();

    protected override Component?[] Targets { get => m_Components; set => m_Components = value; }

    public Component?[] Components { get => m_Components; set => m_Components = value ?? Array.Empty<Component?>(); }

    /// <summary>
    /// A target that is not a Behaviour has no enabled state: it reads as false, and WriteValue
    /// leaves it alone.
    /// </summary>
    protected override bool ReadValue(IPuppetControl target) => target is Behaviour b && b.Enabled;

    protected override void WriteValue(IPuppetControl target, bool value)
    {
        if (target is Behaviour b) b.Enabled = value;
    }
}

/// <summary>Sets motion reactors' scale by key.</summary>
public class MotionReactorScaleAggregator : KeyedSettingApplier<float, IMotionReactor>
{
    [Serialized, Implements(typeof(Component), typeof(IMotionReactor))] Component?[] m_MotionReactors = Array.Empty<Component?>();

    protected override Component?[] Targets { get => m_MotionReactors; set => m_MotionReactors = value; }

    public Component?[] MotionReactors { get => m_MotionReactors; set => m_MotionReactors = value ?? Array.Empty<Component?>(); }

    protected override float ReadValue(IMotionReactor target) => target.MotionScale;

    protected override void WriteValue(IMotionReactor target, float value) => target.MotionScale = value;
}

/// <summary>A spring bound to a body-part key.</summary>
public class KeyedSpring : Behaviour, IKeyedSpring
{
    [Serialized, Implements(typeof(Component), typeof(ISpring))] Component? m_Spring;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key = "";

    public Component? Spring { get => m_Spring; set => m_Spring = value; }
    public string Key { get => m_Key; set => m_Key = value ?? ""; }

    /// <summary>
    /// Resolved on each access, so replacing Spring takes effect at once. Without a spring,
    /// stiffness and damping read as 0 and writes are dropped, so the baseline then records zeros
    /// that have no effect.
    /// </summary>
    ISpring? Target => ImplementsAttribute.Resolve<ISpring>(m_Spring);

    public float Stiffness
    {
        get => Target?.Stiffness ?? 0f;
        set { if (Target is { } s) s.Stiffness = value; }
    }

    public float Damping
    {
        get => Target?.Damping ?? 0f;
        set { if (Target is { } s) s.Damping = value; }
    }

    /// <summary>
    /// Matches settings to this spring by key type. If the name resolves to null, the applier
    /// leaves the spring out.
    /// </summary>
    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);
}

/// <summary>The character's three appliers.</summary>
public class PuppetAggregators : Behaviour
{
    [Serialized, Implements(typeof(Component), typeof(IKeyedSettingAggregatorApplier<bool>))] Component? m_MotionReactorAggregator;
    [Serialized, Implements(typeof(Component), typeof(IKeyedSettingAggregatorApplier<float>))] Component? m_MotionReactorScaleAggregator;
    [Serialized, Implements(typeof(Component), typeof(IKeyedSettingAggregatorApplier<SpringSetting>))] Component? m_SpringAggregator;
    PuppetMaster? m_Puppet;

    /// <summary>
    /// Resolved from the stored component on each read, so a change made by SetAggregators shows at
    /// once.
    /// </summary>
    public IKeyedSettingAggregatorApplier<bool>? MotionReactorAggregator => ImplementsAttribute.Resolve<IKeyedSettingAggregatorApplier<bool>>(m_MotionReactorAggregator);
    public IKeyedSettingAggregatorApplier<float>? MotionReactorScaleAggregator => ImplementsAttribute.Resolve<IKeyedSettingAggregatorApplier<float>>(m_MotionReactorScaleAggregator);
    public IKeyedSettingAggregatorApplier<SpringSetting>? SpringAggregator => ImplementsAttribute.Resolve<IKeyedSettingAggregatorApplier<SpringSetting>>(m_SpringAggregator);

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    /// <summary>
    /// Replaces all three together, so a null argument clears that applier. The parameters are all
    /// plain components, so the compiler will not notice if two are swapped: on/off first, then
    /// scale, then springs.
    /// </summary>
    public void SetAggregators(Component? motionReactors, Component? motionReactorScales, Component? springs)
    {
        m_MotionReactorAggregator = motionReactors;
        m_MotionReactorScaleAggregator = motionReactorScales;
        m_SpringAggregator = springs;
    }
}
