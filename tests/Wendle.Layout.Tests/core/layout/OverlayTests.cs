/*
 * Tests that OnOverlayTypeChanged activates the overlay's descendant elements whose type equals
 * ActiveOverlay and deactivates the others. The local function Element builds the tree and keeps
 * creation order, which the expected names follow.
 */
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class OverlayTests : LayoutTest
{
    [Theory]
    [InlineData(OverlayType.iPhoneX_Notch_Left, "left, left again")]
    [InlineData(OverlayType.iPhoneX_Notch_Right_SafeArea, "right safe")]
    [InlineData(OverlayType.None, "")]
    public void Changing_the_overlay_shows_the_elements_of_its_type_inactive_ones_included_and_hides_the_rest(OverlayType active, string shown)
    {
        var overlay = Add<Overlay>("overlay");
        var elements = new List<OverlayElement>();
        OverlayElement Element(string name, OverlayType type, SceneObject parent, bool activeSelf)
        {
            var e = Add<OverlayElement>(name, parent);
            e.OverlayType = type;
            e.SceneObject.SetActive(activeSelf);
            elements.Add(e);
            return e;
        }
        var left = Element("left", OverlayType.iPhoneX_Notch_Left, overlay.SceneObject, true);
        // Nested in another element and inactive, so only a search through the whole subtree that
        // includes inactive objects finds it.
        Element("left again", OverlayType.iPhoneX_Notch_Left, left.SceneObject, false);
        Element("right safe", OverlayType.iPhoneX_Notch_Right_SafeArea, Make("group", overlay.SceneObject), false);
        Element("none", OverlayType.iPhoneX_Notch_Right, overlay.SceneObject, true);
        var outside = Add<OverlayElement>("outside");
        // It has the matching type but no overlay above it, so staying inactive shows that the
        // search is limited to descendants.
        outside.OverlayType = active;
        outside.SceneObject.SetActive(false);
        overlay.ActiveOverlay = active;

        overlay.OnOverlayTypeChanged();

        var expected = shown.Split(", ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, elements.Where(e => e.SceneObject.ActiveSelf).Select(e => e.Name));
        Assert.False(outside.SceneObject.ActiveSelf);
    }
}
