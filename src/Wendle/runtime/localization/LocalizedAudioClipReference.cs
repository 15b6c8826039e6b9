using Engine;

namespace WendleLocalization;

/// <summary>A localized reference to sound clips (voice-overs).</summary>
public sealed class LocalizedAudioClipReference : LocalizedResourceReference<AudioClip>
{
}
