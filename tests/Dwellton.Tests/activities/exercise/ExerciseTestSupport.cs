using Dwellton.FSM.Tests;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleAudio;

namespace Dwellton.Exercise.Tests;

/// <summary>Captures every message delivered to a character.</summary>
public class MessageLog : Behaviour, IRigBehaviourMessageDispatcher
{
    public readonly List<RigBehaviourMessage> Messages = new();

    public void DispatchMessage(RigBehaviourMessage message) => Messages.Add(message);
}

/// <summary>An exercise stand-in: answers nothing, only marks its character busy.</summary>
public class BusyExercise : Behaviour, IExerciseRigBehaviour
{
    public Dwellton.Puppet.Exercise.ExercisePropType ExercisePropType { get; set; }
    public HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message) => new(message, false, false);
    public void Activate() { }
    public void Deactivate() { }
    public void UpdateBehaviour() { }
}

public class IdleStandIn : Behaviour, IRigBehaviour
{
    public void Activate() { }
    public void Deactivate() { }
    public void UpdateBehaviour() { }
}

public abstract class ExerciseTest : RoomTest
{
    /// <summary>An audio set whose sounds are short clips named as the sounds, so what played can be read back.</summary>
    protected static AudioSet Sounds(Transform parent, params string[] names)
    {
        var set = On<AudioSet>("Audio", parent: parent);
        foreach (var name in names)
        {
            var element = On<AudioSetElement>(name, parent: set.Transform);
            element.AudioClip = AudioClip.Create(name, 32, 1, 44100);
        }
        return set;
    }

    /// <summary>The names of the sounds of the set that are playing now; each then runs out within two frames.</summary>
    protected static List<string> Playing(AudioSet set)
    {
        var names = new List<string>();
        foreach (var element in set.GetComponentsInChildren<AudioSetElement>())
            if (element.IsPlaying) names.Add(element.SceneObject.Name);
        return names;
    }

    protected static PuppetMaster Character(string name, out RigBehaviourDriver driver, Transform? parent = null)
    {
        var puppet = On<PuppetMaster>(name, parent: parent);
        puppet.SceneObject.AddComponent<RigDriver>();
        driver = On<RigBehaviourDriver>("Behaviours", parent: puppet.Transform);
        PuppetRegistry.RegisterPuppet(puppet);
        return puppet;
    }
}
