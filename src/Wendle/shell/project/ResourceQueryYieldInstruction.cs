using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace WendleApp.Project;

/// <summary>
/// Asks the platform's on-demand resource service whether a content's bundles are on the device. This
/// platform has no such service, so a query is answered in its constructor: not available.
/// </summary>
public sealed class ResourceQueryYieldInstruction : WaitObject, IDisposable
{
    public delegate void SAResourceQueryCallback(int queryId, bool available);

    static Dictionary<int, ResourceQueryYieldInstruction> m_ResourceQueryContainer = new();

    static ResourceQueryYieldInstruction() => EngineHost.RegisterStaticReset(static () => m_ResourceQueryContainer = new());

    bool m_IsDone;
    bool m_IsResourceAvailable;
    Behaviour? m_Host;

    public ResourceQueryYieldInstruction(Behaviour? host, params string[] resourceTags)
    {
        if (host == null)
        {
            m_IsDone = true;
            Log.Error("ResourcesQueryYieldInstruction-> The host component reference passed is null.", DebugContext.WendleApp);
            return;
        }
        m_Host = host;
        int id = RuntimeHelpers.GetHashCode(this);
        m_ResourceQueryContainer.TryAdd(id, this);
        // Nothing answers on-demand queries here; waiting for an answer would stall the navigation forever.
        ResourceQueryCallback(id, false);
    }

    public bool IsDone => m_IsDone;
    public bool IsResourceAvailable => m_IsResourceAvailable;
    public bool keepWaiting => !m_IsDone;

    public override bool KeepWaiting => keepWaiting;

    /// <summary>The platform's answer to a query; an answer for a query nobody asked is ignored.</summary>
    public static void ResourceQueryCallback(int queryId, bool available)
    {
        if (!m_ResourceQueryContainer.Remove(queryId, out var query))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "ResourceQueryYieldInstruction-> An answer came for an unknown query {0}; it is ignored.", queryId), DebugContext.WendleApp);
            return;
        }
        query.OnResourceQueryComplete(available);
    }

    public void OnResourceQueryComplete(bool available)
    {
        m_IsDone = true;
        m_IsResourceAvailable = available;
        m_Host = null;
    }

    public void Complete()
    {
        m_Host = null;
        m_IsDone = true;
    }

    public void Dispose()
    {
        Log.Info("ResourceQueryYieldInstruction-> Dispose", DebugContext.WendleApp);
        if (m_Host == null) return;
        m_Host = null;
        m_IsDone = true;
    }
}
