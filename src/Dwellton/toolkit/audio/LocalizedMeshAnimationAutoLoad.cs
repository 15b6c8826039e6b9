/*
 * Runs once as a start coroutine: waits for the localised asset to load, then assigns it to the
 * MeshAnimationSource on the same object.
 */
using System.Collections;
using Engine;
using WendleMesh;

namespace Dwellton.Utils;

/// <summary>At start, gives its animation source the current language's mesh animation.</summary>
public class LocalizedMeshAnimationAutoLoad : Behaviour
{
    public LocalizedMeshAnimation? LocalizedMeshAnimation;

    MeshAnimationSource? m_MeshAnimationSource;

    public MeshAnimationSource? MeshAnimationSource =>
        m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponent<MeshAnimationSource>();

    protected override IEnumerator? OnStartRoutine() => Load();

    IEnumerator Load()
    {
        if (LocalizedMeshAnimation == null) yield break;
        var request = LocalizedMeshAnimation.LoadAsync();
        while (!request.isDone) yield return null;
        // Looked up only after the wait, so a source destroyed or replaced during loading is not
        // used.
        var source = MeshAnimationSource;
        if (source != null) source.Animation = request.asset;
        yield return null;
    }
}
