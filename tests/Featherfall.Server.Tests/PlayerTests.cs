/*
 * Exercises the player endpoints over HTTP: which names are accepted, how they are stored, who may
 * rename, and what is kept of a token. Each test acts through Api and then, where the reply alone
 * proves too little, counts rows in the players table of the test's own database. Names are tested
 * twice over, on their own merits (400 when refused) and against the names others hold (409).
 * JsonName and RenameAsync build the request bodies that the plain client calls do not cover.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

public sealed class PlayerTests : ServerTest
{
    /// <summary>
    /// The stored form has to show up both in the reply to the sign-up and in a later read with the
    /// new token, so a server that normalised only its answer would fail. The digit name and the
    /// SQL-like one are both 24 characters long, the longest length accepted here; the next test
    /// refuses 25.
    /// </summary>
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
        using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: created.Token);
        Assert.Equal(stored, (await me.Content.ReadFromJsonAsync(WireJson.Default.PlayerView))!.Name);
    }

    /// <summary>
    /// Every case must end in 400 with a problem document that carries a readable detail. The names
    /// hold no visible hint of what is wrong with them, so the escapes and the notes beside them
    /// matter when a case is changed.
    /// </summary>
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
        // Counted before and compared after, so the check holds whatever number of players the
        // database already has.
        var before = await CountAsync("SELECT count(*) FROM players");
        using var response = await Api.SendAsync(HttpMethod.Post, "/v1/players",
            new StringContent(JsonName(name), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = (await response.Content.ReadFromJsonAsync(WireJson.Default.Problem))!;
        Assert.False(string.IsNullOrWhiteSpace(problem.Detail));
        Assert.Equal(before, await CountAsync("SELECT count(*) FROM players"));
    }

    /// <summary>
    /// The expected status tells the two kinds of refusal apart. 409 means the name would be fine
    /// but reads like one of the four taken below; 400 means it is refused whoever is registered,
    /// for mixing scripts or showing nothing. The 201 cases mark where the likeness ends: "H4wk" is
    /// not taken for "Hawk", and a trailing " 2" is enough to differ.
    /// </summary>
    [Theory]
    [InlineData("Hawk", HttpStatusCode.Conflict)]
    [InlineData("hAWK", HttpStatusCode.Conflict)]          // case
    [InlineData("Ｈａｗｋ", HttpStatusCode.Conflict)]        // fullwidth, which NFKC makes "Hawk"
    [InlineData("Рор", HttpStatusCode.Conflict)]           // all Cyrillic, and looks like "Pop"
    [InlineData("Storrn", HttpStatusCode.Conflict)]        // "rn" passes for "m"
    [InlineData("Наwk", HttpStatusCode.BadRequest)]        // Cyrillic Н and а among Latin letters
    [InlineData("Hοwl", HttpStatusCode.BadRequest)]        // a Greek ο among Latin letters
    [InlineData("Haw\u3164k", HttpStatusCode.BadRequest)] // a Hangul filler inside
    [InlineData("\u3164", HttpStatusCode.BadRequest)]
    [InlineData("\u2800\u2800", HttpStatusCode.BadRequest)]
    [InlineData("\u115F", HttpStatusCode.BadRequest)]
    [InlineData("\u0301\u0301", HttpStatusCode.BadRequest)] // marks with nothing to sit on
    [InlineData("H4wk", HttpStatusCode.Created)]
    [InlineData("Hawk 2", HttpStatusCode.Created)]
    [InlineData("Ястреб", HttpStatusCode.Created)]         // one script, like no one's name here
    public async Task A_name_that_looks_like_anothers_or_like_nothing_is_refused_with_a_reason(string name, HttpStatusCode expected)
    {
        // These four must also be accepted beside each other, so "Hawk" and "Howl" may not count
        // as alike.
        foreach (var taken in new[] { "Hawk", "Howl", "Pop", "Storm" }) await Api.NewPlayerAsync(taken);
        using var response = await Api.SendAsync(HttpMethod.Post, "/v1/players",
            new StringContent(JsonName(System.Text.RegularExpressions.Regex.Unescape(name)), Encoding.UTF8, "application/json"));
        Assert.Equal(expected, response.StatusCode);
        if (expected != HttpStatusCode.Created)
            Assert.False(string.IsNullOrWhiteSpace((await response.Content.ReadFromJsonAsync(WireJson.Default.Problem))!.Detail));
        // The four names taken above plus the new one make 5; after a refusal the count must still
        // be 4.
        Assert.Equal(expected == HttpStatusCode.Created ? 5 : 4, await CountAsync("SELECT count(*) FROM players"));
    }

    /// <summary>
    /// The steps depend on each other: each rename starts from the names the ones before it left
    /// behind.
    /// </summary>
    [Fact]
    public async Task A_player_may_take_another_form_of_its_own_name_but_not_a_look_alike_of_anothers()
    {
        var hawk = await Api.NewPlayerAsync("Hawk");
        var dove = await Api.NewPlayerAsync("Dove");
        // "HAWK" is like "Hawk", but the only holder of that likeness is the player itself, so it
        // is no conflict.
        using (var own = await RenameAsync(hawk.Token, "HAWK")) Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // Only the first letter is full-width. The name now held is "HAWK", so this conflicts
        // across both width and case.
        using (var taken = await RenameAsync(dove.Token, "Ｈawk")) Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        // The name given up is free again.
        using (var moved = await RenameAsync(hawk.Token, "Falcon")) Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        using (var free = await RenameAsync(dove.Token, "hawk")) Assert.Equal(HttpStatusCode.OK, free.StatusCode);
    }

    /// <summary>
    /// Two names that look alike cannot both hold the same key, so the test writes such a pair
    /// straight into the table, where the API would have refused the second, and checks which of
    /// them gets the real key.
    /// </summary>
    [Fact]
    public async Task Names_kept_from_before_look_alike_keys_get_theirs_at_start_the_older_first()
    {
        await using (var db = Npgsql.NpgsqlDataSource.Create(Server.Database))
        {
            // The statement leaves name_key out, so both rows start with NULL there. The
            // created_at values are a day apart and decide which is the older: 'Hawk'. The hash is
            // a single zero byte, as no request here signs in as either player.
            await using var old = db.CreateCommand(
                "INSERT INTO players (id, name, token_hash, created_at) VALUES " +
                "(gen_random_uuid(), 'Hawk', '\\x00', now() - interval '2 days'), (gen_random_uuid(), 'HAWK', '\\x00', now() - interval '1 day')");
            await old.ExecuteNonQueryAsync();
        }
        // The rows have to be in place before a server starts, so another one is started on the
        // same database.
        await using var restarted = await RunningServer.StartAsync(Server.Database);
        // The keys may be filled in after the server already answers, so this polls up to 200
        // times with 50 ms between, about 10 s. If a key for 'HAWK' is still missing then, the
        // next assertion fails, since NULL matches no LIKE pattern.
        for (var i = 0; i < 200 && await CountAsync("SELECT count(*) FROM players WHERE name_key IS NULL") > 0; i++) await Task.Delay(50);
        Assert.Equal(1, await CountAsync("SELECT count(*) FROM players WHERE name = 'HAWK' AND name_key LIKE 'unkeyed:%'"));
        // The older row's key must really guard the name: a newcomer called "hawk" is refused
        // because of it.
        using var lookAlike = await restarted.Api.SendAsync(HttpMethod.Post, "/v1/players",
            JsonContent.Create(new CreatePlayerRequest("hawk"), WireJson.Default.CreatePlayerRequest));
        Assert.Equal(HttpStatusCode.Conflict, lookAlike.StatusCode);
    }

    /// <summary>
    /// The caller owns the response and has to dispose it.
    /// </summary>
    private Task<HttpResponseMessage> RenameAsync(string token, string name) => Api.SendAsync(HttpMethod.Patch, "/v1/players/me",
        JsonContent.Create(new RenamePlayerRequest(name), WireJson.Default.RenamePlayerRequest), token);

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
        // The serializer writes the NUL as a JSON escape, so the body is valid JSON and it is the
        // name that gets refused.
        using (var bad = await Api.SendAsync(HttpMethod.Patch, "/v1/players/me",
                   JsonContent.Create(new RenamePlayerRequest("x\u0000"), WireJson.Default.RenamePlayerRequest), b.Token))
        {
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        }

        // One read covers two things: Alpha's rename did not reach Beta, and Beta's own refused
        // rename left the name as it was.
        using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: b.Token);
        Assert.Equal("Beta", (await me.Content.ReadFromJsonAsync(WireJson.Default.PlayerView))!.Name);
    }

    [Fact]
    public async Task The_token_is_random_and_only_its_hash_is_stored()
    {
        var a = await Api.NewPlayerAsync();
        var b = await Api.NewPlayerAsync();
        // Only the text from index 33 on is compared, so two tokens that differ merely in their
        // first 33 characters would not pass as random.
        Assert.NotEqual(a.Token[33..], b.Token[33..]);
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        // The escape encoding leaves printable ASCII bytes as they are, so a token stored as plain
        // text in token_hash would contain the secret and be counted.
        await using var command = db.CreateCommand("SELECT count(*) FROM players WHERE encode(token_hash, 'escape') LIKE '%' || @secret || '%'");
        command.Parameters.AddWithValue("secret", a.Token[33..]);
        // count(*) is a bigint and arrives as a boxed long, hence 0L: a boxed long does not equal
        // an int 0.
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
