namespace Featherfall.Server.Boards;

/// <summary>One board in one period: the rows of board_best and board_counts that belong together.</summary>
public readonly record struct BoardKey(string Board, string Period, DateTimeOffset PeriodStart);
