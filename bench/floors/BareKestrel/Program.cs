// The least a web server can do for GET api/me/cells: the same bytes from memory, no store, no sign-in.
// Usage: BareKestrel <url> <file with the body>
var body = await File.ReadAllBytesAsync(args[1]);
var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.WebHost.UseUrls(args[0]);
var app = builder.Build();
app.MapGet("/api/me/cells", async ctx =>
{
    ctx.Response.ContentType = "application/json; charset=utf-8";
    ctx.Response.ContentLength = body.Length;
    await ctx.Response.Body.WriteAsync(body);
});
await app.RunAsync();
