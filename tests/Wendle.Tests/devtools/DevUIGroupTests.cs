/*
 * Checks the console's message groups, then its pages and clients. A group joins a name, a toast
 * level, an order and the context objects registered under it, and IsToastable uses the groups to
 * decide whether a message pops up. The list is kept as JSON in Preferences and read when a
 * console is created, so a test with stored data must call StoreGroups before its first read of
 * Console. The last two tests cover the static AddPage, AddGroupPage and AddDebugOnGUI calls,
 * which need an existing console, and the removal of invalid entries while frames are stepped.
 */
using Engine;
using WendleDebug;
using static WendleDebug.DevUI;

namespace Wendle.Tests.Devtools;

public class DevUIGroupTests : ConsoleTest
{
    /// <summary>
    /// The two orders are int.MinValue and the value just above it, which puts Ungrouped first and
    /// DevUI second, ahead of groups with ordinary orders. The text is compared exactly, so field
    /// names, field order and spacing are all part of the stored format.
    /// </summary>
    const string FreshGroups = "{\"Groups\":[{\"m_Name\":\"Ungrouped\",\"m_ToastLevel\":0,\"m_Order\":-2147483648},{\"m_Name\":\"DevUI\",\"m_ToastLevel\":0,\"m_Order\":-2147483647}]}";

    [Fact]
    public void A_fresh_console_stores_the_two_built_in_groups()
    {
        // The read alone is enough: making the console writes the list.
        _ = Console;
        Assert.Equal(FreshGroups, Preferences.GetString(PrefKeyConsoleMessageGroups));
    }

    [Fact]
    public void Groups_sort_by_order_then_name_and_a_later_registration_of_a_name_only_adds_its_context()
    {
        var console = Console;
        // WendleBiz is registered before WendleApp with the same order 0, so the expected result
        // shows that ties are broken by name and not by registration. Audio at -5 comes before
        // both.
        var biz = console.AddConsoleMessageGroup("WendleBiz", 0);
        var app = console.AddConsoleMessageGroup("WendleApp", 0);
        var early = console.AddConsoleMessageGroup("Audio", -5);
        // An order of -100 would move WendleApp ahead of Audio if a repeated registration could
        // change it. The group stays at 0 and only gains a second context object.
        var again = console.AddConsoleMessageGroup("WendleApp", -100);

        Assert.Equal(new[] { "Ungrouped", "DevUI", "Audio", "WendleApp", "WendleBiz" }, console.ConsoleMessageGroups.Select(g => g.m_Name));
        Assert.Equal("AutoGroupContext-WendleApp", app.Name);
        Assert.NotSame(app, again);
        // When no context is passed, the call makes a scene object for the group, places it under
        // the console's own object and returns it for use as the log context.
        Assert.Same(console.Transform, ((SceneObject)app).Transform.Parent);
        var group = console.ConsoleMessageGroups.Single(g => g.m_Name == "WendleApp");
        Assert.Equal(0, group.m_Order);
        Assert.True(group.IncludesContext(app));
        Assert.True(group.IncludesContext(again));
        // Two built-in groups and three new names give five selectors; the repeated WendleApp adds
        // none.
        Assert.Equal(5, console.ToastGroupPopups.Count);
        Assert.Equal(Enum.GetNames<ConsoleMessageLevel>(), console.ToastGroupPopups["WendleApp"].ListContent!.Select(c => c.Text));
        Assert.Contains("\"m_Name\":\"WendleBiz\",\"m_ToastLevel\":0,\"m_Order\":0", Preferences.GetString(PrefKeyConsoleMessageGroups));
    }

    [Fact]
    public void A_context_is_never_added_to_the_first_group()
    {
        var console = Console;
        var stray = new SceneObject("stray");
        // The name matches the existing first group, so no new group is made, and the object is
        // dropped rather than stored. That group is the fallback for messages whose context no
        // other group holds, so it needs no contexts of its own.
        console.AddConsoleMessageGroup("Ungrouped", stray, 0);
        Assert.Empty(console.ConsoleMessageGroups[0].m_Contexts);
        Assert.Equal("Ungrouped", console.ConsoleMessageGroups[0].m_Name);
    }

