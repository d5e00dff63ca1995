using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>SQL straight on a board file, past the store: the boards other programs, older builds or hands make.</summary>
internal static class RawBoard
{
    public static void Execute(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
