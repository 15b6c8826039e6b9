/*
 * Drives the UI event system with simulated mouse, touch and key input in a headless world and
 * checks which control reacts. The click tests build a scene with the UiTestScene helpers, run a
 * frame, feed input through the Host and then read m_Clicks, where the buttons leave their names.
 * Pressed, selected and disabled looks are read from the button's state and its image's tint. The
 * last test needs no input: it checks which EventSystem stays current when several are created.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

public class EventSystemTests : WorldTest
{
    /// <summary>
    /// Buttons built by ButtonAt add their name here when clicked. xUnit makes a new instance of
    /// the class for each test case, so the list starts empty; within a test it grows until
    /// cleared, which is why some expected lists repeat a name.
    /// </summary>
    readonly List<string> m_Clicks = new();

    /// <summary>
    /// Ways to stack the front control over the back one. A null expectation means the front
    /// control swallows the click without handling it, so neither name is recorded.
    /// </summary>
    public enum Overlap { LaterSibling, HigherSortingCanvas, FrontIsNotARaycastTarget, FrontPanelWithoutHandler, FrontGroupLetsRaycastsThrough }

    [Theory]
    [InlineData(Overlap.LaterSibling, "front")]
    [InlineData(Overlap.HigherSortingCanvas, "back")]
    [InlineData(Overlap.FrontIsNotARaycastTarget, "back")]
    [InlineData(Overlap.FrontPanelWithoutHandler, null)]
    [InlineData(Overlap.FrontGroupLetsRaycastsThrough, "back")]
    public void A_click_on_overlapping_controls_reaches_only_the_frontmost_raycast_target(Overlap setup, string? expected)
    {
        Events();
        var canvas = OverlayCanvas();
        // The back button covers x 100 to 300 and y 100 to 200, the front control x 150 to 350 and
        // y 120 to 220. So (200, 150) hits both, and (120, 110) only the back one.
        var back = ButtonAt(canvas, "back", new Vector2(100, 100), new Vector2(200, 100), m_Clicks);
        switch (setup)
        {
            case Overlap.LaterSibling:
                ButtonAt(canvas, "front", new Vector2(150, 120), new Vector2(200, 100), m_Clicks);
                break;
            case Overlap.HigherSortingCanvas:
                // Made later (so later in the hierarchy) but on a canvas that sorts below the back button's.
                canvas.SortingOrder = 5;
                ButtonAt(OverlayCanvas("low", sortingOrder: 0), "front", new Vector2(150, 120), new Vector2(200, 100), m_Clicks);
                break;
            case Overlap.FrontIsNotARaycastTarget:
                ButtonAt(canvas, "front", new Vector2(150, 120), new Vector2(200, 100), m_Clicks).TargetGraphic!.RaycastTarget = false;
                break;
            case Overlap.FrontPanelWithoutHandler:
                // A plain panel has no click handler but is still a raycast target, so it shields
                // the button behind it.
                Panel(canvas, "front", new Vector2(150, 120), new Vector2(200, 100));
                break;
            case Overlap.FrontGroupLetsRaycastsThrough:
                var front = ButtonAt(canvas, "front", new Vector2(150, 120), new Vector2(200, 100), m_Clicks);
                front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        Host.Step();

        Click(Host, new Vector2(200, 150));
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, m_Clicks);

        m_Clicks.Clear();
        Click(Host, new Vector2(120, 110)); // only the back one is here
        Assert.Equal(new[] { "back" }, m_Clicks);
        m_Clicks.Clear();
        Click(Host, new Vector2(20, 20)); // nothing is here
        Assert.Empty(m_Clicks);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_group_that_is_not_interactable_ignores_clicks_and_the_submit_key_and_shows_its_controls_disabled()
    {
        Events();
        var canvas = OverlayCanvas();
        // The button is a child of the group, so the group's flag governs it without the button's
        // own flag changing.
        var group = Child(canvas, "group", Vector2.Zero, new Vector2(400, 300)).SceneObject.AddComponent<CanvasGroup>();
        var button = ButtonAt(group, "ok", new Vector2(10, 10), new Vector2(100, 40), m_Clicks);
        var image = (Image)button.TargetGraphic!;
        Host.Step();

        Click(Host, new Vector2(50, 30));
        Assert.Equal(new[] { "ok" }, m_Clicks);
        // The click also selected the button, and the selection is what Return acts on below.
        Assert.Same(button.SceneObject, EventSystem.Current!.SelectedObject);
        // The key is held for one frame and released in the next, which gives a single submit and
        // lets a later Return count as a new press.
        Host.NextInput.KeysHeld.Add(KeyCode.Return);
        Host.Step();
        Host.NextInput.KeysHeld.Clear();
        Host.Step();
        Assert.Equal(new[] { "ok", "ok" }, m_Clicks);

        // A frame has to run after the flag changes before the state and tint are read.
        group.Interactable = false;
        Host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.m_Tint);
        Click(Host, new Vector2(50, 30));
        Host.NextInput.KeysHeld.Add(KeyCode.Return);
        Host.Step();
        Host.NextInput.KeysHeld.Clear();
        Host.Step();
        Assert.Equal(new[] { "ok", "ok" }, m_Clicks);

        // A group below that ignores its parents turns the control back on.
        group.Interactable = true;
        // Here the group is interactable again and only the button's own flag is off. Either flag
        // being false is enough to stop the click; with both true the next click adds the third
        // "ok".
        button.Interactable = false;
        Click(Host, new Vector2(50, 30));
        Assert.Equal(new[] { "ok", "ok" }, m_Clicks);
        button.Interactable = true;
        Click(Host, new Vector2(50, 30));
        Assert.Equal(new[] { "ok", "ok", "ok" }, m_Clicks);
    }

    /// <summary>
    /// Records the order of the drag callbacks, so a test can tell whether a drag began at all and
    /// how many moves it reported.
    /// </summary>
    sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_off_a_button_cancels_its_click_and_coming_back_before_release_keeps_it(bool useTouch)
    {
        Events();
        var canvas = OverlayCanvas();
        var button = ButtonAt(canvas, "ok", new Vector2(100, 100), new Vector2(100, 50), m_Clicks);
        var image = (Image)button.TargetGraphic!;
        Host.Step();
        var on = new Vector2(150, 125);
        var off = new Vector2(400, 400);

        // Plays one press, move and release with either device: the first point presses, the rest
        // are moves, and the release happens at the last point. By touch, (on, off, on) becomes
        // Began at on, Moved to off, Moved to on, Ended at on.
        void Gesture(params Vector2[] points)
        {
            if (!useTouch)
            {
                Drag(Host, points[0], points[1..]);
                return;
            }
            Touch(Host, 3, points[0], TouchPhase.Began);
            foreach (var p in points[1..]) Touch(Host, 3, p, TouchPhase.Moved);
            Touch(Host, 3, points[^1], TouchPhase.Ended);
        }

        Mouse(Host, on, false);
        if (!useTouch)
        {
            Mouse(Host, on, true);
            Assert.True(button.IsPressed);
            Assert.Equal(ColorBlock.Default.PressedColor, image.m_Tint);
            Mouse(Host, off, true);
            Assert.False(button.IsPressed); // pressed look only while over it
            Mouse(Host, off, false);
            Assert.Empty(m_Clicks);
            Assert.Equal(SelectionState.Selected, button.CurrentState); // the press selected it
            Assert.Equal(ColorBlock.Default.SelectedColor, image.m_Tint);
        }

        // Only the place of release decides: ending outside gives no click, while leaving and
        // returning does. The last gesture moves by just (3, 2) and still clicks.
        Gesture(on, off, off);
        Assert.Empty(m_Clicks);
        Gesture(on, off, on);
        Assert.Equal(new[] { "ok" }, m_Clicks);
        Gesture(on, on + new Vector2(3, 2));
        Assert.Equal(new[] { "ok", "ok" }, m_Clicks);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_a_drag_taken_by_a_parent_ends_the_childs_press()
    {
        Events();
        var canvas = OverlayCanvas();
        var list = Panel(canvas, "list", new Vector2(0, 0), new Vector2(300, 300));
        // The probe sits on the list, the parent of the row that gets pressed, so a drag started
        // on the row has to reach the parent.
        var probe = list.SceneObject.AddComponent<DragProbe>();
        var button = ButtonAt(list, "row", new Vector2(10, 10), new Vector2(200, 40), m_Clicks);
        Host.Step();

        // Distance is measured from the press at (50, 30): the moves are about 5.4 and 8 pixels
        // away, so the press remains a click.
        Drag(Host, new Vector2(50, 30), new Vector2(55, 32), new Vector2(58, 30));
        Assert.Empty(probe.Calls); // under 10 pixels: no drag
        Assert.Equal(new[] { "row" }, m_Clicks);

        m_Clicks.Clear();
        Mouse(Host, new Vector2(50, 30), true);
        Assert.True(button.IsPressed);
        // This is 15 pixels from the press but still inside the row, which spans y 10 to 50. The
        // press therefore ends because the list took the drag, not because the pointer left the
        // button.
        Mouse(Host, new Vector2(50, 45), true);
        Assert.False(button.IsPressed);
        Mouse(Host, new Vector2(50, 30), true);
        Mouse(Host, new Vector2(50, 30), false);
        // The first move past the threshold gives both "begin" and "drag", the move back gives the
        // second "drag", and the release gives "end". Releasing over the row does not bring the
        // click back.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, probe.Calls);
        Assert.Empty(m_Clicks);
    }

    [Fact]
    public void The_first_event_system_is_kept_across_scenes_and_a_second_one_removes_itself()
    {
        var first = Events();
        Assert.Same(first, EventSystem.Current);
        Assert.Equal("KeepAcrossScenes", first.SceneObject.Scene.Name);
        Assert.NotNull(first.GetComponent<PointerInputModule>());

        var second = Events();
        // The third system shares its object with another component. Only the surplus EventSystem
        // goes and the holder stays, whereas the second one is removed together with its object.
        var holder = new SceneObject("holder");
        holder.AddComponent<MeshFilter>();
        var third = holder.AddComponent<EventSystem>();
        Host.Step();
        Assert.Same(first, EventSystem.Current);
        Assert.False(second.SceneObject.Exists());
        Assert.True(holder.Exists());
        Assert.False(third.Exists());
    }
}
