using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Featherfall.Server.Http;

/// <summary>Reads a JSON body into a wire type; garbage, a wrong shape or a missing body are one clear 400.</summary>
public static class JsonBody
{
    public static async Task<(T? Value, ProblemHttpResult? Error)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type)
        where T : class
    {
        if (!request.HasJsonContentType()) return (null, Problems.BadRequest("The body must be application/json."));
        try
        {
            var value = await JsonSerializer.DeserializeAsync(request.Body, type, request.HttpContext.RequestAborted);
            return value is null ? (null, Problems.BadRequest("The body is empty.")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Problems.BadRequest("The body is not valid JSON of the expected shape."));
        }
    }
}
