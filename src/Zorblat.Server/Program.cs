using Zorblat.Server.Content;

var builder = WebApplication.CreateBuilder(args);
builder.Services.AddContentHost(builder.Configuration);
var app = builder.Build();
app.MapGet("/health", () => "ok");
app.MapContentHost();
app.Run();
