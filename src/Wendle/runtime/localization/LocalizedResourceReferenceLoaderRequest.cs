using Engine;
using WendleCore.Resources;

namespace WendleLocalization;

/// <summary>
/// One load of a localized asset, waitable by a routine. Check <see cref="asset"/> as well as
/// <see cref="error"/>: an asset of another type gives none with an empty error.
/// </summary>
public sealed class LocalizedResourceReferenceLoaderRequest<T> : WaitObject where T : EngineObject
{
    readonly string? m_Error;
    readonly ResourceReferenceLoaderRequest? m_Request;

    public LocalizedResourceReferenceLoaderRequest(IResourceReference? resourceReference, bool loadAsync)
    {
        try
        {
            m_Request = loadAsync
                ? ResourceReferenceLoader.LoadAsync(resourceReference, typeof(T))
                : ResourceReferenceLoader.Load(resourceReference, typeof(T));
        }
        catch (Exception ex)
        {
            m_Error = ex.ToString();
            m_Request = null;
        }
    }

    public T? asset => m_Request?.asset as T;

    public string? error => !string.IsNullOrEmpty(m_Request?.error) ? m_Request.error : m_Error;

    public bool keepWaiting => m_Request != null && m_Request.keepWaiting;

    public bool isDone => !keepWaiting;

    public override bool KeepWaiting => keepWaiting;
}
