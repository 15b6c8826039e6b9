using System.Numerics;
using Dwellton.Content.Art;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;

namespace Dwellton.Content.Playset;

/// <summary>
/// The yard's pan: one body carries the projector and the pan chain, and the yard hangs below it in layers, the
/// sky barely moving, clouds and hills slower than the play plane. The camera stays put outside it.
/// </summary>
public static class YardPan
{
    public const float FocalLength = 10f;

    /// <summary>Parallax depths of the layers, back to front.</summary>
    public const float SkyDepth = 300f, CloudDepth = 40f, HillDepth = 20f, FarDepth = 8f, PlayDepth = 0f;

    public static (SceneObject Pan, Confiner Confiner) Rig(SceneObject root, Camera camera)
    {
        var pan = new SceneObject("Pan");
        pan.Transform.SetParent(root.Transform, false);
        Node(pan, 0f);
        pan.AddComponent<ParallaxProjector>().Configure(FocalLength, Vector2.Zero);
        var body = pan.AddComponent<Moveable>();
        var (_, confiner) = PanChain.Add(pan, camera, -PlaysetYard.Reach, PlaysetYard.Reach, 1.5f, 0.3f, body);
        return (pan, confiner);
    }

    /// <summary>Moves every part built under the root into its layer; at the start view each stays where it was built.</summary>
    public static void Spread(SceneObject root, SceneObject pan, Material material)
    {
        var sky = Layer(pan, "SkyLayer", SkyDepth);
        var clouds = Layer(pan, "CloudLayer", CloudDepth);
        var hills = Layer(pan, "HillLayer", HillDepth);
        var far = Layer(pan, "FarLayer", FarDepth);
        var play = Layer(pan, "PlayPlane", PlayDepth);
        ScenePart.Make("FarTrees", new Vector3(0f, 0f, 16f), FarTrees(), material).Transform.SetParent(far.Transform, true);

        var children = new List<Transform>(root.Transform.Children);
        foreach (var child in children)
        {
            var obj = child.SceneObject;
            if (obj == pan || obj.GetComponent<Camera>() != null) continue;
            var layer = obj.Name switch
            {
                "Sky" or "Sun" => sky,
                "Clouds" => clouds,
                "Hills" => hills,
                _ => play,
            };
            child.SetParent(layer.Transform, true);
        }

        // A piece carried toward the screen's edge draws the view after it, so anything can be taken anywhere.
        var tracker = pan.GetComponent<PanTargetTracker>();
        foreach (var piece in root.GetComponentsInChildren<WendlePlayset.Pieces.Piece>(includeInactive: true))
        {
            var obj = piece.SceneObject;
            bool active = obj.ActiveSelf;
            obj.SetActive(false);
            obj.AddComponent<GrabbedPanTarget>().Tracker = tracker;
            obj.SetActive(active);
        }
    }

    static ParallaxTransform Node(SceneObject obj, float depth)
    {
        var node = obj.AddComponent<ParallaxTransform>();
        _ = node.ParallaxParent;
        node.LocalParallaxPosition = Vector2.Zero;
        node.LocalParallaxDepth = depth;
        return node;
    }

    static SceneObject Layer(SceneObject pan, string name, float depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(pan.Transform, false);
        Node(obj, depth);
        return obj;
    }

    static float FarGround(float x) => -1.7f + 0.3f * MathF.Sin(x * 0.31f + 0.4f);

    /// <summary>A row of round trees and hedges on the hills behind the yard, soft and pale with distance.</summary>
    static Mesh FarTrees()
    {
        var b = new ShapeBuilder();
        var hedge = new ShapeStyle(Palette.Lighter(Palette.HillFar, 0.1f), 0.05f, 0.15f, Palette.OutlineOf(Palette.HillFar));
        var crown = new ShapeStyle(Palette.Darker(Palette.HillFar, 0.12f), 0.05f, 0.18f);
        var trunk = ShapeStyle.Flat(Palette.Lighter(Palette.Bark, 0.25f));
        // The meadow they stand on, between the far hills and the yard's grass.
        var land = new List<Vector2> { new(-20f, -8f), new(20f, -8f) };
        for (float x = 20f; x >= -20f - 1e-3f; x -= 0.25f) land.Add(new Vector2(x, FarGround(x)));
        b.Polygon(land.ToArray(), new ShapeStyle(Palette.Darker(Palette.HillFar, 0.08f), 0.06f, 0.12f));
        for (int i = 0; i < 16; i++)
        {
            float x = -17.5f + i * 2.35f + 0.4f * MathF.Sin(i * 2.7f);
            float ground = FarGround(x) + 0.08f;
            if (i % 3 == 1)
            {
                ReadOnlySpan<(Vector2, float)> bush = [(new(x - 0.45f, ground + 0.25f), 0.4f), (new(x + 0.1f, ground + 0.4f), 0.5f), (new(x + 0.6f, ground + 0.22f), 0.35f)];
                b.Blob(bush, hedge);
                continue;
            }
            float h = 1.1f + 0.35f * MathF.Abs(MathF.Sin(i * 1.9f));
            b.RoundedRect(new Vector2(x, ground + h * 0.35f), new Vector2(0.14f, h * 0.7f), 0.05f, trunk);
            ReadOnlySpan<(Vector2, float)> top = [(new(x, ground + h), 0.55f), (new(x - 0.3f, ground + h - 0.25f), 0.38f), (new(x + 0.32f, ground + h - 0.2f), 0.4f)];
            b.Blob(top, crown);
        }
        return b.ToMesh("FarTrees");
    }
}
