using Pellam.Backend.Hosting;

// dotnet run --project src/Pellam.Backend -- --urls http://127.0.0.1:PORT --data DIR [--postgres "CONNECTION STRING"]
var app = BackendHost.Build(args);
await app.RunAsync();

/// <summary>The service's entry point; public so the in-process test host can find it.</summary>
public partial class Program;
