using Engine;

namespace WendlePlayset.Utils.Collections;

/// <summary>
/// Drivers kept in priority order and stepped once per pass; each step is isolated, and a driver added or removed
/// during the pass takes effect when the pass ends, so nobody is skipped or stepped twice.
/// </summary>
public abstract class DriverPass<T> where T : class
{
    readonly SortedSet<T> m_Drivers;
    readonly List<(T Driver, bool Add)> m_Pending = new();
    bool m_Running;

    protected DriverPass(Comparison<T> comparison) => m_Drivers = new SortedSet<T>(comparison);

    public IReadOnlyList<T> Contents => m_Drivers.Contents;

    protected abstract void Step(T driver);

    public void Add(T driver)
    {
        if (m_Running) m_Pending.Add((driver, true));
        else m_Drivers.Add(driver);
    }

    public void Remove(T driver)
    {
        if (m_Running) m_Pending.Add((driver, false));
        else m_Drivers.Remove(driver);
    }

    public void Update()
    {
        var list = m_Drivers.Contents;
        m_Running = true;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                try { Step(list[i]); }
                catch (Exception ex) { Log.Exception(ex, list[i] as EngineObject); }
            }
        }
        finally
        {
            m_Running = false;
            foreach (var (driver, add) in m_Pending)
            {
                if (add) m_Drivers.Add(driver);
                else m_Drivers.Remove(driver);
            }
            m_Pending.Clear();
        }
    }
}
