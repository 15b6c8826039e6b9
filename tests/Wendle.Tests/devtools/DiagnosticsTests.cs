/*
 * Checks the console's diagnostic tools: the crash page, the old debug helpers with their timed
 * lines, the graph and the text renderer. Each test calls a tool directly and, where the result
 * depends on a frame, steps Host before it looks: pages get added, lines expire, callbacks sample
 * and waiting texts are cleared that way. Custom crashes and debug lines are read through static
 * members, and the counts asserted here hold only if those start out empty.
 */
using System.Numerics;
using Engine;
using WendleDebug;

namespace Wendle.Tests.Devtools;

#pragma warning disable CS0618 // the old helpers are what is tested here

public class CrashTestTests : ConsoleTest
{
    [Theory]
    [InlineData("Application Exception", typeof(ApplicationException))]
    [InlineData("Null Reference", typeof(NullReferenceException))]
    [InlineData("Float Divide By Zero", typeof(DivideByZeroException))]
    [InlineData("Integer Divide By Zero", typeof(DivideByZeroException))]
    [InlineData("Duplicates in Dictionary", typeof(ArgumentException))]
    [InlineData("Out of Range in Array", typeof(IndexOutOfRangeException))]
    [InlineData("Native Crash", typeof(NativeException))]
    public void Each_button_raises_its_kind_of_failure(string name, Type expected)
    {
        // Read only for its effect; the value is not needed.
        _ = Console;
        // Single throws when the name is missing or appears twice, so a renamed button fails here
        // and not in the checks below.
        var crash = CrashTest.FixedCrashes.Single(c => c.Name == name).Crash;
        // Stack Overflow and Null Reference in Thread have no row in the data: .NET ends the
        // process on a stack overflow, and an exception on another thread never reaches
        // Record.Exception. Float division by zero gives infinity in C# and does not throw by
        // itself, so that button has to raise its exception some other way.
        var ex = Record.Exception(crash);
        Assert.NotNull(ex);
        Assert.IsAssignableFrom(expected, ex);
    }

    [Fact]
    public void The_page_has_nine_fixed_buttons_then_the_custom_items_by_name()
    {
        var console = Console;
        Assert.Equal(new[] { "Application Exception", "Null Reference", "Float Divide By Zero", "Integer Divide By Zero", "Stack Overflow",
            "Duplicates in Dictionary", "Out of Range in Array", "Null Reference in Thread", "Native Crash" }, CrashTest.FixedCrashes.Select(c => c.Name));

        int first = 0, second = 0;
        // An empty name and a null method are both ignored, so the collection is still empty after
        // these two calls.
        CrashTest.AddCrashTestItem("", () => first++);
        CrashTest.AddCrashTestItem("Mine", null);
        Assert.Empty(CrashTest.CustomCrashes);
        CrashTest.AddCrashTestItem("Mine", () => first++);
        // Adding under a name already in use replaces the method and adds no second item. Running
        // it therefore leaves first at 0 and second at 1.
        CrashTest.AddCrashTestItem("Mine", () => second++);
        Assert.Single(CrashTest.CustomCrashes);
        CrashTest.CustomCrashes["Mine"].CrashMethod();
        Assert.Equal((0, 1), (first, second));

        var crash = CrashTest.Create();
        // The page is looked up among the console's pages only after these frames have run.
        Host.Step(2);
        Assert.Equal("KeepAcrossScenes", crash.SceneObject.Scene.Name);
        Assert.Contains(console.Pages, p => p.Name == "Crash Test" && p.ContextObject == crash);
        Assert.Contains("DevUI: Added Page: Crash Test", Texts(console.ConsoleMessages));
    }

