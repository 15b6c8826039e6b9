/*
 * Holds one frame of input in collections that are reused, so a source fills it in place and
 * CopyFrom moves the contents between the current and previous snapshots.
 */
using System.Numerics;

namespace Engine;

/// <summary>What the platform reports for one frame; the input snapshot is made from it.</summary>
public sealed class InputState
{
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly List<TouchPoint> Touches = new();
    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector3 Acceleration = new(0f, 0f, -1f);
    public string TypedText = "";

    public void CopyFrom(InputState other)
    {
        // UnionWith only adds, so without this a released key would stay held; passing this same
        // instance as other would lose its keys.
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        MousePosition = other.MousePosition;
        MouseScroll = other.MouseScroll;
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        Acceleration = other.Acceleration;
        TypedText = other.TypedText;
    }
}
