/*
 * Drives the developer console with simulated mouse input and stepped frames, and checks how it is
 * revealed, which touches it claims, where it docks and how its toasts behave. Tests take Console
 * from the ConsoleTest base, bring it into a state by gesture or by assigning State, then let
 * frames run before they assert. The gesture tests use a quarter-second step and count frames to
 * the exact one that passes a limit. The window tests use the default step and lean on the 1280 x
 * 720 screen, where a top-docked window ends at y = 360.
 */
using System.Numerics;
using Engine;
using WendleDebug;
using WendleTouch;
using static WendleDebug.DevUI;

namespace Wendle.Tests.Devtools;

/// <summary>The opening gesture on a fixed step of a quarter second, so frame counts are exact.</summary>
public class DevUIGestureTests : ConsoleTest
{
    /// <summary>
    /// A quarter second has an exact binary value, so adding it up frame by frame gathers no
    /// rounding error: 80 frames are exactly 20 seconds.
    /// </summary>
    public DevUIGestureTests() : base(deltaTime: 0.25f) { }

    /// <summary>Holds the corner for up to <paramref name="maxFrames"/> frames; returns the frame in which the button appeared, or 0.</summary>
    int HoldUntilButton(int maxFrames)
    {
        // Counting starts at 1 so that 0 is free to mean that the button never appeared.
        for (int i = 1; i <= maxFrames; i++)
        {
            // Mouse runs the frame itself, so one pass of this loop is one frame of holding.
            Mouse(10, 10, true);
            if (Console.State == DevUIState.Button) return i;
        }
        return 0;
    }

    [Fact]
    public void The_first_reveal_needs_an_unbroken_hold_of_more_than_20_seconds()
    {
        var console = Console;
        Host.Step();
        // 40 frames are 10 seconds, half the needed hold. They leave a part count behind for the
        // release to clear.
        Assert.Equal(0, HoldUntilButton(40));
        // One released frame starts the count again.
        Mouse(10, 10, false);
        Assert.Equal(0f, console.ButtonDownTime);
        // 80 frames reach exactly 20 seconds, which is not yet more than 20, so the button comes
        // on frame 81. Had the earlier 10 seconds been kept, it would have come on frame 41.
        Assert.Equal(81, HoldUntilButton(100));
    }

    [Fact]
    public void The_button_falls_back_after_3_seconds_and_later_reveals_need_only_three_quarters_of_a_second()
    {
        var console = Console;
        Host.Step();
        Assert.Equal(81, HoldUntilButton(100));
        Mouse(10, 10, false);
        Assert.Equal(DevUIState.Button, console.State);
        // Eleven frames are 2.75 seconds and the two further ones make 3.25, so the 3 second limit
        // falls between the two checks.
        Host.Step(11);
        Assert.Equal(DevUIState.Button, console.State);
        Host.Step(2);
        Assert.Equal(DevUIState.Hidden, console.State);

        // Three frames reach exactly 0.75 seconds and the fourth goes past it, so this limit is
        // exclusive too.
        Assert.Equal(4, HoldUntilButton(10));
    }

    [Fact]
    public void A_hold_elsewhere_counts_nothing_and_tapping_the_button_opens_the_window()
    {
        var console = Console;
        Host.Step();
        // 100 frames are 25 seconds, longer than the first reveal needs, so staying hidden can
        // only come from the position.
        Mouse(400, 400, true, 100);
        Assert.Equal(DevUIState.Hidden, console.State);
        Mouse(10, 10, false);
        // With the limit below one frame's 0.25 seconds, a single held frame is enough to bring
        // the button up.
        console.RequiredButtonDownTime = 0.1f;
        Assert.Equal(1, HoldUntilButton(3));
        // The press that revealed the button has to end first; the press and release after it are
        // then a tap of their own.
        Mouse(10, 10, false);
        Mouse(10, 10, true);
        Mouse(10, 10, false);
        Assert.Equal(DevUIState.Visible, console.State);
    }
}

