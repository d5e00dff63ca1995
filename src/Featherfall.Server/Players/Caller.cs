namespace Featherfall.Server.Players;

/// <summary>The player a request's token proved, and whether a moderator has banned them (their posts are refused).</summary>
public readonly record struct Caller(Guid Id, bool Banned);
