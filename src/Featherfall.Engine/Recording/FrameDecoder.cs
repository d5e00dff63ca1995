/*
 * Rebuilds input state from a stream of changes. Decode reads a flags byte, then the flagged parts
 * in a fixed order, and updates fields that hold the last known state; unflagged parts keep their
 * values. Since positions and button names build on earlier frames, one decoder has to take the
 * frames in order from the first. The state can be half updated after a failure, so decoding
 * cannot go on from there.
 */
using System.Numerics;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Reads back what <see cref="FrameEncoder"/> wrote, one frame at a time, and refuses what no device could have
/// produced: too many fingers or names, unknown phases, positions that are not numbers or lie absurdly far off.
/// </summary>
internal sealed class FrameDecoder
{
    private readonly List<Touch> m_touches = new(FrameLimits.MaxTouches);
    private readonly List<string> m_down = new();
    private readonly List<string> m_held = new();
    /// <summary>
    /// Button names in order of first use, shared by the down and held sets; a name's index is its
    /// number in the stream.
    /// </summary>
    private readonly List<string> m_names = new();
    private Vector2? m_pointer;
    private MenuBits m_menu;
    private int m_navigate;
    private float m_delta;

    /// <summary>
    /// The starting delta has to equal the one the encoder started with, since a first frame of
    /// that length carries no delta.
    /// </summary>
    public FrameDecoder(float frameDelta) => m_delta = frameDelta;

    /// <summary>This frame's real delta, as recorded.</summary>
    public float Delta => m_delta;

    /// <summary>Reads one frame and, when <paramref name="target"/> is given, publishes it there; false with a reason on bad bytes.</summary>
    public bool Decode(ref ByteReader reader, Input? target, out string? error)
    {
        error = null;
        var fields = (FrameFields)reader.Byte();
        // Bits 64 and 128 have no meaning here, and the size of an unknown part could not be
        // known.
        if ((fields & ~FrameFields.All) != 0) return Fail("a frame has unknown parts", out error);
        // The order of these reads has to match the order of writes in FrameEncoder.Encode.
        if ((fields & FrameFields.Touches) != 0 && !ReadTouches(ref reader, out error)) return false;
        if ((fields & FrameFields.ButtonsDown) != 0 && !ReadSet(ref reader, m_down, out error)) return false;
        if ((fields & FrameFields.ButtonsHeld) != 0 && !ReadSet(ref reader, m_held, out error)) return false;
        if ((fields & FrameFields.Pointer) != 0 && !ReadPointer(ref reader, out error)) return false;
        if ((fields & FrameFields.MenuEvents) != 0)
        {
            var menu = (MenuBits)reader.Byte();
            var navigate = reader.VarInt();
            if ((menu & ~MenuBits.All) != 0 || navigate is < -1 or > 1) return Fail("a frame has impossible menu events", out error);
            m_menu = menu;
            m_navigate = (int)navigate;
        }
        if ((fields & FrameFields.Delta) != 0)
        {
            var delta = reader.Single();
            // Zero is a valid length; NaN and infinity fail the finite test.
            if (!float.IsFinite(delta) || delta < 0f || delta > FrameLimits.MaxDelta) return Fail("a frame has an impossible length", out error);
            m_delta = delta;
        }
        // Catches a missing flags byte as well: it reads as 0, which would otherwise pass for an
        // unchanged frame.
        if (reader.Failed) return Fail("a frame is cut short", out error);

        // Without a target the frame is only checked, but the state still moves on for the frame
        // after it.
        if (target is not null)
        {
            target.Publish(m_touches, m_down, m_held);
            target.PublishUi(m_pointer, (m_menu & MenuBits.Pressed) != 0, (m_menu & MenuBits.Released) != 0, m_navigate,
                (m_menu & MenuBits.Submit) != 0, (m_menu & MenuBits.Cancel) != 0);
        }
        return true;
    }

