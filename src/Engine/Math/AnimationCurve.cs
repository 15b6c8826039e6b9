namespace Engine;

/// <summary>
/// Value over time from keys joined by cubic Hermite segments. Keys stay sorted by time and no two
/// added keys share a time.
/// </summary>
public class AnimationCurve
{
    // Sorted by time; an array and a count rather than a list, so a curve is one object besides its keys.
    Keyframe[] m_Keys;
    int m_Count;

    public AnimationCurve() => m_Keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys = keys is { Length: > 0 } ? new Keyframe[keys.Length] : [];
        Keys = keys!;
    }

    // Keys given one by one come as a span: no array is made just to be copied.
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        m_Keys = keys.Length > 0 ? new Keyframe[keys.Length] : [];
        SetKeys(keys);
    }

    /// <summary>A copy of another curve: its keys are in order already.</summary>
    internal AnimationCurve(AnimationCurve source)
    {
        m_Keys = source.KeySpan.ToArray();
        m_Count = m_Keys.Length;
        PreWrapMode = source.PreWrapMode;
        PostWrapMode = source.PostWrapMode;
    }

    /// <summary>Takes another curve's keys and wrap modes into this one.</summary>
    internal void CopyFrom(AnimationCurve source)
    {
        Take(source.KeySpan);
        PreWrapMode = source.PreWrapMode;
        PostWrapMode = source.PostWrapMode;
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    /// <summary>A copy of the keys; setting replaces them all and sorts them by time (stable).</summary>
    public Keyframe[] Keys
    {
        get => KeySpan.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetKeys(value);
        }
    }

    ReadOnlySpan<Keyframe> KeySpan => m_Keys.AsSpan(0, m_Count);

    void SetKeys(ReadOnlySpan<Keyframe> keys)
    {
        if (InTimeOrder(keys)) Take(keys);
        else Take(keys.ToArray().OrderBy(k => k.Time).ToArray()); // stable: keys with equal times keep their given order
    }

    void Take(ReadOnlySpan<Keyframe> keys)
    {
        if (m_Keys.Length < keys.Length) m_Keys = new Keyframe[keys.Length];
        keys.CopyTo(m_Keys);
        m_Count = keys.Length;
    }

    static bool InTimeOrder(ReadOnlySpan<Keyframe> keys)
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i - 1].Time.CompareTo(keys[i].Time) > 0) return false;
        return true;
    }

    public int Length => m_Count;

    public Keyframe this[int index] => (uint)index < (uint)m_Count ? m_Keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    void Insert(int index, Keyframe key)
    {
        if (m_Count == m_Keys.Length)
        {
            var grown = new Keyframe[Math.Max(4, m_Count * 2)];
            KeySpan.CopyTo(grown);
            m_Keys = grown;
        }
        if (index < m_Count) Array.Copy(m_Keys, index, m_Keys, index + 1, m_Count - index);
        m_Keys[index] = key;
        m_Count++;
    }

    void RemoveAt(int index)
    {
        m_Count--;
        if (index < m_Count) Array.Copy(m_Keys, index + 1, m_Keys, index, m_Count - index);
    }

    /// <summary>
    /// Adds a key whose tangents follow its neighbours, so a straight stretch stays straight.
    /// Returns its index, or -1 if a key already has that exact time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index < 0) return -1;
        float slope = NeighbourSlope(index);
        var k = m_Keys[index];
        k.InTangent = slope;
        k.OutTangent = slope;
        m_Keys[index] = k;
        return index;
    }

    /// <summary>Inserts the key in time order; -1 (and nothing added) if a key already has that exact time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = InsertionIndex(key.Time);
        if (index < 0) return -1;
        Insert(index, key);
        return index;
    }

    /// <summary>
    /// Replaces the key at index and re-sorts. If another key already has the new time, the old time is
    /// kept. Returns the key's new index.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Count);
        float oldTime = m_Keys[index].Time;
        RemoveAt(index);
        int at = InsertionIndex(key.Time);
        if (at < 0)
        {
            key.Time = oldTime;
            at = InsertionIndex(oldTime);
            // Duplicates loaded through Keys can still collide; keep the key's old slot then.
            if (at < 0) at = index;
        }
        Insert(at, key);
        return at;
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Count);
        RemoveAt(index);
    }

    /// <summary>
    /// Makes the key's in and out tangents equal: weight 0 takes the mean of its current tangents,
    /// weight 1 the slope through its neighbours, values between blend the two.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Count);
        var k = m_Keys[index];
        float neighbour = NeighbourSlope(index);
        bool inOk = float.IsFinite(k.InTangent), outOk = float.IsFinite(k.OutTangent);
        float mean = inOk && outOk ? (k.InTangent + k.OutTangent) * 0.5f
            : inOk ? k.InTangent
            : outOk ? k.OutTangent
            : neighbour;
        float t = EngineMath.LerpUnclamped(mean, neighbour, EngineMath.Clamp01(weight));
        k.InTangent = t;
        k.OutTangent = t;
        m_Keys[index] = k;
    }

    public float Evaluate(float time)
    {
        int n = m_Count;
        if (n == 0) return 0f;
        if (n == 1) return m_Keys[0].Value;
        if (float.IsNaN(time)) return float.NaN;

        float first = m_Keys[0].Time, last = m_Keys[n - 1].Time;
        float span = last - first;
        if (time < first) time = Wrap(time, first, span, PreWrapMode);
        else if (time > last) time = Wrap(time, first, span, PostWrapMode);

        if (time <= first) return m_Keys[0].Value;
        if (time >= last) return m_Keys[n - 1].Value;

        // Find the segment with keys[i].Time <= time < keys[i + 1].Time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (m_Keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return EvaluateSegment(m_Keys[lo], m_Keys[hi], time);
    }

    static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        if (!(span > 0f)) return first;
        return mode switch
        {
            CurveWrapMode.Loop => first + EngineMath.Repeat(time - first, span),
            CurveWrapMode.PingPong => first + EngineMath.PingPong(time - first, span),
            _ => Math.Clamp(time, first, first + span),
        };
    }

    static float EvaluateSegment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (!(dt > 0f)) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per unit time; Hermite on 0..1 wants them per segment.
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }

    /// <summary>Index to insert a key at time, or -1 if a key already has exactly that time.</summary>
    int InsertionIndex(float time)
    {
        int lo = 0, hi = m_Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            float t = m_Keys[mid].Time;
            if (t == time) return -1;
            if (t < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    float NeighbourSlope(int index)
    {
        var k = m_Keys[index];
        bool hasPrev = index > 0, hasNext = index < m_Count - 1;
        Keyframe a = hasPrev ? m_Keys[index - 1] : k, b = hasNext ? m_Keys[index + 1] : k;
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, 0f),
            new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }
}
