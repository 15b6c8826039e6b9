/*
 * Finds the touch area above this action, looks up the character within its bounds and sends it a
 * message with the chosen exercise and prop types.
 */
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Starts an exercise on the character under the prop's touch area.</summary>
public class SA_StartExercise : StateAction
{
    [Serialized] ExerciseType m_ExerciseType;
    [Serialized] ExercisePropType m_ExercisePropType;

    public ExerciseType ExerciseType { get => m_ExerciseType; set => m_ExerciseType = value; }
    public ExercisePropType ExercisePropType { get => m_ExercisePropType; set => m_ExercisePropType = value; }

    public override void Run()
    {
        var area = GetComponentInParent<TouchArea>();
        if (area == null) return;
        // The character is looked up at each run, so the prop's position at that moment decides
        // who exercises.
        var puppet = PuppetUtil.GetPuppet(area.Bounds);
        if (puppet != null) RigBehaviourMessage.Dispatch(puppet, new TriggerExerciseMessage(m_ExerciseType, m_ExercisePropType));
    }
}
