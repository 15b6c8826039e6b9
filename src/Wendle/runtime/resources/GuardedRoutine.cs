using System.Collections;
using Engine;

namespace WendleCore.Resources;

/// <summary>
/// Runs a load routine so that an exception in any step ends it through <paramref name="onFault"/>:
/// a loading operation must never be left reporting that it is still working.
/// </summary>
internal sealed class GuardedRoutine(IEnumerator inner, Action<Exception> onFault) : IEnumerator, IDisposable
{
    bool m_Faulted;

    public object? Current => m_Faulted ? null : inner.Current;

    public bool MoveNext()
    {
        if (m_Faulted) return false;
        try
        {
            return inner.MoveNext();
        }
        catch (Exception ex)
        {
            m_Faulted = true;
            Log.Exception(ex);
            onFault(ex);
            return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
