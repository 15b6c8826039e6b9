using Engine;
using WendleAudio;

namespace Dwellton.Content.Placeholder;

/// <summary>Plays a sound through the audio manager once, when its scene starts.</summary>
internal sealed class StartSound : Behaviour
{
    public AudioClip? Clip;

    protected override void OnStart() => AudioManager.Instance?.Play(Clip);
}
