/*
 * Holds the three values that fix an entry's place and turns them into cursor text and back.
 * ToCursor and TryParseCursor must change together, as they share field order, separator and time
 * unit.
 */
namespace Featherfall.Server.Boards;

/// <summary>
/// Where an entry sorts: higher score first, then the earlier run, then the run id. Also the page cursor, as
/// "score.microseconds.runid" in base64url.
/// </summary>
public readonly record struct BoardPosition(long Score, DateTimeOffset PostedAt, Guid RunId)
{
    public string ToCursor()
    {
        // A tick is 100 ns, so dividing by 10 gives whole microseconds; any finer remainder is
        // dropped.
        var text = $"{Score}.{(PostedAt - DateTimeOffset.UnixEpoch).Ticks / 10}.{RunId:N}";
        return Convert.ToBase64String(System.Text.Encoding.ASCII.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static bool TryParseCursor(string? cursor, out BoardPosition position)
    {
        position = default;
        if (cursor is null || cursor.Length is 0 or > 128) return false;
        var base64 = cursor.Replace('-', '+').Replace('_', '/');
        // Restores the padding ToCursor trimmed: 42 characters get two, 44 get none.
        base64 = base64.PadRight(base64.Length + (4 - base64.Length % 4) % 4, '=');
        var bytes = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, bytes, out var length)) return false;
        var parts = System.Text.Encoding.ASCII.GetString(bytes, 0, length).Split('.');
        // Digits only, so signs are refused; the upper bound on micros keeps micros * 10 and
        // AddTicks below from overflowing.
        if (parts.Length != 3
            || !long.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out var score)
            || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out var micros)
            || micros > (DateTimeOffset.MaxValue - DateTimeOffset.UnixEpoch).Ticks / 10
            || !Guid.TryParseExact(parts[2], "N", out var runId))
        {
            return false;
        }

        position = new(score, DateTimeOffset.UnixEpoch.AddTicks(micros * 10), runId);
        return true;
    }
}
