/*
 * Checks that switching a look target sets its enabled state and, when asked, tells each
 * registered character which target gained or lost focus. MessageLog is the recorder: placed on a
 * character's object, it keeps what the dispatch hands over, and the feeding tests read it too.
 * Characters must be registered before the action runs.
 */
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using Engine;

namespace Dwellton.FSM.Tests;

/// <summary>Keeps every message a character's dispatchers are handed.</summary>
public class MessageLog : Behaviour, IRigBehaviourMessageDispatcher
{
    public readonly List<RigBehaviourMessage> Messages = new();

    public void DispatchMessage(RigBehaviourMessage message) => Messages.Add(message);
}

public class LookTargetActionTests : RoomTest
{
    [Theory]
    [InlineData(true, true, "LookTargetFocusMessage", "shown and announced")]
    [InlineData(false, true, "LookTargetDefocusMessage", "hidden and announced")]
    [InlineData(true, false, "", "shown quietly")]
    public void A_look_target_is_switched_and_every_character_hears_of_it(bool enable, bool notify, string message, string why)
    {
        var logs = new List<MessageLog>();
        for (int i = 0; i < 2; i++)
        {
            var friend = new SceneObject("Friend" + i);
            var puppet = friend.AddComponent<PuppetMaster>();
            PuppetRegistry.RegisterPuppet(puppet);
            logs.Add(friend.AddComponent<MessageLog>());
        }
        var prop = new SceneObject("Star");
        var target = prop.AddComponent<LookTarget>();
        // Starting in the opposite state means the later check can pass only if the action really
        // switched it.
        target.Enabled = !enable;
        var action = prop.AddComponent<SA_LookTarget>();
        action.Reset();
        action.EnableLookTarget = enable;
        action.NotifyPuppets = notify;
        action.Run();
        Assert.True(enable == target.Enabled, why);
        foreach (var log in logs)
        {
            // Joining the type names checks kind and count together: silence gives an empty
            // string, and a repeated message gives the name twice.
            Assert.Equal(message, string.Concat(log.Messages.Select(m => m.GetType().Name)));
            foreach (var m in log.Messages)
                Assert.Same(target, m is LookTargetFocusMessage f ? f.Target : ((LookTargetDefocusMessage)m).Target);
        }
    }
}
