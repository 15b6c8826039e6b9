using Engine;
using WendleAudio;

namespace Dwellton.FSM;

/// <summary>Stops every element of a sound collection.</summary>
public class SA_StopAudio : StateAction
{
    [Serialized] AudioSetElementCollection? m_Audio;

    public AudioSetElementCollection? Audio { get => Lookup.Alive(m_Audio); set => m_Audio = value; }

    public override void Run() => Audio?.Stop();
}