    [Fact]
    public void A_failure_pressed_on_the_page_is_logged_and_the_console_goes_on()
    {
        var console = Console;
        var crash = CrashTest.Create();
        Host.Step(2);
        console.Show();
        // FindIndex gives -1 when the page is missing, so the frames after Create must come before
        // this line.
        console.CurrentPageIndex = console.Pages.FindIndex(p => p.Name == "Crash Test");
        Host.Step(2);
        // The rectangle is read after the page has been made current and drawn, since the click
        // positions below are measured from it.
        var page = console.Pages[console.CurrentPageIndex].LastRect;
        // The first button sits at the top left of the page.
        Mouse(page.X + 100, page.Y + 16, false);
        Mouse(page.X + 100, page.Y + 16, true);
        Mouse(page.X + 100, page.Y + 16, false);
        Host.Step(2);
        // The exception does not escape into the test: it arrives as a console message of type
        // Exception, and the window stays open.
        Assert.Contains(console.ConsoleMessages, m => m.LogType == LogType.Exception && m.Message.Contains("ApplicationException", StringComparison.Ordinal));
        Assert.Equal(DevUI.DevUIState.Visible, console.State);
    }
}

public class DebugHelperTests : ConsoleTest
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "ffffffff")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.5f, 0.25f, 0.999f, 1f, "7f3ffeff")]
    [InlineData(2f, 0f, 0f, 1f, "1fe0000ff")]
    public void ColorToHex_floors_each_component_times_255(float r, float g, float b, float a, string hex)
    {
        // Fractions are dropped, not rounded: 0.5 gives 127.5, so 7f, and 0.999 gives 254.7, so
        // fe. Values above 1 are not cut: 2 gives 510, which is 1fe, and the text grows to nine
        // digits.
        Assert.Equal(hex, WendleDebug.Debug.ColorToHex(new Color(r, g, b, a)));
    }

    [Fact]
    public void Assertions_log_only_when_false_and_the_assertion_members_never_log()
    {
        var console = Console;
        WendleDebug.Debug.Assert(true, "quiet");
        WendleDebug.Debug.Assert(false, "x");
        WendleDebug.Debug.Assert(false);
        WendleDebug.Debug.AssertFormat(false, "n={0}", 3);
        WendleDebug.Debug.LogAssertion("never");
        WendleDebug.Debug.LogAssertionFormat("never {0}", 1);
        WendleDebug.Debug.Log("tinted", new Color(1f, 0f, 0f, 1f));
        Host.Step();
        // Messages that carry a context are left out. The rest must match the list exactly and in
        // order, so a line logged by the true assertion or by either LogAssertion call would fail
        // the comparison.
        var lines = console.ConsoleMessages.Where(m => m.Context == null).Select(m => (m.LogType, m.Message)).ToArray();
        Assert.Equal(new[]
        {
            (LogType.Error, "Failed assertion: x"),
            (LogType.Error, "Failed assertion"),
            (LogType.Error, "Failed assertion: n=3"),
            (LogType.Log, "<color=#ff0000ff>tinted</color>"),
        }, lines);
    }

    [Fact]
    public void Bounds_are_twelve_timed_lines_in_a_fixed_order_and_a_cross_is_two()
    {
        _ = Console;
        // The size is the full extent, so the corners lie at plus and minus 1, 2 and 3 around the
        // centre.
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 4f, 6f));
        WendleDebug.Debug.DrawBounds(b, Color.White, 1f);
        var lines = DebugLines.Current;
        Assert.Equal(12, lines.Length);
        Assert.Equal((new Vector3(-1, -2, -3), new Vector3(-1, 2, -3)), (lines[0].Start, lines[0].End));
        Assert.Equal((new Vector3(1, -2, -3), new Vector3(-1, -2, -3)), (lines[3].Start, lines[3].End));
        Assert.Equal((new Vector3(1, -2, -3), new Vector3(1, -2, 3)), (lines[11].Start, lines[11].End));
        WendleDebug.Debug.DrawCross(Vector3.One, Color.White, 0.5f, 5f);
        Assert.Equal(14, DebugLines.Current.Length);
        // 90 frames are 1.5 seconds: past the 1 second given to the bounds, short of the 5 given
        // to the cross, so just the cross's two lines remain.
        Host.Step(90);
        Assert.Equal(2, DebugLines.Current.Length);
    }
}

