using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;

// The standalone game service. See docs/SERVICE.md for options and how to point the game at it.
var builder = WebApplication.CreateSlimBuilder(args);
builder.Configuration.AddEnvironmentVariables(StandaloneOptions.EnvironmentPrefix);
builder.Configuration.AddCommandLine(args, StandaloneOptions.SwitchMappings);

ServiceOptions options;
bool jsonLogs;
try
{
    options = StandaloneOptions.Read(builder.Configuration);
    jsonLogs = StandaloneOptions.JsonLogs(builder.Configuration);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"wingstep-service: {e.Message}");
    return 2;
}

if (builder.Configuration["urls"] is null) builder.WebHost.UseUrls(StandaloneOptions.DefaultUrl);
// Request lines of the framework would drown the service's own warnings.
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
if (jsonLogs) JsonLineFormatter.Use(builder.Logging);
builder.AddGameService(options);

var app = builder.Build();
try
{
    app.MapGameService();
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"wingstep-service: {e.Message}");
    return 2;
}

// The description names the database server, never its password.
var database = DatabaseTarget.Parse(options.DatabasePath).Description;
ServiceLog.Started(app.Logger, database, options.Encoding, options.Sandbox ? "on" : "off");
app.Run();
return 0;
