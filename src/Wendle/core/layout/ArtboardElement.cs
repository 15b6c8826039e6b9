using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// The base of elements laid out on the nearest ancestor <see cref="WendleLayout.Artboard"/>. An element is measured
/// by its renderers or by a manual box (<see cref="Center"/>, <see cref="Extents"/>) in local coordinates.
/// </summary>
public class ArtboardElement : LayoutComponent
{
    static readonly List<Renderer> s_Renderers = new();

    /// <summary>Centre of the manual box, in local coordinates.</summary>
    public Vector2 Center;

    /// <summary>Half size of the manual box, in local coordinates.</summary>
    public Vector2 Extents;

    /// <summary>Measure the element by its renderers instead of <see cref="Center"/> and <see cref="Extents"/>.</summary>
    public bool UseRendererBounds = true;

    Artboard? m_Artboard;

    /// <summary>The nearest ancestor artboard, cached. Fails when the element is not below one.</summary>
    public Artboard Artboard
    {
        get
        {
            if (m_Artboard.Exists()) return m_Artboard;
            m_Artboard = FindArtboard();
            if (m_Artboard == null) throw new InvalidOperationException($"{this} must be a child of Artboard component");
            return m_Artboard;
        }
    }

    /// <summary>The height of the artboard's visible box.</summary>
    public float ArtboardHeight => Artboard.CalculateBounds(true).Size.Y;

    /// <summary>The artboard on the nearest ancestor; the element's own object is not searched.</summary>
    public Artboard? FindArtboard() => GetComponentInParent<Artboard>(includeInactive: true, includeSelf: false);

    /// <summary>The element's box in the scene, flat in z at the element's own z.</summary>
    public virtual Bounds Bounds => UseRendererBounds ? RendererBounds() : ManualBounds();

    /// <summary><see cref="Bounds"/> in the element's local coordinates.</summary>
    public Bounds LocalBounds
    {
        get
        {
            var t = OwnTransform;
            var box = Bounds;
            var center = t.InverseTransformPoint(box.Center);
            var max = t.InverseTransformPoint(box.Max);
            return new Bounds(center, 2f * (max - center));
        }
    }

    Bounds ManualBounds()
    {
        var t = OwnTransform;
        var center = t.TransformPoint(new Vector3(Center, 0f));
        var corner = t.TransformPoint(new Vector3(Center + Extents, 0f));
        return new Bounds(center, 2f * (corner - center));
    }

    Bounds RendererBounds()
    {
        var position = OwnTransform.Position;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        var renderers = s_Renderers;
        renderers.Clear();
        SceneObject.GetComponentsInChildren(false, renderers);
        foreach (var renderer in renderers)
        {
            var box = WendleUtils.RendererExtensions.FixEmptyBounds(renderer.Bounds, renderer.Transform.Position);
            var min = box.Min;
            var max = box.Max;
            minX = MathF.Min(minX, min.X);
            minY = MathF.Min(minY, min.Y);
            maxX = MathF.Max(maxX, max.X);
            maxY = MathF.Max(maxY, max.Y);
        }
        renderers.Clear();
        if (minX > maxX) minX = maxX = position.X;
        if (minY > maxY) minY = maxY = position.Y;
        var center = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, position.Z);
        return new Bounds(center, new Vector3(maxX - minX, maxY - minY, 0f));
    }
}
