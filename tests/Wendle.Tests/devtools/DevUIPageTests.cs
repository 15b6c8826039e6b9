/*
 * Checks the console's settings, log export, list scrolling, build manifest and group pages,
 * partly through its public state and partly through simulated mouse input. A mouse test shows the
 * console, steps frames so that layout has produced rectangles, then presses, moves and releases
 * with one frame for each, because the GUI sees input only when a frame runs. The export tests
 * work inside the temporary DataFolder; one of them redirects Application.PersistentDataPath,
 * which the base class restores in Dispose.
 */
using System.Text;
using Engine;
using WendleDebug;
using static WendleDebug.DevUI;

namespace Wendle.Tests.Devtools;

public class DevUIPageTests : ConsoleTest
{
    [Fact]
    public void The_scale_menu_reads_Default_then_the_presets_in_the_invariant_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so labels built with the current culture would read
        // "0,5x". The culture must be set before the console is made.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var console = Console;
            Assert.Equal(new[] { "Default", "0.5x", "0.8x", "1.0x", "1.5x", "2.0x", "3.0x", "4.0x" }, console.ScaleSelector.ListContent!.Select(c => c.Text));
            Assert.Equal(GetScreenScale(), console.Scale);
            // "Default" takes index 0, which shifts the presets by one: index 3 is "1.0x" and
            // index 5 is "2.0x".
            console.ScaleSelector.SelectedIndex = 3;
            Assert.Equal(1f, console.Scale);
            console.ScaleSelector.SelectedIndex = 5;
            Assert.Equal(2f, console.Scale);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Font_sizes_move_all_five_styles_and_stop_at_6_and_30_and_wrap_applies_to_all()
    {
        var console = Console;
        // Only 24 sizes lie between 6 and 30, so 40 single steps reach the limit from any size in
        // that range, and 40 back reach the other end.
        for (int i = 0; i < 40; i++) console.AdjustConsoleFontSize(1);
        Assert.All(console.ConsoleMessageStyles, s => Assert.Equal(30, s.FontSize));
        for (int i = 0; i < 40; i++) console.AdjustConsoleFontSize(-1);
        Assert.All(console.ConsoleMessageStyles, s => Assert.Equal(6, s.FontSize));
        console.AdjustConsoleWordWrap(true);
        Assert.All(console.ConsoleMessageStyles, s => Assert.True(s.WordWrap));
        Assert.All(console.ConsoleMessageStyles, s => Assert.False(s.RichText));
    }

