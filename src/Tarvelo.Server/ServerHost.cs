namespace Tarvelo.Server;

/// <summary>Builds the reference server host; the desktop hosts it in-process, tests on loopback.</summary>
public static class ServerHost
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var app = builder.Build();
        // Faces (rooms, backend, sandboxes) are mapped here as they are built.
        app.MapGet("/health", () => Results.Json(new { status = "OK" }));
        return app;
    }
}
