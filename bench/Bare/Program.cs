// The yardstick of the server benchmarks: the framework's own minimal endpoint on the same runtime,
// no database and no middleware of ours. Usage: Bare --urls http://127.0.0.1:PORT
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
var app = builder.Build();
app.MapGet("/", () => "ok");
app.Run();