    // The groups: Ungrouped (first), A and B; the context "both" is in A and B, "inA" only in A.
    public static TheoryData<ConsoleMessageLevel, ConsoleMessageLevel, ConsoleMessageLevel, string, LogType, bool, string> ToastCases => new()
    {
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Errors, ConsoleMessageLevel.None, "inA", LogType.Error, true, "group at Errors admits an error" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Errors, ConsoleMessageLevel.None, "inA", LogType.Exception, true, "and an exception" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Errors, ConsoleMessageLevel.None, "inA", LogType.Assert, true, "and an assert" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Errors, ConsoleMessageLevel.None, "inA", LogType.Warning, false, "but not a warning" },
        { ConsoleMessageLevel.Messages, ConsoleMessageLevel.Errors, ConsoleMessageLevel.None, "inA", LogType.Log, false, "a matching group that refuses wins over a permissive Ungrouped" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.None, ConsoleMessageLevel.Warnings, "both", LogType.Warning, true, "either group admitting is enough" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Warnings, ConsoleMessageLevel.None, "both", LogType.Log, false, "neither admits" },
        { ConsoleMessageLevel.Warnings, ConsoleMessageLevel.None, ConsoleMessageLevel.None, "none", LogType.Warning, true, "no context: Ungrouped decides" },
        { ConsoleMessageLevel.Warnings, ConsoleMessageLevel.None, ConsoleMessageLevel.None, "outsider", LogType.Log, false, "a context of no group: Ungrouped decides" },
        { ConsoleMessageLevel.None, ConsoleMessageLevel.Messages, ConsoleMessageLevel.Messages, "outsider", LogType.Error, false, "Ungrouped at None never toasts" },
    };

    /// <summary>
    /// Levels act as thresholds: Errors admits Error, Exception and Assert but not Warning, and
    /// Warnings admits Warning but not Log. Ungrouped is consulted only when no other group holds
    /// the context, so its level cannot overrule a refusal by A or B.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToastCases))]
    public void IsToastable_asks_the_groups_holding_the_context_else_the_first_group(
        ConsoleMessageLevel ungrouped, ConsoleMessageLevel a, ConsoleMessageLevel b, string contextName, LogType type, bool expected, string reason)
    {
        var console = Console;
        var inA = new SceneObject("inA");
        var both = new SceneObject("both");
        var outsider = new SceneObject("outsider");
        console.AddConsoleMessageGroup("A", inA, 1);
        console.AddConsoleMessageGroup("A", both, 1);
        console.AddConsoleMessageGroup("B", both, 2);
        var groups = console.ConsoleMessageGroups;
        // Registration takes no level, so the levels are set straight on the group objects once
        // all the groups exist.
        groups.Single(g => g.m_Name == "Ungrouped").m_ToastLevel = ungrouped;
        groups.Single(g => g.m_Name == "A").m_ToastLevel = a;
        groups.Single(g => g.m_Name == "B").m_ToastLevel = b;
        // The name "none" has no arm of its own and falls through to null, which gives a message
        // without a context.
        EngineObject? context = contextName switch { "inA" => inA, "both" => both, "outsider" => outsider, _ => null };

        // The force flag is off, so the answer depends on the groups alone.
        var message = new ConsoleMessage(type, "text", context, false, 0f);
        Assert.True(console.IsToastable(message) == expected, reason);
    }

    [Fact]
    public void A_destroyed_context_is_pruned_when_its_group_is_asked_and_forced_toasts_skip_the_groups()
    {
        var console = Console;
        var gone = new SceneObject("gone");
        var kept = new SceneObject("kept");
        console.AddConsoleMessageGroup("A", gone, 1);
        console.AddConsoleMessageGroup("A", kept, 1);
        var group = console.ConsoleMessageGroups.Single(g => g.m_Name == "A");
        EngineObject.Destroy(gone);
        Host.Step();
        // Asking about the living object is what drops the destroyed one, so the count of contexts
        // has to be checked after this call.
        Assert.True(group.IncludesContext(kept));
        Assert.Single(group.m_Contexts);

        // Neither message has a context, so Ungrouped decides, and in a fresh console it stands at
        // level 0. That refuses "plain", while the force flag carries "forced" past the groups.
        console.AddToConsole(LogType.Log, "forced", null, true);
        console.AddToConsole(LogType.Log, "plain", null, false);
        Host.Step();
        Assert.Equal(new[] { "forced" }, Texts(console.ToastMessages));
    }

    [Fact]
    public void A_new_level_chosen_in_a_group_selector_is_stored_and_read_back_by_the_next_console()
    {
        var console = Console;
        console.AddConsoleMessageGroup("WendleApp", 0);
        // Setting the index also updates the group and the stored list. The cast works because the
        // selector lists the level names in enum order.
        console.ToastGroupPopups["WendleApp"].SelectedIndex = (int)ConsoleMessageLevel.Warnings;
        Assert.Equal(ConsoleMessageLevel.Warnings, console.ConsoleMessageGroups.Single(g => g.m_Name == "WendleApp").m_ToastLevel);

        // Without this destruction the next read of Console would return the same instance, and
        // the test would check memory instead of the stored list.
        EngineObject.Destroy(console.SceneObject);
        Host.Step();
        var next = Console;
        var stored = next.ConsoleMessageGroups.Single(g => g.m_Name == "WendleApp");
        Assert.Equal((ConsoleMessageLevel.Warnings, 0), (stored.m_ToastLevel, stored.m_Order));
        Assert.Equal((int)ConsoleMessageLevel.Warnings, next.ToastGroupPopups["WendleApp"].SelectedIndex);
    }

    /// <summary>
    /// In the second row the first entry has an empty name and the second has none, so both are
    /// dropped; Kept carries level 9, which must end up between 0 and 4. In the third row Ungrouped
    /// is stored with order 7 and so sorts after DevUI, whose order is close to int.MinValue.
    /// </summary>
    public static TheoryData<string, string[], string> StoredLists => new()
    {
        { "{not json", new[] { "Ungrouped", "DevUI" }, "a list that does not parse is ignored" },
        { "{\"Groups\":[{\"m_Name\":\"\",\"m_ToastLevel\":2,\"m_Order\":5},{\"m_ToastLevel\":2},{\"m_Name\":\"Kept\",\"m_ToastLevel\":9,\"m_Order\":3}]}",
            new[] { "Ungrouped", "DevUI", "Kept" }, "entries without a name are skipped" },
        { "{\"Groups\":[{\"m_Name\":\"Ungrouped\",\"m_ToastLevel\":3,\"m_Order\":7}]}", new[] { "DevUI", "Ungrouped" }, "a stored group keeps its stored order" },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void The_stored_group_list_is_data_the_console_survives(string stored, string[] names, string reason)
    {
        // Stored before the first read of Console, because the list is loaded when the console is
        // made.
        StoreGroups(stored);
        var console = Console;
        Assert.True(names.SequenceEqual(console.ConsoleMessageGroups.Select(g => g.m_Name)), reason);
        foreach (var g in console.ConsoleMessageGroups)
            Assert.InRange((int)g.m_ToastLevel, 0, 4);
        Host.Step();
        int warnings = console.ConsoleMessages.Count(m => m.LogType == LogType.Warning && m.Message.Contains("saved console message groups", StringComparison.Ordinal));
        // Only the row starting with "{not" fails to parse, and it gives exactly one warning.
        // Nameless entries and out-of-range levels are handled without one.
        Assert.Equal(stored.StartsWith("{not", StringComparison.Ordinal) ? 1 : 0, warnings);
    }

    [Fact]
    public void Erasing_deletes_the_stored_list_but_keeps_the_groups_in_memory()
    {
        var console = Console;
        console.AddConsoleMessageGroup("X", 1);
        // Only the preference key goes away; the running console keeps using its groups.
        console.EraseConsoleMessageGroups();
        Assert.False(Preferences.HasKey(PrefKeyConsoleMessageGroups));
        Assert.Contains(console.ConsoleMessageGroups, g => g.m_Name == "X");
    }

    [Fact]
    public void Pages_and_clients_are_added_only_while_a_console_exists_and_only_when_available()
    {
        var owner = new SceneObject("owner");
        // AddPage does not create a console. None has been read yet in this test, so the result is
        // null, and this line must stay above the first use of Console.
        Assert.Null(AddPage("Early", owner, _ => { }));
        var console = Console;
        // With availableInRelease set to false, both calls return null in this test run and add
        // nothing, as the page list below confirms.
        Assert.Null(AddPage("Hidden", owner, _ => { }, availableInRelease: false));
        Assert.Null(AddDebugOnGUI("Hidden", owner, () => { }, availableInRelease: false));

        var page = AddPage("Tools", owner, _ => { })!;
        var list = new List<EngineObject> { new SceneObject("a"), new SceneObject("b") };
        var group = AddGroupPage("Things", list, DefaultDrawGroupPage)!;
        var client = AddDebugOnGUI("Stats", owner, () => { })!;
        Host.Step();

        Assert.Equal(new[] { "Settings", "External", "Console", "Tools", "Things" }, console.Pages.Select(p => p.Name));
        Assert.Equal(new[] { "Settings", "External", "Console", "Tools", "Things" }, console.PageSelector.ListContent!.Select(c => c.Text));
        Assert.False(client.IsEnabled);
        var lines = Texts(console.ConsoleMessages);
        Assert.Contains("DevUI: Added Page: Tools", lines);
        Assert.Contains("DevUI: Added Group Page: Things (2 items)", lines);
        Assert.Contains("DevUI: Added Client: Stats", lines);
        Assert.Contains("DevUI: Added Page: Tools", Forwarded.Texts);
        Assert.Same(owner, console.ConsoleMessages.First(m => m.Message == "DevUI: Added Page: Tools").Context);
        // A group page has a list and no single owner, so its log line carries the first item of
        // the list as context.
        Assert.Same(list[0], console.ConsoleMessages.First(m => m.Message.StartsWith("DevUI: Added Group", StringComparison.Ordinal)).Context);
        Assert.False(page.IsInvalid);
        Assert.False(group.IsInvalid);
    }

    [Fact]
    public void Invalid_pages_after_the_built_in_ones_and_dead_clients_are_removed_with_a_warning()
    {
        var console = Console;
        var owner = new SceneObject("owner");
        var doomed = new SceneObject("doomed");
        AddPage("Kept", owner, _ => { });
        // A page without a drawer is invalid from the start, while Orphan becomes invalid only
        // when its owner is destroyed below.
        AddPage("NoDrawer", owner, null);
        AddPage("Orphan", doomed, _ => { });
        var kept = AddDebugOnGUI("Alive", owner, () => { })!;
        AddDebugOnGUI("Dead", doomed, () => { });
        // Indexes 0 to 2 are the built-in pages, 3 is Kept, 4 NoDrawer and 5 Orphan. The selected
        // page is thus one that disappears, and the index must be brought back to at most 3.
        console.CurrentPageIndex = 5;
        EngineObject.Destroy(doomed);
        // Two frames leave time for the removal and then for its warnings, which pass through the
        // log queue before they reach the list.
        Host.Step(2);

        Assert.Equal(new[] { "Settings", "External", "Console", "Kept" }, console.Pages.Select(p => p.Name));
        Assert.Equal(new[] { "Alive", "Memory Stats", "Frame Rate Stats" }, console.Clients.Select(c => c.Name));
        Assert.Same(kept, console.Clients[0]);
        var warnings = console.ConsoleMessages.Where(m => m.LogType == LogType.Warning).Select(m => m.Message).ToArray();
        Assert.Contains("DevUI: Removed Page: NoDrawer", warnings);
        Assert.Contains("DevUI: Removed Page: Orphan", warnings);
        Assert.Contains("DevUI: Removed Client: Dead", warnings);
        Assert.InRange(console.CurrentPageIndex, 0, console.Pages.Count - 1);
    }
}
