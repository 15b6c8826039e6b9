/*
 * Builds the yard's idle scenery: Add makes the bees, one hedge and the flowers as mesh parts,
 * hangs them under the root, and gives each bee a bob driver and each flower a sway driver. The
 * two tables set how many there are, and an entry's index also picks its name, its wave and, for
 * bees, its facing. The mesh methods draw each picture about its own origin, so all placing is
 * left to Add. No state is kept between calls, so a second call would build a second set.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Spots.PeriodicMotion;

namespace Dwellton.Content.Playset;

/// <summary>Idle life for the yard: bees bobbing in the air and flowers swaying in the front grass.</summary>
public static class YardProps
{
    /// <summary>
    /// Yard positions, one bee each. Odd indexes face left, so the second and fourth bees do; an
    /// entry inserted in the middle flips the bees after it and changes their waves.
    /// </summary>
    static readonly Vector2[] s_Bees = { new(-4.6f, 1.6f), new(-13.6f, 2.4f), new(0.9f, 2.2f), new(24.4f, 1.3f) };
    /// <summary>
    /// The index numbers a flower's name and staggers its wave, so a new entry at the end leaves
    /// the existing flowers as they are.
    /// </summary>
    static readonly (float X, Color Petal)[] s_Flowers =
    {
        (-7.2f, Palette.Blush), (-1.6f, Palette.Lilac), (3.4f, Palette.Coral), (7.3f, Palette.Butter),
        (-25.4f, Palette.Coral), (-19.6f, Palette.Butter), (-13.9f, Palette.Lilac), (12.2f, Palette.Blush), (19.9f, Palette.Butter), (26.1f, Palette.Lilac),
    };

    public static void Add(SceneObject root, Material material)
    {
        for (int i = 0; i < s_Bees.Length; i++)
        {
            var bee = ScenePart.Make($"Bee{i + 1}", new Vector3(s_Bees[i], 2.5f), BeeMesh(i % 2 == 1), material);
            bee.Transform.SetParent(root.Transform, true);
            // The bee is put together while inactive, so the driver already has its wave when the
            // bee is switched on.
            bee.SetActive(false);
            bee.AddComponent<Moveable>();
            var bob = bee.AddComponent<PeriodicBobDriver>();
            // The last two arguments grow with the index, from 1.4 and 0 for the first bee to 2.3
            // and 0.81 for the fourth, so the bees do not bob in step.
            bob.BobWave = new SineWave(0.22f, 1.4f + 0.3f * i, 0.27f * i);
            bee.SetActive(true);
        }
        // A flowering hedge closes the yard behind the lamp post; the berry bush ends it on the right.
        var hedge = ScenePart.Make("Hedge", new Vector3(-26.5f, PlaysetYard.GrassHeight, 7.5f), HedgeMesh(), material);
        hedge.Transform.SetParent(root.Transform, true);
        for (int i = 0; i < s_Flowers.Length; i++)
        {
            var (x, petal) = s_Flowers[i];
            // The root sits 1.05 below the grass height. The petals reach about 0.97 above the
            // root, so an upright flower ends just under that height.
            var flower = ScenePart.Make($"Flower{i + 1}", new Vector3(x, PlaysetYard.GrassHeight - 1.05f, 6f), FlowerMesh(petal), material);
            flower.Transform.SetParent(root.Transform, true);
            flower.SetActive(false);
            flower.AddComponent<Rotatable>();
            var sway = flower.AddComponent<PeriodicRotationDriver>();
            sway.RotationWave = new SineWave(7f, 0.7f + 0.15f * i, 0.2f * i);
            flower.SetActive(true);
        }
    }

    /// <summary>A long leafy hedge standing on its origin, dotted with little blossoms.</summary>
    static Mesh HedgeMesh()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.05f), new Vector2(2.2f, 0.25f), 0.22f);
        ReadOnlySpan<(Vector2, float)> puffs = [(new(-1.6f, 0.6f), 0.65f), (new(-0.8f, 0.95f), 0.85f), (new(0.1f, 1.1f), 0.9f),
            (new(0.95f, 0.9f), 0.8f), (new(1.7f, 0.55f), 0.6f), (new(-0.3f, 0.5f), 0.6f), (new(0.6f, 0.45f), 0.55f)];
        // Each puff is a centre and a radius. The lowest ones dip 0.1 below the origin, which
        // leaves no gap where the hedge meets the grass.
        b.Blob(puffs, new ShapeStyle(Palette.Darker(Palette.Leaf, 0.08f), 0.08f, 0.22f));
        var light = ShapeStyle.Flat(Palette.Lighter(Palette.Leaf, 0.3f));
        foreach (var leaf in new[] { new Vector2(-1.2f, 1.1f), new Vector2(-0.4f, 1.6f), new Vector2(0.5f, 1.5f), new Vector2(1.3f, 1.05f), new Vector2(0.1f, 0.8f) })
            b.Ellipse(leaf, new Vector2(0.17f, 0.08f), light);
        var colours = new[] { Palette.Blush, Palette.Cream, Palette.Butter };
        int k = 0;
        foreach (var bloom in new[] { new Vector2(-1.5f, 0.8f), new Vector2(-0.7f, 1.35f), new Vector2(0.3f, 1.75f), new Vector2(1.1f, 1.3f), new Vector2(1.8f, 0.7f), new Vector2(-0.1f, 1.0f) })
        {
            // Three colours are walked over six blooms, so each comes up twice: the first and
            // fourth blooms are both Blush.
            b.Circle(bloom, 0.08f, ShapeStyle.Flat(colours[k++ % colours.Length]));
            b.Circle(bloom, 0.03f, ShapeStyle.Flat(Palette.Sun));
        }
        return b.ToMesh("Hedge");
    }

    /// <summary>A round striped bee with two soft wings, about its middle.</summary>
    static Mesh BeeMesh(bool facingLeft)
    {
        var b = new ShapeBuilder();
        // Mirrors the bee by flipping the sign of each x offset: the eye lies at 0.17 facing right
        // and at -0.17 facing left. A new off-centre part needs the same factor.
        float f = facingLeft ? -1f : 1f;
        b.Ellipse(new Vector2(-0.08f * f, 0.2f), new Vector2(0.14f, 0.18f), new ShapeStyle(Color.White.WithAlpha(0.8f), 0.03f, 0.1f, Palette.OutlineOf(Palette.SkyBottom)));
        b.Ellipse(new Vector2(0.1f * f, 0.22f), new Vector2(0.12f, 0.16f), new ShapeStyle(Color.White.WithAlpha(0.8f), 0.03f, 0.1f, Palette.OutlineOf(Palette.SkyBottom)));
        b.Ellipse(Vector2.Zero, new Vector2(0.3f, 0.22f), new ShapeStyle(Palette.Butter, 0.05f, 0.25f, Palette.OutlineOf(Palette.Tangerine)));
        b.RoundedRect(new Vector2(-0.05f * f, 0f), new Vector2(0.07f, 0.36f), 0.035f, ShapeStyle.Flat(Palette.Ink));
        // The rear stripe is shorter than the first, 0.28 against 0.36, because the oval body
        // narrows toward its end.
        b.RoundedRect(new Vector2(-0.17f * f, 0f), new Vector2(0.06f, 0.28f), 0.03f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(new Vector2(0.17f * f, 0.05f), 0.04f, ShapeStyle.Flat(Palette.Ink));
        b.Ellipse(new Vector2(0.2f * f, -0.06f), new Vector2(0.05f, 0.03f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        return b.ToMesh("Bee");
    }

    /// <summary>A little flower on a stem, built up from its root so it sways about the ground.</summary>
    static Mesh FlowerMesh(Color petal)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.35f), new Vector2(0.06f, 0.7f), 0.03f, ShapeStyle.Flat(Palette.Leaf));
        b.Ellipse(new Vector2(0.12f, 0.3f), new Vector2(0.13f, 0.05f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f));
        var head = new Vector2(0f, 0.75f);
        for (int i = 0; i < 5; i++)
        {
            // Petals stand a fifth of a turn apart, starting on the right: the first is centred at
            // (0.13, 0.75), the second at about (0.04, 0.87).
            float a = i * MathF.Tau / 5f;
            b.Circle(head + 0.13f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.1f, new ShapeStyle(petal, 0.03f, 0.2f));
        }
        b.Circle(head, 0.08f, ShapeStyle.Flat(Palette.Sun));
        return b.ToMesh("Flower");
    }
}
