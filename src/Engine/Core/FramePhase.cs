namespace Engine;

/// <summary>Where the frame loop is; some rules (end-of-frame waits, deferred destroys) depend on it.</summary>
public enum FramePhase
{
    Idle,
    Time,
    FixedStep,
    Update,
    Routines,
    LateUpdate,
    Destroy,
    Draw,
    EndOfFrame,
}
