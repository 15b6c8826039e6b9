using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Parallax;

namespace Dwellton.Content.Tests.Playset;

/// <summary>Puts the yard's view where a test needs it, once the opening glide has handed over.</summary>
static class YardView
{
    static SceneObject Pan => SceneObject.Find("Pan")!;

    /// <summary>How far the pan has moved the play plane: a scene x minus where it was built.</summary>
    public static float Shift => Pan.GetComponent<Moveable>()!.Position.X;

    /// <summary>Shows the yard around a built x, standing still.</summary>
    public static void LookAt(HeadlessHost host, float x)
    {
        // The staging's push hands over to its glide within a few frames; after that nothing else moves the pan.
        host.Step(30);
        Pan.GetComponent<ParallaxProjector>()!.ParallaxPosition = new Vector2(x, 0f);
        Pan.GetComponent<Moveable>()!.Velocity = Vector2.Zero;
        host.Step(1);
    }
}
