/*
 * Guards against per-frame garbage in the UI by reading the thread's allocated byte count before
 * and after frames that have been warmed up. One test runs a canvas, an event system and an
 * immediate mode window together; the other sends taps from several fingers to a button. The
 * warm-up has to come before the first reading, because early frames may fill buffers and caches
 * that later ones reuse.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

using Gui = Engine.Gui;

public class SteadyFrameTests : WorldTest
{
    sealed class Console : Behaviour, IGuiHandler
    {
        /// <summary>
        /// Shared and built once, since an array created inside Draw would itself count as a frame
        /// allocation.
        /// </summary>
        static readonly string[] s_Modes = { "one", "two" };
        Rect m_Rect = new(600, 100, 300, 200);
        bool m_On;
        float m_Value;
        int m_Mode;
        Vector2 m_Scroll;
        // A method group makes a new delegate each time; a real handler keeps one.
        readonly Action<int> m_Draw;

        public Console() => m_Draw = Draw;

        public void OnGui()
        {
            // The window and the controls in Draw return their new state, which has to be stored
            // in the fields for the next frame to start from it.
            m_Rect = Gui.Window(1, m_Rect, m_Draw, "Console");
            Gui.Label(new Rect(0, 0, 200, 20), "plain label");
        }

        void Draw(int id)
        {
            GuiLayout.Label("stats");
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("a", GuiLayout.Width(40));
            GuiLayout.FlexibleSpace();
            m_On = GuiLayout.Toggle(m_On, "on");
            GuiLayout.EndHorizontal();
            m_Value = GuiLayout.HorizontalSlider(m_Value, 0f, 1f);
            m_Mode = GuiLayout.SelectionGrid(m_Mode, s_Modes, 2);
            m_Scroll = GuiLayout.BeginScrollView(m_Scroll, GuiLayout.Height(40));
            GuiLayout.Label("line");
            GuiLayout.Label("line");
            GuiLayout.EndScrollView();
            Gui.DragWindow();
        }
    }

    [Fact]
    public void A_frame_with_canvases_events_and_the_gui_allocates_nothing_once_warm()
    {
        Events();
        var canvas = OverlayCanvas();
        canvas.SceneObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var group = Child(canvas, "row", Vector2.Zero, new Vector2(400, 100)).SceneObject.AddComponent<HorizontalLayoutGroup>();
        ButtonAt(group, "ok", Vector2.Zero, new Vector2(100, 40));
        var label = Child(group, "label", Vector2.Zero, new Vector2(100, 40)).SceneObject.AddComponent<Text>();
        label.Value = "Hello <b>there</b>";
        new SceneObject("console").AddComponent<Console>();
        Host.NextInput.MousePosition = new Vector2(650, 500);
        Host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(10);
        // The difference is computed before Assert.Equal is entered, so what the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A frame cut short by an error could also allocate nothing, so the zero above only means
        // something if no error was recorded.
        Assert.Empty(Errors);
    }
    [Fact]
    public void A_new_finger_reuses_a_lifted_fingers_record_as_new_and_a_tap_allocates_nothing_once_warm()
    {
        Events();
        var canvas = OverlayCanvas();
        // The test adds four clicks, so room for 16 keeps the list from growing while bytes are
        // being counted.
        var clicks = new List<string>(16);
        var button = ButtonAt(canvas, "ok", new Vector2(100, 100), new Vector2(100, 50), clicks);
        Host.Step();
        var on = new Vector2(150, 125);

        // Takes four frames: three with the touch and a last one with no touches at all, so that
        // the finger is gone before the next tap. It is called directly, never stored as a
        // delegate, and so needs no closure object on the heap.
        void Tap(int finger)
        {
            Touch(Host, finger, on, TouchPhase.Began);
            Touch(Host, finger, on, TouchPhase.Stationary);
            Touch(Host, finger, on, TouchPhase.Ended);
            Host.Step();
        }

        // The first finger leaves its record pressed off the button and dragged: the next one must not inherit that.
        Touch(Host, 1, on, TouchPhase.Began);
        // The button covers 100 to 200 by 100 to 150, so this release is far outside it and must
        // not click.
        Touch(Host, 1, new Vector2(400, 400), TouchPhase.Moved);
        Touch(Host, 1, new Vector2(400, 400), TouchPhase.Ended);
        Host.Step();
        Assert.Empty(clicks);
        Tap(2);
        Tap(3);
        Assert.Equal(new[] { "ok", "ok" }, clicks);
        Assert.False(button.IsPressed);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Finger 4 has not been seen before, so even the first measured tap has to manage with a
        // record left by an earlier finger.
        Tap(4);
        Tap(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, clicks.Count);
        Assert.Empty(Errors);
    }
}
