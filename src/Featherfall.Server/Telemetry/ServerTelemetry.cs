using Featherfall.Server.Http;
using Npgsql;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using OpenTelemetry.Trace;

namespace Featherfall.Server.Telemetry;

/// <summary>
/// OpenTelemetry for the service: the framework's, the HTTP client's, the runtime's and Npgsql's instruments with our
/// own, scraped at /metrics by Prometheus. Traces go out over OTLP only when an endpoint is named
/// (OTEL_EXPORTER_OTLP_ENDPOINT), so an unwatched server spends nothing on them.
/// </summary>
public static class ServerTelemetry
{
    public const string MetricsPath = "/metrics";

    public static void Add(IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<CheckerActivity>();
        services.AddSingleton<ServiceSamples>();
        services.AddHostedService(s => s.GetRequiredService<ServiceSamples>());
        services.AddSingleton<ServerMetrics>();
        var telemetry = services.AddOpenTelemetry()
            .WithMetrics(metrics => metrics
                .AddMeter(ServerMetrics.MeterName)
                .AddAspNetCoreInstrumentation()
                .AddHttpClientInstrumentation()
                .AddRuntimeInstrumentation()
                .AddNpgsqlInstrumentation()
                .AddPrometheusExporter());
        if (!string.IsNullOrWhiteSpace(configuration["OTEL_EXPORTER_OTLP_ENDPOINT"]))
        {
            telemetry.WithTracing(tracing => tracing.AddAspNetCoreInstrumentation().AddHttpClientInstrumentation().AddNpgsql());
            telemetry.UseOtlpExporter();
        }
    }

    /// <summary>/metrics, answered only to the addresses of the MetricsFrom setting (loopback unless set).</summary>
    public static void Map(WebApplication app, AddressList allowed) =>
        app.MapPrometheusScrapingEndpoint(MetricsPath, meterProvider: null, configureBranchedPipeline: branch => branch.Use(async (http, next) =>
        {
            if (allowed.Contains(http.Connection.RemoteIpAddress))
            {
                await next(http);
                return;
            }
            http.Response.StatusCode = StatusCodes.Status404NotFound;
        }), optionsName: null).DisableRateLimiting();
}
