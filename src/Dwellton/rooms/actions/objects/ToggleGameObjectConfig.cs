using Engine;

namespace Dwellton;

/// <summary>One object to switch and which way.</summary>
[SerializedData]
public class ToggleGameObjectConfig
{
    public SceneObject? GameObject;
    public bool ToggleOn;
}
