namespace Featherfall.Game.Shared;

/// <summary>
/// Adds and removes a handler on one of the game's static events, whatever that event's own delegate type: so a
/// behaviour can be wired to each kind's event from a table instead of naming every event.
/// </summary>
public sealed record EventHook<T>(Action<T> Add, Action<T> Remove) where T : Delegate;
