using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Featherfall.Engine;

namespace Featherfall.Online;

/// <summary>
/// Keeps the player's account for one server in the config folder, in a file only its owner may read or write (mode
/// 0600), written whole through a temporary file so a crash never leaves half a token. One file per server, so playing
/// on another server never replaces the account of the first. A file that cannot be read as an account is moved aside.
/// </summary>
public sealed class AccountFile(string configFolder, Uri server, Action<string> log)
{
    private const int MaxBytes = 16 * 1024;

    public string Path { get; } = System.IO.Path.Combine(configFolder, $"account-{Key(server)}.json");

    private string Server { get; } = server.ToString();

    /// <summary>
    /// The kept account, or null when there is none or it cannot be used (the reason is logged). What is not a plain
    /// file, or does not read as a sendable account for this server, is moved aside once, so the fresh account made
    /// next is kept; a file the game may not read is left alone.
    /// </summary>
    public PlayerAccount? Load()
    {
        string what;
        try
        {
            var kind = FileKinds.Of(Path);
            if (kind == FileKind.Missing) return null;
            if (kind == FileKind.Denied) throw new UnauthorizedAccessException($"{Path} {FileKinds.Describe(kind)}");
            if (kind == FileKind.Regular)
            {
                var bytes = SafeFile.ReadCapped(Path, MaxBytes);
                TightenMode();
                if (Parse(bytes) is { } account && account.Server == Server)
                {
                    if (PlayerAccount.CanSend(account.Token)) return account;
                    what = "holds a token that cannot be sent";
                }
                else
                {
                    what = $"is not an account for {Server}";
                }
            }
            else
            {
                what = FileKinds.Describe(kind);
            }
        }
        catch (UnauthorizedAccessException e)
        {
            log($"The account file {Path} cannot be read ({e.Message}); it is left as it is and signing in needs a new account.");
            return null;
        }
        catch (IOException e)
        {
            what = $"cannot be read ({e.Message})";
        }
        var aside = SafeFile.MoveAside(Path);
        log($"The account file {Path} {what}" + (aside is null ? "; it cannot be moved aside." : $"; moved it to {aside}."));
        return null;
    }

    /// <summary>Writes the account; false (the reason logged) when it could not be kept.</summary>
    public bool Save(PlayerAccount account)
    {
        try
        {
            SafeFile.WriteAtomically(Path, Serialise(account), ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The account file {Path} cannot be written ({e.Message}); the account lasts until the game ends.");
            return false;
        }
    }

    private void TightenMode()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(Path) & ~ownerOnly) != 0) File.SetUnixFileMode(Path, ownerOnly);
    }

    private static string Key(Uri server) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.ToString())))[..16];

    private static byte[] Serialise(PlayerAccount a)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("server", a.Server);
            w.WriteString("playerId", a.PlayerId);
            w.WriteString("name", a.Name);
            w.WriteString("token", a.Token);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static PlayerAccount? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var server = Text(root, "server");
            var name = Text(root, "name");
            var token = Text(root, "token");
            if (server is null || name is null || token is null || token.Length == 0) return null;
            if (!root.TryGetProperty("playerId", out var id) || id.ValueKind != JsonValueKind.String || !id.TryGetGuid(out var playerId)) return null;
            return new PlayerAccount(server, playerId, name, token);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Text that is not UTF-8 is only found as it is read.
            return null;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
