/*
 * Plants an unusable account where the game keeps its own, then starts the game twice against a
 * local server that hands out accounts. The first start must move the bad entry aside and sign in
 * with a fresh account; the second must sign in from what the first one wrote. Both starts share
 * one data folder and one server, and the server's log shows how many accounts were asked for.
 */
using System.Text;
using System.Text.Json;
using Featherfall.Game.Flow;

namespace Featherfall.Online.Tests;

/// <summary>
/// A kept account that cannot be used is moved aside once, with its line in the log, and the fresh account made in its
/// place is the one kept: the next start signs in with it and makes no other.
/// </summary>
public sealed class AccountFileTests
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private const string FreshToken = "fresh-token";

    /// <summary>
    /// The space that ends the prefix closes the path, so only a request for a new account gets
    /// 201; the rest get 503, and signing in works while everything else fails.
    /// </summary>
    private static MisbehavingServer Server() => new(line => line.StartsWith("POST /v1/players ", StringComparison.Ordinal)
        ? (201, Encoding.UTF8.GetBytes($$"""{"playerId":"{{Guid.NewGuid()}}","name":"Tester","token":"{{FreshToken}}"}"""))
        : (503, "{}"u8.ToArray()), TimeSpan.Zero);

    /// <summary>
    /// The serializer quotes and escapes the token, so a CR LF in it is written as \r\n escapes:
    /// the file stays valid JSON and the line break appears only once it is parsed.
    /// </summary>
    private static byte[] Account(Uri server, string token) => Encoding.UTF8.GetBytes(
        $$"""{"server":"{{server}}","playerId":"{{Guid.NewGuid()}}","name":"Old","token":{{JsonSerializer.Serialize(token)}}}""");

    public static TheoryData<string> Damaged => new() { "not UTF-8", "line break in the token", "link", "folder" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_account_file_that_cannot_be_used_is_moved_aside_once_and_the_fresh_account_is_kept(string how)
    {
        using var server = Server();
        var data = Directory.CreateTempSubdirectory("featherfall-account-").FullName;
        var elsewhere = Path.Combine(data, "elsewhere.json");
        // Made only to learn the path, which depends on the folder and the server's address.
        var path = new AccountFile(data, server.Address, _ => { }).Path;
        byte[]? before = null;
        switch (how)
        {
            case "not UTF-8":
                // Cuts the last three bytes, c"}, and puts 0xC3 0x28 before a new closing "}. 0xC3
                // opens a two-byte character that 0x28 cannot continue, so the JSON is closed but
                // is not UTF-8.
                before = [.. Account(server.Address, "abc")[..^3], 0xC3, 0x28, .. "\"}"u8];
                break;
            case "line break in the token":
                before = Account(server.Address, "abc\r\ndef");
                break;
            case "link":
                File.WriteAllBytes(elsewhere, Account(server.Address, "linked"));
                // The linked file holds a well-formed account, so the link itself is what makes
                // this case unusable.
                File.CreateSymbolicLink(path, elsewhere);
                break;
            default:
                // Creates the account's path as a folder with something inside, so it cannot be
                // deleted as an empty one.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
        }
        if (before is not null) File.WriteAllBytes(path, before);

        using var rig = new OnlineRig(server.Address, dataFolder: data);
        Assert.True(rig.StepUntil(() => rig.Lines.Contains(MainMenu.SignedIn), s_wait), rig.Log);
        // Lists folders as well as files, which the folder case needs, and fails on a second moved
        // entry as much as on none.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, Path.GetFileName(path) + ".corrupt-*"));
        Assert.Contains(rig.Lines, l => l.StartsWith($"The account file {path} ", StringComparison.Ordinal) && l.EndsWith($"moved it to {aside}.", StringComparison.Ordinal));
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(aside));
        // The link is moved, not followed: the file it points to keeps its old token.
        if (how == "link") Assert.Equal("linked", JsonDocument.Parse(File.ReadAllBytes(elsewhere)).RootElement.GetProperty("token").GetString());
        Assert.Equal(FreshToken, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("token").GetString());
        // The next start, on the same folders.
        rig.Platform.Dispose();
        // The kept account signs in again without asking for another (the boards it reads are another matter).
        int Made() => server.Log.Count(r => r.Line.StartsWith("POST /v1/players ", StringComparison.Ordinal));
        // Counted before the second start, so the comparison below sees only what that start asks
        // for.
        var made = Made();
        using var again = new OnlineRig(server.Address, dataFolder: data);
        again.Step(3);
        Assert.Contains(MainMenu.SignedIn, again.Lines);
        Assert.Equal(made, Made());
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("The account file", StringComparison.Ordinal));
    }
}
