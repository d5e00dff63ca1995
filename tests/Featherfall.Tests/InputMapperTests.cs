/*
 * Feeds window-style pointer, key and stick events to an InputMapper without a window, then checks
 * what the Input holds after each Publish. Scripted cases go through Run, which hands a frame's
 * events to Apply, publishes once and compares the text made by Touches or ButtonsAndUi with the
 * expected text. One mapper and one Input live through a whole script, so held fingers, keys and
 * waiting clicks carry over from frame to frame. The two unscripted tests queue many clicks before
 * the first Publish and then drain them over many frames.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Featherfall.Engine;

namespace Featherfall.Tests;

/// <summary>
/// Device events to touch records, buttons and overlay events, frame by frame. The window is 1280 x 960: the view is
/// scaled by 2/3 with 120-pixel bars above and below, so window (320, 480) is logical (480, 540).
/// A script is frames separated by " / "; each frame is "events => expected".
/// </summary>
public sealed class InputMapperTests
{
    /// <summary>
    /// Window y runs down and logical y runs up from the lower bar, so window y 300 becomes (840 -
    /// 300) * 1.5 = 810. Finger 0 is the pointer; finger 1 is steering by key or stick. Steering
    /// begins at (480, 540) and moves from the next frame, 900 units a second: 15 in a frame of
    /// 1/60 s, or 7.5 with the stick at half, hence 532.5. A pointer dragged off the view is
    /// clamped, so (1400, 10) gives (1919, 1080).
    /// </summary>
    [Theory]
    [InlineData("press and release inside one frame, right half",
        "down 960,480 up 960,480 => 0:Began@1440,540 / => 0:Ended@1440,540 / => ")]
    [InlineData("hold on the left half, move, release",
        "down 320,480 => 0:Began@480,540 / => 0:Stationary@480,540 / move 320,300 => 0:Moved@480,810 / up 320,300 => 0:Ended@480,810 / => ")]
    [InlineData("a press in a letterbox bar touches nothing",
        "down 320,50 => / move 320,480 => / up 320,480 => ")]
    [InlineData("a held finger dragged into a bar stays on the view's edge",
        "down 320,480 => 0:Began@480,540 / move 320,10 => 0:Moved@480,1080 / move 1400,10 => 0:Moved@1919,1080")]
    [InlineData("mouse and keyboard at once",
        "down 960,480 key Up+ => 0:Began@1440,540 1:Began@480,540 / => 0:Stationary@1440,540 1:Moved@480,555 / up 960,480 key Up- => 0:Ended@1440,540 1:Ended@480,555")]
    [InlineData("focus loss while a finger is down",
        "down 320,480 => 0:Began@480,540 / interrupt => 0:Cancelled@480,540 / up 320,480 => / => ")]
    [InlineData("focus loss before a press was seen drops it",
        "down 320,480 interrupt => / up 320,480 => ")]
    [InlineData("a key tap inside one frame still steers one frame",
        "key Down+ key Down- => 1:Began@480,540 / => 1:Ended@480,540 / => ")]
    [InlineData("W and S steer like the arrows; both at once cancel out",
        "key Up+ => 1:Began@480,540 / key Down+ => 1:Ended@480,540 / key Up- => 1:Began@480,540 / => 1:Moved@480,525")]
    [InlineData("the stick pushed fully moves the finger at full speed",
        "stick 0,1 => 1:Began@480,540 / => 1:Moved@480,555")]
    [InlineData("stick steering and its dead zone",
        "stick 0,-0.5 => 1:Began@480,540 / => 1:Moved@480,532.5 / stick 0,0.1 => 1:Ended@480,532.5")]
    [InlineData("focus loss while a steering key is held: cancelled, then it begins again",
        "key Up+ => 1:Began@480,540 / interrupt => 1:Cancelled@480,540 / => 1:Began@480,540")]
    [InlineData("two clicks inside one frame both reach the game, in order",
        "down 960,480 up 960,480 down 1200,480 up 1200,480 => 0:Began@1440,540 / => 0:Ended@1440,540 / => 0:Began@1800,540 / => 0:Ended@1800,540 / => ")]
    [InlineData("a release and a new press inside one frame: the old finger ends, then the new one begins",
        "down 960,480 => 0:Began@1440,540 / up 960,480 down 1000,480 => 0:Ended@1440,540 / => 0:Began@1500,540 / up 1000,480 => 0:Ended@1500,540")]
    [InlineData("a click inside a frame while another click waits keeps its place",
        "down 960,480 up 960,480 down 320,480 => 0:Began@1440,540 / up 320,480 => 0:Ended@1440,540 / => 0:Began@480,540 / => 0:Ended@480,540 / => ")]
    [InlineData("absolute jumps while held steer to each new position",
        "down 320,480 => 0:Began@480,540 / move 320,200 => 0:Moved@480,960 / move 100,800 => 0:Moved@150,60 / => 0:Stationary@150,60 / move 320,480 up 320,480 => 0:Ended@480,540")]
    [InlineData("motion between a press and its release inside one frame lands where the finger was let go",
        "down 320,480 move 320,300 up 320,300 => 0:Began@480,540 / => 0:Ended@480,810")]
    [InlineData("focus loss forgets queued clicks but keeps where the pointer went",
        "down 960,480 up 960,480 down 960,480 => 0:Began@1440,540 / interrupt up 960,480 => 0:Cancelled@1440,540 / => / down 320,480 => 0:Began@480,540")]
    public void TouchesFollowTheDevices(string name, string script)
    {
        Run(name, script, Touches);
    }

    /// <summary>
    /// A frame's expected text names only what is set, so an empty one also proves that nothing
    /// else fired. Navigation is -1 for up and 1 for down, and a stick that stays pushed (0.8, then
    /// 0.9) gives nothing more until it has come back to the centre. An interrupt drops the press
    /// of Fire but not the hold, so that frame reads "fire" and not "fire!".
    /// </summary>
    [Theory]
    [InlineData("Space tapped inside one frame is one Fire1 press",
        "key Fire+ key Fire- => fire! / => ")]
    [InlineData("Space held: pressed once, then held",
        "key Fire+ => fire! / => fire / key Fire- => ")]
    [InlineData("a press made before a pause does not fire after it",
        "key Fire+ interrupt => fire / key Fire- => ")]
    [InlineData("overlay click inside one frame: pressed, then released",
        "down 320,480 up 320,480 => pointer=480,540 pressed / => pointer=480,540 released / => pointer=480,540")]
    [InlineData("two overlay clicks inside one frame: each pressed and released where it was made",
        "down 320,480 up 320,480 down 960,480 up 960,480 => pointer=480,540 pressed / => pointer=480,540 released / => pointer=1440,540 pressed / => pointer=1440,540 released / => pointer=1440,540")]
    [InlineData("the pointer over a bar is off the view",
        "move 320,50 => / down 320,50 => / move 320,480 => pointer=480,540")]
    [InlineData("arrows and Enter and Esc drive menus",
        "key Down+ => nav=1 / key Down- key Up+ => nav=-1 / key Submit+ => submit / key Back+ => cancel")]
    [InlineData("the stick navigates once per push",
        "stick 0,0.8 => nav=-1 / stick 0,0.9 => / stick 0,0 => / stick 0,-0.7 => nav=1")]
    public void Buttons_and_menus_follow_the_devices(string name, string script)
    {
        Run(name, script, ButtonsAndUi);
    }

    [Fact]
    public void Ten_clicks_held_no_time_at_all_between_two_frames_are_ten_clicks_in_order()
    {
        // Each test builds its own mapper, as queued events and held fingers would otherwise leak
        // from one into the next.
        var mapper = new InputMapper { View = Letterbox.Fit(1280, 960) };
        var input = new Input();
        for (var c = 0; c < 10; c++)
        {
            mapper.PointerDown(new Vector2(700 + c * 50, 480));
            mapper.PointerUp(new Vector2(700 + c * 50, 480));
        }
        var seen = new List<string>();
        // A click takes two frames, one to begin and one to end, so ten clicks fill 20. The five
        // frames left over must add nothing to the list.
        for (var frame = 0; frame < 25; frame++)
        {
            mapper.Publish(input, 1f / 60f);
            // Touches of every phase are noted, so a click held a frame too long would leave a
            // Stationary entry and fail the comparison. Within a frame the touch is noted before
            // the button, which is the order the expected list follows.
            foreach (var t in input.Touches) seen.Add($"{t.Phase}@{t.Position.X:0}");
            if (input.PointerPressed) seen.Add("pressed");
            if (input.PointerReleased) seen.Add("released");
        }
        var expected = new List<string>();
        for (var c = 0; c < 10; c++)
        {
            // Logical x is window x times 1.5: the first click at 700 is seen at 1050, the second
            // at 750 at 1125. The results are whole numbers, so rounding hides no difference.
            var x = ((700 + c * 50) * 1.5f).ToString("0", CultureInfo.InvariantCulture);
            expected.AddRange([$"Began@{x}", "pressed", $"Ended@{x}", "released"]);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_burst_beyond_the_queue_keeps_every_press_and_release()
    {
        var mapper = new InputMapper { View = Letterbox.Fit(1280, 960) };
        var input = new Input();
        // Motion and clicks interleaved past the bound: only motion may give way.
        for (var i = 0; i < InputMapper.MaxQueuedPointerEvents; i++)
        {
            mapper.PointerMoved(new Vector2(10 + i, 480));
            // Each third step adds a press and a release to its motion, so three steps queue five
            // events and the total passes the bound well before the loop ends.
            if (i % 3 == 0)
            {
                mapper.PointerDown(new Vector2(960, 480));
                mapper.PointerUp(new Vector2(960, 480));
            }
        }
        var began = 0;
        var ended = 0;
        // At two frames a click, 86 clicks need 172 frames, so 400 leaves ample room to empty the
        // queue.
        for (var frame = 0; frame < 400; frame++)
        {
            mapper.Publish(input, 1f / 60f);
            began += input.Touches.Count(t => t.Phase == TouchPhase.Began);
            ended += input.Touches.Count(t => t.Phase == TouchPhase.Ended);
        }
        // One click was made for each i divisible by 3, which is 86 for a bound of 256 to 258. The
        // number is written out, so another bound needs another count here.
        Assert.Equal((86, 86), (began, ended));
    }

    // The case's name leads each compared line, so a failure says which case and frame it was.
    private static void Run(string name, string script, Func<Input, string> describe)
    {
        var mapper = new InputMapper { View = Letterbox.Fit(1280, 960) };
        var input = new Input();
        var frame = 0;
        // The spaces belong to the separator. A step with no events, such as "=> ", still counts
        // as a frame, and a step without "=>" fails on parts[1].
        foreach (var step in script.Split(" / "))
        {
            frame++;
            var parts = step.Split("=>");
            Apply(mapper, parts[0]);
            // Publishing comes after all of the frame's events, which therefore happen with no
            // time between them. The scripts' steering distances rest on this 1/60 s step.
            mapper.Publish(input, 1f / 60f);
            Assert.Equal($"{name}, frame {frame}: {parts[1].Trim()}", $"{name}, frame {frame}: {describe(input)}");
        }
    }

    /// <summary>
    /// Words are read left to right, and an event with an argument takes the next word through ++i,
    /// so a point must be written without a space after its comma. An unknown word throws, so a
    /// misspelt script can't pass as an idle frame.
    /// </summary>
    private static void Apply(InputMapper mapper, string events)
    {
        var words = events.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "down": mapper.PointerDown(Point(words[++i])); break;
                case "up": mapper.PointerUp(Point(words[++i])); break;
                case "move": mapper.PointerMoved(Point(words[++i])); break;
                case "stick": mapper.Stick(Point(words[++i])); break;
                case "interrupt": mapper.Interrupt(); break;
                case "key":
                    var key = words[++i];
                    // The last character is the sign and the rest the Control's name, case
                    // included: "Up+" presses Up and "Up-" lets it go. Leaving out the sign would
                    // cut a letter off the name.
                    var control = Enum.Parse<Control>(key[..^1]);
                    if (key[^1] == '+') mapper.ControlDown(control);
                    else mapper.ControlUp(control);
                    break;
                default: throw new ArgumentException($"unknown event '{words[i]}'");
            }
        }
    }

    /// <summary>
    /// Serves window positions and stick deflections alike. The invariant culture keeps "-0.5"
    /// readable where the decimal sign is a comma.
    /// </summary>
    private static Vector2 Point(string text)
    {
        var xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes touches in the order Input lists them, so scripts must put finger 0 before finger 1
    /// when both are down. Up to three decimals are kept: 532.5 shows its half, while 540 stays
    /// "540".
    /// </summary>
    private static string Touches(Input input)
    {
        var sb = new StringBuilder();
        foreach (var t in input.Touches)
            sb.Append(CultureInfo.InvariantCulture, $"{t.FingerId}:{t.Phase}@{t.Position.X:0.###},{t.Position.Y:0.###} ");
        return sb.ToString().Trim();
    }

    /// <summary>
    /// The order of these checks fixes the order of words in a script's expected text, such as
    /// "pointer=480,540 pressed".
    /// </summary>
    private static string ButtonsAndUi(Input input)
    {
        var sb = new StringBuilder();
        if (input.Pointer is { } p) sb.Append(CultureInfo.InvariantCulture, $"pointer={p.X:0.###},{p.Y:0.###} ");
        if (input.PointerPressed) sb.Append("pressed ");
        if (input.PointerReleased) sb.Append("released ");
        if (input.Navigate != 0) sb.Append(CultureInfo.InvariantCulture, $"nav={input.Navigate} ");
        if (input.Submit) sb.Append("submit ");
        if (input.Cancel) sb.Append("cancel ");
        // The press is tested before the hold, so a frame shows "fire!" or "fire" but not both.
        if (input.GetButtonDown(InputMapper.FireButton)) sb.Append("fire! ");
        else if (input.GetButton(InputMapper.FireButton)) sb.Append("fire ");
        return sb.ToString().Trim();
    }
}
