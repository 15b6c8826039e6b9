/*
 * Checks that a creature is sent a sleep message each time the time of day is set, even to the
 * state it already has, with sleep on at night and off by day.
 */
using Engine;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Tests.Rigs;
using WendlePlayset.Time;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class SleeperTests : PlaysetTest
{
    [Fact]
    public void The_sleeper_tells_its_creature_on_every_change_sleep_at_night()
    {
        var manager = Make("Time").AddComponent<TimeStateManager>();
        var critter = Make("Critter");
        critter.AddComponent<RigBehaviourDriver>();
        var heard = new List<bool>();
        // The receiver sits on a child of the creature, and the cast throws if a message of
        // another type arrives.
        Make("Switcher", critter).AddComponent<LoggedReceiver>().Then = m => heard.Add(((TriggerSleepMessage)m).IsSleep);
        critter.AddComponent<TimeStateSleeper>();

        manager.SetTime(TimeState.Night);
        manager.SetTime(TimeState.Night); // told again: no guard
        manager.SetTime(TimeState.Day);

        Assert.Equal(new[] { true, true, false }, heard);
    }
}
