/*
 * Walks pairs of a localized clip reference and an audio set element in one coroutine, waiting for
 * each load before it starts the next. A pair that is skipped or loads nothing does not stop the
 * ones after it.
 */
using System.Collections;
using Engine;
using WendleAudio;
using WendleLocalization;

namespace Dwellton.Utils;

/// <summary>At start, loads the current language's clip into each audio set element that has none, one after another.</summary>
public class LocalizedAudioLoader : Behaviour
{
    [SerializedData]
    public class LocalizedAudioSetElement
    {
        [Serialized] LocalizedAudioClipReference? m_LocalizedAudioClip;
        [Serialized] AudioSetElement? m_AudioSetElement;

        public LocalizedAudioClipReference? LocalizedAudioClip { get => m_LocalizedAudioClip; set => m_LocalizedAudioClip = value; }

        public AudioSetElement? AudioSetElement { get => m_AudioSetElement; set => m_AudioSetElement = value; }
    }

    [Serialized] LocalizedAudioSetElement?[]? m_LocalizedAudio;

    public LocalizedAudioSetElement?[] LocalizedAudio { get => m_LocalizedAudio ??= Array.Empty<LocalizedAudioSetElement?>(); set => m_LocalizedAudio = value; }

    protected override IEnumerator? OnStartRoutine() => Load();

    IEnumerator Load()
    {
        foreach (var entry in LocalizedAudio)
        {
            // These checks come before the request, so an element that already has a clip costs no
            // load.
            if (entry == null || entry.LocalizedAudioClip == null || !entry.AudioSetElement.Exists() || entry.AudioSetElement.AudioClip != null) continue;
            var request = entry.LocalizedAudioClip.LoadAsync();
            yield return request;
            // The element may have been destroyed while the load ran, hence the second check.
            if (request.asset != null && entry.AudioSetElement.Exists()) entry.AudioSetElement.AudioClip = request.asset;
        }
    }
}