public class DevUIWindowTests : ConsoleTest
{
    // The headless screen is 1280 x 720 at scale 1: the square is 90, the top-docked window 1280 x 360.
    [Theory]
    [InlineData(720, 1f, 90f)]
    [InlineData(1920, 1f, 200f)]
    [InlineData(1080, 1f, 135f)]
    [InlineData(300, 1f, 48f)]
    [InlineData(720, 2f, 48f)]
    public void The_hold_square_follows_the_screen_height_within_48_and_200(int height, float scale, float side)
    {
        // The side is an eighth of the height in GUI units, held between 48 and 200: 1080 / 8 =
        // 135, 1920 / 8 = 240 is cut to 200, and 300 / 8 = 37.5 is raised to 48. At scale 2 a
        // height of 720 is 360 units, whose eighth, 45, is raised to 48 as well.
        Screen.Height = height;
        var console = Console;
        // The search begins at index 1, so the first preset is passed over even if it holds the
        // same value. A scale that is not among the presets would give -1.
        if (scale != 1f) console.ScaleSelector.SelectedIndex = Array.IndexOf(ScalePresets, scale, 1);
        Host.Step();
        Assert.Equal(side, console.ButtonRect.Width);
        // ButtonRect is in GUI units and the screen-space rectangle in pixels, so at scale 2 a
        // side of 48 becomes 96.
        Assert.Equal(side * scale, console.ButtonRectScreenspace.Width);
    }

