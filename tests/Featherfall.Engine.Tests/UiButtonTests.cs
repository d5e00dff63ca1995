/*
 * Drives UiButton with published pointer and menu input and checks hover, press, focus and clicks.
 * Button lays out a 200 x 100 button whose handler adds its name to m_clicks, so that list gives
 * both the number and the order of clicks. Frame publishes one set of input and then runs one
 * engine frame; the input has to come first for that frame to act on it. Buttons are told apart by
 * where they lie, by draw order and by hierarchy, so the coordinates in each test matter.
 */
using System.Numerics;
using Featherfall.Engine.Ui;

namespace Featherfall.Engine.Tests;

public class UiButtonTests
{
    /// <summary>
    /// KeepLines is on because the test of a failing handler searches Log.Lines.
    /// </summary>
    private readonly GameEngine m_engine = new(new EngineOptions { Seed = 1, Log = new DebugLog { KeepLines = true } });
    private readonly List<string> m_clicks = new();

    /// <summary>A 200 x 100 button whose bottom left corner is at (x, y) on the screen.</summary>
    private UiButton Button(string name, float x, float y, int drawOrder = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        // With both anchors and the pivot at zero, AnchoredPosition is the offset of the bottom
        // left corner from that of the surrounding rectangle, and SizeDelta is the full size.
        // Under a parent button, x and y therefore count from the parent's corner and not from the
        // screen's.
        obj.AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(200f, 100f),
            DrawOrder = drawOrder,
        });
        var button = obj.AddComponent(new UiButton());
        button.OnClick = () => m_clicks.Add(name);
        m_engine.Add(obj, parent?.Transform);
        return button;
    }

    private void Frame(Vector2? pointer, bool pressed = false, bool released = false, int navigate = 0, bool submit = false, bool cancel = false)
    {
        m_engine.Input.PublishUi(pointer, pressed, released, navigate, submit, cancel);
        m_engine.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(150f, 150f, 150f, 150f, true, 1)]   // press and release inside
    [InlineData(101f, 101f, 299f, 199f, true, 1)]   // moved within it
    [InlineData(150f, 150f, 400f, 150f, true, 0)]   // dragged off before the release
    [InlineData(400f, 150f, 150f, 150f, false, 0)]  // pressed elsewhere, released on it
    public void A_click_is_a_press_and_a_release_over_the_same_button(float pressX, float pressY, float releaseX, float releaseY, bool pressed, int clicks)
    {
        var button = Button("b", 100f, 100f);

        Frame(new Vector2(pressX, pressY), pressed: true);
        // Sampled between the two frames, since the press is over once the release has been
        // handled.
        var pressedInside = button.Pressed;
        Frame(new Vector2(releaseX, releaseY), released: true);
        // A further frame without press or release, so that a click raised twice or a press left
        // hanging would show in the asserts.
        Frame(new Vector2(releaseX, releaseY));

        Assert.Equal(pressed, pressedInside);
        Assert.Equal(clicks, m_clicks.Count);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_goes_to_the_topmost_button_by_draw_order_then_hierarchy()
    {
        var high = Button("high", 100f, 100f, drawOrder: 1);
        var low = Button("low", 150f, 150f);
        var child = Button("child", 100f, 50f, parent: low.SceneObject); // at (250, 200) on the screen

        // high covers x 100 to 300 and y 100 to 200, low x 150 to 350 and y 150 to 250. The point
        // lies in both, and high wins by draw order although low was added later.
        Frame(new Vector2(200f, 175f));
        Assert.Equal((true, false, false), (high.Hovered, low.Hovered, child.Hovered));

        // Above the top of high but inside both low and child, which share a draw order; the child
        // lies over its parent and takes the hover.
        Frame(new Vector2(300f, 220f));
        Assert.Equal((false, false, true), (high.Hovered, low.Hovered, child.Hovered));

        // Left of the child, which starts at x 250, and above high, so low alone is under the
        // pointer.
        Frame(new Vector2(200f, 230f), pressed: true);
        Frame(new Vector2(200f, 230f), released: true);
        Assert.Equal(["low"], m_clicks);

        Frame(null);
        Assert.Equal((false, false, false), (high.Hovered, low.Hovered, child.Hovered));
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_not_live_takes_no_hover_and_no_click()
    {
        var blocked = Button("blocked", 100f, 100f, drawOrder: 1);
        var below = Button("below", 100f, 100f);
        blocked.Interactable = false;

        // Press and release may arrive in the same frame and still make a click. The blocked
        // button lies on top yet does not shield the one below.
        Frame(new Vector2(150f, 150f), pressed: true, released: true);
        Assert.False(blocked.Hovered);
        Assert.True(below.Hovered);

        below.SceneObject.SetActive(false);
        // Hover ends with the deactivation itself, before another frame has run.
        Assert.False(below.Hovered);
        Frame(new Vector2(150f, 150f), pressed: true, released: true);

        Assert.Equal(["below"], m_clicks);
    }

    [Fact]
    public void Focus_moves_top_to_bottom_then_left_to_right_wrapping_and_submit_clicks_the_focused_button()
    {
        // Created out of reading order, so the expected sequence can come from the positions
        // alone. The button at y 300 would fall between topRight and bottom if it could take
        // focus.
        var bottom = Button("bottom", 100f, 100f);
        var topRight = Button("topRight", 400f, 600f);
        var topLeft = Button("topLeft", 100f, 600f);
        var skipped = Button("skipped", 100f, 300f);
        skipped.Interactable = false;

        var order = new List<string>();
        // The first step enters from no focus at topLeft, the fourth wraps from bottom to topLeft,
        // and the first step back wraps the other way.
        int[] moves = [1, 1, 1, 1, -1, -1];
        foreach (var move in moves)
        {
            Frame(null, navigate: move);
            order.Add(FocusedName(bottom, topRight, topLeft, skipped));
        }
        Frame(null, submit: true);

        Assert.Equal(["topLeft", "topRight", "bottom", "topLeft", "bottom", "topRight"], order);
        Assert.Equal(["topRight"], m_clicks);

        // After Cancel, the first key only brings the focus back, on the first button; it clicks nothing.
        Frame(null, cancel: true);
        Assert.Equal("none", FocusedName(bottom, topRight, topLeft, skipped));
        Frame(null, submit: true);
        Assert.Equal("topLeft", FocusedName(bottom, topRight, topLeft, skipped));
        Assert.Equal(["topRight"], m_clicks);

        // Stepping back from the first button wraps to the last, which shows that the focus
        // restored by Submit is a normal starting point for moves.
        Frame(null, navigate: -1);
        Assert.Equal("bottom", FocusedName(bottom, topRight, topLeft, skipped));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0)] // Submit
    public void With_nothing_focused_the_first_menu_key_focuses_the_screens_main_choice(int navigate)
    {
        // Lies higher on the screen than play, so it would come first by position; FocusFirst has
        // to override that order.
        var corner = Button("corner", 1700f, 950f);
        var play = Button("play", 800f, 500f);
        play.FocusFirst = true;

        // A navigate of 0 stands for the Submit case, so exactly one kind of key is sent.
        Frame(null, navigate: navigate, submit: navigate == 0);

        Assert.Equal("play", FocusedName(corner, play));
        Assert.Empty(m_clicks);
        Frame(null, submit: true);
        Assert.Equal(["play"], m_clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_frame_goes_on()
    {
        var button = Button("broken", 100f, 100f);
        button.OnClick = () => throw new InvalidOperationException("boom");

        Frame(new Vector2(150f, 150f), pressed: true, released: true);
        Frame(new Vector2(150f, 150f));

        Assert.Single(m_engine.Log.Lines, l => l.StartsWith("Error: Click on 'broken' failed", StringComparison.Ordinal));
        // Both frames were counted, so the exception did not escape from the frame in which the
        // handler threw.
        Assert.Equal(2, m_engine.Time.FrameCount);
    }

    private static string FocusedName(params UiButton[] buttons)
    {
        foreach (var b in buttons)
            if (b.Focused) return b.SceneObject.Name;
        return "none";
    }
}
