/*
 * Provides component types that scene data can bind to, with lifecycle, lock and touch methods
 * that do nothing; the only state is one cached transform.
 */
using Engine;
using WendleTouch;

namespace WendleMarket;

// These stand in the title scene's data of that app; on this platform they have nothing to do.

public sealed class PlatformAlign : Behaviour
{
    protected override void OnStart()
    {
    }
}

public sealed class BeginCachingExpressions : Behaviour
{
    protected override void OnStart()
    {
    }
}

public sealed class DestroySkyInstance : Behaviour
{
    protected override void OnStart()
    {
    }
}

/// <summary>
/// Implements the touch observer's methods with empty bodies, so a touch area can report to it
/// without any response.
/// </summary>
public sealed class LockScreenRotation : Behaviour, ITouchAreaObserver
{
    Transform? m_Transform;

    public Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>
    /// Accepts either value and stores nothing.
    /// </summary>
    public void SetLock(bool locked)
    {
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch)
    {
    }

    public void OnTouchExit(TouchArea touchArea, Touch touch)
    {
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
    }

    protected override void OnEnable()
    {
    }
}