public class GraphTests : ConsoleTest
{
    /// <summary>
    /// Puts a graph on a new object and runs one frame before handing it over, so tests add their
    /// series to a graph that has already been through a frame.
    /// </summary>
    Graph MakeGraph(string name = "graph")
    {
        var g = new SceneObject(name).AddComponent<Graph>();
        Host.Step();
        return g;
    }

    [Fact]
    public void A_600_wide_graph_of_500_samples_uses_6_pixels_a_point_and_shows_the_last_100()
    {
        var g = MakeGraph();
        g.AddSeries("a");
        Host.Step();
        Assert.Equal(Screen.Width - 16f, g.GraphRect.Width);
        // The plot is 16 narrower than the graph's rectangle, so a width of 616 leaves exactly
        // 600. At 6 pixels a point that has room for 100 samples.
        g.GuiRect = new Rect(0, 0, 616, 126);
        Host.Step();
        Assert.Equal(600f, g.GraphRect.Width);
        Assert.Equal(6, g.PixelsPerDataPoint);
        Assert.Equal(100, g.VisibleSamples);
        g.AddSeries("bars", Graph.GraphStyle.Bar);
        g.AddSeries("more bars", Graph.GraphStyle.Bar);
        // Two bar series beside the line triple the spacing, and the value changes at once,
        // without a frame in between.
        Assert.Equal(18, g.PixelsPerDataPoint);
    }

    [Fact]
    public void A_full_series_holds_one_more_than_the_cap_and_invalid_indices_are_ignored()
    {
        var g = MakeGraph();
        int s = g.AddSeries("a");
        for (int i = 0; i < 600; i++) g.AddPoint(s, i, i);
        // Of 600 points the oldest 99, numbered 0 to 98, are dropped. That leaves 99 to 599, which
        // is 501 points.
        Assert.Equal(501, g.SeriesList[s].Data.Count);
        Assert.Equal(99f, g.SeriesList[s].Data[0].Y);
        Assert.Equal(599f, g.SeriesList[s].Data[500].Y);
        // Index 5 names no series: adding a point and renaming do nothing, and asking for its
        // format returns a default with a null name and the Line style instead of throwing.
        g.AddPoint(5, 1, 1);
        g.SetSeriesName(5, "x");
        Assert.Equal(new Graph.SeriesFormatParams(null!, default, Graph.GraphStyle.Line), g.GetSeriesFormat(5));
        Assert.Equal("a", g.GetSeriesFormat(s).Name);
        // Colours follow the order in which series are added, red and then blue, both with an
        // alpha of 192.
        Assert.Equal(new Color32(255, 0, 0, 192), g.GetSeriesFormat(s).PrimaryColor);
        Assert.Equal(new Color32(0, 0, 255, 192), g.GetSeriesFormat(g.AddSeries("b")).PrimaryColor);
    }

    [Theory]
    [InlineData(5f, 9f, 5f, 9f)]
    [InlineData(-7f, -2f, -7f, -2f)]
    public void The_range_fits_the_visible_values(float lo, float hi, float rangeLo, float rangeHi)
    {
        var g = MakeGraph();
        int s = g.AddSeries("a");
        g.AddPoint(s, 0, lo);
        g.AddPoint(s, 1, hi);
        // The range is not stretched to take in zero: 5 and 9 give 5 to 9, and -7 and -2 give -7
        // to -2. A range set by hand overrides the data until the automatic one is restored.
        Assert.Equal(new Vector2(rangeLo, rangeHi), g.CalcYRange(10));
        g.SetYAxisRange(-1f, 1f);
        Assert.Equal(new Vector2(-1f, 1f), g.CalcYRange(10));
        g.SetAutoYAxisRange();
        Assert.Equal(new Vector2(rangeLo, rangeHi), g.CalcYRange(10));
    }

