/*
 * Lets TimeStateManager hand a newly set time to its registered listeners.
 */
namespace WendlePlayset.Time;

public interface ITimeStateListener
{
    void TimeStateChanged(TimeState timeState);
}
