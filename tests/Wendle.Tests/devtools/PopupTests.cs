/*
 * Checks the popup selector, first through its properties and then through real clicks. A popup
 * appears only where some OnGui draws it, so the click tests pass a drawing lambda to GuiDrawer
 * and step once before clicking. The positions they click follow from the 20 high button and the
 * 20 high rows below it.
 */
using System.Numerics;
using Engine;
using WendleDebug;

namespace Wendle.Tests.Devtools;

/// <summary>A GUI handler whose OnGui is a test's lambda.</summary>
public sealed class GuiDrawer : Behaviour, IGuiHandler
{
    /// <summary>
    /// Make assigns this only after the component has been added, so OnGui has to cope with null.
    /// </summary>
    public Action? Draw;

    public void OnGui() => Draw?.Invoke();

    public static GuiDrawer Make(Action draw)
    {
        var d = new SceneObject("drawer").AddComponent<GuiDrawer>();
        d.Draw = draw;
        return d;
    }
}

public class PopupTests : ConsoleTest
{
    /// <summary>
    /// The fixed height makes row positions predictable: the button takes 20, and so does each
    /// entry below it.
    /// </summary>
    static readonly GuiStyle Entry = new() { Name = "entry", FixedHeight = 20f };

    static Popup Make(float x, float y, params string[] entries)
        => Popup.Create(new Rect(x, y, 100f, 20f), new GuiContent("ignored"), entries.Select(e => new GuiContent(e)).ToArray(), Entry, Entry, Entry);

    void Click(float x, float y)
    {
        // The pointer first arrives released, so that the press after it counts as new.
        Mouse(x, y, false);
        Mouse(x, y, true);
        Mouse(x, y, false);
    }

    [Fact]
    public void The_button_shows_the_selected_entry_and_only_real_changes_raise_the_callback()
    {
        var popup = Make(0, 0, "one", "two", "three");
        var changes = new List<(int, int)>();
        popup.OnSelectionDidChange = (o, n) => changes.Add((o, n));
        Assert.Equal("one", popup.ButtonContent.Text);

        // Entry 0 is already selected, so assigning it again raises nothing.
        popup.SelectedIndex = 0;
        Assert.Empty(changes);
        popup.SelectedIndex = 2;
        Assert.Equal("three", popup.ButtonContent.Text);

        // Going from three entries to two puts index 2 out of range, so the selection moves to the
        // last entry and is reported as (2, 1).
        popup.ListContent = new[] { new GuiContent("a"), new GuiContent("b") };
        Assert.Equal(new[] { (0, 2), (2, 1) }, changes);
        Assert.Equal("b", popup.ButtonContent.Text);

        // A null list is allowed and resets the popup to index 0 with an empty text, whereas an
        // empty array is refused with an exception.
        popup.ListContent = null;
        Assert.Equal((0, ""), (popup.SelectedIndex, popup.ButtonContent.Text));
        Assert.Throws<ArgumentException>(() => popup.ListContent = Array.Empty<GuiContent>());
    }

    [Fact]
    public void An_enum_popup_lists_the_names_in_value_order_and_a_non_enum_is_refused()
    {
        var popup = Popup.Create<DevUI.WindowLocation>(new Rect(0, 0, 100, 20), new GuiContent("Dock"));
        Assert.Equal(new[] { "Top", "Bottom", "Left", "Right" }, popup.ListContent!.Select(c => c.Text));
        Assert.Equal("Top", popup.ButtonContent.Text);
        // The type is checked when the call runs, not by the compiler, so Create<int> compiles and
        // then throws.
        var ex = Assert.Throws<ArgumentException>(() => Popup.Create<int>(new Rect(0, 0, 100, 20), new GuiContent()));
        Assert.StartsWith("EnumType must be an enumerated type", ex.Message);
    }

    [Fact]
    public void A_click_opens_the_list_a_click_on_an_entry_selects_it_and_closes_and_reselecting_raises_nothing()
    {
        var popup = Make(10, 10, "one", "two", "three");
        int raised = 0;
        popup.OnSelectionDidChange = (_, _) => raised++;
        GuiDrawer.Make(() => popup.Draw());
        Host.Step();

        Click(60, 20);
        Assert.True(popup.IsOpen);
        // While open, the rectangle covers the button and the list: 20 + 3 x 20 = 80 high.
        Assert.Equal(new Rect(10, 10, 100, 80), popup.LastRect);

        // The button spans y 10 to 30 and the rows start at 30, 50 and 70, so y = 80 hits the
        // third entry, index 2.
        Click(60, 80);
        Assert.Equal((2, false, 1), (popup.SelectedIndex, popup.IsOpen, raised));

        Click(60, 20);
        Click(60, 80);
        Assert.Equal((2, false, 1), (popup.SelectedIndex, popup.IsOpen, raised));
    }

    [Fact]
    public void Opening_a_second_popup_closes_the_first()
    {
        var left = Make(10, 10, "a", "b");
        var right = Make(200, 10, "c", "d");
        GuiDrawer.Make(() =>
        {
            left.Draw();
            right.Draw();
        });
        Host.Step();
        Click(60, 20);
        Assert.True(left.IsOpen);
        Click(250, 20);
        // Left is drawn before right, so this extra frame draws left once more after right has
        // opened.
        Host.Step();
        Assert.Equal((false, true), (left.IsOpen, right.IsOpen));
        Click(60, 20);
        Host.Step();
        Assert.Equal((true, false), (left.IsOpen, right.IsOpen));
    }

    [Fact]
    public void A_button_scrolled_out_of_its_container_closes_its_list_and_the_outside_half_still_selects()
    {
        var popup = Make(10, 10, "a", "b", "c");
        var container = new Rect(50, 50, 300, 60);
        var scroll = Vector2.Zero;
        // The button half is drawn inside the group and the list half after EndGroup, so the group
        // does not clip the list where it hangs over the container's edge.
        GuiDrawer.Make(() =>
        {
            Gui.BeginGroup(container);
            popup.DrawInsideContainer(popup.DrawRect, container, scroll);
            Gui.EndGroup();
            popup.DrawOutsideContainer(container, scroll);
        });
        Host.Step();

        // The button sits at (60, 60) on screen; its list hangs below the container, drawn by the outside half.
        Click(100, 70);
        Assert.True(popup.IsOpen);
        // The button ends at y = 80 and the rows start at 80, 100 and 120, so y = 130 is the third
        // entry. The container ends at 110, which leaves that row wholly outside it.
        Click(100, 130);
        Assert.Equal((2, false), (popup.SelectedIndex, popup.IsOpen));

        Click(100, 70);
        Assert.True(popup.IsOpen);
        // The button's top is at 10 in the container, so scrolling by 25 takes it 15 above the
        // edge, and the list closes on the next frame.
        scroll = new Vector2(0, 25);
        Host.Step();
        Assert.False(popup.IsOpen);
    }
}
