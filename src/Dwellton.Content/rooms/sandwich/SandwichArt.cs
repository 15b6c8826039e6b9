/*
 * Draws the kitchen in code: each public drawing method fills a ShapeBuilder with simple shapes
 * and returns a named mesh, which KitchenScene places in the room or wraps in a flip book. Shapes
 * added later lie over earlier ones, so the order of calls within a method is part of the picture.
 * The room's drawings are measured from CounterTop in scene units, while food, dressings and
 * bottles are drawn around their own origin. Ingredients and sauce layers are enlarged by
 * LookScale as a last step, so the numbers in them are unscaled.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>The kitchen's drawings: the room, the ingredients (each sitting on y = 0), dressings, grains, splats and bottles.</summary>
public static class SandwichArt
{
    /// <summary>
    /// The wall, the counter front, the boards, the friends and the resting height of ingredients
    /// are all placed from this one value, so changing it moves them together.
    /// </summary>
    public const float CounterTop = -2.55f;

    public static readonly Color Crust = Hex(0xD9933F);
    public static readonly Color Crumb = Hex(0xFFE3A8);
    public static readonly Color CheeseYellow = Hex(0xFFCF3A);
    public static readonly Color TomatoRed = Hex(0xF2503F);
    public static readonly Color LettuceGreen = Hex(0x7DD15A);
    public static readonly Color CucumberGreen = Hex(0x3FA65A);
    public static readonly Color EggWhite = Hex(0xFFFDF4);
    public static readonly Color Yolk = Hex(0xFFB81F);
    public static readonly Color PickleGreen = Hex(0x8DB33A);
    public static readonly Color Ketchup = Hex(0xE2262F);
    public static readonly Color Mustard = Hex(0xF6C21A);
    public static readonly Color SoySauce = Hex(0x6B3A1F);
    public static readonly Color Chili = Hex(0xFF5A1F);
    public static readonly Color Tile = Hex(0xDFF6F0);
    public static readonly Color TileLine = Hex(0xB8E3D8);
    public static readonly Color Wood = Hex(0xC98A55);

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1 and makes it opaque. For 0xD9933F the
    /// bytes are 217, 147 and 63, giving about 0.85, 0.58 and 0.25.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>
    /// The outline's colour is derived from the fill, so a recoloured shape keeps a matching edge.
    /// </summary>
    static ShapeStyle Style(Color c, float outline = 0.05f) => new(c, outline, 0.2f, Palette.OutlineOf(c));

    // ---- the room ----

    public static Mesh Wall()
    {
        // The wall starts at the counter top and not at the bottom of the view, since the counter
        // front fills the part below.
        var b = new ShapeBuilder();
        const float w = ScenePart.ReachX, top = ScenePart.ReachY;
        Span<Vector2> wall = stackalloc Vector2[] { new(-w, CounterTop), new(w, CounterTop), new(w, top), new(-w, top) };
        b.Gradient(wall, Palette.Lighter(Tile, 0.3f), Tile);
        // Tile lines stand 0.8 apart on multiples of 0.8. The coral squares start at -16.4, midway
        // between the lines at -16.8 and -16.0, and step 1.6, so they fill every second tile.
        // Changing the spacing here means changing their start, step and size too.
        for (float x = -17.6f; x < w; x += 0.8f)
            b.RoundedRect(new Vector2(x, (CounterTop + top) / 2f), new Vector2(0.035f, top - CounterTop), 0.015f, ShapeStyle.Flat(TileLine));
        // Rows are counted up from the counter. The second runs from 0.8 to 1.6 above it, and its
        // middle, 1.2, is where the coral band is drawn.
        for (float y = CounterTop + 0.8f; y < top; y += 0.8f)
            b.RoundedRect(new Vector2(0f, y), new Vector2(2f * w, 0.035f), 0.015f, ShapeStyle.Flat(TileLine));
        // A band of cheerful tiles at shoulder height.
        for (float x = -16.4f; x < w; x += 1.6f)
            b.RoundedRect(new Vector2(x, CounterTop + 1.2f), new Vector2(0.72f, 0.72f), 0.08f, ShapeStyle.Flat(Palette.Coral.WithAlpha(0.35f)));
        return b.ToMesh("KitchenWall");
    }

    /// <summary>
    /// Drawn from back to front: frame, glass, the view outside, the bars across it, then sill and
    /// curtains. Moving the view after the bars would cover them.
    /// </summary>
    public static Mesh Window()
    {
        var b = new ShapeBuilder();
        // All parts are offsets from this centre, so the window can be moved by changing this one
        // point.
        var c = new Vector2(0f, 2.1f);
        b.SoftShadow(c + new Vector2(0f, -1.55f), new Vector2(2.8f, 0.25f), 0.15f);
        b.RoundedRect(c, new Vector2(4.4f, 2.8f), 0.3f, Style(Palette.Cream, 0.1f));
        // The glass is 3.9 by 2.3 inside a frame of 4.4 by 2.8, which leaves a rim of 0.25 on each
        // side.
        Span<Vector2> glass = stackalloc Vector2[] { c + new Vector2(-1.95f, -1.15f), c + new Vector2(1.95f, -1.15f), c + new Vector2(1.95f, 1.15f), c + new Vector2(-1.95f, 1.15f) };
        b.Gradient(glass, Palette.SkyTop, Palette.SkyBottom);
        // The hill shares the glass's lower corners and side edges, so it does not spill over the
        // frame.
        Span<Vector2> hill = stackalloc Vector2[] { c + new Vector2(-1.95f, -1.15f), c + new Vector2(1.95f, -1.15f), c + new Vector2(1.95f, -0.5f), c + new Vector2(0.5f, -0.2f), c + new Vector2(-1.95f, -0.65f) };
        b.Polygon(hill, new ShapeStyle(Palette.HillFar, 0f, 0.12f));
        b.Circle(c + new Vector2(1.1f, 0.55f), 0.33f, Style(Palette.Sun));
        // Three overlapping circles are handed over as one blob, which gives the cloud a single
        // shape with one outline.
        Span<(Vector2, float)> cloud = stackalloc (Vector2, float)[] { (c + new Vector2(-0.9f, 0.45f), 0.28f), (c + new Vector2(-0.55f, 0.55f), 0.24f), (c + new Vector2(-1.2f, 0.38f), 0.2f) };
        b.Blob(cloud, new ShapeStyle(Palette.Cloud, 0.04f, 0.1f, new Color(0.62f, 0.79f, 0.91f)));
        b.RoundedRect(c, new Vector2(0.1f, 2.4f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        b.RoundedRect(c, new Vector2(4f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        b.RoundedRect(c + new Vector2(0f, -1.5f), new Vector2(4.9f, 0.26f), 0.12f, Style(Palette.Peach));
        // Curtains gathered at each side, with a scalloped pelmet across the top.
        foreach (float side in new[] { -1f, 1f })
        {
            var curtain = new Vector2[]
            {
                c + new Vector2(side * 2.55f, 1.55f), c + new Vector2(side * 1.55f, 1.55f), c + new Vector2(side * 1.9f, 0.2f),
                c + new Vector2(side * 1.75f, -1.35f), c + new Vector2(side * 2.6f, -1.35f),
            };
            b.Polygon(curtain, Style(Palette.Berry));
            b.RoundedRect(c + new Vector2(side * 2.05f, -0.05f), new Vector2(0.85f, 0.16f), 0.08f, Style(Palette.Butter, 0.03f));
        }
        // Seven scallops from -2.4 to 2.4. Their diameter, 0.84, is slightly more than the step of
        // 0.8, so no gap shows between them.
        for (int i = 0; i < 7; i++)
            b.Circle(c + new Vector2(-2.4f + i * 0.8f, 1.5f), 0.42f, Style(Palette.Blush, 0.05f));
        // The bar comes after the scallops because it has to hide their upper edges and leave just
        // the round lower parts hanging.
        b.RoundedRect(c + new Vector2(0f, 1.85f), new Vector2(5.4f, 0.35f), 0.15f, Style(Palette.Berry));
        return b.ToMesh("KitchenWindow");
    }

    public static Mesh Shelf()
    {
        var b = new ShapeBuilder();
        // The shelves hang at the same x as the bottle places on the counter. Both carry the same
        // items at the same offsets, so the right one is a copy and not a mirror image.
        foreach (float x in stackalloc float[] { -5.1f, 5.1f })
        {
            b.SoftShadow(new Vector2(x, 1.7f), new Vector2(1.4f, 0.12f), 0.18f);
            // The plank's top is 1.8 + 0.08 = 1.88. The items' centres are chosen so that their
            // bottoms meet it, for example the ball at 2.2 with radius 0.32. Moving the plank
            // means moving them as well.
            b.RoundedRect(new Vector2(x, 1.8f), new Vector2(2.6f, 0.16f), 0.06f, Style(Wood));
            b.RoundedRect(new Vector2(x - 0.7f, 2.25f), new Vector2(0.55f, 0.75f), 0.12f, Style(Palette.Teal));
            b.RoundedRect(new Vector2(x - 0.7f, 2.67f), new Vector2(0.6f, 0.14f), 0.06f, Style(Palette.Mint, 0.03f));
            b.RoundedRect(new Vector2(x, 2.17f), new Vector2(0.5f, 0.58f), 0.1f, Style(Palette.Butter));
            b.Circle(new Vector2(x + 0.72f, 2.2f), 0.32f, Style(Palette.Coral));
            b.Circle(new Vector2(x + 0.72f, 2.2f), 0.14f, Style(Palette.Cream, 0.02f));
        }
        return b.ToMesh("KitchenShelves");
    }

    public static Mesh Counter()
    {
        var b = new ShapeBuilder();
        // The front runs down to the lower end of the reach, so no wall or gap shows beneath the
        // counter.
        const float w = ScenePart.ReachX, bottom = -ScenePart.ReachY;
        Span<Vector2> front = stackalloc Vector2[] { new(-w, bottom), new(w, bottom), new(w, CounterTop - 0.15f), new(-w, CounterTop - 0.15f) };
        b.Gradient(front, Palette.Lighter(Palette.Teal, 0.2f), Palette.Darker(Palette.Teal, 0.12f));
        // Doors 2.8 wide at a step of 3.2 leave 0.4 between them. Their top edge lies at
        // CounterTop - 0.3, the same height below which KitchenScene treats a released ingredient
        // as off the counter.
        for (float x = -17.6f; x < w; x += 3.2f)
        {
            b.RoundedRect(new Vector2(x, CounterTop - 1.5f), new Vector2(2.8f, 2.4f), 0.25f, new ShapeStyle(Palette.Lighter(Palette.Teal, 0.3f), 0.06f, 0.14f, Palette.OutlineOf(Palette.Teal)));
            b.RoundedRect(new Vector2(x + 1f, CounterTop - 0.8f), new Vector2(0.16f, 0.6f), 0.08f, Style(Palette.Butter, 0.03f));
        }
        // The worktop spans from -2.78 to -2.42, so it covers the front's upper edge at -2.70. It
        // is 0.4 wider than the front to keep its rounded ends out of the way.
        b.RoundedRect(new Vector2(0f, CounterTop - 0.05f), new Vector2(2f * w + 0.4f, 0.36f), 0.12f, Style(Palette.Cream, 0.07f));
        // A faint dark strip under the worktop, drawn over the doors' top edges as its shadow.
        b.RoundedRect(new Vector2(0f, CounterTop - 0.3f), new Vector2(2f * w, 0.08f), 0.04f, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.12f)));
        return b.ToMesh("KitchenCounter");
    }

    /// <summary>A chopping board, its top just above the counter.</summary>
    public static Mesh Board()
    {
        // The plank's top is at 0.13 in its own space. KitchenScene places the board 0.12 below
        // the counter top, so the edge ends at -2.54, just under the resting height of the
        // ingredients.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.02f), new Vector2(1.25f, 0.12f), 0.2f);
        b.RoundedRect(new Vector2(0f, 0.05f), new Vector2(2.25f, 0.16f), 0.08f, Style(Wood));
        b.RoundedRect(new Vector2(0.98f, 0.05f), new Vector2(0.12f, 0.06f), 0.03f, ShapeStyle.Flat(Palette.Darker(Wood, 0.3f)));
        return b.ToMesh("Board");
    }

    public static Mesh BottleMat()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.02f), new Vector2(0.65f, 0.1f), Style(Palette.Lilac, 0.04f));
        return b.ToMesh("BottleMat");
    }

    // ---- ingredients ----

    public enum Ingredient { BreadBottom, BreadTop, Cheese, Tomato, Lettuce, Cucumber, Egg, Pickles }

    /// <summary>
    /// Listed in enum order and used to declare pictures and build looks, so a new member is picked
    /// up there by itself. It still needs a case in Look, which would otherwise draw just the
    /// shadow, and falls back to the shared values in Thickness and FoodColor.
    /// </summary>
    public static readonly Ingredient[] Ingredients = Enum.GetValues<Ingredient>();

    /// <summary>Ingredients are drawn at this size, so a child's finger covers one comfortably.</summary>
    public const float LookScale = 1.3f;

    /// <summary>Where the next ingredient sits on this one.</summary>
    public static float Thickness(Ingredient i) => LookScale * i switch
    {
        Ingredient.BreadBottom => 0.3f,
        Ingredient.BreadTop => 0.42f,
        Ingredient.Cheese => 0.1f,
        Ingredient.Lettuce => 0.13f,
        _ => 0.15f,
    };

    /// <summary>
    /// Pickles are covered by the last arm, so a new ingredient also turns pickle green until it
    /// gets its own.
    /// </summary>
    public static Color FoodColor(Ingredient i) => i switch
    {
        Ingredient.BreadBottom or Ingredient.BreadTop => Crust,
        Ingredient.Cheese => CheeseYellow,
        Ingredient.Tomato => TomatoRed,
        Ingredient.Lettuce => LettuceGreen,
        Ingredient.Cucumber => CucumberGreen,
        Ingredient.Egg => EggWhite,
        _ => PickleGreen,
    };

    /// <summary>
    /// Draws one ingredient at its unscaled size, resting on y = 0, and scales the finished mesh at
    /// the end.
    /// </summary>
    public static Mesh Look(Ingredient i)
    {
        var b = new ShapeBuilder();
        // The shadow goes in first, so it lies beneath whichever food is drawn.
        b.SoftShadow(new Vector2(0f, 0.01f), new Vector2(0.95f, 0.1f), 0.16f);
        switch (i)
        {
            case Ingredient.BreadBottom:
                // The slab reaches from 0 to 0.3, the same 0.3 that Thickness uses, so the next
                // layer sits right on it. The two must be changed together.
                b.RoundedRect(new Vector2(0f, 0.15f), new Vector2(1.7f, 0.3f), 0.14f, Style(Crust));
                b.RoundedRect(new Vector2(0f, 0.19f), new Vector2(1.5f, 0.14f), 0.07f, ShapeStyle.Flat(Crumb));
                break;
            case Ingredient.BreadTop:
            {
                var dome = new List<Vector2>();
                // Twenty steps give 21 points over half a circle, from the right edge at (0.86,
                // 0.08) over the top at (0, 0.44) to the left edge. Closing the polygon makes the
                // flat underside.
                for (int k = 0; k <= 20; k++)
                {
                    float a = MathF.PI * k / 20f;
                    dome.Add(new Vector2(MathF.Cos(a) * 0.86f, 0.08f + MathF.Sin(a) * 0.36f));
                }
                b.Polygon(dome.ToArray(), Style(Crust));
                // The band is drawn after the dome and hides its straight lower edge.
                b.RoundedRect(new Vector2(0f, 0.06f), new Vector2(1.72f, 0.12f), 0.06f, Style(Palette.Darker(Crumb, 0.05f), 0.04f));
                foreach (var seed in new Vector2[] { new(-0.45f, 0.27f), new(-0.15f, 0.36f), new(0.2f, 0.34f), new(0.5f, 0.24f), new(0.02f, 0.22f), new(-0.3f, 0.16f), new(0.35f, 0.16f) })
                    b.Ellipse(seed, new Vector2(0.05f, 0.03f), ShapeStyle.Flat(Palette.Cream));
                b.Ellipse(new Vector2(-0.35f, 0.3f), new Vector2(0.22f, 0.06f), ShapeStyle.Flat(Color.White.WithAlpha(0.35f)));
                break;
            }
            case Ingredient.Cheese:
            {
                // The upper edge is flat at 0.1, matching the cheese's Thickness. Two corners dip
                // to -0.16 and -0.2, below the resting line, so the slice droops over whatever
                // lies under it.
                Span<Vector2> slice = stackalloc Vector2[] { new(-0.88f, 0.1f), new(0.88f, 0.1f), new(0.8f, 0f), new(0.55f, -0.16f), new(0.42f, 0f), new(-0.3f, 0f), new(-0.5f, -0.2f), new(-0.68f, 0f) };
                b.Polygon(slice, Style(CheeseYellow));
                b.Circle(new Vector2(-0.2f, 0.05f), 0.035f, ShapeStyle.Flat(Palette.Darker(CheeseYellow, 0.15f)));
                b.Circle(new Vector2(0.3f, 0.06f), 0.03f, ShapeStyle.Flat(Palette.Darker(CheeseYellow, 0.15f)));
                b.Circle(new Vector2(0.6f, 0.04f), 0.025f, ShapeStyle.Flat(Palette.Darker(CheeseYellow, 0.15f)));
                break;
            }
            case Ingredient.Tomato:
                foreach (float x in stackalloc float[] { -0.45f, 0.45f })
                {
                    b.Ellipse(new Vector2(x, 0.08f), new Vector2(0.45f, 0.09f), Style(TomatoRed));
                    b.Ellipse(new Vector2(x, 0.09f), new Vector2(0.33f, 0.05f), ShapeStyle.Flat(Palette.Lighter(TomatoRed, 0.3f)));
                    // Three seeds per slice, at -0.15, 0 and 0.15 from its middle.
                    for (int k = -1; k <= 1; k++) b.Ellipse(new Vector2(x + k * 0.15f, 0.09f), new Vector2(0.04f, 0.02f), ShapeStyle.Flat(Palette.Butter));
                }
                break;
            case Ingredient.Lettuce:
            {
                var leaf = new List<Vector2>();
                // Upper edge from left to right: even points at 0.17, odd ones at 0.11, which
                // makes the frill.
                for (int k = 0; k <= 16; k++) leaf.Add(new Vector2(-0.95f + k * 0.119f, 0.13f + (k % 2 == 0 ? 0.04f : -0.02f)));
                // The lower edge runs back from right to left, so the outline closes without
                // crossing itself. Even points dip to -0.08 and hang below the resting line.
                for (int k = 16; k >= 0; k--) leaf.Add(new Vector2(-0.95f + k * 0.119f, (k % 2 == 0 ? -0.08f : -0.02f)));
                b.Polygon(leaf.ToArray(), Style(LettuceGreen));
                b.RoundedRect(new Vector2(0f, 0.06f), new Vector2(1.5f, 0.03f), 0.015f, ShapeStyle.Flat(Palette.Lighter(LettuceGreen, 0.4f)));
                break;
            }
            case Ingredient.Cucumber:
                foreach (float x in stackalloc float[] { -0.58f, 0f, 0.58f })
                {
                    b.Ellipse(new Vector2(x, 0.08f), new Vector2(0.28f, 0.085f), Style(CucumberGreen));
                    // The pale inner rings come after the green rim, as the rim is a filled shape
                    // and would cover them.
                    b.Ellipse(new Vector2(x, 0.09f), new Vector2(0.2f, 0.05f), ShapeStyle.Flat(Hex(0xD8F5B8)));
                    b.Ellipse(new Vector2(x, 0.09f), new Vector2(0.08f, 0.02f), ShapeStyle.Flat(Hex(0xB5E08A)));
                }
                break;
            case Ingredient.Egg:
                foreach (float x in stackalloc float[] { -0.45f, 0.45f })
                {
                    b.Ellipse(new Vector2(x, 0.08f), new Vector2(0.44f, 0.09f), Style(EggWhite));
                    b.Ellipse(new Vector2(x, 0.1f), new Vector2(0.2f, 0.06f), Style(Yolk, 0.03f));
                    // The shine is shifted left on both yolks, so the light seems to come from one
                    // side.
                    b.Ellipse(new Vector2(x - 0.06f, 0.12f), new Vector2(0.06f, 0.02f), ShapeStyle.Flat(Color.White.WithAlpha(0.6f)));
                }
                break;
            case Ingredient.Pickles:
                // Four slices at an even step of 0.42.
                foreach (float x in stackalloc float[] { -0.62f, -0.2f, 0.22f, 0.64f })
                {
                    b.Ellipse(new Vector2(x, 0.08f), new Vector2(0.2f, 0.08f), Style(PickleGreen));
                    b.Ellipse(new Vector2(x, 0.09f), new Vector2(0.13f, 0.045f), ShapeStyle.Flat(Palette.Lighter(PickleGreen, 0.45f)));
                }
                break;
        }
        // Scaling is done about the origin, so the foot of the drawing stays on y = 0 while sizes
        // grow: bread 1.7 wide becomes 2.21. Thickness applies the same factor, which keeps
        // stacked layers touching.
        return FlipBook.Transformed(b.ToMesh("Look" + i), Vector2.Zero, new Vector2(LookScale), Vector2.Zero);
    }

    // ---- dressings ----

    public static Color ColorOf(CondimentType type) => type switch
    {
        CondimentType.Ketchup => Ketchup,
        CondimentType.Mustard => Mustard,
        CondimentType.SoySauce => SoySauce,
        CondimentType.Sirracha => Chili,
        CondimentType.Salt => Color.White,
        _ => Palette.Ink,
    };

    /// <summary>Frame <paramref name="amount"/> of a sauce layer: dollops that grow into a wavy ribbon, sitting on y = 0.</summary>
    public static Mesh SauceLayer(CondimentType type, int amount)
    {
        var color = ColorOf(type);
        var b = new ShapeBuilder();
        // Amounts 0 to 3 give 3, 5, 7 and 9 dollops, with a half-width growing from 0.35 to 0.86
        // before scaling. The count is odd for whole amounts, so the ribbon has a large dollop at
        // both ends.
        int blobs = 3 + amount * 2;
        float r = 0.09f + amount * 0.015f;
        float span = 0.35f + amount * 0.17f;
        var circles = new (Vector2, float)[blobs];
        for (int k = 0; k < blobs; k++)
        {
            // Runs from 0 at the left end to 1 at the right. The test avoids dividing by zero for
            // a single dollop, which amounts from 0 upwards do not produce.
            float t = blobs == 1 ? 0.5f : k / (float)(blobs - 1);
            // The sine shifts each centre between -0.01 and 0.05 for the wave, and every odd
            // dollop is drawn at 82 percent of the radius.
            circles[k] = (new Vector2(-span + 2f * span * t, 0.02f + 0.03f * MathF.Sin(k * 1.7f)), r * (k % 2 == 0 ? 1f : 0.82f));
        }
        b.Blob(circles, new ShapeStyle(color, 0.03f, 0.25f, Palette.OutlineOf(color)));
        // A step of two puts a highlight on the larger dollops and skips the small ones.
        for (int k = 0; k < blobs; k += 2)
            b.Ellipse(circles[k].Item1 + new Vector2(-r * 0.3f, r * 0.35f), new Vector2(r * 0.35f, r * 0.18f), ShapeStyle.Flat(Color.White.WithAlpha(0.45f)));
        return FlipBook.Transformed(b.ToMesh($"Sauce{type}{amount}"), Vector2.Zero, new Vector2(LookScale), Vector2.Zero);
    }

    /// <summary>The sprinkle layer itself draws nothing; its grains do.</summary>
    public static Mesh Empty(string name) => new ShapeBuilder().ToMesh(name);

    public static Mesh Grain(CondimentType type)
    {
        var color = ColorOf(type);
        var b = new ShapeBuilder();
        // Salt is white, so it gets a grey-blue outline to stand out on pale food. Grains are not
        // enlarged by LookScale.
        if (type == CondimentType.Salt) b.RoundedRect(Vector2.Zero, new Vector2(0.05f, 0.05f), 0.01f, new ShapeStyle(color, 0.012f, 0f, Hex(0xB9C3D6)));
        else b.Circle(Vector2.Zero, 0.028f, ShapeStyle.Flat(color));
        return b.ToMesh("Grain" + type);
    }

    /// <summary>A round drop, three shapes for variety.</summary>
    public static Mesh Drop(CondimentType type, int variant)
    {
        var color = ColorOf(type);
        var b = new ShapeBuilder();
        if (type is CondimentType.Salt or CondimentType.Pepper)
        {
            // The remainders scatter five grains without a random source, so the same variant
            // gives the same picture on each build. Offsets lie within 0.12 either way: for
            // variant 0, grain 0 is at (-0.12, -0.12) and grain 1 at (-0.09, 0.03).
            for (int k = 0; k < 5; k++)
            {
                var p = new Vector2(((k * 37 + variant * 11) % 9 - 4) * 0.03f, ((k * 23 + variant * 7) % 9 - 4) * 0.03f);
                b.Circle(p, 0.025f, new ShapeStyle(color, 0.01f, 0f, type == CondimentType.Salt ? Hex(0xB9C3D6) : Palette.Ink));
            }
            return b.ToMesh($"Drop{type}{variant}");
        }
        // Variants 0, 1 and 2 have radii of 0.09, 0.105 and 0.12.
        float r = 0.09f + variant * 0.015f;
        // The pointed tip scales with the radius, reaching 2.2 times as high. It is drawn before
        // the circle, which covers its base and joins both into one drop.
        Span<Vector2> tip = stackalloc Vector2[] { new(-r * 0.7f, 0.02f), new(0f, r * 2.2f), new(r * 0.7f, 0.02f) };
        b.Polygon(tip, new ShapeStyle(color, 0.03f, 0.2f, Palette.OutlineOf(color)));
        b.Circle(Vector2.Zero, r, new ShapeStyle(color, 0.03f, 0.25f, Palette.OutlineOf(color)));
        b.Ellipse(new Vector2(-r * 0.35f, r * 0.3f), new Vector2(r * 0.25f, r * 0.35f), ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
        return b.ToMesh($"Drop{type}{variant}");
    }

    /// <summary>A squashed-out splash: frames grow and fade.</summary>
    public static Mesh Splat(Color color, int frame, int frames)
    {
        // Progress from 0 on the first frame to 1 on the last. The Max keeps a splash of a single
        // frame from dividing by zero.
        float t = frame / (float)Math.Max(1, frames - 1);
        var b = new ShapeBuilder();
        // Opacity falls from 1 to 0.2, so the last frame is still faintly visible; the splat
        // template's timer is what takes it away. The outline fades by the same amount.
        var c = color.WithAlpha(1f - t * 0.8f);
        var style = new ShapeStyle(c, 0.025f, 0.2f, Palette.OutlineOf(color).WithAlpha(1f - t * 0.8f));
        b.Ellipse(Vector2.Zero, new Vector2(0.28f + t * 0.25f, 0.08f + t * 0.04f), style);
        for (int k = 0; k < 6; k++)
        {
            // Angles run from 18 to 162 degrees in steps of 28.8, so the six specks fly up and
            // sideways but not down into the food.
            float a = MathF.PI * (0.1f + 0.16f * k);
            // Specks travel from 0.25 to 0.8 out. Stretching x by 1.3 and flattening y by 0.7
            // gives the splash a low, wide shape.
            float d = 0.25f + t * 0.55f;
            b.Circle(new Vector2(MathF.Cos(a) * d * 1.3f, MathF.Sin(a) * d * 0.7f), 0.06f * (1f - t * 0.5f), style);
        }
        return b.ToMesh($"Splat{frame}");
    }

    // ---- bottles ----

    /// <summary>Where the bottle's name sits on its picture.</summary>
    public static Vector2 BottleLabelAt(CondimentType type) => type is CondimentType.Salt or CondimentType.Pepper ? new(0f, 0.72f) : new(0f, 0.49f);

    /// <summary>The name's colour: on the shakers' bands, or on the sauce bottles' cream labels.</summary>
    public static Color BottleLabelInk(CondimentType type) => type is CondimentType.Salt or CondimentType.Pepper ? Palette.Cream : Palette.Ink;

    /// <summary>A squeeze bottle standing on y = 0, nozzle down when held; frame 1 squeezed (pinched in).</summary>
    public static Mesh Bottle(CondimentType type, bool squeezed)
    {
        var color = ColorOf(type);
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.55f, 0.09f), 0.22f);
        // Squeezing changes the width alone. Heights stay fixed, so the cap and label do not jump
        // between the two frames.
        float w = squeezed ? 0.74f : 0.9f;
        bool shaker = type is CondimentType.Salt or CondimentType.Pepper;
        if (shaker)
        {
            var glass = new Color(0.92f, 0.97f, 1f, 1f);
            b.RoundedRect(new Vector2(0f, 0.62f), new Vector2(w, 1.2f), 0.32f, new ShapeStyle(glass, 0.06f, 0.15f, Hex(0x8FA8C8)));
            // The filling is 0.2 narrower than the glass at either width, so a rim of glass stays
            // visible when squeezed.
            b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(w - 0.2f, 0.8f), 0.22f, ShapeStyle.Flat(type == CondimentType.Salt ? Color.White : Hex(0x4A4458)));
            b.RoundedRect(new Vector2(0f, 1.32f), new Vector2(w * 0.9f, 0.32f), 0.14f, Style(Hex(0xC8D2E0), 0.05f));
            for (int k = -1; k <= 1; k++) b.Circle(new Vector2(k * 0.15f, 1.36f), 0.03f, ShapeStyle.Flat(Palette.Ink));
            // The band carries the shaker's name (a text of the room's string table).
            b.RoundedRect(new Vector2(0f, BottleLabelAt(type).Y), new Vector2(w * 0.88f, 0.34f), 0.1f, Style(type == CondimentType.Salt ? Palette.Teal : Palette.Coral, 0.03f));
        }
        else
        {
            // The body stands from 0 to 1.44, and the cap, from 1.41 to 1.69, overlaps it slightly
            // so that no gap shows.
            b.RoundedRect(new Vector2(0f, 0.72f), new Vector2(w, 1.44f), 0.36f, Style(color, 0.06f));
            b.RoundedRect(new Vector2(0f, 1.55f), new Vector2(0.44f, 0.28f), 0.1f, Style(type == CondimentType.Mustard ? Palette.Coral : Palette.Butter, 0.04f));
            // The nozzle narrows from 0.24 to 0.08 and starts just inside the cap. Its colour
            // choice repeats the cap's, so change both together.
            Span<Vector2> nozzle = stackalloc Vector2[] { new(-0.12f, 1.66f), new(0.12f, 1.66f), new(0.04f, 1.98f), new(-0.04f, 1.98f) };
            b.Polygon(nozzle, Style(type == CondimentType.Mustard ? Palette.Coral : Palette.Butter, 0.03f));
            // A picture of what is inside over the bottle's name (a text of the room's string table).
            b.RoundedRect(new Vector2(0f, 0.64f), new Vector2(w * 0.9f, 0.7f), 0.16f, Style(Palette.Cream, 0.03f));
            // The cream panel spans 0.29 to 0.99. The picture sits at 0.82 in its upper part and
            // leaves room for the name at 0.49, which KitchenScene adds as text.
            Label(b, type, new Vector2(0f, 0.82f));
            b.Ellipse(new Vector2(-w * 0.28f, 1.1f), new Vector2(0.07f, 0.22f), ShapeStyle.Flat(Color.White.WithAlpha(0.4f)));
        }
        return b.ToMesh($"Bottle{type}{(squeezed ? "Squeezed" : "")}");
    }

    /// <summary>
    /// Draws the small picture on a sauce bottle around the given centre. Bottle calls it from its
    /// sauce branch alone, so salt and pepper do not get here.
    /// </summary>
    static void Label(ShapeBuilder b, CondimentType type, Vector2 c)
    {
        switch (type)
        {
            case CondimentType.Ketchup:
                b.Circle(c, 0.15f, Style(TomatoRed, 0.03f));
                b.Ellipse(c + new Vector2(0f, 0.15f), new Vector2(0.08f, 0.035f), ShapeStyle.Flat(Palette.Leaf));
                break;
            case CondimentType.Mustard:
                b.Circle(c, 0.14f, Style(Mustard, 0.03f));
                // Six petals, 60 degrees apart on a ring of 0.17. The ring is just wider than the
                // 0.14 centre, so the petals sit on its edge.
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6f;
                    b.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.17f, 0.045f, ShapeStyle.Flat(Palette.Sun));
                }
                break;
            case CondimentType.SoySauce:
                b.Ellipse(c + new Vector2(-0.08f, 0f), new Vector2(0.1f, 0.14f), Style(Hex(0xE8D9B0), 0.03f));
                b.Ellipse(c + new Vector2(0.1f, 0f), new Vector2(0.1f, 0.14f), Style(Hex(0xE8D9B0), 0.03f));
                break;
            // Within Bottle's calls this is reached by Sirracha, and a new sauce type would show
            // the chili too until it has its own case.
            default:
            {
                // A red chili pepper with a green stalk.
                Span<Vector2> chili = stackalloc Vector2[] { c + new Vector2(-0.2f, 0.08f), c + new Vector2(0.12f, 0.1f), c + new Vector2(0.22f, -0.02f), c + new Vector2(0.05f, -0.08f), c + new Vector2(-0.24f, -0.12f) };
                b.Polygon(chili, Style(Hex(0xE8262F), 0.03f));
                b.RoundedRect(c + new Vector2(-0.22f, 0.1f), new Vector2(0.1f, 0.05f), 0.02f, ShapeStyle.Flat(Palette.Leaf));
                break;
            }
        }
    }
}