    private bool ReadTouches(ref ByteReader reader, out string? error)
    {
        error = null;
        var count = reader.Count(FrameLimits.MaxTouches);
        if (reader.Failed) return Fail($"a frame has more than {FrameLimits.MaxTouches} fingers", out error);
        for (var i = 0; i < count; i++)
        {
            // Slot i still holds the previous frame's touch here, as it is overwritten only
            // further down. A slot that was not in use starts from zero, as in WriteTouches.
            var before = i < m_touches.Count ? m_touches[i].Position : Vector2.Zero;
            var finger = reader.VarInt();
            var phase = reader.Byte();
            var x = Apply(before.X, reader.VarInt());
            var y = Apply(before.Y, reader.VarInt());
            // The finger number was read as a long, so its range is checked before the cast to
            // int.
            if (reader.Failed || finger is < int.MinValue or > int.MaxValue || phase > (byte)TouchPhase.Cancelled || !Plausible(x) || !Plausible(y))
                return Fail("a frame has an impossible touch", out error);
            var touch = new Touch((int)finger, new Vector2(x!.Value, y!.Value), (TouchPhase)phase);
            if (i < m_touches.Count) m_touches[i] = touch;
            else m_touches.Add(touch);
        }
        // Fingers beyond the new count are gone; a stale slot would give a later touch the wrong
        // base position.
        if (m_touches.Count > count) m_touches.RemoveRange(count, m_touches.Count - count);
        return true;
    }

    private bool ReadSet(ref ByteReader reader, List<string> set, out string? error)
    {
        error = null;
        var count = reader.Count(FrameLimits.MaxButtonNames);
        // The whole set is sent when it changes, not the names added or removed.
        set.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = reader.Count(FrameLimits.MaxButtonNames - 1);
            // With two names known, number 2 introduces the third and its text follows; number 3
            // skips ahead and is refused below.
            if (!reader.Failed && id == m_names.Count)
            {
                // A name's first use spells it out; spelling out a known one again is not what the writer does.
                var name = reader.Text(FrameLimits.MaxButtonNameBytes);
                if (reader.Failed || m_names.Contains(name)) return Fail("a frame names an impossible button", out error);
                m_names.Add(name);
            }
            if (reader.Failed || id >= m_names.Count || set.Contains(m_names[id])) return Fail("a frame names an impossible button", out error);
            set.Add(m_names[id]);
        }
        // A bad count comes back as 0 and skips the loop, so it is reported here.
        return !reader.Failed || Fail("a frame names an impossible button", out error);
    }

    private bool ReadPointer(ref ByteReader reader, out string? error)
    {
        error = null;
        var present = reader.Byte();
        if (present == 0)
        {
            m_pointer = null;
            return !reader.Failed || Fail("a frame is cut short", out error);
        }
        // After a frame without a pointer the steps start from zero, as in WritePointer.
        var before = m_pointer ?? Vector2.Zero;
        var x = Apply(before.X, reader.VarInt());
        var y = Apply(before.Y, reader.VarInt());
        if (present != 1 || reader.Failed || !Plausible(x) || !Plausible(y)) return Fail("a frame has an impossible pointer", out error);
        m_pointer = new Vector2(x!.Value, y!.Value);
        return true;
    }

    /// <summary>The float <paramref name="step"/> bit patterns past <paramref name="before"/>, or null when that is no float at all.</summary>
    private static float? Apply(float before, long step)
    {
        // The sum is a long, so a wild step cannot wrap round. A step of 1 from 1.0 gives the next
        // float above it.
        var bits = BitConverter.SingleToInt32Bits(before) + step;
        return bits is < int.MinValue or > int.MaxValue ? null : BitConverter.Int32BitsToSingle((int)bits);
    }

    /// <summary>
    /// Refuses the null that Apply returns for an out-of-range pattern; the limit itself is
    /// allowed, in both directions.
    /// </summary>
    private static bool Plausible(float? value) => value is { } v && float.IsFinite(v) && MathF.Abs(v) <= FrameLimits.MaxCoordinate;

    private static bool Fail(string reason, out string? error)
    {
        error = reason;
        return false;
    }
}