    [Fact]
    public void Each_new_graph_opens_100_below_the_last_and_callbacks_sample_every_frame()
    {
        var first = MakeGraph("first");
        var second = MakeGraph("second");
        Host.Step();
        Assert.Equal(second.GuiRect.Y, first.GuiRect.Y + 100f);
        Assert.Equal("first", first.Format.Title);
        float v = 0f;
        int s = first.AddSeries("time", () => v += 1f);
        // The callback runs once a frame and adds 1 each time, so five frames give five points and
        // the last has the value 5.
        Host.Step(5);
        Assert.Equal(5, first.SeriesList[s].Data.Count);
        Assert.Equal(5f, first.SeriesList[s].Data[4].Y);
    }
}

public class TextRendererTests : ConsoleTest
{
    [Fact]
    public void Repeated_characters_share_one_quad_and_the_pen_advances_by_each_advance()
    {
        var text = new TextRenderer("No Such Family", 32);
        // An unknown font family falls back to the default font and does not fail.
        Assert.Same(Font.Default, text.Font);
        text.Draw("abca", Vector3.Zero, Color.White, 1f);
        // Four characters are drawn but the repeated one shares its entry, so three are stored.
        Assert.Equal(3, text.Characters.Count);
        var a = text.Characters['a'];
        Assert.NotNull(a.Mesh);
        var v = a.Mesh!.Vertices;
        Assert.Equal(4, v.Length);
        // Vertices are font pixels over the line height: min x, max y first.
        float s = 1f / text.Font.GetLineHeight(32);
        Assert.Equal(new Vector3(a.CharInfo.MinX * s, a.CharInfo.MaxY * s, 0f), v[0]);
        Assert.Equal(new Vector3(a.CharInfo.MinX * s, a.CharInfo.MinY * s, 0f), v[3]);
        // The waiting list grows by one for each Draw call, not for each character, so drawing "b"
        // later adds a message but no new character.
        Assert.Single(text.WaitingMessages);
        text.Draw("b", Vector3.Zero, Color.White, 1f);
        Assert.Equal(3, text.Characters.Count);
        Assert.Equal(2, text.WaitingMessages.Count);
    }

    [Fact]
    public void A_character_the_font_cannot_draw_has_no_quad_and_the_list_empties_each_frame()
    {
        var text = new TextRenderer(TextRenderer.DefaultFontName, 24);
        // This code point is in Unicode's private use area, which has no standard glyph. The check
        // below confirms that the font really lacks it, as the test depends on that.
        char missing = '\uE000';
        Assert.False(text.Font.CanDraw(missing));
        text.Draw("x" + missing, Vector3.Zero, Color.White, 1f);
        // The character still gets an entry, with a null mesh, so code that reads Characters must
        // allow for that.
        Assert.Null(text.Characters[missing].Mesh);
        Host.Step();
        text.Draw("y", Vector3.Zero, Color.White, 1f);
        // Only "y" is left: the step cleared the earlier text, which has to be drawn again each
        // frame to stay.
        Assert.Single(text.WaitingMessages);
    }

    [Fact]
    public void Two_texts_drawn_in_one_frame_keep_their_own_colours()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var text = new TextRenderer(TextRenderer.DefaultFontName, 24);
        text.Draw("ab", Vector3.Zero, Color.Red, 1f);
        text.Draw("c", new Vector3(1f, 0f, 0f), Color.Blue, 1f);

        Host.Step();

        // Items without a renderer are the text quads, one for each character: two red for "ab",
        // then one blue for "c".
        var colours = Graphics.LastFrame!.For(camera)!.Items.ToArray().Where(i => i.Renderer == null).Select(i => i.Color);
        Assert.Equal(new[] { Color.Red, Color.Red, Color.Blue }, colours);
    }

    [Fact]
    public void Labels_draw_nothing()
    {
        Label.Draw("off", Vector3.Zero);
        Label.Draw("off", Vector3.Zero, Color.White, 1f);
        Label.Draw("off", Matrix4x4.Identity, Color.White);
        Host.Step();
        Assert.Empty(Label.DebugTextRenderer.WaitingMessages);
    }
}
