var app = WebApplication.CreateSlimBuilder(args).Build();
app.MapGet("/", () => "Wingstep game service");
app.Run();
