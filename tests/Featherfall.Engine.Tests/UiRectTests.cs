/*
 * Checks the screen rectangle that a UiRect works out from its anchors, pivot, position and size,
 * first against the whole screen and then inside another rectangle. The expected numbers assume a
 * screen of 1920 x 1080 with its origin at the bottom left. Comparison is exact, with no
 * tolerance.
 */
using System.Numerics;
using Featherfall.Engine.Ui;

namespace Featherfall.Engine.Tests;

public class UiRectTests
{
    /// <summary>
    /// Size is the span between the anchors plus SizeDelta. The pivot point lies at its own
    /// fraction of that span, moved by the position, and the corner is the pivot point less pivot
    /// times size. Top bar: the height is 0 + 80, the pivot point is at 1080 - 5 = 1075, and the
    /// corner at 1075 - 80 = 995.
    /// </summary>
    [Theory]
    // anchor min     anchor max     pivot          position        size            -> x, y, width, height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]                    // bottom left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1810f, 1020f, 100f, 50f)]             // top right corner, inset
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 100f, 50f, 1920f, 1080f, 100f, 50f)]                 // pivot off the screen
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1900f, 1060f)]              // stretched, margin 10
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 80f, 0f, 995f, 1920f, 80f)]                   // bar along the top
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 4f, 6f, 10f, 0f, 484f, 6f, 970f, 540f)]               // partial stretch, pivot bottom left
    public void A_rectangle_is_laid_out_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float width, float height)
    {
        var rect = new UiRect
        {
            AnchorMin = new Vector2(minX, minY),
            AnchorMax = new Vector2(maxX, maxY),
            Pivot = new Vector2(pivotX, pivotY),
            AnchoredPosition = new Vector2(posX, posY),
            SizeDelta = new Vector2(sizeX, sizeY),
        };
        // The object has no parent, so the screen itself is the surrounding rectangle.
        new SceneObject("rect").AddComponent(rect);

        Assert.Equal(new ScreenRect(x, y, width, height), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_laid_out_inside_its_nearest_ancestor_with_a_rectangle()
    {
        var panel = new SceneObject("panel");
        panel.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(10f, 20f), SizeDelta = new Vector2(100f, 50f) });
        var group = new SceneObject("group without a rectangle");
        group.Transform.SetParent(panel.Transform);
        var label = new SceneObject("label");
        label.Transform.SetParent(group.Transform);
        var rect = label.AddComponent(new UiRect { AnchorMin = new Vector2(1f, 0f), AnchorMax = new Vector2(1f, 1f), Pivot = Vector2.Zero, AnchoredPosition = new Vector2(5f, 0f), SizeDelta = new Vector2(10f, 0f) });
        var engine = new GameEngine();
        engine.Add(panel);

        // The group in between has no rectangle and is passed over, so the panel counts. Its right
        // edge is at 10 + 100, and 5 more gives 115; the height is the panel's 50 plus a SizeDelta
        // of 0. Laid out against the screen, x would be 1925.
        Assert.Equal(new ScreenRect(115f, 20f, 10f, 50f), rect.ScreenRect);
    }
}
