namespace Featherfall.Engine.Recording;

/// <summary>Which parts of the input a recorded frame carries; a part it leaves out is as in the frame before.</summary>
[Flags]
internal enum FrameFields : byte
{
    None = 0,
    Touches = 1,
    ButtonsDown = 2,
    ButtonsHeld = 4,
    Pointer = 8,
    MenuEvents = 16,
    Delta = 32,
    All = Touches | ButtonsDown | ButtonsHeld | Pointer | MenuEvents | Delta,
}

/// <summary>The bits of a frame's menu-event byte.</summary>
[Flags]
internal enum MenuBits : byte
{
    None = 0,
    Pressed = 1,
    Released = 2,
    Submit = 4,
    Cancel = 8,
    All = Pressed | Released | Submit | Cancel,
}
