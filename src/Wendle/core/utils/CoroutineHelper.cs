using System.Collections;
using Engine;

namespace WendleUtils;

/// <summary>
/// Runs timed routines on a host component under string keys: a key runs once at a time, can be waited
/// on and stopped by name. A key is running exactly while it is in the map; every routine started for it
/// (the wrapper, the multiplexer and its parts, the routines themselves) is in its list.
/// </summary>
public class CoroutineHelper
{
    sealed class Counter
    {
        public int Value;
    }

    readonly Behaviour m_Behaviour;
    readonly Dictionary<string, List<Routine>> m_Dictionary = new(StringComparer.Ordinal);

    public CoroutineHelper(Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        m_Behaviour = host;
    }

    public bool IsRunningCoroutine(string key) => m_Dictionary.ContainsKey(key);

    /// <summary>Starts the routine under the key unless the key runs already (then the routine is dropped); returns a handle that ends with the key.</summary>
    public Routine? StartCoroutine(string key, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsRunningCoroutine(key)) Run(key, Wrapper(key, routine));
        return WaitForCoroutine(key);
    }

    /// <summary>Runs the routines side by side under one key; the key ends when the last of them has.</summary>
    public Routine? StartCoroutine(string key, IEnumerator[] routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        if (!IsRunningCoroutine(key)) Run(key, Wrapper(key, Multiplex(key, routines)));
        return WaitForCoroutine(key);
    }

    /// <summary>None when the key is not running; otherwise a routine on the host that ends once the key is gone.</summary>
    public Routine? WaitForCoroutine(string key)
    {
        if (!IsRunningCoroutine(key)) return null;
        return m_Behaviour.StartRoutine(WaitWhileRunning(key));
    }

    public void StopCoroutine(string key)
    {
        if (!m_Dictionary.Remove(key, out var list)) return;
        foreach (var routine in list.ToArray()) m_Behaviour.StopRoutine(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (var key in m_Dictionary.Keys.ToArray()) StopCoroutine(key);
    }

    public void StopAllCoroutinesExcept(string key)
    {
        foreach (var k in m_Dictionary.Keys.ToArray())
            if (!string.Equals(k, key, StringComparison.Ordinal)) StopCoroutine(k);
    }

    /// <summary>Starts the routine on the host under the key and files it there; none when the key ended during the routine's first step.</summary>
    public Routine? Run(string key, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_Dictionary.TryGetValue(key, out var list))
        {
            list = new List<Routine>();
            m_Dictionary.Add(key, list);
        }
        var handle = m_Behaviour.StartRoutine(routine);
        bool stillRunning = m_Dictionary.TryGetValue(key, out var now) && ReferenceEquals(now, list);
        if (handle == null)
        {
            // The host could not start it (inactive): a key with nothing in it is not running.
            if (stillRunning && list.Count == 0) m_Dictionary.Remove(key);
            return null;
        }
        if (!stillRunning)
        {
            // The key was stopped while this routine took its first step: it stops with the key.
            m_Behaviour.StopRoutine(handle);
            return null;
        }
        list.Add(handle);
        return handle;
    }

    IEnumerator Wrapper(string key, IEnumerator routine)
    {
        var list = m_Dictionary[key];
        try
        {
            // Waiting on a routine resumes on the next frame at the earliest, so the key outlives even a routine that ends in its first step.
            yield return Run(key, routine);
        }
        finally
        {
            // Also when the host stops its routines (deactivation): the key must not stay behind forever.
            if (m_Dictionary.TryGetValue(key, out var now) && ReferenceEquals(now, list)) m_Dictionary.Remove(key);
        }
    }

    IEnumerator Multiplex(string key, IEnumerator[] routines)
    {
        var countdown = new Counter { Value = routines.Length };
        foreach (var routine in routines) Run(key, CountDown(key, routine, countdown));
        while (countdown.Value >= 1) yield return null;
    }

    IEnumerator CountDown(string key, IEnumerator routine, Counter countdown)
    {
        yield return Run(key, routine);
        countdown.Value--;
    }

    IEnumerator WaitWhileRunning(string key)
    {
        while (IsRunningCoroutine(key)) yield return null;
    }
}
