/*
 * Checks how input becomes GUI events, which control gets them, and what is left for the game.
 * Each test gives GuiProbe a lambda that runs for every event of a frame, then feeds input through
 * Mouse or Touch, which fill Host.NextInput and step one frame. Clicks are counted inside the
 * lambda, while GameTouches records the input that the GUI did not take. Tests step a frame before
 * pressing, because a press is withheld from the game at once only where the GUI has already
 * drawn.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Gui;

using Gui = Engine.Gui;
using Input = Engine.Input;

public class GuiEventTests : WorldTest
{
    const int ScreenHeight = 720;

    /// <summary>A point given in GUI space (y down) as the engine's screen point (y up).</summary>
    static Vector2 Screen(float x, float y) => new(x, ScreenHeight - y);

    /// <summary>
    /// Runs one frame with the pointer at this point. The button state stays in NextInput, so a
    /// press lasts through later steps until a call passes false; a click therefore takes two
    /// calls.
    /// </summary>
    void Mouse(Vector2 guiPoint, bool down)
    {
        Host.NextInput.MousePosition = Screen(guiPoint.X, guiPoint.Y);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step();
    }

    void Touch(int finger, Vector2 guiPoint, TouchPhase phase)
    {
        // The list is cleared before and after the step, so the touch exists for exactly one frame
        // and a later plain Host.Step does not repeat it. The caller supplies each phase in order.
        Host.NextInput.Touches.Clear();
        Host.NextInput.Touches.Add(new TouchPoint(finger, Screen(guiPoint.X, guiPoint.Y), Vector2.Zero, phase));
        Host.Step();
        Host.NextInput.Touches.Clear();
    }

    /// <summary>Stands in for the game's touch dispatcher: sees the touches and mouse presses the GUI did not take.</summary>
    sealed class GameTouches : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            foreach (var t in Input.Touches)
                if (!Input.IsTouchTakenByGui(t.FingerId)) Seen.Add($"{t.FingerId}:{t.Phase}");
            // Counts the press, held and release frames alike, so a click of two frames that the
            // GUI leaves alone adds "mouse" twice.
            if ((Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) && !Input.IsMouseTakenByGui) Seen.Add("mouse");
        }
    }

    [Theory]
    [InlineData(0, 0, "MouseDown,KeyDown,Repaint")]    // nobody holds anything: the raw type
    [InlineData(7, 0, "MouseDown,KeyDown,Repaint")]    // this control holds the pointer
    [InlineData(9, 0, "Ignore,KeyDown,Repaint")]       // another holds the pointer: its mouse events are not ours
    [InlineData(0, 9, "MouseDown,Ignore,Repaint")]     // another has the keyboard
    [InlineData(9, 7, "Ignore,KeyDown,Repaint")]       // the keyboard is ours, the pointer another's
    public void The_type_for_one_control_hides_what_another_control_holds(int hot, int keyboard, string expected)
    {
        var seen = new List<string>();
        GuiProbe.Make("control", () =>
        {
            var e = GuiEvent.Current;
            // Layout and mouse move events are skipped, so only the three types under test set the
            // holders and get recorded. The holders are set again right before each query, so
            // nothing an earlier event did to them matters.
            if (e.RawType is not (GuiEventType.MouseDown or GuiEventType.KeyDown or GuiEventType.Repaint)) return;
            GuiUtility.HotControl = hot;
            GuiUtility.KeyboardControl = keyboard;
            seen.Add(e.GetTypeForControl(7).ToString());
        });
        Host.NextInput.MousePosition = Screen(10, 10);
        Host.Step();
        Host.NextInput.MouseButtons[0] = true;
        Host.NextInput.KeysHeld.Add(KeyCode.Space);
        Host.Step();
        // Both frames repaint, so the Repaint entries are dropped and a single one is put at the
        // end. Repaint, MouseDown, KeyDown, Repaint becomes "MouseDown,KeyDown,Repaint".
        Assert.Equal(expected, string.Join(",", seen.Where(t => t != "Repaint").Append("Repaint").Distinct()));
    }

    [Fact]
    public void Each_frame_calls_a_layout_event_before_each_input_event_and_before_the_repaint()
    {
        var probe = GuiProbe.Make("order", () => { });
        Host.Step();
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.Repaint }, probe.Events);

        probe.Events.Clear();
        // Brings the pointer to a known place first. The events of that frame are discarded, so
        // the next call yields exactly one move and one press.
        Mouse(new Vector2(10, 10), false);
        probe.Events.Clear();
        Mouse(new Vector2(20, 10), true);
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.MouseMove, GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.Layout, GuiEventType.Repaint }, probe.Events);
        probe.Events.Clear();
        // Position and button change in the same frame. The motion comes first and counts as a
        // drag, because the button was still down before this frame.
        Mouse(new Vector2(30, 10), false);
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.MouseDrag, GuiEventType.Layout, GuiEventType.MouseUp, GuiEventType.Layout, GuiEventType.Repaint }, probe.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_button_in_a_window_is_taken_by_the_gui_and_the_game_never_sees_it(bool useTouch)
    {
        var game = new SceneObject("game").AddComponent<GameTouches>();
        int clicks = 0;
        GuiProbe.Make("console", () =>
        {
            Gui.Window(7, new Rect(100, 100, 200, 100), _ =>
            {
                if (Gui.Button(new Rect(10, 30, 100, 30), "Clear")) clicks++;
            }, "Console");
        });
        Host.Step();
        // The button covers x 110 to 210 and y 130 to 160 on the screen, the window's corner plus
        // the button's local rect. The second point is inside the window but off the button, and
        // the third is outside both.
        var onButton = new Vector2(150, 145);
        var onWindow = new Vector2(250, 180);
        var outside = new Vector2(600, 500);
        Assert.True(Input.IsOverGui(Screen(onButton.X, onButton.Y)));
        Assert.False(Input.IsOverGui(Screen(outside.X, outside.Y)));

        if (useTouch)
        {
            Touch(1, onButton, TouchPhase.Began);
            Assert.True(Input.IsTouchTakenByGui(1));
            Assert.True(Input.PointerTakenByGui);
            Touch(1, onButton + new Vector2(2, 0), TouchPhase.Moved);
            Touch(1, onButton + new Vector2(2, 0), TouchPhase.Ended);
            Assert.True(Input.IsTouchTakenByGui(1)); // through the frame of the release
            Host.Step();
            Assert.False(Input.IsTouchTakenByGui(1));
            // A press on the bare window does nothing, yet it is still kept from the game; only
            // finger 3, outside the window, is seen.
            Touch(2, onWindow, TouchPhase.Began);
            Touch(2, onWindow, TouchPhase.Ended);
            Touch(3, outside, TouchPhase.Began);
            Touch(3, outside, TouchPhase.Ended);
            Assert.Equal(new[] { "3:Began", "3:Ended" }, game.Seen);
        }
        else
        {
            Mouse(onButton, false);
            Mouse(onButton, true);
            Assert.True(Input.IsMouseTakenByGui);
            Mouse(onButton, false);
            // The release frame still counts as taken, so one more frame has to pass before the
            // pointer is free.
            Host.Step();
            Assert.False(Input.PointerTakenByGui);
            Mouse(onWindow, true);
            Mouse(onWindow, false);
            Mouse(outside, true);
            Mouse(outside, false);
            Assert.Equal(new[] { "mouse", "mouse" }, game.Seen);
        }
        // The presses on the window body and outside it must not count as clicks.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_the_gui_uses_without_having_drawn_there_is_taken_from_the_next_frame()
    {
        // Nothing is drawn before the press, so the press frame cannot know; the GUI still uses it.
        var game = new SceneObject("game").AddComponent<GameTouches>();
        bool show = false;
        int clicks = 0;
        GuiProbe.Make("late", () =>
        {
            if (show && Gui.Button(new Rect(0, 0, 100, 100), "now")) clicks++;
        });
        Host.Step();
        // Set after the only frame drawn so far, so the press lands where no control was known.
        // The game sees Began, and from the following frame the touch is taken, which hides
        // Stationary and Ended.
        show = true;
        Touch(4, new Vector2(50, 50), TouchPhase.Began);
        Touch(4, new Vector2(50, 50), TouchPhase.Stationary);
        Touch(4, new Vector2(50, 50), TouchPhase.Ended);
        Assert.Equal(new[] { "4:Began" }, game.Seen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Overlapping_windows_give_a_press_to_the_front_one_and_a_press_brings_a_window_forward()
    {
        var clicks = new List<string>();
        GuiProbe.Make("two windows", () =>
        {
            Gui.Window(1, new Rect(0, 0, 200, 200), _ => { if (Gui.Button(new Rect(0, 0, 200, 200), "a")) clicks.Add("a"); }, "A");
            Gui.Window(2, new Rect(100, 100, 200, 200), _ => { if (Gui.Button(new Rect(0, 0, 200, 200), "b")) clicks.Add("b"); }, "B");
            // Called after both windows and covering them, yet it gets a press only where no
            // window lies.
            if (Gui.Button(new Rect(0, 0, 400, 400), "under")) clicks.Add("under");
        });
        Host.Step();
        // The later window was opened in front.
        Mouse(new Vector2(150, 150), true);
        Mouse(new Vector2(150, 150), false);
        Assert.Equal(new[] { "b" }, clicks);
        // This point lies in window A alone, so the click both presses "a" and brings A forward.
        // The same overlap point that gave "b" before then gives "a".
        Mouse(new Vector2(50, 50), true);
        Mouse(new Vector2(50, 50), false);
        Mouse(new Vector2(150, 150), true);
        Mouse(new Vector2(150, 150), false);
        Assert.Equal(new[] { "b", "a", "a" }, clicks);
        Mouse(new Vector2(350, 350), true);
        Mouse(new Vector2(350, 350), false);
        Assert.Equal(new[] { "b", "a", "a", "under" }, clicks);
    }

    [Fact]
    public void Dragging_a_window_moves_the_rect_it_returns()
    {
        var rect = new Rect(100, 100, 150, 80);
        // The window keeps no position for the caller: the returned rect must be passed back in on
        // the next call, or the drag would be lost.
        GuiProbe.Make("dragged", () => rect = Gui.Window(3, rect, _ => Gui.DragWindow(new Rect(0, 0, 150, 20)), "Drag me"));
        Host.Step();
        Mouse(new Vector2(120, 110), false);
        Mouse(new Vector2(120, 110), true);
        Mouse(new Vector2(150, 140), true);
        // Motion in the release frame still counts. From the grab at (120, 110) to here is (50,
        // 40), which takes the corner from (100, 100) to (150, 140).
        Mouse(new Vector2(170, 150), false);
        Host.Step();
        Assert.Equal(new Rect(150, 140, 150, 80), rect);
        // A press below the title bar does not drag.
        Mouse(new Vector2(200, 200), true);
        // The press was at local y 60 in the moved window, under the 20 high strip given to
        // DragWindow, so this motion must leave the rect alone.
        Mouse(new Vector2(260, 260), true);
        Mouse(new Vector2(260, 260), false);
        Assert.Equal(new Rect(150, 140, 150, 80), rect);
    }

    [Fact]
    public void Toggles_sliders_grids_and_repeat_buttons_change_their_values_from_the_pointer()
    {
        bool on = false;
        float value = 0f;
        int selected = 0, repeats = 0;
        bool changed = false;
        GuiProbe.Make("controls", () =>
        {
            on = Gui.Toggle(new Rect(0, 0, 100, 20), on, "sound");
            value = Gui.HorizontalSlider(new Rect(0, 30, 112, 12), value, 0f, 10f);
            selected = Gui.SelectionGrid(new Rect(0, 50, 200, 40), selected, new[] { "a", "b", "c", "d" }, 2);
            if (Gui.RepeatButton(new Rect(0, 100, 50, 20), "+")) repeats++;
            // Accumulated with |= because the lambda runs several times a frame, and an event
            // after the one that changed a value would otherwise overwrite the result.
            changed |= Gui.Changed;
        });
        Host.Step();

        Mouse(new Vector2(50, 10), true);
        Mouse(new Vector2(50, 10), false);
        Assert.True(on);
        Assert.True(changed);

        // The thumb is 12 wide, so the track is 100: the pointer at 56 is the middle.
        Mouse(new Vector2(56, 36), true);
        Assert.Equal(5f, value, 3);
        // Still holding the slider, the pointer is far past its right end: the slider keeps
        // following and the value stops at its maximum.
        Mouse(new Vector2(300, 36), true);
        Assert.Equal(10f, value, 3);
        Mouse(new Vector2(300, 36), false);

        // Two columns in a 200 by 40 grid give cells of about 100 by 20. Local (150, 30) is the
        // second column of the second row, index 1 * 2 + 1 = 3.
        Mouse(new Vector2(150, 80), true);
        Mouse(new Vector2(150, 80), false);
        Assert.Equal(3, selected);

        repeats = 0;
        Mouse(new Vector2(10, 110), true);
        // The button stays down for these steps, so with the press and release frames there are
        // five frames, each of which must count at least one repeat.
        Host.Step(3);
        Mouse(new Vector2(10, 110), false);
        Assert.True(repeats >= 5, $"{repeats} repeats");
        int afterRelease = repeats;
        Host.Step(2);
        Assert.Equal(afterRelease, repeats);
    }

    [Fact]
    public void Controls_made_while_the_gui_is_disabled_ignore_presses_and_let_them_through_to_the_game()
    {
        var game = new SceneObject("game").AddComponent<GameTouches>();
        int clicks = 0;
        bool enabled = false;
        GuiProbe.Make("disabled", () =>
        {
            Gui.Enabled = enabled;
            if (Gui.Button(new Rect(0, 0, 100, 100), "off")) clicks++;
        });
        Host.Step();
        Mouse(new Vector2(50, 50), true);
        Mouse(new Vector2(50, 50), false);
        Assert.Equal(0, clicks);
        enabled = true;
        // Lets the enabled button be drawn once before the press; otherwise the press frame would
        // reach the game as well and add to Seen.
        Host.Step();
        Mouse(new Vector2(50, 50), true);
        Mouse(new Vector2(50, 50), false);
        Assert.Equal(1, clicks);
        // Only the press on the disabled button reached the game (a press and a release frame).
        Assert.Equal(new[] { "mouse", "mouse" }, game.Seen);
    }

    [Fact]
    public void The_handler_with_the_lower_depth_is_in_front()
    {
        var clicks = new List<string>();
        // Both buttons fill the same rect, so the depth decides who gets the press. Each handler
        // sets its depth while it runs, so a frame is stepped before pressing.
        GuiProbe.Make("back", () => { Gui.Depth = 5; if (Gui.Button(new Rect(0, 0, 100, 100), "back")) clicks.Add("back"); });
        GuiProbe.Make("front", () => { Gui.Depth = -1; if (Gui.Button(new Rect(0, 0, 100, 100), "front")) clicks.Add("front"); });
        Host.Step();
        Mouse(new Vector2(50, 50), true);
        Mouse(new Vector2(50, 50), false);
        Assert.Equal(new[] { "front" }, clicks);
    }

    [Fact]
    public void Controls_inside_groups_and_scroll_views_use_local_coordinates_and_are_clipped()
    {
        var clicks = new List<string>();
        Vector2 scroll = new(0, 30);
        Vector2 local = default;
        GuiProbe.Make("groups", () =>
        {
            Gui.BeginGroup(new Rect(100, 100, 50, 50));
            // Read between BeginGroup and EndGroup, so the position is relative to the group. Each
            // press overwrites it, which is why the test checks it before pressing anywhere else.
            if (GuiEvent.Current.RawType == GuiEventType.MouseDown) local = GuiEvent.Current.MousePosition;
            if (Gui.Button(new Rect(0, 0, 100, 20), "wide")) clicks.Add("wide");
            Gui.EndGroup();
            // The content is 88 wide in a view of 100, leaving 12 for the vertical bar, and 200
            // high in a view of 50, so it can scroll.
            scroll = Gui.BeginScrollView(new Rect(300, 100, 100, 50), scroll, new Rect(0, 0, 88, 200));
            if (Gui.Button(new Rect(0, 40, 88, 20), "scrolled")) clicks.Add("scrolled");
            Gui.EndScrollView();
        });
        Host.Step();

        Mouse(new Vector2(110, 105), true);
        Assert.Equal(new Vector2(10, 5), local);
        Mouse(new Vector2(110, 105), false);
        Mouse(new Vector2(170, 105), true); // on the button's rect but outside the group's clip
        Mouse(new Vector2(170, 105), false);
        Mouse(new Vector2(320, 115), true); // content y 45 after scrolling by 30
        Mouse(new Vector2(320, 115), false);
        Assert.Equal(new[] { "wide", "scrolled" }, clicks);

        // One notch down moves the content by 20, from 30 to 50. The wheel value stays in
        // NextInput like the buttons do, so it is reset after the step.
        Host.NextInput.MouseScroll = new Vector2(0, -1);
        Host.NextInput.MousePosition = Screen(320, 115);
        Host.Step();
        Host.NextInput.MouseScroll = Vector2.Zero;
        Assert.Equal(new Vector2(0, 50), scroll);
    }

    [Fact]
    public void The_repaint_draws_one_screen_list_over_the_canvases_with_the_gui_colour()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var image = new SceneObject("image", typeof(RectTransform)).AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        GuiProbe.Make("painted", () =>
        {
            Gui.Color = new Color(1f, 0f, 0f, 0.5f);
            Gui.Box(new Rect(10, 10, 100, 50), "");
        });
        Host.Step();

        var frame = Graphics.LastFrame!;
        // Lists are in drawing order, so the GUI's being last means it is painted over the canvas
        // list before it.
        var canvasList = frame[frame.Count - 2];
        var guiList = frame[frame.Count - 1];
        Assert.Equal("image", canvasList[0].Renderer!.Name);
        Assert.Null(guiList.Camera);
        var item = Assert.Single(guiList.Items.ToArray());
        var vertices = guiList.VerticesOf(item).ToArray();
        // The box ends at GUI y 10 + 50 = 60, which is 720 - 60 = 660 with y up. The vertex with
        // the smallest x + y is the lower left corner, whatever order the vertices come in.
        Assert.Equal(new Vector3(10, ScreenHeight - 60, 0), vertices.Select(v => v.Position).MinBy(p => p.X + p.Y));
        var box = Gui.Skin.Box.Normal.BackgroundColor;
        Assert.Equal((Color32)(box * new Color(1f, 0f, 0f, 0.5f)), vertices[0].Color);
    }
}
