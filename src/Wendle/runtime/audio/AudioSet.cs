using Engine;

namespace WendleAudio;

/// <summary>
/// Plays sounds by name: the objects below the set that carry elements, found once, by object name. A
/// named object with a collection plays through the collection, else through its first element.
/// </summary>
public class AudioSet : Behaviour
{
    Dictionary<string, Transform>? m_TransformsByName;
    Transform? m_Transform;

    Transform CachedTransform => m_Transform ??= Transform;

    /// <summary>The named object, or null. The names are mapped at the first lookup; later changes are not seen.</summary>
    public Transform? TransformByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_TransformsByName == null)
        {
            m_TransformsByName = new Dictionary<string, Transform>(StringComparer.Ordinal);
            MapNames(CachedTransform, m_TransformsByName);
        }
        return m_TransformsByName.TryGetValue(name, out var t) && t.Exists() ? t : null;
    }

    // Parent before children; inactive objects and everything below them are left out; the first of a name wins.
    static void MapNames(Transform t, Dictionary<string, Transform> map)
    {
        if (t.SceneObject.GetComponent<AudioSetElement>() != null) map.TryAdd(t.SceneObject.Name, t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) MapNames(child, map);
        }
    }

    public AudioSetElementCollection? CollectionByName(string name) => TransformByName(name)?.SceneObject.GetComponent<AudioSetElementCollection>();

    public AudioSetElement? ElementByName(string name) => TransformByName(name)?.SceneObject.GetComponent<AudioSetElement>();

    public AudioPlayer? Play(string name)
    {
        var collection = CollectionByName(name);
        return collection != null ? collection.Play() : ElementByName(name)?.Play();
    }

    public AudioPlayer? FadeIn(string name, float duration)
    {
        var collection = CollectionByName(name);
        return collection != null ? collection.FadeIn(duration) : ElementByName(name)?.FadeIn(duration);
    }

    public void FadeOut(string name, float duration)
    {
        var collection = CollectionByName(name);
        if (collection != null) collection.FadeOut(duration);
        else ElementByName(name)?.FadeOut(duration);
    }

    public void Stop(string name)
    {
        var collection = CollectionByName(name);
        if (collection != null) collection.Stop();
        else ElementByName(name)?.Stop();
    }

    /// <summary>Whether the named sound plays; false for an unknown name.</summary>
    public bool IsPlaying(string name)
    {
        var collection = CollectionByName(name);
        if (collection != null) return collection.IsPlaying;
        return ElementByName(name)?.IsPlaying ?? false;
    }
}
