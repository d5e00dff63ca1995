namespace Featherfall.Engine.Recording;

/// <summary>What a recording starts with: enough to set an engine up exactly as it was when the visit began.</summary>
public sealed class RecordingHeader
{
    public RecordingHeader(int rulesVersion, string build, ulong seed, int screenWidth, int screenHeight, int maxFrames, float frameDelta,
        ClockState clock, int formatVersion = RecordingFile.FormatVersion)
    {
        FormatVersion = formatVersion;
        RulesVersion = rulesVersion;
        Build = build;
        Seed = seed;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        MaxFrames = maxFrames;
        FrameDelta = frameDelta;
        Clock = clock;
    }

    public int FormatVersion { get; }

    /// <summary>
    /// The version of the game's rules it was played by: any build with the same rules replays it to the same end.
    /// A file from before rules were numbered says <see cref="RecordingFile.FirstRulesVersion"/>.
    /// </summary>
    public int RulesVersion { get; }

    /// <summary>The <see cref="BuildIdentity"/> of the build that recorded it, for information: it decides nothing.</summary>
    public string Build { get; }

    /// <summary>The seed the shared random source was given when the scene loaded.</summary>
    public ulong Seed { get; }

    /// <summary>The logical screen the input's positions refer to.</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The most frames the writer would ever put in it; no reader or replay runs beyond this.</summary>
    public int MaxFrames { get; }

    /// <summary>The frame clock's step in seconds (a frame may say otherwise, and then carries its own).</summary>
    public float FrameDelta { get; }

    /// <summary>The engine's clock as the scene loaded.</summary>
    public ClockState Clock { get; }
}
