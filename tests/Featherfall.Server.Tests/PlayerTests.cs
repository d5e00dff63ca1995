/*
 * Drives the player endpoints over HTTP against the live server that ServerTest starts: names are
 * normalised or refused at creation, and a rename reaches the player whose token came with it.
 * Players are made through Api.NewPlayerAsync, and the token it returns then stands for the player
 * on /v1/players/me. Where the answer alone proves too little, the tests look into the database,
 * through CountAsync or a connection of their own. xUnit builds a new instance for each test case,
 * so a case never sees players made by another.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

public sealed class PlayerTests : ServerTest
{
    [Theory]
    [InlineData("Bird", "Bird")]
    [InlineData("  Bird  ", "Bird")]
    [InlineData("Ｂｉｒｄ", "Bird")] // full-width letters fold to plain ones
    [InlineData("e\u0301", "é")]   // a combining accent composes
    [InlineData("Möwe Kät", "Möwe Kät")]
    [InlineData("123456789012345678901234", "123456789012345678901234")]
    [InlineData("🐦🐦", "🐦🐦")]
    [InlineData("Bo'); DROP TABLE runs;--", "Bo'); DROP TABLE runs;--")]
    public async Task A_good_name_is_stored_normalised(string name, string stored)
    {
        var created = await Api.NewPlayerAsync(name);
        Assert.Equal(stored, created.Name);
        // Reading the player back by its token shows that the normalised name was stored, not
        // merely echoed in the creation answer.
        using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: created.Token);
        Assert.Equal(stored, (await me.Content.ReadFromJsonAsync(WireJson.Default.PlayerView))!.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1234567890123456789012345")] // 25 characters
    [InlineData("Bird\u0007")]                 // control
    [InlineData("Bi\u200Brd")]                 // zero-width space: formatting
    [InlineData("Bird\u202Eevil")]             // right-to-left override
    [InlineData("Bird\nNext")]
    [InlineData("\uE000")]                     // private use
    [InlineData("Bird\uD800")]                 // unpaired surrogate (arrives as the replacement character)
    public async Task A_bad_name_is_refused_with_a_reason_and_nothing_stored(string name)
    {
        // Counted before and after, so the check does not depend on what the table holds at the
        // start.
        var before = await CountAsync("SELECT count(*) FROM players");
        using var response = await Api.SendAsync(HttpMethod.Post, "/v1/players",
            new StringContent(JsonName(name), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = (await response.Content.ReadFromJsonAsync(WireJson.Default.Problem))!;
        Assert.False(string.IsNullOrWhiteSpace(problem.Detail));
        Assert.Equal(before, await CountAsync("SELECT count(*) FROM players"));
    }

    [Fact]
    public async Task Rename_needs_the_token_and_changes_only_its_own_player()
    {
        var a = await Api.NewPlayerAsync("Alpha");
        var b = await Api.NewPlayerAsync("Beta");
        using (var renamed = await Api.SendAsync(HttpMethod.Patch, "/v1/players/me",
                   JsonContent.Create(new RenamePlayerRequest("Gamma"), WireJson.Default.RenamePlayerRequest), a.Token))
        {
            Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
            Assert.Equal(new PlayerView(a.PlayerId, "Gamma"), await renamed.Content.ReadFromJsonAsync(WireJson.Default.PlayerView));
        }
        // U+0000 is a control character, so a rename has to pass the same kind of name check as a
        // creation.
        using (var bad = await Api.SendAsync(HttpMethod.Patch, "/v1/players/me",
                   JsonContent.Create(new RenamePlayerRequest("x\u0000"), WireJson.Default.RenamePlayerRequest), b.Token))
        {
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        }

        // One read settles two points: Alpha's rename did not touch Beta, and Beta's own refused
        // rename left the old name in place.
        using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: b.Token);
        Assert.Equal("Beta", (await me.Content.ReadFromJsonAsync(WireJson.Default.PlayerView))!.Name);
    }

    [Fact]
    public async Task The_token_is_random_and_only_its_hash_is_stored()
    {
        var a = await Api.NewPlayerAsync();
        var b = await Api.NewPlayerAsync();
        // Only the text from index 33 on is compared, the same slice that is searched for as the
        // secret below.
        Assert.NotEqual(a.Token[33..], b.Token[33..]);
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        // The escape encoding leaves printable bytes of a bytea as they are, so a secret stored in
        // plain form would be found by the LIKE. count(*) arrives as a long, hence 0L.
        await using var command = db.CreateCommand("SELECT count(*) FROM players WHERE encode(token_hash, 'escape') LIKE '%' || @secret || '%'");
        command.Parameters.AddWithValue("secret", a.Token[33..]);
        Assert.Equal(0L, await command.ExecuteScalarAsync());
    }

    private static string JsonName(string name)
    {
        // Written by hand so an unpaired surrogate reaches the server as the escape a hostile client would send.
        var escaped = new StringBuilder();
        foreach (var c in name) escaped.Append(c < 0x20 || c > 0x7E || c is '"' or '\\' ? $"\\u{(int)c:X4}" : c.ToString());
        return $"{{\"name\":\"{escaped}\"}}";
    }
}
