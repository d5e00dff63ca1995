namespace Featherfall;

/// <summary>The program's exit codes; the README lists them for scripts that run the game.</summary>
public static class ExitCodes
{
    /// <summary>The run went as asked, and everything it had to keep was written.</summary>
    public const int Ok = 0;

    /// <summary>Something asked for could not be done: the report or screenshot was not written, the window failed, or an unexpected fault.</summary>
    public const int Failed = 1;

    /// <summary>The command line could not be read; the usage was printed.</summary>
    public const int Usage = 2;

    /// <summary>No display to open the window on; --headless runs without one.</summary>
    public const int NoDisplay = 3;

    /// <summary>Another copy of the game is using the same data folder.</summary>
    public const int DataFolderInUse = 4;

    /// <summary>The game ran, but its data folder could not be used or a score it should have kept was not stored.</summary>
    public const int NothingKept = 5;

    /// <summary>Added to the signal's number (SIGINT 130, SIGTERM 143) when one ended a run that otherwise went well, as a quit does.</summary>
    public const int Signalled = 128;
}
