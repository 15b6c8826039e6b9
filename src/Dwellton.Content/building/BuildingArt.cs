/*
 * Draws the lift tower's artwork as 2D meshes from code: sky, street, floors, car, doors, buttons
 * and signs. A method that returns a Mesh starts its own ShapeBuilder, adds shapes from back to
 * front, and ends with ToMesh under a fixed or index-based name. Eyes, Icon and Digit instead draw
 * into a builder the caller owns, so signs, doorways and buttons can share them, while Star only
 * returns points. Apart from constant tables there is no shared state, so the mesh methods can run
 * in any order. The floor index ties a floor's colour, name and icon together, and the doorway
 * constants tie the room picture to the car's opening and door leaves.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Building;

/// <summary>The building's shapes: floors in their colours, room icons, rounded digits and the car's parts.</summary>
public static class BuildingArt
{
    /// <summary>
    /// Floor meshes are drawn in local coordinates from y = 0 to this height, and Tower multiplies
    /// it by FloorCount, so 8 floors of 4 put the roof line at y = 32.
    /// </summary>
    public const float FloorHeight = 4f;
    /// <summary>
    /// Must equal the length of FloorNames and FloorColors. The per-floor methods index those
    /// arrays directly, so an index outside 0 to 7 throws there.
    /// </summary>
    public const int FloorCount = 8;
    /// <summary>
    /// Half widths are measured from the tower's centre line at x = 0. The shell adds 0.5 to the
    /// full width (10.9) and a floor's wall takes 0.2 off it (10.2), which leaves a rim of shell
    /// showing.
    /// </summary>
    public const float TowerHalfWidth = 5.2f;
    /// <summary>
    /// Gives a shaft 3.9 wide. CabinFront's side posts stand at the same 1.95 but as plain numbers,
    /// so they do not follow a change made here.
    /// </summary>
    public const float ShaftHalfWidth = 1.95f;
    /// <summary>
    /// With DoorwayCenter this opens x from -0.9 to 0.9 and y from 0.15 to 2.75. Doorway, CabinBack
    /// and Leaf derive their shapes from the pair, so the picture, the hole and the door leaves
    /// change together.
    /// </summary>
    public static readonly Vector2 DoorwaySize = new(1.8f, 2.6f);
    public static readonly Vector2 DoorwayCenter = new(0f, 1.45f);

    /// <summary>Ground, then sandwich, ice cream, garden, vacuum, puzzles, gym and music.</summary>
    public static readonly string[] FloorNames = { "Ground", "Sandwich", "IceCream", "Garden", "Vacuum", "Puzzles", "Exercise", "Music" };

    /// <summary>
    /// Same order as FloorNames: entry i colours floor i. Reordering one array without the other,
    /// or without Icon's cases, mixes up the rooms.
    /// </summary>
    public static readonly Color[] FloorColors =
    {
        Palette.Peach, Palette.Butter, Palette.Blush, Palette.Mint, Palette.Teal, Palette.Lilac, Palette.Coral, Palette.Tangerine,
    };

    static readonly float[] s_Sides = { -1f, 1f };

    /// <summary>
    /// The height is the y of the top edge, not the extent: the quad starts at y = -9, so a height
    /// of 40 gives a sky 49 tall.
    /// </summary>
    public static Mesh Sky(float height)
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-ScenePart.ReachX, -9f), new(ScenePart.ReachX, -9f), new(ScenePart.ReachX, height), new(-ScenePart.ReachX, height) };
        return new ShapeBuilder().Gradient(box, Palette.Darker(Palette.SkyTop, 0.1f), Palette.SkyBottom).ToMesh("Sky");
    }

    /// <summary>
    /// Adds one cloud per side every 3.1 units from y = 2.5 up, so a height of 2.5 or less gives
    /// none. The last clouds can rise a little above the height, because each is shifted up by as
    /// much as 1.4.
    /// </summary>
    public static Mesh Clouds(float height)
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Cloud, 0.07f, 0.16f, new Color(0.62f, 0.79f, 0.91f));
        // The fixed seed gives the same clouds on every run. The numbers are drawn in the order x,
        // radius, y, so adding, removing or reordering a draw moves every cloud after it.
        var random = new Random(7);
        for (float y = 2.5f; y < height; y += 3.1f)
            foreach (float side in s_Sides)
            {
                // Centres fall 7.2 to 10.7 from the middle and r is 0.4 to 0.65. The circles reach
                // at most 2.3 r inwards, about 1.5, so the nearest edge is near 5.7, outside the
                // shell's 5.45.
                float x = side * (7.2f + (float)random.NextDouble() * 3.5f), r = 0.4f + (float)random.NextDouble() * 0.25f;
                var c = new Vector2(x, y + (float)random.NextDouble() * 1.4f);
                var puff = new (Vector2, float)[]
                {
                    (c, r * 1.25f), (c + new Vector2(r * 1.3f, -r * 0.2f), r), (c + new Vector2(-r * 1.3f, -r * 0.25f), r * 0.9f), (c + new Vector2(r * 0.3f, r * 0.8f), r),
                };
                b.Blob(puff, style);
            }
        return b.ToMesh("Clouds");
    }

    /// <summary>
    /// The glow goes in first to lie behind the disc, and the face last to lie on it. The mouth's
    /// arc runs from 215 to 325 degrees, centred on 270, straight down, which makes it a smile.
    /// </summary>
    public static Mesh Sun()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(2.1f), Palette.Cream, 0.55f);
        b.Circle(Vector2.Zero, 1.1f, new ShapeStyle(Palette.Sun, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        Eyes(b, new Vector2(0f, 0.12f), 0.32f, 0.11f);
        b.Arc(new Vector2(0f, -0.05f), 0.3f, 0.08f, 215f, 325f, Palette.Ink);
        return b.ToMesh("Sun");
    }

    /// <summary>
    /// Adds two eyes and two cheeks. The cheeks sit 1.6 times as far out as the eyes, but their
    /// drop of 0.22 and their size are fixed, so they suit a face about the sun's size and do not
    /// scale with it.
    /// </summary>
    static void Eyes(ShapeBuilder b, Vector2 center, float spread, float size)
    {
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(center + new Vector2(-spread, 0f), new Vector2(size * 0.8f, size * 1.15f), ink);
        b.Ellipse(center + new Vector2(spread, 0f), new Vector2(size * 0.8f, size * 1.15f), ink);
        b.Ellipse(center + new Vector2(-spread * 1.6f, -0.22f), new Vector2(0.15f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        b.Ellipse(center + new Vector2(spread * 1.6f, -0.22f), new Vector2(0.15f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
    }

    /// <summary>Hills and the street at the tower's foot: grass, a path to the lobby, bushes and flowers.</summary>
    public static Mesh Street()
    {
        // Only the distant hills are in this mesh, which is named Hills; the grass, path, bushes
        // and flowers are made by Ground.
        var b = new ShapeBuilder();
        var hills = new List<Vector2> { new(-16f, -9f), new(16f, -9f) };
        // The two bottom corners run left to right, so the ridge must run right to left for the
        // outline to close without crossing itself. The small tolerance keeps the point at the
        // left end if repeated subtraction lands just past it. The ridge stays between y = 0.2 and
        // 2.2.
        for (float x = 16f; x >= -16f - 1e-3f; x -= 0.25f) hills.Add(new Vector2(x, 1.2f + 0.7f * MathF.Sin(x * 0.45f + 0.6f) + 0.3f * MathF.Sin(x * 1.2f)));
        b.Polygon(hills.ToArray(), new ShapeStyle(Palette.HillFar, 0.07f, 0.12f));
        return b.ToMesh("Hills");
    }

    public static Mesh Ground()
    {
        var b = new ShapeBuilder();
        var land = new List<Vector2> { new(-ScenePart.ReachX, -9f), new(ScenePart.ReachX, -9f) };
        // Same outline order as the hills. The last factor fades the bumps out towards x = 0 and
        // reaches full strength at 6 units, so the ground is level at -0.05 where the path meets
        // the tower and uneven only further out.
        for (float x = ScenePart.ReachX; x >= -ScenePart.ReachX - 1e-3f; x -= 0.25f) land.Add(new Vector2(x, -0.05f + 0.12f * MathF.Sin(x * 0.9f) * MathF.Min(1f, MathF.Abs(x) / 6f)));
        b.Polygon(land.ToArray(), new ShapeStyle(Palette.Grass, 0.08f, 0.18f));
        // Starts just above the grass line and widens from 2.4 to 5.2 as it comes down, which
        // makes it look nearer at the bottom.
        Span<Vector2> path = stackalloc Vector2[] { new(-1.2f, -0.02f), new(1.2f, -0.02f), new(2.6f, -5.5f), new(-2.6f, -5.5f) };
        b.Polygon(path, new ShapeStyle(Palette.Cream, 0.06f, 0.1f, Palette.OutlineOf(Palette.Peach)));
        foreach (float side in s_Sides)
        {
            // Only the bush's position is mirrored. The crown and berry offsets are the same on
            // both sides, so the two bushes are copies, not reflections.
            var bush = new Vector2(side * 6.4f, 0.2f);
            var crown = new (Vector2, float)[] { (bush, 0.75f), (bush + new Vector2(0.8f, -0.15f), 0.55f), (bush + new Vector2(-0.8f, -0.15f), 0.6f) };
            b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.07f, 0.22f));
            foreach (var p in new Vector2[] { new(-0.35f, 0.3f), new(0.4f, 0.05f), new(0.9f, -0.1f) })
                b.Circle(bush + p, 0.12f, new ShapeStyle(Palette.Berry, 0.04f, 0.3f));
        }
        var petals = new[] { Palette.Blush, Palette.Cream, Palette.Butter, Palette.Lilac };
        var spots = new Vector2[] { new(-8.5f, -1.6f), new(-5.2f, -2.6f), new(-3.6f, -1.3f), new(3.8f, -1.7f), new(5.6f, -2.9f), new(8.3f, -1.4f), new(-7.1f, -3.8f), new(7.0f, -3.9f) };
        // Colours repeat every four flowers, so the eight spots use each one twice; spots 0 and 4
        // are both Blush.
        for (int i = 0; i < spots.Length; i++)
        {
            var c = spots[i];
            // The stem reaches from the flower's centre to 0.5 below it and is added first, so the
            // petals and the middle cover its top.
            b.RoundedRect(c + new Vector2(0f, -0.25f), new Vector2(0.06f, 0.5f), 0.03f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.15f)));
            var style = new ShapeStyle(petals[i % petals.Length], 0.035f, 0.2f);
            for (int k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart, turned by 0.3 radians so that none points exactly
                // sideways.
                float a = k * MathF.Tau / 5f + 0.3f;
                b.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f, 0.12f, style);
            }
            b.Circle(c, 0.09f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
        }
        return b.ToMesh("Ground");
    }

    /// <summary>The tower's shell: outer wall, shaft and the roof with its star; floors draw over it.</summary>
    public static Mesh Tower()
    {
        var b = new ShapeBuilder();
        float top = FloorCount * FloorHeight;
        b.SoftShadow(new Vector2(0f, 0.05f), new Vector2(TowerHalfWidth + 0.8f, 0.45f), 0.25f);
        b.RoundedRect(new Vector2(0f, top / 2f), new Vector2(TowerHalfWidth * 2f + 0.5f, top + 0.3f), 0.35f, new ShapeStyle(Palette.Lilac, 0.09f, 0.05f));
        // The roof narrows from 11.6 wide at the top of the floors to 2.4 wide, 2.4 higher up. The
        // bar added next covers the seam between roof and wall.
        Span<Vector2> roof = stackalloc Vector2[] { new(-TowerHalfWidth - 0.6f, top), new(TowerHalfWidth + 0.6f, top), new(1.2f, top + 2.4f), new(-1.2f, top + 2.4f) };
        b.Polygon(roof, new ShapeStyle(Palette.Coral, 0.09f, 0.2f));
        b.RoundedRect(new Vector2(0f, top + 0.1f), new Vector2(TowerHalfWidth * 2f + 1.4f, 0.45f), 0.22f, new ShapeStyle(Palette.Berry));
        // The pole spans top + 2.35 to top + 3.85, so its foot sinks 0.05 into the roof. The flag
        // starts at x = 0.04, which is the pole's right edge.
        b.RoundedRect(new Vector2(0f, top + 3.1f), new Vector2(0.08f, 1.5f), 0.04f, ShapeStyle.Flat(Palette.Ink));
        Span<Vector2> flag = stackalloc Vector2[] { new(0.04f, top + 3.8f), new(0.95f, top + 3.55f), new(0.04f, top + 3.25f) };
        b.Polygon(flag, new ShapeStyle(Palette.Teal, 0.05f, 0.2f));
        b.Circle(new Vector2(0f, top + 1.25f), 0.62f, new ShapeStyle(Palette.Butter, 0.08f, 0.25f));
        b.Polygon(Star(new Vector2(0f, top + 1.25f), 0.42f, 0.19f), new ShapeStyle(Palette.Sun, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("Tower");
    }

    /// <summary>
    /// Returns ten outline points, 36 degrees apart, starting with a tip straight up. Even points
    /// use the outer radius and odd ones the inner, which gives five tips; the order goes once
    /// round, as a polygon outline needs.
    /// </summary>
    public static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }

    /// <summary>One floor's wall in its colour, its ledge, the shaft behind the car and its doorway into the room.</summary>
    public static Mesh FloorWall(int index)
    {
        var color = FloorColors[index];
        var b = new ShapeBuilder();
        float w = TowerHalfWidth * 2f - 0.2f;
        // The wall stops 0.1 short of the floor's bottom and top. The ledge added below spans y
        // from -0.11 to 0.21 and covers the gap where two floors meet.
        Span<Vector2> wall = stackalloc Vector2[] { new(-w / 2f, 0.1f), new(w / 2f, 0.1f), new(w / 2f, FloorHeight - 0.1f), new(-w / 2f, FloorHeight - 0.1f) };
        b.Gradient(wall, Palette.Lighter(color, 0.25f), color);
        // Wallpaper dots, a different rhythm per floor.
        var dot = ShapeStyle.Flat(Palette.Lighter(color, 0.45f).WithAlpha(0.7f));
        // Four rows, at 0.7, 1.5, 2.3 and 3.1; odd floors start 0.3 further right. Dots within 2.2
        // of the centre are skipped to keep the shaft clear. The cast cuts towards zero and the
        // remainder keeps its sign, so a dot moves by -0.2, 0 or 0.2: x = -4.65 gives -9, then -1,
        // and drops by 0.2, while x = 2.55 gives 5, then 1, and rises by 0.2.
        for (float y = 0.7f; y < FloorHeight - 0.3f; y += 0.8f)
            for (float x = -w / 2f + 0.45f + (index % 2) * 0.3f; x < w / 2f - 0.3f; x += 0.9f)
                if (MathF.Abs(x) > ShaftHalfWidth + 0.25f) b.Circle(new Vector2(x, y + ((int)(x * 2f) % 2) * 0.2f), 0.07f, dot);
        // Uses the full floor height, unlike the wall, so the shaft carries on from one floor to
        // the next.
        b.RoundedRect(new Vector2(0f, FloorHeight / 2f), new Vector2(ShaftHalfWidth * 2f, FloorHeight), 0.1f, ShapeStyle.Flat(Palette.Darker(color, 0.35f)));
        b.RoundedRect(new Vector2(0f, 0.05f), new Vector2(w + 0.2f, 0.32f), 0.14f, new ShapeStyle(Palette.Darker(color, 0.2f), 0.06f, 0.2f));
        return b.ToMesh(FloorNames[index] + "Wall");
    }

    /// <summary>The view through the car's open door: the room's doorway with its icon, or the lobby's glass door.</summary>
    public static Mesh Doorway(int index)
    {
        var color = FloorColors[index];
        var b = new ShapeBuilder();
        b.RoundedRect(DoorwayCenter, DoorwaySize + new Vector2(0.3f, 0.3f), 0.45f, new ShapeStyle(Palette.Darker(color, 0.15f), 0.07f, 0.2f));
        b.RoundedRect(DoorwayCenter, DoorwaySize, 0.38f, new ShapeStyle(Palette.Lighter(color, 0.55f), 0.05f, 0.3f));
        // A strip of floor inside the room: its centre is y = 0.35 and it is 0.4 high, so it rests
        // on the opening's lower edge at 0.15.
        b.RoundedRect(DoorwayCenter + new Vector2(0f, -DoorwaySize.Y / 2f + 0.2f), new Vector2(DoorwaySize.X - 0.1f, 0.4f), 0.16f, ShapeStyle.Flat(Palette.Lighter(color, 0.3f)));
        // Floor 0 is the lobby and gets a glass door with a knob instead of an icon.
        if (index == 0)
        {
            b.RoundedRect(DoorwayCenter + new Vector2(0f, 0.2f), new Vector2(1.2f, 1.6f), 0.3f, new ShapeStyle(Palette.SkyBottom, 0.05f, 0.3f));
            b.Circle(DoorwayCenter + new Vector2(0.32f, -0.1f), 0.07f, ShapeStyle.Flat(Palette.Butter));
        }
        else Icon(b, index, DoorwayCenter + new Vector2(0f, 0.25f), 0.62f);
        return b.ToMesh(FloorNames[index] + "Doorway");
    }

    /// <summary>A floor's room in a little picture: sandwich, ice cream, flower, vacuum, puzzle piece, dumbbell, note.</summary>
    public static void Icon(ShapeBuilder b, int index, Vector2 c, float s)
    {
        // Offsets and sizes are multiplied by s, but the numbers inside each ShapeStyle are not,
        // so outlines look relatively heavier on a small icon (0.36 on a sign) than on a large one
        // (0.62 in a doorway).
        switch (index)
        {
            case 0:
                Span<Vector2> roof = stackalloc Vector2[] { c + new Vector2(-0.7f, 0.05f) * s, c + new Vector2(0.7f, 0.05f) * s, c + new Vector2(0f, 0.7f) * s };
                b.RoundedRect(c + new Vector2(0f, -0.3f) * s, new Vector2(1.1f, 0.75f) * s, 0.1f * s, new ShapeStyle(Palette.Cream, 0.05f));
                b.Polygon(roof, new ShapeStyle(Palette.Coral, 0.05f));
                break;
            case 1:
                b.RoundedRect(c + new Vector2(0f, -0.35f) * s, new Vector2(1.5f, 0.32f) * s, 0.16f * s, new ShapeStyle(Palette.Bark, 0.05f));
                b.RoundedRect(c + new Vector2(0f, -0.1f) * s, new Vector2(1.6f, 0.16f) * s, 0.08f * s, new ShapeStyle(Palette.Leaf, 0.04f));
                b.RoundedRect(c + new Vector2(0f, 0.08f) * s, new Vector2(1.45f, 0.2f) * s, 0.1f * s, new ShapeStyle(Palette.Berry, 0.04f));
                b.Ellipse(c + new Vector2(0f, 0.35f) * s, new Vector2(0.78f, 0.3f) * s, new ShapeStyle(Palette.Tangerine, 0.05f, 0.25f));
                break;
            case 2:
                Span<Vector2> cone = stackalloc Vector2[] { c + new Vector2(-0.42f, 0f) * s, c + new Vector2(0.42f, 0f) * s, c + new Vector2(0f, -0.95f) * s };
                b.Polygon(cone, new ShapeStyle(Palette.Tangerine, 0.05f, 0.2f));
                // Added after the cone, so the scoop, which reaches down to -0.17, hides the
                // cone's flat top edge at 0.
                b.Circle(c + new Vector2(0f, 0.28f) * s, 0.45f * s, new ShapeStyle(Palette.Blush, 0.05f, 0.25f));
                b.Circle(c + new Vector2(0.1f, 0.78f) * s, 0.13f * s, new ShapeStyle(Palette.Berry, 0.04f));
                break;
            case 3:
                b.RoundedRect(c + new Vector2(0f, -0.5f) * s, new Vector2(0.08f, 0.9f) * s, 0.04f * s, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.2f)));
                b.Ellipse(c + new Vector2(0.28f, -0.45f) * s, new Vector2(0.28f, 0.12f) * s, new ShapeStyle(Palette.Leaf, 0.04f));
                // The petals lie on a ring of radius 0.36 and are 0.26 in radius, which leaves a
                // hole of 0.1 in the middle; the 0.24 disc added afterwards covers it.
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6f;
                    b.Circle(c + (new Vector2(0f, 0.15f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.36f) * s, 0.26f * s, new ShapeStyle(Palette.Berry, 0.04f, 0.2f));
                }
                b.Circle(c + new Vector2(0f, 0.15f) * s, 0.24f * s, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
                break;
            case 4:
                // The handle comes first so that the body hides its lower end; the wheels come
                // last and overlap the body's underside.
                b.RoundedRect(c + new Vector2(0.35f, 0.2f) * s, new Vector2(0.1f, 1.2f) * s, 0.05f * s, ShapeStyle.Flat(Palette.Ink));
                b.RoundedRect(c + new Vector2(-0.1f, -0.45f) * s, new Vector2(1.1f, 0.55f) * s, 0.25f * s, new ShapeStyle(Palette.Berry, 0.05f, 0.25f));
                b.Circle(c + new Vector2(-0.45f, -0.75f) * s, 0.14f * s, ShapeStyle.Flat(Palette.Ink));
                b.Circle(c + new Vector2(0.25f, -0.75f) * s, 0.14f * s, ShapeStyle.Flat(Palette.Ink));
                break;
            case 5:
                b.RoundedRect(c, new Vector2(1.0f, 1.0f) * s, 0.15f * s, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
                b.Circle(c + new Vector2(0f, 0.55f) * s, 0.24f * s, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
                b.Circle(c + new Vector2(0.55f, 0f) * s, 0.24f * s, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
                break;
            case 6:
                b.RoundedRect(c, new Vector2(1.1f, 0.14f) * s, 0.07f * s, ShapeStyle.Flat(Palette.Ink));
                // The bar ends at 0.55, inside the inner plates, which cover 0.39 to 0.61, so its
                // ends do not show.
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    b.RoundedRect(c + new Vector2(side * 0.5f, 0f) * s, new Vector2(0.22f, 0.8f) * s, 0.1f * s, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
                    b.RoundedRect(c + new Vector2(side * 0.75f, 0f) * s, new Vector2(0.18f, 0.55f) * s, 0.08f * s, new ShapeStyle(Palette.Teal, 0.05f, 0.25f));
                }
                break;
            // Takes floor 7 and any other index too, so an unknown index draws the note here
            // instead of throwing.
            default:
                b.RoundedRect(c + new Vector2(0.2f, 0.2f) * s, new Vector2(0.1f, 1.1f) * s, 0.05f * s, ShapeStyle.Flat(Palette.Ink));
                Span<Vector2> flagTop = stackalloc Vector2[] { c + new Vector2(0.2f, 0.75f) * s, c + new Vector2(0.62f, 0.45f) * s, c + new Vector2(0.62f, 0.25f) * s, c + new Vector2(0.2f, 0.5f) * s };
                b.Polygon(flagTop, ShapeStyle.Flat(Palette.Ink));
                b.Ellipse(c + new Vector2(-0.05f, -0.35f) * s, new Vector2(0.32f, 0.24f) * s, new ShapeStyle(Palette.Ink, 0.03f, 0.1f));
                break;
        }
    }

    /// <summary>
    /// Centred on the origin, for placing an icon on its own. The index must still be 0 to 7,
    /// because the mesh name is looked up in FloorNames.
    /// </summary>
    public static Mesh IconMesh(int index, float size)
    {
        var b = new ShapeBuilder();
        Icon(b, index, Vector2.Zero, size);
        return b.ToMesh(FloorNames[index] + "Icon");
    }

    // Segments of a rounded seven-segment digit: top, upper right, lower right, bottom, lower left, upper left, middle.
    static readonly int[] s_Segments = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>A digit drawn with rounded bars, <paramref name="height"/> tall, centred on <paramref name="c"/>.</summary>
    public static void Digit(ShapeBuilder b, int digit, Vector2 c, float height, ShapeStyle style)
    {
        // The bars are centred on the edges of the height, so half a bar sticks out at each end:
        // the drawn digit is 1.2 times the height and 0.84 times as wide. A height of 0.42 draws
        // about 0.5 tall.
        float h = height / 2f, w = height * 0.32f, t = height * 0.2f;
        // Values out of range are clamped: -1 draws 0 and 12 draws 9. Only one digit is drawn, so
        // a longer number must be split by the caller.
        int mask = s_Segments[Math.Clamp(digit, 0, 9)];
        void Bar(int bit, Vector2 center, Vector2 size)
        {
            // The lowest bit is the top bar. Digit 1 has the mask 0b0000110, so only bits 1 and 2,
            // the two right-hand bars, are drawn.
            if ((mask & (1 << bit)) != 0) b.RoundedRect(c + center, size, t / 2f, style);
        }
        Bar(0, new Vector2(0f, h), new Vector2(w * 2f + t, t));
        Bar(1, new Vector2(w, h / 2f), new Vector2(t, h + t));
        Bar(2, new Vector2(w, -h / 2f), new Vector2(t, h + t));
        Bar(3, new Vector2(0f, -h), new Vector2(w * 2f + t, t));
        Bar(4, new Vector2(-w, -h / 2f), new Vector2(t, h + t));
        Bar(5, new Vector2(-w, h / 2f), new Vector2(t, h + t));
        // A full-width middle bar makes a 3 read as a backward E: the 3's stops short of the open side.
        if (digit == 3) Bar(6, new Vector2(w * 0.45f, 0f), new Vector2(w * 1.1f + t, t));
        else Bar(6, Vector2.Zero, new Vector2(w * 2f + t, t));
    }

    /// <summary>
    /// The name takes the digit as given while the drawing clamps it, so pass 0 to 9 to keep the
    /// two in step.
    /// </summary>
    public static Mesh DigitMesh(int digit, float height, Color color)
    {
        var b = new ShapeBuilder();
        Digit(b, digit, Vector2.Zero, height, ShapeStyle.Flat(color));
        return b.ToMesh("Digit" + digit);
    }

    /// <summary>The plaque beside each floor's window: its number and its room's icon.</summary>
    public static Mesh Sign(int index, int shownNumber)
    {
        // The index picks the colour, icon and name; shownNumber is only the digit drawn, so the
        // visible numbering can differ from the index.
        var color = FloorColors[index];
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.05f, -0.1f), new Vector2(0.95f, 0.7f), 0.18f);
        b.RoundedRect(Vector2.Zero, new Vector2(1.75f, 1.1f), 0.4f, new ShapeStyle(Palette.Cream, 0.07f, 0.12f, Palette.OutlineOf(color)));
        b.Circle(new Vector2(-0.4f, 0f), 0.4f, new ShapeStyle(Palette.Lighter(color, 0.45f), 0.05f, 0.25f, Palette.OutlineOf(color)));
        Digit(b, shownNumber, new Vector2(-0.4f, 0f), 0.42f, ShapeStyle.Flat(Palette.Ink));
        Icon(b, index, new Vector2(0.42f, 0.02f), 0.36f);
        return b.ToMesh(FloorNames[index] + "Sign");
    }

    /// <summary>The car without its door: back-wall frame around the doorway, and separately the open front frame.</summary>
    public static Mesh CabinBack()
    {
        var b = new ShapeBuilder();
        var wall = new ShapeStyle(Palette.Cream, 0.06f, 0.1f, Palette.OutlineOf(Palette.Peach));
        // The gap follows the doorway constants (-0.9, 0.9 and 2.75) while the outer edges are
        // fixed. That gives posts 0.9 wide and a lintel 0.65 high; a doorway wider than 3.6 or
        // ending above 3.4 would make these sizes negative.
        float left = -1.8f, right = 1.8f, top = 3.4f, gapL = DoorwayCenter.X - DoorwaySize.X / 2f, gapR = DoorwayCenter.X + DoorwaySize.X / 2f, gapTop = DoorwayCenter.Y + DoorwaySize.Y / 2f;
        b.RoundedRect(new Vector2((left + gapL) / 2f, top / 2f), new Vector2(gapL - left, top), 0.08f, wall);
        b.RoundedRect(new Vector2((gapR + right) / 2f, top / 2f), new Vector2(right - gapR, top), 0.08f, wall);
        b.RoundedRect(new Vector2(0f, (gapTop + top) / 2f), new Vector2(right - left, top - gapTop), 0.08f, wall);
        b.RoundedRect(new Vector2(0f, gapTop + 0.04f), new Vector2(DoorwaySize.X + 0.2f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.OutlineOf(Palette.Peach)));
        // A little lamp each side of the door.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            // At 1.35 the lamps sit in the middle of the posts, between 0.9 and 1.8. The number is
            // fixed, so it needs changing along with the doorway's width.
            b.Glow(new Vector2(side * 1.35f, 2.55f), new Vector2(0.35f), Palette.Butter, 0.45f);
            b.Circle(new Vector2(side * 1.35f, 2.55f), 0.12f, new ShapeStyle(Palette.Butter, 0.04f, 0.3f));
        }
        return b.ToMesh("CabinBack");
    }

    /// <summary>
    /// The posts' outer edges at 2.1 line up with the ends of the 4.2 wide beams. The cable runs
    /// from y = 4.0 to 5.2, starting inside the teal cap so that no gap shows.
    /// </summary>
    public static Mesh CabinFront()
    {
        var b = new ShapeBuilder();
        var frame = new ShapeStyle(Palette.Berry, 0.08f, 0.2f);
        b.RoundedRect(new Vector2(0f, 3.55f), new Vector2(4.2f, 0.5f), 0.25f, frame);
        b.RoundedRect(new Vector2(0f, -0.12f), new Vector2(4.2f, 0.36f), 0.18f, frame);
        b.RoundedRect(new Vector2(-1.95f, 1.7f), new Vector2(0.3f, 3.6f), 0.15f, frame);
        b.RoundedRect(new Vector2(1.95f, 1.7f), new Vector2(0.3f, 3.6f), 0.15f, frame);
        b.RoundedRect(new Vector2(0f, 3.95f), new Vector2(0.7f, 0.35f), 0.16f, new ShapeStyle(Palette.Teal, 0.06f, 0.2f));
        b.RoundedRect(new Vector2(0f, 4.6f), new Vector2(0.06f, 1.2f), 0.03f, ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("CabinFront");
    }

    /// <summary>
    /// Narrows from 3.6 wide at the front to 3.2 at the back, so the flat strip looks like a floor
    /// going into the car. The mesh is named CabinFloor.
    /// </summary>
    public static Mesh CabinFloorShadow()
    {
        var b = new ShapeBuilder();
        Span<Vector2> floor = stackalloc Vector2[] { new(-1.8f, 0.05f), new(1.8f, 0.05f), new(1.6f, 0.35f), new(-1.6f, 0.35f) };
        b.Gradient(floor, Palette.Darker(Palette.Peach, 0.1f), Palette.Darker(Palette.Peach, 0.25f));
        return b.ToMesh("CabinFloor");
    }

    /// <summary>One door leaf, drawn about its own centre.</summary>
    public static Mesh Leaf(bool left)
    {
        var b = new ShapeBuilder();
        // Half the doorway plus 0.04, so a pair is 1.88 wide for an opening of 1.8 and has a
        // little to spare when closed.
        var size = new Vector2(DoorwaySize.X / 2f + 0.04f, DoorwaySize.Y);
        b.RoundedRect(Vector2.Zero, size, 0.08f, new ShapeStyle(Palette.Teal, 0.05f, 0.18f));
        // The window is the leaf's size less a fixed margin, now 0.62 by 0.9. The doorway has to
        // stay taller than 1.7 for it to keep a positive height.
        b.RoundedRect(new Vector2(0f, 0.45f), size - new Vector2(0.32f, 1.7f), 0.1f, new ShapeStyle(Palette.Mint, 0.04f, 0.3f));
        // The one part that differs between the leaves: the handle sits towards the other leaf,
        // right of centre on the left leaf and left of centre on the right one.
        b.RoundedRect(new Vector2(left ? 0.3f : -0.3f, -0.2f), new Vector2(0.08f, 0.5f), 0.04f, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh(left ? "LeafLeft" : "LeafRight");
    }

    /// <summary>
    /// Allows 0.42 per floor plus 0.3 for the ends, so 8 floors give 3.66. The origin is the middle
    /// of the bottom edge, not the centre, so the panel grows upwards as floors are added.
    /// </summary>
    public static Mesh ButtonPanel(int floors)
    {
        var b = new ShapeBuilder();
        float height = floors * 0.42f + 0.3f;
        b.RoundedRect(new Vector2(0f, height / 2f), new Vector2(0.72f, height), 0.3f, new ShapeStyle(Palette.Lilac, 0.06f, 0.15f));
        return b.ToMesh("ButtonPanel");
    }

    /// <summary>
    /// Lit and unlit are separate meshes with separate names, such as ButtonLit3 and Button3. The
    /// number is drawn as one digit, so it should be 0 to 9.
    /// </summary>
    public static Mesh Button(int number, bool lit)
    {
        var b = new ShapeBuilder();
        var fill = lit ? Palette.Sun : Palette.Cream;
        // The glow is twice the button's radius and goes in before the disc, so only its outer
        // ring shows.
        if (lit) b.Glow(Vector2.Zero, new Vector2(0.36f), Palette.Butter, 0.6f);
        b.Circle(Vector2.Zero, 0.18f, new ShapeStyle(fill, 0.04f, 0.3f, lit ? Palette.OutlineOf(Palette.Tangerine) : Palette.OutlineOf(Palette.Lilac)));
        Digit(b, number, Vector2.Zero, 0.17f, ShapeStyle.Flat(lit ? Palette.Ink : Palette.OutlineOf(Palette.Lilac)));
        return b.ToMesh(lit ? "ButtonLit" + number : "Button" + number);
    }

    /// <summary>
    /// Just the empty screen, centred on the origin; the floor number is not part of this mesh.
    /// </summary>
    public static Mesh IndicatorScreen()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(1.5f, 0.62f), 0.26f, new ShapeStyle(Palette.Ink, 0.06f, 0.25f, Palette.OutlineOf(Palette.Berry)));
        return b.ToMesh("IndicatorScreen");
    }
}