    [Fact]
    public void Write_to_file_appends_every_line_oldest_first_and_logs_the_path()
    {
        var console = Console;
        var path = Path.Combine(DataFolder, ExportFileName);
        Assert.Equal(path, ExportFilePath);
        // Lines still queued from the console's creation must move into the list before it is
        // cleared; otherwise they would turn up in the export.
        Host.Step();
        console.ConsoleMessages.Clear();

        // Exporting an empty list succeeds and creates an empty file. The success line is logged
        // after the write, so it is missing from this export and becomes the first line of the
        // next one.
        Assert.True(console.WriteConsoleToFile());
        Assert.True(File.Exists(path));
        Assert.Equal("", File.ReadAllText(path));
        Host.Step();
        Assert.Equal($"Wrote console log to file {path}", console.ConsoleMessages.Last().Message);

        Log.Info("ünïcode line");
        Host.Step();
        Assert.True(console.WriteConsoleToFile());
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(new[] { $"Wrote console log to file {path}", "ünïcode line" }, lines);
        // The file must start directly with text, without a UTF-8 byte order mark.
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    [Fact]
    public void Write_to_file_that_cannot_write_logs_the_reason_and_no_success_line()
    {
        var console = Console;
        Host.Step();
        // The data folder's place is taken by a file: nothing can be created under it.
        var blocked = Path.Combine(DataFolder, "blocked");
        File.WriteAllText(blocked, "");
        Application.PersistentDataPath = blocked;

        Assert.False(console.WriteConsoleToFile());
        Host.Step();
        var last = console.ConsoleMessages.Last();
        Assert.Equal(LogType.Error, last.LogType);
        // The path follows PersistentDataPath as it is at the time of the call. What comes after
        // the colon is the system's own reason, which differs between platforms, so only the start
        // is compared.
        Assert.StartsWith($"Could not write console log to file {Path.Combine(blocked, ExportFileName)}: ", last.Message);
        Assert.DoesNotContain(console.ConsoleMessages, m => m.Message.StartsWith("Wrote console log", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragging_the_cap_slider_to_its_left_end_keeps_the_10_newest_lines()
    {
        var console = Console;
        for (int i = 0; i < 30; i++) Log.Info($"line {i}");
        console.Show();
        Host.Step(2);
        Assert.Equal("Settings", console.Pages[console.CurrentPageIndex].Name);

        // The slider's height on the page is not known here, so the loop tries a row every 4
        // points: press at x 700, drag to x 2, release. The release ends each drag before the next
        // row is tried, and the loop stops once the cap reads 10.
        for (float y = 40; y < 340 && console.MaxConsoleMessages != 10; y += 4)
        {
            Mouse(700, y, true);
            Mouse(2, y, true);
            Mouse(2, y, false);
        }
        Assert.Equal(10, console.MaxConsoleMessages);
        Host.Step();
        Assert.Equal(10, console.ConsoleMessages.Count);
        Assert.Equal("line 29", console.ConsoleMessages.Last(m => m.Message.StartsWith("line", StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void Dragging_inside_the_console_list_turns_auto_scroll_off()
    {
        var console = Console;
        for (int i = 0; i < 80; i++) Log.Info($"line {i}");
        console.Show();
        console.CurrentPageIndex = 2;
        // Eighty lines overflow the list, so there is something to scroll; a Y above zero then
        // proves that auto-scroll has moved it.
        Host.Step(3);
        Assert.True(console.ConsoleAutoScroll);
        Assert.True(console.ConsoleScroller.Y > 0f);
        // LastRect comes from frames already drawn, so it can be read only after the steps above.
        var list = console.Pages[2].LastRect;
        Mouse(list.Center.X, list.Center.Y, true);
        Mouse(list.Center.X, list.Center.Y - 30, true);
        Mouse(list.Center.X, list.Center.Y - 30, false);
        Assert.False(console.ConsoleAutoScroll);
    }

    public static TheoryData<string, string[], string> Manifests => new()
    {
        { "{\"scmCommitId\":\"abc\",\"scmBranch\":\"main\",\"buildNumber\":\"7\",\"buildStartTime\":\"t\",\"projectId\":\"p\",\"bundleId\":\"b\",\"kernoVersion\":\"1.0\",\"xcodeVersion\":\"\",\"cloudBuildTargetName\":\"desk\"}",
            new[] { "abc", "main", "7", "t", "p", "b", "1.0", "", "desk" }, "all nine keys" },
        { "{\"scmBranch\":\"lane\"}", new[] { "", "lane", "", "", "", "", "", "", "" }, "missing keys read empty" },
        { "not json", new[] { "", "", "", "", "", "", "", "", "" }, "a text that does not parse reads all empty" },
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void The_build_manifest_reads_into_nine_lines_in_a_fixed_order(string json, string[] values, string reason)
    {
        var names = new[] { "scmCommitId", "scmBranch", "buildNumber", "buildStartTime", "projectId", "bundleId", "kernoVersion", "xcodeVersion", "cloudBuildTargetName" };
        var text = KernoCloudBuildManifestJson.Parse(json).ToString();
        // Names and values are paired by position, and each line ends in "\n" on every platform. A
        // missing key still gives its line, such as "scmCommitId: " with nothing after the blank.
        Assert.True(string.Concat(names.Zip(values, (n, v) => $"{n}: {v}\n")) == text, reason);
    }

    [Fact]
    public void The_build_page_is_missing_without_a_manifest()
    {
        var console = Console;
        Host.Step();
        Assert.Equal("Build not created on CloudBuild", console.CloudBuildInfo);
        Assert.DoesNotContain(console.Pages, p => p.Name == "CloudBuild");
    }

    [Fact]
    public void A_group_page_whose_list_is_gone_is_invalid_and_the_drawer_toggles_objects()
    {
        var console = Console;
        var a = new SceneObject("alpha");
        var page = AddGroupPage("Things", new List<EngineObject> { a }, DefaultDrawGroupPage)!;
        console.Show();
        console.CurrentPageIndex = console.Pages.IndexOf(page);
        Host.Step(3);
        Assert.Contains(console.Pages, p => p.Name == "Things");

        // The row's check box sits at the left of the first object row.
        var rect = page.LastRect;
        bool toggled = false;
        // The exact row height is not known, so the clicks walk down from the top of the page in
        // steps of 4 points. The loop must end at the first toggle, as another click on the same
        // box would switch the object back on.
        for (float y = rect.Y + 2; y < rect.Y + 120 && !toggled; y += 4)
        {
            Mouse(rect.X + 14, y, true);
            Mouse(rect.X + 14, y, false);
            toggled = !a.ActiveSelf;
        }
        Assert.True(toggled);

        // Losing the list makes the page invalid at once, but it leaves the page list only when
        // frames are stepped.
        page.ContextGroup = null;
        Assert.True(page.IsInvalid);
        Host.Step(2);
        Assert.DoesNotContain(console.Pages, p => p.Name == "Things");
    }
}
