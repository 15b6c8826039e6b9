using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Moves its object to an edge, corner or the middle of the artboard's visible box, inside the screen's safe
/// area unless told to ignore it, with padding scaled by the <see cref="WendleLayout.Scale"/> on the same object.
/// </summary>
public class Align : ArtboardElement
{
    [Serialized] AlignMode m_Mode;
    [Serialized] Vector2 m_Padding;
    [Serialized] bool m_IgnoreSafeAreaInsets;
    Scale? m_Scale;

    public AlignMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public Vector2 Padding
    {
        get => m_Padding;
        set => m_Padding = value;
    }

    public bool IgnoreSafeAreaInsets
    {
        get => m_IgnoreSafeAreaInsets;
        set => m_IgnoreSafeAreaInsets = value;
    }

    /// <summary>The <see cref="WendleLayout.Scale"/> on the same object, found on first use.</summary>
    public Scale? Scale
    {
        get
        {
            if (!m_Scale.Exists()) m_Scale = GetComponent<Scale>();
            return m_Scale;
        }
        set => m_Scale = value;
    }

    /// <summary>The element box grown by the padding (times the scale factor); the centre is unchanged.</summary>
    public override Bounds Bounds
    {
        get
        {
            var box = base.Bounds;
            float f = Scale?.Factor ?? 1f;
            box.Extents += new Vector3(m_Padding * f, 0f);
            return box;
        }
    }

    public override void Apply()
    {
        if (m_Mode < AlignMode.TopLeft || m_Mode > AlignMode.BottomRight) return;
        var artboard = Artboard;
        var a = artboard.CalculateBounds(true);
        var e = Bounds;
        var position = OwnTransform.Position;
        var offset = position - e.Center;

        float left = 0f, right = 0f, top = 0f, bottom = 0f;
        if (!m_IgnoreSafeAreaInsets)
        {
            var safe = Screen.SafeArea;
            float width = Screen.Width, height = Screen.Height;
            var size = artboard.Size;
            left = safe.X * (size.X / width);
            right = (width - safe.X - safe.Width) * (size.X / width);
            top = (height - safe.Y - safe.Height) * (size.Y / height);
            bottom = safe.Y * (size.Y / height);
        }

        var min = a.Min;
        var max = a.Max;
        var ext = e.Extents;
        float leftX = min.X + ext.X + left, centerX = a.Center.X, rightX = max.X - ext.X - right;
        float topY = max.Y - ext.Y - top, middleY = a.Center.Y;
        (float x, float y) = m_Mode switch
        {
            AlignMode.TopLeft => (leftX, topY),
            AlignMode.TopCenter => (centerX, topY),
            AlignMode.TopRight => (rightX, topY),
            AlignMode.MiddleLeft => (leftX, middleY),
            AlignMode.MiddleCenter => (centerX, middleY),
            AlignMode.MiddleRight => (rightX, middleY),
            AlignMode.BottomLeft => (leftX, min.Y + ext.Y),
            AlignMode.BottomCenter => (centerX, min.Y + ext.Y + bottom),
            _ => (rightX, min.Y + ext.Y), // BottomRight; the bottom inset applies to BottomCenter only
        };
        OwnTransform.Position = new Vector3(x + offset.X, y + offset.Y, position.Z);
    }
}
