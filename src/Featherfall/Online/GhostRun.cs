namespace Featherfall.Online;

/// <summary>A run a day's ghost flies: who flew it, its recording and the run in it, and the key its track is kept under.</summary>
public sealed record GhostRun(string Key, string Name, byte[] Recording, int Run);
