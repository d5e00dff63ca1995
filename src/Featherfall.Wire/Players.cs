namespace Featherfall.Wire;

/// <summary>POST /v1/players: makes an anonymous player.</summary>
public sealed record CreatePlayerRequest(string Name);

/// <summary>PATCH /v1/players/me: renames the token's player.</summary>
public sealed record RenamePlayerRequest(string Name);

/// <summary>
/// The answer to POST /v1/players. The token is shown this once (the server keeps only its hash); send it as
/// "Authorization: Bearer TOKEN".
/// </summary>
public sealed record PlayerCreated(Guid PlayerId, string Name, string Token);

/// <summary>A player as others see it.</summary>
public sealed record PlayerView(Guid PlayerId, string Name);
