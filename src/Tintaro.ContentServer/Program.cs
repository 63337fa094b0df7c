// Local content server: serves the catalogue, the player API and picture packages
// to the game during development and tests.
var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/health", () => "ok");
app.Run();
