using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Strings;
using Engine;

namespace Dwellton.Content.Rooms;

/// <summary>
/// The rooms' signs and labels: a painted board with a text of a room's string table on it, or the text alone on a
/// picture the room draws itself. The text is looked up in the player's language when the room opens.
/// </summary>
public static class RoomSigns
{
    /// <summary>Glyphs are rasterised at this size and scaled down, so one atlas size serves every sign.</summary>
    public const int FontSize = 56;

    // A line of bold text at FontSize is about this many font pixels tall.
    const float LineHeightInPixels = FontSize * 1.17f;

    /// <summary>How a board hangs: on two nails, or from a cord over one nail above it.</summary>
    public enum Mount { Nails, Cord }

    /// <summary>
    /// A board of <paramref name="size"/> centred at <paramref name="position"/> with the text of
    /// <paramref name="key"/> from <paramref name="table"/> on it, as tall as <paramref name="textHeight"/>. The
    /// table's English text is the one shown when the player's languages have none.
    /// </summary>
    public static SceneObject Board(SceneObject parent, string name, Vector3 position, Vector2 size, Color fill, Color ink,
        string table, string key, float textHeight, Mount mount = Mount.Nails, Material? material = null)
    {
        var board = ScenePart.MakeChild(parent, name, position, BoardMesh(name, size, fill, mount), material ?? new Material { Name = name });
        // The text keeps clear of the nails, or of the board's rounded ends.
        float room = mount == Mount.Nails ? 2f * (NailX(size) - NailRadius - 0.12f) : size.X - 0.5f;
        Text(board, "Text", new Vector3(0f, -textHeight * 0.04f, -0.05f), textHeight, room, ink, table, key);
        return board;
    }

    /// <summary>The text alone, centred at <paramref name="localPosition"/>, drawn smaller when wider than <paramref name="maxWidth"/>.</summary>
    public static LocalizedTextMesh Text(SceneObject parent, string name, Vector3 localPosition, float height, float maxWidth, Color color,
        string table, string key, Color? shadow = null)
    {
        // A dark copy just behind and below lifts light text off a strong colour.
        if (shadow is { } dark)
            Text(parent, name + "Shadow", localPosition + new Vector3(height * 0.04f, -height * 0.06f, 0.01f), height, maxWidth, dark, table, key);
        var english = RoomStrings.English(table, key)
            ?? throw new InvalidOperationException($"The string table '{RoomStrings.ResourceName(table)}' has no key '{key}'.");
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        var text = obj.AddComponent<TextMesh>();
        text.FontSize = FontSize;
        text.FontStyle = FontStyle.Bold;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.RichText = false;
        text.Color = color;
        text.Text = english;
        var localized = obj.AddComponent<LocalizedTextMesh>();
        localized.Table = RoomStrings.Table(table);
        localized.Key = key;
        localized.DefaultValue = english;
        localized.CharacterSize = CharacterSizeFor(height);
        text.CharacterSize = localized.CharacterSize;
        localized.MaxWidth = maxWidth;
        return localized;
    }

    /// <summary>The character size that makes a line of text <paramref name="height"/> units tall (a font pixel is a tenth of it).</summary>
    public static float CharacterSizeFor(float height) => height / LineHeightInPixels * 10f;

    /// <summary>A wooden or painted board: soft shadow, outlined rounded plank with a lighter face, and its mount.</summary>
    public static Mesh BoardMesh(string name, Vector2 size, Color fill, Mount mount)
    {
        var b = new ShapeBuilder();
        var edge = Palette.OutlineOf(fill);
        b.SoftShadow(new Vector2(0.08f, -0.12f), new Vector2(size.X * 0.55f, size.Y * 0.62f), 0.2f);
        float radius = Math.Min(size.Y * 0.32f, 0.3f);
        if (mount == Mount.Cord)
        {
            float top = size.Y / 2f, nailY = top + size.Y * 0.55f;
            var cord = ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.15f));
            foreach (float side in new[] { -1f, 1f })
            {
                var from = new Vector2(side * size.X * 0.32f, top - 0.08f);
                var to = new Vector2(0f, nailY);
                b.Polygon(Strip(from, to, 0.035f), cord);
            }
            b.Circle(new Vector2(0f, nailY), 0.08f, new ShapeStyle(Palette.Butter, 0.03f, 0.3f, Palette.OutlineOf(Palette.Tangerine)));
        }
        b.RoundedRect(Vector2.Zero, size, radius, new ShapeStyle(fill, 0.07f, 0.2f, edge));
        var inset = new Vector2(Math.Max(0.1f, size.X - 0.2f), Math.Max(0.1f, size.Y - 0.2f));
        b.RoundedRect(new Vector2(0f, 0.01f), inset, Math.Max(0.02f, radius - 0.08f), new ShapeStyle(Palette.Lighter(fill, 0.18f), 0.025f, 0.12f, Palette.Lighter(edge, 0.25f)));
        // A soft shine along the top edge.
        b.RoundedRect(new Vector2(0f, size.Y * 0.3f), new Vector2(inset.X - 0.3f, Math.Min(0.1f, size.Y * 0.12f)), 0.05f, ShapeStyle.Flat(Palette.Cream.WithAlpha(0.35f)));
        if (mount == Mount.Nails)
            foreach (float side in new[] { -1f, 1f })
                b.Circle(new Vector2(side * NailX(size), 0f), NailRadius, new ShapeStyle(Palette.Lighter(edge, 0.35f), 0.02f, 0.4f, edge));
        return b.ToMesh(name + "Board");
    }

    const float NailRadius = 0.055f;

    static float NailX(Vector2 size) => size.X / 2f - Math.Min(size.Y, 0.6f) * 0.3f - 0.03f;

    static Vector2[] Strip(Vector2 from, Vector2 to, float halfWidth)
    {
        var along = Vector2.Normalize(to - from);
        var across = new Vector2(-along.Y, along.X) * halfWidth;
        return new[] { from - across, from + across, to + across, to - across };
    }
}
