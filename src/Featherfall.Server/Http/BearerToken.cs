/*
 * Takes the token out of a request's Authorization header, matching the scheme in any case and
 * trimming the rest.
 */
namespace Featherfall.Server.Http;

/// <summary>Reads "Authorization: Bearer TOKEN".</summary>
public static class BearerToken
{
    private const string Scheme = "Bearer ";

    public static string? From(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        // A missing or repeated header yields no token.
        if (header.Count != 1) return null;
        var value = header[0];
        return value is not null && value.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)
            ? value[Scheme.Length..].Trim()
            : null;
    }
}
