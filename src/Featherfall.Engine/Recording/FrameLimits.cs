namespace Featherfall.Engine.Recording;

/// <summary>What a recorded frame may hold. Real devices stay far inside these; a frame beyond them was made up.</summary>
internal static class FrameLimits
{
    public const int MaxTouches = 32;
    public const int MaxButtonNames = 64;
    public const int MaxButtonNameBytes = 64;

    /// <summary>Positions may leave the screen, but not by more than this many logical pixels.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public const float MaxDelta = 1f;

    /// <summary>
    /// The most bytes one frame of real play is written in: a few fingers that all moved, the buttons and the pointer
    /// changed, a length of its own (a button name's first spelling comes on top, once per name). Steady play takes
    /// a few bytes; a recording whose frames unpack to more than this many per frame was not played.
    /// </summary>
    public const int MaxRealFrameBytes = 128;
}
