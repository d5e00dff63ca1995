namespace Featherfall.Server.Maintenance;

/// <summary>What one retention pass removed: recordings of failed runs, of verified runs no board needs, and their bytes.</summary>
public sealed record RetentionResult(long Failed, long Verified, long Bytes);
