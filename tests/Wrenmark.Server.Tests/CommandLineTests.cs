using System.Net;
using Wrenmark.Testing;

namespace Wrenmark.Server.Tests;

/// <summary>The standalone server's command line, as an operator meets it: a real process each time.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wrenmark-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    [InlineData("admin grant --help")]
    public void Help_prints_the_usage_and_exits_0(string args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.True(code == 0, stderr);
        Assert.StartsWith("usage:", stdout);
        Assert.Contains("admin grant", stdout);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData("--bogus 1", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("--urls", "--urls needs a value (URL[;URL...])")]
    [InlineData("--urls --data-dir d", "--urls needs a value")]
    [InlineData("--urls ftp://example.org", "--urls needs http:// or https:// addresses")]
    [InlineData("--urls http://[::1", "--urls needs http:// or https:// addresses")]
    [InlineData("--urls http://127.0.0.1:0;http://127.0.0.1:70000", "--urls needs http:// or https:// addresses")]
    [InlineData("--lay-interval-seconds abc", "--lay-interval-seconds needs a whole number above 0, not 'abc'")]
    [InlineData("--ad-seconds=0", "--ad-seconds needs a whole number above 0, not '0'")]
    [InlineData("--public-url example.org", "--public-url needs an http or https URL")]
    [InlineData("--store mysql", "--store needs sqlite or postgres, not 'mysql'")]
    [InlineData("--trusted-proxies 10.0.0.300", "--trusted-proxies needs IP addresses")]
    [InlineData("--request-log loud", "--request-log needs on or off")]
    [InlineData("serve now", "unexpected argument 'now'")]
    [InlineData("frob", "unknown command 'frob'")]
    [InlineData("admin frob", "unknown admin command 'frob'")]
    [InlineData("admin grant --coins many", "--coins needs a whole number, not 'many'")]
    [InlineData("admin add-chicken --spawn-eggs 9999999999", "--spawn-eggs needs a whole number")]
    [InlineData("admin grant --urls http://127.0.0.1:1", "--urls is not an option of 'admin grant'")]
    [InlineData("admin role ann@farm.example", "admin role needs an e-mail and a role")]
    [InlineData("admin role ann@farm.example King", "'King' is not a role")]
    [InlineData("WRENMARK_LAY_INTERVAL_SECONDS=abc", "WRENMARK_LAY_INTERVAL_SECONDS needs a whole number above 0, not 'abc'")]
    public void A_bad_command_line_is_one_line_naming_it_and_exit_2(string args, string message)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.True(code == 2, $"exit {code}: {stdout}{stderr}");
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.StartsWith("Wrenmark.Server: ", line);
        // Refused before anything was made.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [Fact]
    public async Task A_second_server_on_a_sqlite_folder_in_use_says_so_and_the_first_keeps_serving()
    {
        var data = Path.Combine(_dir, "data");
        var first = await ServerProcess.StartAsync(data, new Dictionary<string, string>());
        try
        {
            var (code, stdout, stderr) = await ServerProcess.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", data], _dir);

            Assert.True(code == 3, $"exit {code}: {stdout}{stderr}");
            Assert.Equal($"Wrenmark is already running with its data in {data}", stderr.TrimEnd());
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(first.BaseUrl + "api/chickens")).StatusCode);
        }
        finally
        {
            // Killed, not stopped: the system lets go of the folder however a process ends.
            await first.DisposeAsync();
        }
        await (await ServerProcess.StartAsync(data, new Dictionary<string, string>())).DisposeAsync();
    }

    [Fact]
    public async Task Starts_that_make_one_account_key_together_all_end_with_the_same_key()
    {
        var key = Path.Combine(_dir, "keys", "account-key.pem");
        var runs = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => ServerProcess.RunAsync(
            ["admin", "account-public-key", "--data-dir", Path.Combine(_dir, $"data{i}"), "--account-key", key], _dir)));

        Assert.All(runs, r => Assert.True(r.Code == 0, r.Stderr));
        Assert.Single(runs.Select(r => r.Stdout).Distinct());
        Assert.Equal([key], Directory.GetFiles(Path.GetDirectoryName(key)!));
    }

    private (int Code, string Stdout, string Stderr) Run(string line)
    {
        var environment = new Dictionary<string, string>();
        var args = new List<string>();
        foreach (var word in line.Split(' '))
        {
            if (word.StartsWith("WRENMARK_", StringComparison.Ordinal))
                environment[word[..word.IndexOf('=')]] = word[(word.IndexOf('=') + 1)..];
            else
                args.Add(word);
        }
        return ServerProcess.RunAsync(args, _dir, environment).GetAwaiter().GetResult();
    }
}
