using System.Numerics;
using Engine;
using WendleTouch;

namespace Dwellton.Puppet;

/// <summary>The pull shared by the drag behaviour and the development dragger.</summary>
internal static class PuppetDrag
{
    public static Vector2 ScenePosition(Camera? camera, Vector2 screen)
    {
        if (!camera.Exists()) return screen;
        var p = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The handle whose first part is nearest; a later one wins only when strictly nearer.</summary>
    public static Nudge? GetNearestNudge(List<Nudge?> nudges, PuppetNudger? nudger, Vector2 position)
    {
        if (nudger == null) return null;
        Nudge? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var nudge in nudges)
        {
            if (!nudge.Exists() || nudge.Elements.Length == 0) continue;
            var part = nudger.GetNudgeable(nudge.Elements[0].Key);
            if (part == null) continue;
            float d = Vector2.DistanceSquared(part.CenterOfMass, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = nudge;
            }
        }
        return best;
    }

    /// <summary>
    /// Pulls every part of the handle toward the target and returns the nearest (or, for the dragger, the
    /// largest) distance left, which sets how fast the grab offset shrinks.
    /// </summary>
    public static float Pull(Nudge nudge, PuppetNudger nudger, Vector2 target, float scale, bool largest)
    {
        float distance = largest ? 0f : 10f;
        foreach (var element in nudge.Elements)
        {
            // A handle element naming a part the character lacks is skipped.
            var part = nudger.GetNudgeable(element.Key);
            if (part == null) continue;
            var difference = target - part.CenterOfMass;
            part.ApplyForce(difference * scale * element.Value);
            float length = difference.Length();
            distance = largest ? MathF.Max(distance, length) : MathF.Min(distance, length);
        }
        return distance;
    }

    public static float FalloffScale(float forceScale, float falloff, Vector2 current, Vector2 initial)
    {
        if (falloff <= 0f) return forceScale;
        return forceScale * (1f - Math.Clamp(Vector2.Distance(current, initial) / falloff, 0f, 1f));
    }
}
