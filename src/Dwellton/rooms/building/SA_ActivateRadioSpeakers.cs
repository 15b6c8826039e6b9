/*
 * Run restarts the assigned speaker's pop and shake, and does nothing when no speaker is assigned.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Pops the radio's speaker out.</summary>
public class SA_ActivateRadioSpeakers : StateAction
{
    public ElevatorRadioSpeakerUpdate? RadioSpeaker;

    public override void Run()
    {
        if (RadioSpeaker.Exists()) RadioSpeaker.ActivateRadioSpeaker();
    }
}
