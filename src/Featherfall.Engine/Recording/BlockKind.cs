namespace Featherfall.Engine.Recording;

/// <summary>The blocks a recording is made of, after its magic and version.</summary>
internal enum BlockKind : byte
{
    Header = (byte)'H',
    Frames = (byte)'F',
    Run = (byte)'R',
    End = (byte)'E',
}
