/*
 * Turns the device's reachability into a verdict that a routine can wait for and then read. The
 * constructor starts Check on the host, Check picks the outcome and Complete marks it done and
 * lets go of the host and the routine. The caller yields on the object, then reads
 * IsInternetReachable first and Error when that is false.
 */
using System.Collections;
using Engine;

namespace WendleApp.Project;

/// <summary>
/// Whether content may be fetched over the network now: not at all offline, and not over a carrier network
/// while downloads are Wi-Fi only. The check looks once, inside the constructor.
/// </summary>
public sealed class InternetReachabilityYieldInstruction : WaitObject, IDisposable
{
    ProjectNavigatorError m_Error;
    bool m_IsInternetReachable;
    bool m_IsDone;
    Behaviour? m_Host;
    Routine? m_Routine;

    public InternetReachabilityYieldInstruction(Behaviour? host)
    {
        if (host == null)
        {
            // Done at once, so a caller that yields on it does not wait forever;
            // IsInternetReachable stays false.
            m_IsDone = true;
            Log.Error("InternetReachabilityYieldInstruction-> The host component reference passed is null.", DebugContext.WendleApp);
            return;
        }
        m_Host = host;
        var routine = host.StartRoutine(Check());
        // A routine that ended in its first step has already forgotten itself.
        if (!m_IsDone) m_Routine = routine;
    }

    public ProjectNavigatorError Error => m_Error;
    public bool IsInternetReachable => m_IsInternetReachable;
    public bool IsDone => m_IsDone;
    public bool keepWaiting => !m_IsDone;

    public override bool KeepWaiting => keepWaiting;

    IEnumerator Check()
    {
        var navigator = ProjectNavigator.Existing;
        // With no navigator to ask, the stricter rule applies and a carrier network is refused.
        bool wifiOnly = navigator == null || navigator.DownloadViaWiFiOnly;
        switch (Application.InternetReachability)
        {
            case NetworkReachability.NotReachable:
                Log.Info("ProjectNavigator-> Internet not reachable", DebugContext.WendleApp);
                m_IsInternetReachable = false;
                m_Error = ProjectNavigatorError.OdrErrorNoInternet;
                break;
            // With Wi-Fi only switched off, a carrier network falls through to the default case
            // and counts as reachable.
            case NetworkReachability.ReachableViaCarrierDataNetwork when wifiOnly:
                Log.Info("ProjectNavigator-> There is no access to Wifi", DebugContext.WendleApp);
                m_IsInternetReachable = false;
                m_Error = ProjectNavigatorError.OdrErrorNoWiFi;
                break;
            default:
                m_IsInternetReachable = true;
                break;
        }
        Complete();
        yield break;
    }

    public void Complete()
    {
        m_IsDone = true;
        m_Host = null;
        m_Routine = null;
    }

    public void Dispose()
    {
        // Complete clears both fields, so disposing after a finished check keeps its result; only
        // a pending check becomes OdrLoadingCancelled.
        if (m_Host == null || m_Routine == null) return;
        m_Error = ProjectNavigatorError.OdrLoadingCancelled;
        m_Host.StopRoutine(m_Routine);
        m_IsDone = true;
        m_Host = null;
        m_Routine = null;
    }
}
