namespace Featherfall;

/// <summary>One run that ended: its rage score and its seconds of play.</summary>
public readonly record struct RunRecord(long Score, double Seconds);
