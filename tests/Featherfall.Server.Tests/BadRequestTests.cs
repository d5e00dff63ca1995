/*
 * Sends broken requests to a running server and checks both the answer and the database behind it.
 * Requests builds the table of cases from one real recording, intact or damaged, and the theory
 * sends each case to a server with a single player, Owner, whose row must come out unchanged. The
 * second test streams a body of undeclared length from EndlessJson and uses the stream's position
 * to see that sending was cut short. Both count rows directly in PostgreSQL, so a refusal that
 * still stored something fails.
 */
using System.Net;
using System.Text;
using Featherfall.Server.Runs;

namespace Featherfall.Server.Tests;

/// <summary>Hostile and broken requests: each gets a clear 4xx problem and leaves nothing stored.</summary>
public sealed class BadRequestTests : ServerTest
{
    /// <summary>
    /// Holds no double quote or backslash, so it can be pasted into a JSON string and the body
    /// still parses: what gets refused is the value, not the syntax.
    /// </summary>
    private const string Sql = "x'); DROP TABLE runs;--";
    /// <summary>
    /// Shared by the cases, so a damaged variant has to be a copy and never an edit in place.
    /// </summary>
    private static readonly byte[] s_visit = PilotRecording.Shared;

    /// <summary>
    /// The cases carry real recordings and damaged ones, so the server needs the game's own check
    /// to tell them apart; a scripted one would not read this format.
    /// </summary>
    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, new GameRunCheck());

    /// <summary>
    /// The columns are method, path, JSON body (null sends none), token kind and expected status,
    /// in the order of the theory's parameters.
    /// </summary>
    public static TheoryData<string, string, string?, string, HttpStatusCode> Requests()
    {
        var run = PilotRecording.Runs(s_visit)[0];
        // The claim is pasted in as raw JSON text, not as a number, so a case can send what a long
        // could not hold or would not print: a quoted "10", or 1e400. The key is not escaped
        // either, so it must not contain a quote or backslash.
        string Post(byte[] recording, int index, string claim, string key) =>
            $"{{\"recording\":\"{Convert.ToBase64String(recording)}\",\"runIndex\":{index},\"claimedScore\":{claim},\"idempotencyKey\":\"{key}\"}}";
        // A well-formed post of a run that is in the recording, for the cases where only the token
        // or the board is wrong.
        var good = Post(s_visit, run.Index, run.Score.ToString(), "key-1");
        // Cut inside its header (a file cut later still reads up to its last whole block, as a crash leaves it).
        var truncated = s_visit[..24];
        var flipped = (byte[])s_visit.Clone();
        // Turns over one bit of the middle byte and keeps the length, so the damage can be found
        // only by reading the content.
        flipped[flipped.Length / 2] ^= 0x40;
        var runs = "/v1/leaderboards/featherfall.rage/runs";
        // 24 * 60 * 60 * 60 is 5,184,000 frames, a whole day at 60 frames a second, written into
        // an otherwise real recording.
        var day = PilotRecording.Rewrite(s_visit, maxFrames: 24 * 60 * 60 * 60);
        // Several values sit just past an edge: 4294967296 is 2^32, one more than a uint holds,
        // and limit=101 is one more than the 100 other tests ask for. The two zero-filled
        // recordings fall on either side of the body cap: 600,000 bytes become 800,000 base64
        // characters and get a 400 for their content, while 2,000,000 become 2,666,668 and get a
        // 413 for their size.
        return new()
        {
            // token: "good", "none", "wrong" (a well-formed token of no one), or the literal header value
            { "POST", runs, good, "none", HttpStatusCode.Unauthorized },
            { "POST", runs, good, "wrong", HttpStatusCode.Unauthorized },
            { "POST", runs, good, "Bearer " + Sql, HttpStatusCode.Unauthorized },
            { "POST", runs, good, "Basic dXNlcjpwYXNz", HttpStatusCode.Unauthorized },
            { "POST", runs, "{not json", "good", HttpStatusCode.BadRequest },
            { "POST", runs, "[]", "good", HttpStatusCode.BadRequest },
            { "POST", runs, "{}", "good", HttpStatusCode.BadRequest },
            { "POST", runs, "{\"recording\":\"!!\",\"runIndex\":1,\"claimedScore\":1,\"idempotencyKey\":\"k\"}", "good", HttpStatusCode.BadRequest },
            { "POST", runs, "{\"recording\":null,\"runIndex\":1,\"claimedScore\":1,\"idempotencyKey\":\"k\"}", "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "\"10\"", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "-1", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "4294967296", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "1e400", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, 0, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, 99, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "10", ""), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "10", Sql), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(s_visit, run.Index, "10", new string('k', 65)), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post([], run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(Encoding.ASCII.GetBytes(Sql), run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(truncated, run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(flipped, run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post([.. s_visit, .. new byte[1000]], run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(day, run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(Bombs.Heavy(20_000, 99), 1, "0", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(new byte[600_000], run.Index, "10", "k"), "good", HttpStatusCode.BadRequest },
            { "POST", runs, Post(new byte[2_000_000], run.Index, "10", "k"), "good", HttpStatusCode.RequestEntityTooLarge },
            { "POST", $"/v1/leaderboards/{Uri.EscapeDataString(Sql)}/runs", good, "good", HttpStatusCode.NotFound },
            { "POST", "/v1/players", "{\"name\":\"" + new string('n', 100_000) + "\"}", "none", HttpStatusCode.RequestEntityTooLarge },
            { "POST", "/v1/players", "{\"name\":42}", "none", HttpStatusCode.BadRequest },
            { "POST", "/v1/players", "{\"name\":\"Bird\\u0000\"}", "none", HttpStatusCode.BadRequest },
            { "PATCH", "/v1/players/me", "{\"name\":\"New\"}", "none", HttpStatusCode.Unauthorized },
            { "PATCH", "/v1/players/me", "{\"name\":\"" + Sql + Sql + "\"}", "good", HttpStatusCode.BadRequest },
            { "GET", $"/v1/leaderboards/{Uri.EscapeDataString(Sql)}", null, "none", HttpStatusCode.NotFound },
            { "GET", "/v1/leaderboards/featherfall.rage?period=year", null, "none", HttpStatusCode.BadRequest },
            { "GET", $"/v1/leaderboards/featherfall.rage?period={Uri.EscapeDataString(Sql)}", null, "none", HttpStatusCode.BadRequest },
            { "GET", "/v1/leaderboards/featherfall.rage?limit=0", null, "none", HttpStatusCode.BadRequest },
            { "GET", "/v1/leaderboards/featherfall.rage?limit=101", null, "none", HttpStatusCode.BadRequest },
            { "GET", $"/v1/leaderboards/featherfall.rage?limit={Uri.EscapeDataString(Sql)}", null, "none", HttpStatusCode.BadRequest },
            { "GET", "/v1/leaderboards/featherfall.rage?cursor=garbage", null, "none", HttpStatusCode.BadRequest },
            { "GET", $"/v1/leaderboards/featherfall.rage?cursor={Convert.ToBase64String(Encoding.ASCII.GetBytes("1." + Sql + ".x"))}", null, "none", HttpStatusCode.BadRequest },
            { "GET", "/v1/leaderboards/featherfall.rage/around/me", null, "wrong", HttpStatusCode.Unauthorized },
            { "GET", $"/v1/runs/{Uri.EscapeDataString(Sql)}", null, "none", HttpStatusCode.NotFound },
            { "GET", $"/v1/runs/{Guid.NewGuid()}", null, "none", HttpStatusCode.NotFound },
            { "GET", $"/v1/runs/{Guid.NewGuid()}/recording", null, "none", HttpStatusCode.NotFound },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_bad_request_gets_a_clear_4xx_problem_and_nothing_is_stored(string method, string path, string? body,
        string token, HttpStatusCode expected)
    {
        // Made for every case, also those sent without a token: it supplies the good token and is
        // the one row the checks at the end expect to find.
        var player = await Api.NewPlayerAsync("Owner");
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // The body goes only once the server asks for it, so an oversized one is seen refused before it is read.
        request.Headers.ExpectContinue = body is not null;
        // The wrong token carries Owner's real id with another second part, so a server that
        // looked up the id alone would let it in.
        var header = token switch
        {
            "good" => "Bearer " + player.Token,
            "wrong" => "Bearer " + player.PlayerId.ToString("N") + "." + new string('A', 43),
            "none" => null,
            _ => token,
        };
        // Added without validation so that the client passes odd literal values on as they are and
        // the server is the one to judge them.
        if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await Api.Http.SendAsync(request);

        var text = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"{response.StatusCode}: {text}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // Three spaces and "at" begin a line of a .NET stack trace, so this catches exception
        // details leaking into the problem text.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain(player.Token, text);
        Assert.Equal(0, await CountAsync("SELECT count(*) FROM runs"));
        // One is Owner; a refused POST to /v1/players that still stored its player would make it
        // two.
        Assert.Equal(1, await CountAsync("SELECT count(*) FROM players"));
        // Catches a refused PATCH that renamed the player all the same, which the counts would not
        // show.
        Assert.Equal("Owner", await NameAsync());
    }

    [Fact]
    public async Task A_body_that_comes_without_a_length_is_cut_off_at_the_cap()
    {
        var player = await Api.NewPlayerAsync();
        // The stream cannot seek, so StreamContent cannot work out a length and the request goes
        // out without Content-Length. The server then has no declared size to refuse and must
        // count the bytes as they come.
        var body = new EndlessJson();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/featherfall.rage/runs")
        {
            Content = new StreamContent(body),
        };
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Authorization = new("Bearer", player.Token);
        // Two outcomes pass: the client gets to read the 413, or the connection breaks while it is
        // still sending. The checks after the block hold for both.
        try
        {
            using var response = await Api.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException)
        {
            // The server answered and closed the connection while the client was still sending: that is the cut.
        }
        // Position counts the bytes the client took from the stream, which can run ahead of what
        // the server read; staying below the limit shows that the sending stopped early.
        Assert.True(body.Position < EndlessJson.Limit, $"the server read all {body.Position} bytes");
        Assert.Equal(0, await CountAsync("SELECT count(*) FROM runs"));
    }

    /// <summary>
    /// Has no WHERE or ORDER BY, so it relies on the players table holding a single row, which the
    /// count before it has asserted.
    /// </summary>
    private async Task<string?> NameAsync()
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        await using var command = db.CreateCommand("SELECT name FROM players");
        return await command.ExecuteScalarAsync() as string;
    }

    /// <summary>"{"recording":"AAAA..." for ever (bounded at 64 MB so a server that never stops reading ends the test).</summary>
    private sealed class EndlessJson : Stream
    {
        /// <summary>
        /// 64 &lt;&lt; 20 is 67,108,864 bytes.
        /// </summary>
        public const long Limit = 64 << 20;

        private long m_sent;

        /// <summary>
        /// The base Stream's asynchronous reads end up here too, so this one override feeds the
        /// upload.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (m_sent >= Limit) return 0;
            // Trims the last read to what is left, so the position stops exactly at the limit and
            // the next read returns 0, the end of the stream.
            count = (int)Math.Min(count, Limit - m_sent);
            var prefix = "{\"recording\":\""u8;
            var n = 0;
            // The byte is chosen by its place in the whole stream, not in this buffer, so the
            // 14-byte prefix comes out whole even when split: a first read of 10 bytes ends at the
            // "n" of "recording" and the next starts with "g". From position 14 on it is all 'A',
            // a valid base64 character, and the string is never closed.
            for (; n < count; n++, m_sent++) buffer[offset + n] = m_sent < prefix.Length ? prefix[(int)m_sent] : (byte)'A';
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => m_sent; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
