using Npgsql;

namespace Featherfall.Server.Database;

/// <summary>
/// Typed query parameters: each goes to PostgreSQL as its value's own type, unboxed, whatever the value holds (a null
/// string or number is a typed NULL).
/// </summary>
public static class Parameter
{
    public static NpgsqlParameter<T> Of<T>(string name, T value) => new(name, value);

    public static void AddTyped<T>(this NpgsqlParameterCollection parameters, string name, T value) => parameters.Add(Of(name, value));
}
