namespace Engine;

/// <summary>Fills the platform's input for the coming frame (the window, or a test's injected input).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
