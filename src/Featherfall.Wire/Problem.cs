namespace Featherfall.Wire;

/// <summary>Every error answer: an application/problem+json body.</summary>
public sealed record Problem(string? Type, string? Title, int? Status, string? Detail);
