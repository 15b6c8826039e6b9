namespace Engine;

/// <summary>An engine service that takes part in the frame loop (input, physics, drawing, GUI, audio).</summary>
internal interface IWorldSystem
{
    /// <summary>After time is advanced, before fixed steps: input snapshots and the like.</summary>
    void FrameBegin() { }

    /// <summary>Inside each fixed step, after the fixed update hooks (the physics step and its callbacks).</summary>
    void FixedStep() { }

    /// <summary>The drawing phase: cameras by depth and render hooks.</summary>
    void Draw() { }

    /// <summary>After drawing: the immediate GUI.</summary>
    void Gui() { }

    /// <summary>After end-of-frame routines.</summary>
    void FrameEnd() { }

    void Dispose() { }
}
