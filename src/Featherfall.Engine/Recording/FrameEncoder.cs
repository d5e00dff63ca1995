/*
 * Compares the current input with a stored copy of the last frame's and appends only the parts
 * that differ. Encode first builds the flags byte, then writes the flagged parts, and the write
 * helpers replace the stored copy as they go. FrameDecoder keeps the same state on its side, so
 * the order of parts, the base positions and the numbering of names have to change in both classes
 * together. One encoder serves one stream, with its frames encoded in order.
 */
using System.Numerics;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Writes each frame's input as what changed since the frame before: a frame nobody touched costs one zero byte.
/// Positions are written as the difference of their float bit patterns, so they come back bit for bit, and steady
/// motion repeats the same bytes (which the compression then folds away). Allocates nothing once warmed up.
/// </summary>
internal sealed class FrameEncoder
{
    private readonly List<Touch> m_touches = new(FrameLimits.MaxTouches);
    private readonly HashSet<string> m_down = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_names = new(StringComparer.Ordinal);
    private Vector2? m_pointer;
    private MenuBits m_menu;
    private int m_navigate;
    private float m_delta;

    /// <summary>
    /// Starting from the nominal delta means a frame of exactly that length carries no delta.
    /// </summary>
    public FrameEncoder(float frameDelta) => m_delta = frameDelta;

    public void Encode(Input input, float delta, ByteBuffer output)
    {
        var fields = FrameFields.None;
        // The flags are worked out before the helpers run, because those overwrite the state
        // compared here and the flags byte has to come first.
        if (!SameTouches(input.TouchList)) fields |= FrameFields.Touches;
        if (!SameSet(input.ButtonsDown, m_down)) fields |= FrameFields.ButtonsDown;
        if (!SameSet(input.ButtonsHeld, m_held)) fields |= FrameFields.ButtonsHeld;
        if (input.Pointer != m_pointer) fields |= FrameFields.Pointer;
        var menu = MenuOf(input);
        if (menu != m_menu || input.Navigate != m_navigate) fields |= FrameFields.MenuEvents;
        // Compared by bits, so a NaN equals itself and 0 differs from -0.
        if (BitConverter.SingleToUInt32Bits(delta) != BitConverter.SingleToUInt32Bits(m_delta)) fields |= FrameFields.Delta;

        output.Byte((byte)fields);
        if ((fields & FrameFields.Touches) != 0) WriteTouches(input.TouchList, output);
        if ((fields & FrameFields.ButtonsDown) != 0) WriteSet(input.ButtonsDown, m_down, output);
        if ((fields & FrameFields.ButtonsHeld) != 0) WriteSet(input.ButtonsHeld, m_held, output);
        if ((fields & FrameFields.Pointer) != 0) WritePointer(input.Pointer, output);
        if ((fields & FrameFields.MenuEvents) != 0)
        {
            // Both values are written when either changed; the decoder reads them as a pair.
            output.Byte((byte)menu);
            output.VarInt(input.Navigate);
            m_menu = menu;
            m_navigate = input.Navigate;
        }
        if ((fields & FrameFields.Delta) != 0)
        {
            output.Single(delta);
            m_delta = delta;
        }
    }

    internal static MenuBits MenuOf(Input input) =>
        (input.PointerPressed ? MenuBits.Pressed : 0) | (input.PointerReleased ? MenuBits.Released : 0)
        | (input.Submit ? MenuBits.Submit : 0) | (input.Cancel ? MenuBits.Cancel : 0);

    /// <summary>The bit-pattern step from <paramref name="before"/> to <paramref name="now"/>.</summary>
    internal static long Step(float before, float now) =>
        (long)BitConverter.SingleToInt32Bits(now) - BitConverter.SingleToInt32Bits(before);

    /// <summary>
    /// Compares slot by slot: the same fingers in another order count as a change, because the
    /// decoder rebuilds the list in order.
    /// </summary>
    private bool SameTouches(List<Touch> touches)
    {
        if (touches.Count != m_touches.Count) return false;
        for (var i = 0; i < touches.Count; i++)
        {
            var a = touches[i];
            var b = m_touches[i];
            if (a.FingerId != b.FingerId || a.Phase != b.Phase || !SameBits(a.Position, b.Position)) return false;
        }
        return true;
    }

    /// <summary>
    /// A plain float comparison would take 0 and -0 as equal and lose the sign.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool SameSet(HashSet<string> now, HashSet<string> before)
    {
        // With equal counts and no duplicates, finding each current name in the old set proves the
        // two equal.
        if (now.Count != before.Count) return false;
        foreach (var name in now)
            if (!before.Contains(name)) return false;
        return true;
    }

    private void WriteTouches(List<Touch> touches, ByteBuffer output)
    {
        output.VarUInt((ulong)touches.Count);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // Each finger's position follows the one in the same slot a frame before.
            var before = i < m_touches.Count ? m_touches[i].Position : Vector2.Zero;
            output.VarInt(t.FingerId);
            output.Byte((byte)t.Phase);
            // From 100 to 100.5 is 65536 bit patterns, and from 100.5 to 101 is 65536 again, so
            // steady motion gives the same three bytes for this axis.
            output.VarInt(Step(before.X, t.Position.X));
            output.VarInt(Step(before.Y, t.Position.Y));
        }
        // Replaced only after the loop, which still needs the old positions as bases.
        m_touches.Clear();
        m_touches.AddRange(touches);
    }

    /// <summary>
    /// Writes the full set, then copies it into the stored one for the next comparison. If "Jump"
    /// is the first name of the stream, a set holding just it is count 1, number 0, length 4 and
    /// the four letters; later the same set is only 1 and 0.
    /// </summary>
    private void WriteSet(HashSet<string> now, HashSet<string> before, ByteBuffer output)
    {
        output.VarUInt((ulong)now.Count);
        foreach (var name in now)
        {
            // A name is spelled out the first time only; after that its number stands for it.
            if (m_names.TryGetValue(name, out var id))
            {
                output.VarUInt((ulong)id);
                continue;
            }
            // The next free number equals the count of known names, which is how the decoder
            // recognises a new name.
            id = m_names.Count;
            m_names.Add(name, id);
            output.VarUInt((ulong)id);
            output.Text(name);
        }
        before.Clear();
        foreach (var name in now) before.Add(name);
    }

    private void WritePointer(Vector2? pointer, ByteBuffer output)
    {
        var before = m_pointer ?? Vector2.Zero;
        if (pointer is { } p)
        {
            output.Byte(1);
            output.VarInt(Step(before.X, p.X));
            output.VarInt(Step(before.Y, p.Y));
        }
        else
        {
            output.Byte(0);
        }
        // Storing null resets the base, so a pointer that comes back is written as steps from
        // zero.
        m_pointer = pointer;
    }
}
