using System.Numerics;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>A baked room opened from the game's bundles, played headless with a seeded mouse; errors logged on the way are kept.</summary>
public abstract class BakedRoomPlay : BakedGame
{
    protected BakedRoomPlay() => LoadGameBundles();

    protected static Vector2 Screen(Vector3 at)
    {
        var p = Camera.Main!.WorldToScreenPoint(at);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at one place, slides to another over some frames, rests there a moment, lets go and waits.</summary>
    protected void Drag(Vector3 from, Vector3 to, int frames = 30, int rest = 10, int after = 20)
    {
        Hold(from, to, frames, rest);
        Release(after);
    }

    /// <summary>Presses at one place, slides to another over some frames and keeps pressing there.</summary>
    protected void Hold(Vector3 from, Vector3 to, int frames = 30, int rest = 10)
    {
        var a = Screen(from);
        var b = Screen(to);
        m_Host.NextInput.MousePosition = a;
        m_Host.NextInput.MouseButtons[0] = true;
        m_Host.Step(2);
        for (int i = 1; i <= frames; i++)
        {
            m_Host.NextInput.MousePosition = Vector2.Lerp(a, b, i / (float)frames);
            m_Host.Step();
        }
        m_Host.Step(rest);
    }

    protected void Release(int after = 20)
    {
        m_Host.NextInput.MouseButtons[0] = false;
        m_Host.Step(after);
    }
}
