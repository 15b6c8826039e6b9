/*
 * Draws the contents of the debug console's pages in immediate mode, so a page method runs again
 * for layout, input and repaint events and both shows state and applies changes to it. DrawVisible
 * calls a page's draw callback inside its scroll view and the post-draw callback after the window
 * area is closed, which is where popup lists belong. Console rows and object rows meet in
 * DebugCameraTarget: picking a row sets it, and UpdateDebugCamera acts on it later. Console text
 * can be appended to a file, and a build manifest, when one is found, becomes the text of a page
 * of its own.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using WendleLayout;

namespace WendleDebug;

// The built-in pages, the drawer for object-list pages and the export of the history to a file.
public partial class DevUI
{
    public const string ExportFileName = "exportedConsole.txt";
    public const string BuildManifestResourceName = "KernoCloudBuildManifest.json";
    /// <summary>
    /// AdjustConsoleFontSize clamps to this range, so repeated presses of f- or F+ stop at 6 and
    /// 30.
    /// </summary>
    public const int MinConsoleFontSize = 6;
    public const int MaxConsoleFontSize = 30;

    /// <summary>Entry 0 stands for the device ratio and is never used as a number.</summary>
    public static readonly float[] ScalePresets = { 1.0f, 0.5f, 0.75f, 1.0f, 1.5f, 2.0f, 3.0f, 4.0f };

    Popup? m_ScaleSelector;
    /// <summary>
    /// Bounds of the row drawn last in the latest repaint; its bottom edge is the target of
    /// auto-scroll.
    /// </summary>
    Rect m_LastConsoleMessageRect;

    /// <summary>
    /// Scroll offset of the message list. With auto-scroll on, the repaint replaces it, so a value
    /// set from elsewhere lasts only while auto-scroll is off.
    /// </summary>
    public Vector2 ConsoleScroller { get; set; }


    /// <summary>
    /// Uses a dot in any locale and one decimal: index 5 gives "2.0x", while 0.75 is shown rounded
    /// although Scale uses the exact preset. Apart from 0, the index must lie within ScalePresets.
    /// </summary>
    public static string ScaleLabel(int index)
        => index == 0 ? "Default" : string.Format(CultureInfo.InvariantCulture, "{0:F1}x", ScalePresets[index]);

    public Popup ScaleSelector
    {
        get
        {
            if (m_ScaleSelector == null)
            {
                // Labels follow the order of ScalePresets, because Scale looks the preset up by
                // the selected index.
                var labels = Enumerable.Range(0, ScalePresets.Length).Select(i => new GuiContent(ScaleLabel(i))).ToArray();
                m_ScaleSelector = Popup.Create(new Rect(0f, 0f, 100f, ButtonStyle.FixedHeight), new GuiContent(), labels, ButtonStyle, null, PopupListStyle);
                m_ScaleSelector.SelectedIndex = 0;
            }
            return m_ScaleSelector;
        }
    }

    /// <summary>The GUI scale: the device ratio while "Default" is chosen, otherwise the chosen preset.</summary>
    public float Scale
    {
        get
        {
            // A selector not made yet stands at its first entry; making it would read the skin.
            int i = m_ScaleSelector?.SelectedIndex ?? 0;
            // Index 4 gives 1.5, while 0 and anything outside the array fall back to the device
            // ratio, so the lookup cannot run past the end.
            return i <= 0 || i >= ScalePresets.Length ? GetScreenScale() : ScalePresets[i];
        }
    }

    // Popups inside a page draw their buttons with the page as container and their lists after it.
    static int DrawPopupButton(Popup popup, DevUIPage page)
    {
        // The layout reserves the popup's own size and the button is drawn in that rectangle. The
        // page rectangle passed on is the one stored by the latest repaint.
        var rect = GuiLayoutUtility.GetRect(popup.DrawRect.Width, popup.DrawRect.Height, popup.ButtonStyle ?? Gui.Skin.Button, GuiLayout.Width(popup.DrawRect.Width));
        return popup.DrawInsideContainer(rect, page.LastRect, page.Scroller);
    }

    // ---- Settings ----

    public void DrawDevUISettingsPage(DevUIPage page)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("GUI Scale:", GuiLayout.Width(200f));
        DrawPopupButton(ScaleSelector, page);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "Max Console Messages ({0}):", m_maxConsoleMessages), GuiLayout.Width(200f));
        float value = GuiLayout.HorizontalSlider(m_maxConsoleMessages, 10f, 5000f);
        // The slider works in floats, so its result is rounded before it is stored as a whole
        // count.
        m_maxConsoleMessages = (int)MathF.Round(value);
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Window Docking:", GuiLayout.Width(200f));
        DrawPopupButton(DockSelector, page);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndHorizontal();

        GuiLayout.BeginVertical(Gui.Skin.Box);
        GuiLayout.Label("Show Toast Message Groups:");
        GuiLayout.BeginHorizontal();
        GuiLayout.Space(50f);
        GuiLayout.BeginVertical();
        foreach (var group in ConsoleMessageGroups)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(group.m_Name, GuiLayout.Width(200f));
            // A group without an entry in ToastGroupPopups still gets its name row, only without a
            // popup.
            if (ToastGroupPopups.TryGetValue(group.m_Name, out var popup)) DrawPopupButton(popup, page);
            GuiLayout.FlexibleSpace();
            GuiLayout.EndHorizontal();
        }
        GuiLayout.EndVertical();
        if (GuiLayout.Button("Erase\nSaved\nSettings", GuiLayout.ExpandWidth(false))) EraseConsoleMessageGroups();
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
    }

    /// <summary>
    /// Second half of the page's popups: the buttons were drawn inside the scroll view, and these
    /// calls draw the open lists outside it. It must cover the same popups as
    /// DrawDevUISettingsPage, and it needs LastRect in the coordinates of the window's parent,
    /// which DrawVisible prepares before the post-draw callback.
    /// </summary>
    public void DrawDevUISettingsPagePost(DevUIPage page)
    {
        ScaleSelector.DrawOutsideContainer(page.LastRect, page.Scroller);
        DockSelector.DrawOutsideContainer(page.LastRect, page.Scroller);
        foreach (var group in ConsoleMessageGroups)
            if (ToastGroupPopups.TryGetValue(group.m_Name, out var popup)) popup.DrawOutsideContainer(page.LastRect, page.Scroller);
    }

    // ---- External ----

    static readonly Color s_On = new(0.3f, 1f, 0.3f, 1f);
    static readonly Color s_Off = new(1f, 0.35f, 0.35f, 1f);

    public void DrawDevUIClientsPage(DevUIPage page)
    {
        if (Clients.Count == 0)
        {
            GuiLayout.Label("There are no debug OnGUI clients added");
            return;
        }
        // The tint changes per client, so the caller's colour is saved here and put back after the
        // loop.
        var saved = Gui.Color;
        foreach (var client in Clients)
        {
            if (client == null) continue;
            Gui.Color = client.IsEnabled ? s_On : s_Off;
            bool on = GuiLayout.Toggle(client.IsEnabled, client.ToggleContent, Gui.Skin.Button);
            // Assigning raises OnEnabledDidChange at once, in the middle of the GUI event.
            if (on != client.IsEnabled) client.IsEnabled = on;
        }
        Gui.Color = saved;
    }

    // ---- Console ----

    public void DrawDevUIConsolePage(DevUIPage page)
    {
        var e = GuiEvent.Current;
        // Dragging the list by hand stops following new lines. Both sides are GUI coordinates of the window's parent.
        if (e.Type == GuiEventType.MouseDrag && page.LastRect.Contains(PointerInWindowParent(e))) ConsoleAutoScroll = false;

        GuiLayout.BeginHorizontal();
        GuiLayout.FlexibleSpace();
        // The dump is passed as an argument and not as the format, so braces in it are not read as
        // placeholders.
        if (GuiLayout.Button("System Info", GuiLayout.Width(130f)))
            LogFormat(LogType.Log, this, "{0}", GetSystemInfoDump());
        bool exporting = BugReporter.Current?.IsSendingBugReport ?? false;
        // The disabled state covers both Export and "Write to file"; the earlier value is then
        // restored for the controls after them.
        bool wasEnabled = Gui.Enabled;
        if (exporting) Gui.Enabled = false;
        if (GuiLayout.Button(exporting ? "Exporting..." : "Export", GuiLayout.Width(130f))) BugReporter.Instance.SendBugReport();
        if (GuiLayout.Button("Write to file", GuiLayout.Width(130f))) WriteConsoleToFile();
        Gui.Enabled = wasEnabled;

        // Style 0 speaks for the whole array, since AdjustConsoleWordWrap gives all styles the
        // same value.
        bool wrap = ConsoleMessageStyles[0].WordWrap;
        bool newWrap = GuiLayout.Toggle(wrap, "Wrap", GuiLayout.MinWidth(50f), GuiLayout.ExpandWidth(false));
        if (newWrap != wrap) AdjustConsoleWordWrap(newWrap);
        GuiLayout.Space(10f);
        if (GuiLayout.Button("f-", GuiLayout.MinWidth(50f), GuiLayout.ExpandWidth(false))) AdjustConsoleFontSize(-1);
        if (GuiLayout.Button("F+", GuiLayout.MinWidth(50f), GuiLayout.ExpandWidth(false))) AdjustConsoleFontSize(1);
        GuiLayout.Space(10f);
        ConsoleAutoScroll = GuiLayout.Toggle(ConsoleAutoScroll, "ˇ", GuiLayout.MinWidth(50f), GuiLayout.ExpandWidth(false));
        GuiLayout.EndHorizontal();

        // A window 540 high leaves 390 for the list; below 230 the floor of 80 applies.
        GuiLayout.BeginVertical(Gui.Skin.Box);
        // The list fills what the window leaves below the tool row.
        ConsoleScroller = GuiLayout.BeginScrollView(ConsoleScroller, GuiLayout.Height(MathF.Max(80f, WindowRect.Height - 150f)));
        foreach (var message in m_ConsoleMessages)
        {
            DrawDevUIConsoleMessage(message);
            // Only the repaint event stores the rectangle, and each row overwrites the one before,
            // which leaves the last row's after the loop.
            if (e.Type == GuiEventType.Repaint) m_LastConsoleMessageRect = GuiLayoutUtility.GetLastRect();
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();

        // The view is already closed, so the new offset first counts at the next event. Horizontal
        // scroll goes back to 0 as well.
        if (e.Type == GuiEventType.Repaint && ConsoleAutoScroll) ConsoleScroller = new Vector2(0f, m_LastConsoleMessageRect.YMax);
    }

    // The page's rect is kept in the coordinates the window area sits in; the pointer is read in the same ones.
    static Vector2 PointerInWindowParent(GuiEvent e)
    {
        // From screen space, flipping Y and undoing Gui.Matrix gives GUI units of the window's
        // parent. With a screen 1000 high and scale 2, screen point (400, 700) becomes (400, 300)
        // and then (200, 150).
        var screen = GuiUtility.GuiToScreenPoint(e.MousePosition);
        var gui = new Vector2(screen.X, Screen.Height - screen.Y);
        var m = Gui.Matrix;
        return Matrix4x4.Invert(m, out var inv) ? Vector2.Transform(gui, inv) : gui;
    }

    /// <summary>
    /// Draws one history row as a toggle that is on while the debug camera's target is the row's
    /// context, so several rows from one object light up together. Once the context is gone the
    /// target is null, the row stays off and pressing it changes nothing.
    /// </summary>
    public void DrawDevUIConsoleMessage(ConsoleMessage message)
    {
        var target = TransformOf(message.Context);
        bool on = target != null && DebugCameraTarget == target;
        // Clamped so that a log type outside the style array still finds a style.
        var style = ConsoleMessageStyles[Math.Clamp((int)message.LogType, 0, ConsoleMessageStyles.Length - 1)];
        bool now = GuiLayout.Toggle(on, message.Content, style);
        if (now == on) return;
        if (now && target != null)
        {
            DebugCameraTarget = target;
        }
        else if (!now)
        {
            // Without a target the next late update would disable the camera anyway; here it goes
            // dark at once.
            DebugCameraTarget = null;
            if (DebugCamera is { } cam) cam.Enabled = false;
        }
    }

    public void AdjustConsoleWordWrap(bool wrap)
    {
        foreach (var style in ConsoleMessageStyles) style.WordWrap = wrap;
    }

    public void AdjustConsoleFontSize(int delta)
    {
        MakeStyles();
        // A style size of 0 counts as not set, so the step starts from the skin's default or,
        // failing that, from 14: a delta of -1 then stores 13.
        int fallback = m_skin.Exists() && m_skin.DefaultFontSize > 0 ? m_skin.DefaultFontSize : 14;
        // One style object may fill several slots. Without Distinct it would be stepped once per
        // slot, going from 14 to 16 on a single F+ if it filled two.
        foreach (var style in ConsoleMessageStyles.Distinct())
        {
            int size = style.FontSize > 0 ? style.FontSize : fallback;
            style.FontSize = Math.Clamp(size + delta, MinConsoleFontSize, MaxConsoleFontSize);
        }
    }

    /// <summary>The export file: always in the data folder, never a path from outside.</summary>
    public static string ExportFilePath => Path.Combine(Application.PersistentDataPath, ExportFileName);

    /// <summary>Appends every console line, oldest first, to the export file.</summary>
    public bool WriteConsoleToFile()
    {
        var path = ExportFilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = new StringBuilder();
            foreach (var message in m_ConsoleMessages) text.Append(message.Message).Append('\n');
            // One append, cut back when it fails: an earlier export is never left with half a console after it.
            FileWrites.Append(path, new UTF8Encoding(false).GetBytes(text.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // The listed file and permission errors end here as false; other exception types reach
            // the caller.
            LogFormat(LogType.Error, this, "Could not write console log to file {0}: {1}", path, ex.Message);
            return false;
        }
        // Logged after the text was collected, so this line is not part of the export it reports.
        LogFormat(LogType.Log, this, "Wrote console log to file {0}", path);
        return true;
    }

    // ---- build information ----

    public void InitializeCloudBuildInfo()
    {
        // Without the manifest resource CloudBuildInfo holds a fixed sentence and no page is
        // added. With it, the text is formatted once here and the page only shows the stored
        // string.
        var text = BuiltInResources.Load<TextAsset>(BuildManifestResourceName);
        if (text == null)
        {
            CloudBuildInfo = "Build not created on CloudBuild";
            return;
        }
        CloudBuildInfo = KernoCloudBuildManifestJson.Parse(text.Text).ToString();
        // Naming this object as the context keeps the page valid, because DevUIPage.IsInvalid asks
        // for a living context or a group.
        AddPage(new DevUIPage { MenuContent = new GuiContent("CloudBuild"), ContextObject = this, OnPageDraw = DrawDevUICloudBuildPage }, true);
    }

    public void DrawDevUICloudBuildPage(DevUIPage page) => GuiLayout.Label(CloudBuildInfo);

    // ---- object-list pages ----

    static readonly Color s_Inactive = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>A drawer for <see cref="AddGroupPage"/>: one row per object with its active flag, name, position and layer.</summary>
    public static void DefaultDrawGroupPage(DevUIPage page)
    {
        // A null page and a page without a list end in the same message; an empty list gets its
        // own.
        var list = page?.ContextGroup;
        if (list == null)
        {
            GuiLayout.Label("Invalid page group; list of objects destroyed.");
            return;
        }
        if (list.Count == 0)
        {
            GuiLayout.Label("No objects in page group.");
            return;
        }
        // Without a current console the rows are still drawn, only without the camera picking at
        // the end of the loop.
        var console = Current;
        var saved = Gui.Color;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("On", GuiLayout.Width(32f));
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "Name ({0} total objects)", list.Count), GuiLayout.MinWidth(250f));
        GuiLayout.Label("Position", GuiLayout.Width(200f));
        GuiLayout.Label("Layer", GuiLayout.Width(120f));
        GuiLayout.EndHorizontal();

        foreach (var item in list)
        {
            // Reduces an entry to a scene object: a component stands for the object it sits on,
            // while destroyed and other entries give null and get no row.
            var obj = item switch
            {
                SceneObject o when o.Exists() => o,
                Component c when c.Exists() => c.SceneObject,
                _ => null,
            };
            if (obj == null) continue;
            // The grey follows the whole hierarchy and the toggle the object's own flag, so a
            // child that is on under an inactive parent shows a set toggle in a grey row.
            Gui.Color = obj.ActiveInHierarchy ? Color.White : s_Inactive;
            GuiLayout.BeginHorizontal();
            bool active = GuiLayout.Toggle(obj.ActiveSelf, "", GuiLayout.Width(32f));
            if (active != obj.ActiveSelf) obj.SetActive(active);
            GuiLayout.Label(obj.Name, GuiLayout.MinWidth(250f));
            var p = obj.Transform.Position;
            GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z), GuiLayout.Width(200f));
            GuiLayout.Label(LayerMask.LayerToName(obj.Layer), GuiLayout.Width(120f));
            GuiLayout.EndHorizontal();

            if (console != null)
            {
                Gui.Color = Color.White;
                // Read right after EndHorizontal, when the last rectangle is that of the whole
                // row.
                var row = GuiLayoutUtility.GetLastRect();
                bool on = console.DebugCameraTarget == obj.Transform;
                var invisible = new Color(1f, 1f, 1f, 0f);
                var before = Gui.Color;
                // A fully transparent toggle over the row makes it clickable without painting on
                // it. It comes after the row's own controls, so the On toggle handles a press
                // first.
                Gui.Color = invisible;
                bool now = Gui.Toggle(row, on, GuiContent.None, console.ConsoleMessageStyles[0]);
                Gui.Color = before;
                // Only the target changes here; UpdateDebugCamera switches the camera on or off
                // from it.
                if (now != on) console.DebugCameraTarget = now ? obj.Transform : null;
            }
        }
        Gui.Color = saved;
    }
}

/// <summary>The build manifest's nine fields, in this order; a text that does not parse leaves them all empty.</summary>
[SerializedData]
public class KernoCloudBuildManifestJson
{
    /// <summary>
    /// Field names serve as the JSON keys and, through nameof, as the labels ToString prints, so
    /// renaming one changes both what is read and what is shown.
    /// </summary>
    public string scmCommitId = "";
    public string scmBranch = "";
    public string buildNumber = "";
    public string buildStartTime = "";
    public string projectId = "";
    public string bundleId = "";
    public string kernoVersion = "";
    public string xcodeVersion = "";
    public string cloudBuildTargetName = "";

    public static KernoCloudBuildManifestJson Parse(string jsonString)
    {
        try
        {
            var parsed = JsonUtility.FromJson<KernoCloudBuildManifestJson>(jsonString ?? "");
            // A field left null by the parser becomes empty, so a parsed manifest holds no null
            // fields.
            parsed.scmCommitId ??= "";
            parsed.scmBranch ??= "";
            parsed.buildNumber ??= "";
            parsed.buildStartTime ??= "";
            parsed.projectId ??= "";
            parsed.bundleId ??= "";
            parsed.kernoVersion ??= "";
            parsed.xcodeVersion ??= "";
            parsed.cloudBuildTargetName ??= "";
            return parsed;
        }
        catch (ArgumentException)
        {
            return new KernoCloudBuildManifestJson();
        }
    }

    /// <summary>
    /// Prints one line per field in declaration order, empty values included; a build number of 42
    /// gives "buildNumber: 42".
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        void Line(string name, string value) => sb.Append(CultureInfo.InvariantCulture, $"{name}: {value}\n");
        Line(nameof(scmCommitId), scmCommitId);
        Line(nameof(scmBranch), scmBranch);
        Line(nameof(buildNumber), buildNumber);
        Line(nameof(buildStartTime), buildStartTime);
        Line(nameof(projectId), projectId);
        Line(nameof(bundleId), bundleId);
        Line(nameof(kernoVersion), kernoVersion);
        Line(nameof(xcodeVersion), xcodeVersion);
        Line(nameof(cloudBuildTargetName), cloudBuildTargetName);
        return sb.ToString();
    }
}
