/*
 * Keeps the serialized list as the saved form and a dictionary by frame as the form used for
 * lookups. The dictionary is built from the list on first use; edits go to the dictionary and then
 * rewrite the list from it, so both hold the same bindings.
 */
using Engine;

namespace WendleEngine;

/// <summary>Sounds per frame of a single-mesh animation; a later binding for the same frame wins.</summary>
public class MeshAudioAsset : OptionAsset
{
    [Serialized] List<MeshAudioAssetBinding>? m_BindingList = new();
    Dictionary<int, MeshAudioAssetBinding>? m_BindingDictionary;

    Dictionary<int, MeshAudioAssetBinding> Bindings
    {
        get
        {
            if (m_BindingDictionary != null) return m_BindingDictionary;
            // Null bindings are skipped. With two bindings for frame 3 the second replaces the
            // first, and the next edit drops the first from the list too.
            m_BindingDictionary = new Dictionary<int, MeshAudioAssetBinding>();
            if (m_BindingList != null)
                foreach (var b in m_BindingList)
                    if (b != null) m_BindingDictionary[b.Frame] = b;
            return m_BindingDictionary;
        }
    }

    /// <summary>A new array of the frame's clips, or none when the frame has no binding.</summary>
    public AudioClip[]? GetAudioClips(int frame) => Bindings.TryGetValue(frame, out var b) ? b.AudioClips.ToArray() : null;

    public bool AddAudioClip(int frame, AudioClip audioClip)
    {
        var bindings = Bindings;
        if (!bindings.TryGetValue(frame, out var binding)) bindings[frame] = binding = new MeshAudioAssetBinding { Frame = frame };
        if (binding.AudioClips.Contains(audioClip)) return false;
        binding.AudioClips.Add(audioClip);
        RebuildList();
        return true;
    }

    public bool RemoveAudioClip(int frame, AudioClip audioClip)
    {
        var bindings = Bindings;
        if (!bindings.TryGetValue(frame, out var binding) || !binding.AudioClips.Remove(audioClip)) return false;
        // An emptied binding goes away, so GetFrames lists no frame whose last clip was removed
        // here.
        if (binding.AudioClips.Count == 0) bindings.Remove(frame);
        RebuildList();
        return true;
    }

    /// <summary>The frames that have bindings, ascending.</summary>
    public int[] GetFrames() => Bindings.Keys.Order().ToArray();

    public void Clear()
    {
        // Both must go: a surviving dictionary would keep answering with the old bindings.
        m_BindingList = null;
        m_BindingDictionary = null;
    }

    void RebuildList() => m_BindingList = Bindings.Values.ToList();
}