    /// <summary>
    /// Points are in pixels from the top left. The square is 90 wide, so x = 10 is in and 200 is
    /// out; the window is 360 high, so y = 300 is in and 400 is out. A hidden console claims
    /// nothing, not even in the corner where the hold is timed.
    /// </summary>
    public static TheoryData<DevUIState, float, float, bool> Claims => new()
    {
        { DevUIState.Hidden, 10, 10, false },
        { DevUIState.Button, 10, 10, true },
        { DevUIState.Button, 200, 10, false },
        { DevUIState.Visible, 600, 300, true },
        { DevUIState.Visible, 600, 400, false },
        { DevUIState.Minimized, 600, 5, true },
        { DevUIState.Minimized, 600, 300, false },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_touch_is_claimed_only_inside_the_shown_states_rectangle(DevUIState state, float x, float yFromTop, bool claimed)
    {
        var console = Console;
        console.State = state;
        Host.Step();
        // The touch goes straight to the console and not through the dispatcher, so only the
        // console's own answer is tested.
        var touch = new WendleTouch.Touch { Position = ScreenPoint(x, yFromTop) };
        Assert.Equal(claimed, console.OnTouchBegan(touch));
    }

    /// <summary>
    /// Plays the game's part as a touch observer: it accepts each touch it is offered and counts
    /// it, so Began tells whether the console let the touch through.
    /// </summary>
    sealed class Game : ISingleTouchObserver
    {
        public int Began;
        public bool OnTouchBegan(WendleTouch.Touch touch)
        {
            Began++;
            return true;
        }
        public void OnTouchMoved(WendleTouch.Touch touch) { }
        public void OnTouchEnded(WendleTouch.Touch touch) { }
        public void OnTouchCancelled(WendleTouch.Touch touch) { }
    }

    [Theory]
    [InlineData(DevUIState.Hidden, 10, 10, 1)]
    [InlineData(DevUIState.Visible, 900, 300, 0)]
    [InlineData(DevUIState.Visible, 900, 600, 1)]
    public void The_dispatcher_never_gives_the_game_a_touch_the_console_claims(DevUIState state, float x, float y, int reachesGame)
    {
        var console = Console;
        var game = new Game();
        TouchDispatcher.Instance!.Add(game, 0, true);
        console.State = state;
        Host.Step();
        Mouse(x, y, true);
        Mouse(x, y, false, 2);
        // Began rises when a touch begins, so a count of 1 also shows that holding and releasing
        // start no second touch.
        Assert.Equal(reachesGame, game.Began);
    }

    [Fact]
    public void The_blocker_keeps_canvas_buttons_under_the_console_from_being_pressed()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("game canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var buttonObject = new SceneObject("button", typeof(RectTransform));
        var rt = (RectTransform)buttonObject.Transform;
        rt.SetParent(canvasObject.Transform, false);
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // a click that is not counted was blocked and did not just miss.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var console = Console;
        console.State = DevUIState.Visible;
        Host.Step(3);
        Assert.True(console.BlockerTransform!.SceneObject.ActiveInHierarchy);

        // Plays one full click and runs another frame before the caller reads the count.
        void Click(float x, float y)
        {
            Mouse(x, y, true);
            Mouse(x, y, false);
            Host.Step();
        }

        // (900, 300) lies under the 360 high window and (900, 600) below it. The first point is
        // clicked again after Hide and then counts, which shows that the blocker alone had stopped
        // it.
        Click(900, 300);
        Assert.Equal(0, clicks);
        Click(900, 600);
        Assert.Equal(1, clicks);

        console.Hide();
        Host.Step(2);
        Assert.False(console.BlockerTransform.SceneObject.ActiveInHierarchy);
        Click(900, 300);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(WindowLocation.Top, false, 0, 0, 1280, 360)]
    [InlineData(WindowLocation.Bottom, false, 0, 360, 1280, 360)]
    [InlineData(WindowLocation.Left, false, 0, 0, 640, 720)]
    [InlineData(WindowLocation.Right, false, 640, 0, 640, 720)]
    [InlineData(WindowLocation.Right, true, 0, 0, 1280, 720)]
    public void The_window_docks_to_a_side_or_covers_the_screen(WindowLocation dock, bool full, float x, float y, float w, float h)
    {
        // Docking to the top or bottom keeps the full width and halves the height, docking left or
        // right does the reverse, and full screen overrides the dock.
        Assert.Equal(new Rect(x, y, w, h), GetBaseWindowRect(dock, 1f, full));
        // At scale 2 the window keeps its screen size in GUI units of half the size.
        Assert.Equal(new Rect(x / 2, y / 2, w / 2, h / 2), GetBaseWindowRect(dock, 2f, full));
    }

    [Fact]
    public void Toasts_leave_10_seconds_after_logging_even_unseen()
    {
        var console = Console;
        // Opens the group's toast level to plain messages, so that the Log.Info lines below become
        // toasts.
        console.ConsoleMessageGroups[0].m_ToastLevel = ConsoleMessageLevel.Messages;
        for (int i = 0; i < 12; i++) Log.Info($"toast {i}");
        Host.Step();
        Assert.Equal(12, console.ToastMessages.Count);
        // At 60 frames a second, 540 frames are 9 seconds and the 61 after them pass 10, so the
        // toasts expire between the two checks.
        Host.Step(9 * 60);
        Assert.Equal(12, console.ToastMessages.Count);
        Host.Step(61);
        Assert.Empty(console.ToastMessages);
    }

    // Measured at 10 pixels a character.
    [Theory]
    [InlineData("hello", 100, "hello", "fits")]
    [InlineData("first\nsecond", 100, "first...", "only the first line, marked as cut")]
    [InlineData("first\r\nsecond", 100, "first...", "a Windows line break too")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd", 105, "abcdefg...", "10.5 characters round to 10")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd", 115, "abcdefghi...", "11.5 characters round to 12")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd", 20, "a...", "never fewer than 4")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd\nmore", 105, "abcdefg...", "a cut first line gets one ellipsis")]
    public void A_toast_shows_its_first_line_cut_to_the_width(string message, float maxWidth, string shown, string reason)
    {
        // The width becomes a character count, rounded with halves going to the even number and
        // never below 4, and the ellipsis takes 3 of it. A width of 105 gives 10.5, then 10, so 7
        // letters and the dots; 115 gives 11.5, then 12, so 9 letters; 20 gives 2, raised to 4, so
        // 1 letter.
        Assert.True(ToastText(message, maxWidth, t => t.Length * 10f) == shown, reason);
    }

    [Fact]
    public void Pressing_a_toast_opens_the_console_page_with_auto_scroll()
    {
        var console = Console;
        // Switched off first, so that the final check proves the press turned it on.
        console.ConsoleAutoScroll = false;
        console.ConsoleMessageGroups[0].m_ToastLevel = ConsoleMessageLevel.Messages;
        Log.Info("press me");
        Host.Step(2);
        // The toast area is centred on (640, 540); its one line sits near the top of it.
        var area = new Rect(320, 450, 640, 180);
        bool opened = false;
        // Tries points 6 pixels apart down the area, which spares the test from knowing the line's
        // exact height, and stops at the first that opens the window so that no later click lands
        // on it.
        for (float y = area.Y + 2; y < area.YMax && !opened; y += 6)
        {
            Mouse(640, y, true);
            Mouse(640, y, false);
            opened = console.State == DevUIState.Visible;
        }
        Assert.True(opened);
        Assert.Equal("Console", console.Pages[console.CurrentPageIndex].Name);
        Assert.True(console.ConsoleAutoScroll);
    }

    [Fact]
    public void The_minimized_strip_runs_along_the_top_under_the_windows_width()
    {
        var console = Console;
        // The enum value serves as the list index, which works because the selector lists the
        // docks in value order.
        console.DockSelector.SelectedIndex = (int)WindowLocation.Right;
        console.State = DevUIState.Minimized;
        Host.Step();
        var strip = console.WindowRectMinimized;
        // A window docked right starts at x = 640 and is 640 wide; the strip keeps both figures
        // but lies at y = 0.
        Assert.Equal((640f, 0f, 640f), (strip.X, strip.Y, strip.Width));
        Assert.InRange(strip.Height, 32f, 120f);
    }
}

