/*
 * Checks the rects that automatic layout gives to controls, and the text measuring of styles. A
 * GuiProbe lambda makes the layout calls, Keep stores the rect of the entry just made under a
 * name, and the test compares those rects after the frame. GuiTestSkin.Plain removes margins and
 * padding from the common styles and fixes the font, so the expected numbers follow from the
 * options in each call.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Gui;

using Gui = Engine.Gui;

public class GuiLayoutTests : WorldTest
{
    readonly Dictionary<string, Rect> m_Rects = new();

    /// <summary>
    /// Must directly follow the call it records, since it reads the last entry; after an End call
    /// that is the whole group. Only the repaint is used, because the layout event is still
    /// collecting entries and has no final rects.
    /// </summary>
    void Keep(string name)
    {
        if (GuiEvent.Current.RawType == GuiEventType.Repaint) m_Rects[name] = GuiLayoutUtility.GetLastRect();
    }

    [Fact]
    public void Nested_groups_share_the_area_between_fixed_flexible_and_stretching_entries()
    {
        var skin = GuiTestSkin.Plain();
        GuiProbe.Make("layout", () =>
        {
            Gui.Skin = skin;
            GuiLayout.BeginArea(new Rect(10, 20, 300, 200));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("A", GuiLayout.Width(50), GuiLayout.Height(30)); Keep("A");
            // Takes the width the fixed entries leave, 300 - 50 - 100 = 150, which puts the column
            // at x 200.
            GuiLayout.FlexibleSpace();
            GuiLayout.BeginVertical(GuiLayout.Width(100));
            GuiLayout.Box("x", GuiLayout.Height(40)); Keep("B");
            GuiLayout.Space(10);
            GuiLayout.Button("y", GuiLayout.Height(20)); Keep("C");
            GuiLayout.EndVertical(); Keep("column");
            GuiLayout.EndHorizontal(); Keep("row");
            GuiLayout.Label("bottom", GuiLayout.Height(15)); Keep("label");
            GuiLayout.BeginHorizontal(GuiLayout.Width(120));
            GuiLayout.Button("l"); Keep("left");
            GuiLayout.Button("r", GuiLayout.MaxWidth(20)); Keep("right");
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        Host.Step();

        // Rects are relative to the area, so its corner (10, 20) does not show in them. The column
        // is 40 + 10 + 20 = 70 high and sets the height of its row, so the label starts at 70 and
        // the next row at 85.
        Assert.Equal(new Rect(0, 0, 50, 30), m_Rects["A"]);
        Assert.Equal(new Rect(200, 0, 100, 70), m_Rects["column"]);
        Assert.Equal(new Rect(200, 0, 100, 40), m_Rects["B"]);
        Assert.Equal(new Rect(200, 50, 100, 20), m_Rects["C"]);
        Assert.Equal(new Rect(0, 0, 300, 70), m_Rects["row"]);
        Assert.Equal(new Rect(0, 70, 300, 15), m_Rects["label"]);
        // A stretching button takes what a capped neighbour leaves.
        Assert.Equal(100, m_Rects["left"].Width, 3);
        Assert.Equal(new Rect(100, 85, 20, m_Rects["right"].Height), m_Rects["right"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Margins_keep_neighbours_apart_and_a_styled_group_pads_what_it_holds()
    {
        var skin = GuiTestSkin.Plain();
        // The offsets are left, right, top, bottom. With the panel's padding of 10 and 8, the
        // first button starts at x 10 + 4 = 14 and y 8 + 3 = 11.
        var spaced = new GuiStyle(skin.Button) { Margin = new RectOffset(4, 6, 3, 5) };
        var panel = new GuiStyle(skin.Box) { Padding = new RectOffset(10, 10, 8, 8), Margin = new RectOffset() };
        GuiProbe.Make("margins", () =>
        {
            Gui.Skin = skin;
            GuiLayout.BeginVertical(panel, GuiLayout.Width(200));
            GuiLayout.Button("one", spaced, GuiLayout.Height(20)); Keep("one");
            GuiLayout.Button("two", spaced, GuiLayout.Height(20)); Keep("two");
            GuiLayout.EndVertical(); Keep("panel");
        });
        Host.Step();

        // Inside the padding, the first margin, then the larger of bottom 5 and top 3 between the two.
        Assert.Equal(new Rect(14, 11, 200 - 20 - 10, 20), m_Rects["one"]);
        Assert.Equal(new Rect(14, 11 + 20 + 5, 170, 20), m_Rects["two"]);
        Assert.Equal(new Rect(0, 0, 200, 8 + 3 + 20 + 5 + 20 + 5 + 8), m_Rects["panel"]);
    }

    [Fact]
    public void A_layout_window_fits_its_content_and_a_scroll_view_lays_out_its_content_taller_than_itself()
    {
        var skin = GuiTestSkin.Plain();
        Rect window = new(100, 50, 150, 10);
        Rect returned = default;
        GuiProbe.Make("windowed", () =>
        {
            Gui.Skin = skin;
            // The result goes to a separate variable, so each call passes the same rect of height
            // 10 and the larger height can come only from the content.
            returned = GuiLayout.Window(1, window, _ =>
            {
                GuiLayout.Button("inside", GuiLayout.Height(25)); Keep("inside");
                GuiLayout.Label("more", GuiLayout.Height(15));
            }, "Stats");
            GuiLayout.BeginArea(new Rect(0, 300, 100, 60));
            GuiLayout.BeginScrollView(Vector2.Zero);
            // Five rows of 20 need 100 in a view of 60, so the last one starts at 80, below the
            // visible part.
            for (int i = 0; i < 5; i++) GuiLayout.Button("row", GuiLayout.Height(20));
            Keep("last row");
            GuiLayout.EndScrollView(); Keep("view");
            GuiLayout.EndArea();
        });
        Host.Step(2);

        // Relative to the window: the skin's window padding of 5 left and 20 top gives the corner,
        // and 150 - 5 - 5 the width.
        Assert.Equal(new Rect(5, 20, 140, 25), m_Rects["inside"]);
        Assert.Equal(new Rect(100, 50, 150, 20 + 25 + 15 + 5), returned);
        Assert.Equal(new Rect(0, 0, 100, 60), m_Rects["view"]);
        // The rows keep their height past the view's bottom, and leave room for the scroll bar.
        Assert.Equal(new Rect(0, 80, 100 - 12, 20), m_Rects["last row"]);
    }

    [Fact]
    public void Different_calls_in_the_layout_and_repaint_events_are_reported()
    {
        GuiProbe.Make("fickle", () =>
        {
            GuiLayout.Button("always");
            if (GuiEvent.Current.RawType == GuiEventType.Repaint) GuiLayout.Button("only when painting");
        });
        // A single step, so the mismatch occurs in one repaint and Assert.Single can expect one
        // error.
        Host.Step();
        var error = Assert.Single(Errors);
        Assert.Equal("GUI layout of 'fickle (GuiProbe)' in a Repaint event: the layout event made 1 entries in this group, and this event asks for more. Make the same layout calls in every event of a frame.", error.Text);
    }

    [Fact]
    public void Styles_measure_text_with_their_padding_fixed_sizes_and_wrapping()
    {
        var skin = GuiTestSkin.Plain();
        var font = skin.Font!;
        Vector2 size = default, fixedSize = default;
        float narrow = 0, wide = 0, line = 0;
        GuiProbe.Make("measure", () =>
        {
            Gui.Skin = skin;
            var style = new GuiStyle(skin.Label) { Padding = new RectOffset(3, 5, 2, 4), WordWrap = true };
            size = style.CalcSize(new GuiContent("abc"));
            // Fixed sizes replace the measured ones outright; the padding is not added to them.
            fixedSize = new GuiStyle(style) { FixedWidth = 40, FixedHeight = 12 }.CalcSize(new GuiContent("abc"));
            narrow = style.CalcHeight(new GuiContent("abc def ghi"), 30);
            wide = style.CalcHeight(new GuiContent("abc def ghi"), 1000);
            line = style.LineHeight;
        });
        Host.Step();

        float advance = 0;
        // Adds up the glyph widths at size 10, the skin's default size, as an independent value
        // for the width. The padding adds 3 + 5 = 8 across and 2 + 4 = 6 down.
        foreach (char c in "abc")
        {
            font.GetGlyph(c, 10, FontStyle.Normal, out var g);
            advance += g.Advance;
        }
        Assert.Equal(advance + 8, size.X, 3);
        Assert.Equal(line + 6, size.Y, 3);
        Assert.Equal(new Vector2(40, 12), fixedSize);
        Assert.Equal(line + 6, wide, 3);
        // At width 30 the text must wrap to at least two lines, so it is at least one line height
        // taller; the 0.01 allows for rounding.
        Assert.True(narrow > wide + font.GetLineHeight(10) - 0.01f, $"wrapped {narrow} vs one line {wide}");

        // Style names are matched without regard to case. An unknown name gives GuiStyle.None and
        // a warning instead of null or an exception.
        Assert.Same(skin.Button, skin.GetStyle("BUTTON"));
        Assert.Same(GuiStyle.None, skin.GetStyle("missing"));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text == "Unable to find style 'missing' in skin 'Default GUI Skin'.");
        var copy = skin.Copy();
        // The copy must have its own style objects: if Button were shared, this write would show
        // up in the source skin.
        copy.Button.FixedHeight = 99;
        Assert.Equal(0, skin.Button.FixedHeight);
    }
}
