/*
 * Drives the body-part controls below a character, gradually for poses and at once for pushes. On
 * each pass PuppetPoser merges the lists in its Aggregator into one target per key, then moves the
 * matching poseables part of the way there. A new base pose can first record wind-up targets,
 * which replace the merged ones until their time runs out. PuppetNudger scales a push by each
 * element's weight and hands it on directly. Both find controls through a key map that ControlMaps
 * builds on first use and that they then keep.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Puppet;

/// <summary>
/// Moves every poseable a fraction of the way toward the merge of its pose layers once per rig pass, winding up
/// against the direction of travel for a moment whenever the base pose changes.
/// </summary>
public class PuppetPoser : PuppetDriverBehaviour
{
    [Serialized] Pose? m_Pose;
    [Serialized] float m_Response = 0.15f;
    [Serialized] float m_AnticipationDuration = 0.15f;
    /// <summary>
    /// X is the pull-back factor for small changes and Y the one for large changes;
    /// m_AnticipationDeltaRange sets where each applies.
    /// </summary>
    [Serialized] Vector2 m_AnticipationMagnitude = new(1f, 0.25f);
    [Serialized] Vector2 m_AnticipationDeltaRange = new(0.1f, 1f);
    KeyedSettingAggregator<float>? m_Aggregator;
    Dictionary<Type, IPoseable>? m_Poseables;

    // The merge lives in kept buffers so a steady pass allocates nothing.
    readonly Dictionary<Type, float> m_Merged = new();
    readonly List<Type> m_MergedOrder = new();
    // Refilled at each base-pose change: a new array each time cost a few hundred bytes per change.
    readonly List<KeyedSetting<float>> m_WindUp = new();

    public Pose? Pose
    {
        get => m_Pose;
        set
        {
            if (ReferenceEquals(value, m_Pose)) return;
            // The base pose is one more list in the aggregator, so the old one has to leave or it
            // would keep contributing targets.
            if (m_Pose != null) Aggregator.Remove(m_Pose);
            m_Pose = value;
            if (m_Pose != null) Aggregator.Add(m_Pose);
        }
    }

    public float Response { get => m_Response; set => m_Response = Math.Clamp(value, 0f, 1f); }
    public float AnticipationDuration { get => m_AnticipationDuration; set => m_AnticipationDuration = Math.Clamp(value, 0f, 1f); }
    public Vector2 AnticipationMagnitude { get => m_AnticipationMagnitude; set => m_AnticipationMagnitude = value; }
    public Vector2 AnticipationDeltaRange { get => m_AnticipationDeltaRange; set => m_AnticipationDeltaRange = value; }

    public KeyedSettingAggregator<float> Aggregator { get => m_Aggregator ??= new(); set => m_Aggregator = value; }

    public IReadOnlyList<KeyedSetting<float>>? AnticipationPose { get; private set; }
    public Pose? AppliedPose { get; private set; }
    public float UseAnticipationPoseUntil { get; private set; }

    public void AddPose(Pose? pose) => AddPoseSettings(pose);
    public void RemovePose(Pose? pose) => RemovePoseSettings(pose);

    public void AddPoseSettings(IKeyedSettingList<float>? settings)
    {
        if (settings != null) Aggregator.Add(settings);
    }

    public void RemovePoseSettings(IKeyedSettingList<float>? settings)
    {
        if (settings != null) Aggregator.Remove(settings);
    }

    public IPoseable? GetPoseable<T>() where T : PuppetControlKey => GetPoseable(typeof(T));

    public IPoseable? GetPoseable(Type? key)
    {
        // Built once, so a control added or given another key after the first lookup is not picked
        // up.
        var map = m_Poseables ??= ControlMaps.Build<IPoseable>(this);
        return key != null && map.TryGetValue(key, out var p) ? p : null;
    }

    public override void UpdateDriver()
    {
        var pose = m_Pose;
        // Without a base pose nothing moves, even if other layers were added.
        if (pose == null) return;
        // Has to come before WindUp, which reads the merged targets and fixes its own from them
        // once per pose change.
        Merge();
        if (!ReferenceEquals(pose, AppliedPose) && m_AnticipationDuration > 0f && pose.AnticipationScale > 0f)
        {
            AppliedPose = pose;
            WindUp(pose.AnticipationScale);
            AnticipationPose = m_WindUp;
            UseAnticipationPoseUntil = Clock.Time + m_AnticipationDuration;
        }
        if (Clock.Time < UseAnticipationPoseUntil && AnticipationPose != null)
        {
            foreach (var s in m_WindUp) Approach(s.PuppetControlKey!, s.SettingValue);
            return;
        }
        foreach (var key in m_MergedOrder) Approach(key, m_Merged[key]);
    }

    void Approach(Type key, float target)
    {
        var poseable = GetPoseable(key);
        if (poseable == null) return;
        float input = poseable.Input;
        // Closes a fixed share of the gap per pass: at a response of 0.15, an input of 0 aimed at
        // 1 becomes 0.15, then 0.2775. A response of 0 freezes the input and 1 jumps to the
        // target.
        poseable.Input = input + m_Response * (target - input);
    }

    /// <summary>The merged targets, each pulled back against its direction of travel.</summary>
    void WindUp(float scale)
    {
        var result = m_WindUp;
        result.Clear();
        foreach (var key in m_MergedOrder)
        {
            var poseable = GetPoseable(key);
            if (poseable == null) continue;
            float i = poseable.Input;
            float d = m_Merged[key] - i;
            var range = m_AnticipationDeltaRange;
            // Places the size of the change within the range, 0 up to X and 1 from Y on. An empty
            // range counts as 0, which avoids dividing by zero and leaves out the wind-up.
            float t = range.Y == range.X ? 0f : Math.Clamp((MathF.Abs(d) - range.X) / (range.Y - range.X), 0f, 1f);
            // With the default settings and a scale of 1, going from 0 to 0.55 gives t = 0.5, a
            // factor of 0.625 and w of about 0.344, so the part first heads for -0.344. At t = 0
            // the target is the current input and the part holds still.
            float w = t == 0f ? 0f : d * scale * (m_AnticipationMagnitude.X + (m_AnticipationMagnitude.Y - m_AnticipationMagnitude.X) * t);
            result.Add(new KeyedSetting<float>(key, Math.Clamp(i - w, -1f, 1f)));
        }
    }

    /// <summary>The same merge as the aggregator's, read straight from pose assets without copying them.</summary>
    void Merge()
    {
        m_Merged.Clear();
        m_MergedOrder.Clear();
        var lists = Aggregator.Lists;
        // Lists are read from last to first and Enter keeps the first value of a key, so a later
        // list overrides an earlier one: 0.2 in list 0 and 0.8 in list 1 merge to 0.8.
        for (int l = lists.Count - 1; l >= 0; l--)
        {
            if (lists[l] is Pose pose)
            {
                var keys = pose.ResolvedKeys;
                var elements = pose.Elements;
                for (int i = 0; i < keys.Length && i < elements.Length; i++) Enter(keys[i], elements[i].Value);
                continue;
            }
            var items = lists[l].Items;
            if (items == null) continue;
            foreach (var item in items) Enter(item.PuppetControlKey, item.SettingValue);
        }
    }

    void Enter(Type? key, float value)
    {
        if (key == null) return;
        if (m_Merged.TryAdd(key, value)) m_MergedOrder.Add(key);
    }
}

/// <summary>Gives a body-part push to the nudgeables by key, at once.</summary>
public class PuppetNudger : Behaviour
{
    Dictionary<Type, INudgeable>? m_Nudgeables;

    public INudgeable? GetNudgeable<T>() where T : PuppetControlKey => GetNudgeable(typeof(T));

    public INudgeable? GetNudgeable(Type? key)
    {
        var map = m_Nudgeables ??= ControlMaps.Build<INudgeable>(this);
        return key != null && map.TryGetValue(key, out var n) ? n : null;
    }

    public void ApplyNudge(Nudge? nudge, float nudgeForce)
    {
        if (nudge == null) return;
        // Elements are not merged, so a key listed twice is pushed twice. A weight of 0.5 and a
        // force of 4 pass on 2, which the nudgeable may scale further.
        foreach (var e in nudge.Elements) GetNudgeable(e.Key)?.ApplyNudge(e.Value * nudgeForce);
    }

    public void ApplyNudge(Nudge? nudge, Vector2 force)
    {
        if (nudge == null) return;
        foreach (var e in nudge.Elements) GetNudgeable(e.Key)?.ApplyForce(force * e.Value);
    }

    public void ApplyNudge(Type? key, float nudge) => GetNudgeable(key)?.ApplyNudge(nudge);
    public void ApplyNudge(Type? key, Vector2 nudge) => GetNudgeable(key)?.ApplyForce(nudge);
    public void ApplyNudge<T>(float nudge) where T : PuppetControlKey => ApplyNudge(typeof(T), nudge);
    public void ApplyNudge<T>(Vector2 nudge) where T : PuppetControlKey => ApplyNudge(typeof(T), nudge);
}

static class ControlMaps
{
    /// <summary>The controls below the owner by key; the first of a key wins, and keyless ones are left out.</summary>
    public static Dictionary<Type, T> Build<T>(Component owner) where T : class, IPuppetControl
    {
        var map = new Dictionary<Type, T>();
        foreach (var control in owner.GetComponentsInChildren<T>())
        {
            var key = control.PuppetControlKey;
            if (key == null)
            {
                // Logged while the map is built, so a kept map does not repeat the warning at each
                // lookup.
                Log.Warning($"{(control as Component)?.Name}: a body-part control names no key and is left out", owner);
                continue;
            }
            if (!map.TryAdd(key, control)) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Found Duplicate Key {0}", key), owner);
        }
        return map;
    }
}
