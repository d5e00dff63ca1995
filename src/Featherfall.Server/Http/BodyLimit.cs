using Microsoft.AspNetCore.Http.Features;

namespace Featherfall.Server.Http;

/// <summary>
/// An endpoint's own cap on its body: a declared length over it is refused before a byte is read, and a body that
/// comes without a length is cut off by the server at the cap.
/// </summary>
public sealed class BodyLimit(long maxBytes) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (http.Request.ContentLength > maxBytes) return ValueTask.FromResult<object?>(Problems.TooLarge(maxBytes));
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature) feature.MaxRequestBodySize = maxBytes;
        return next(context);
    }
}
