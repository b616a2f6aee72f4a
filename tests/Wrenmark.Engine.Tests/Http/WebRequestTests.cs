/*
 * Sends real HTTP requests to a scripted server on this machine and compares what arrived there
 * with what the request reports back. A test sets the server's Script, builds a WebRequest, and
 * usually passes it to Run, which sends it and lets the host work until it is finished. Network
 * work happens off the main thread, and a result becomes visible when the host runs a frame, so
 * IsDone and the reply are read after Settle or a step. Time-outs follow the test Clock, not real
 * time.
 */
using System.Collections;
using System.Net.Sockets;
using System.Text;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Http;

namespace Wrenmark.Engine.Tests.Http;

public sealed class WebRequestTests : EngineTest, IAsyncLifetime
{
    /// <summary>
    /// Answers with a default reply until a test puts in its own script, which has to happen before
    /// the request is sent. Each test has its own server, so the recorded requests are its own.
    /// </summary>
    private readonly ScriptedServer _server = new() { Script = _ => new ScriptedReply() };

    public Task InitializeAsync() => Task.CompletedTask;
    /// <summary>
    /// xUnit awaits this after the test, so the server is shut down before the test counts as over.
    /// </summary>
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Settle has to bring the request to its end, whether it succeeds or fails; the assertion
    /// stops a test from reading a half-finished result.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        Host.Settle();
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Get_keeps_the_url_as_built_sends_headers_and_reads_the_reply()
    {
        _server.Script = _ => new ScriptedReply(200, "{\"ok\":true} ✓") { Headers = { ["Date"] = "Sun, 01 Mar 2026 12:00:00 GMT", ["X-Extra"] = "a" } };
        // The double slash and the query order must reach the server untouched, since RawTarget is
        // compared as plain text.
        var request = WebRequest.Get(_server.Origin + "//api/me/x?player_chicken_id=5&b=two");
        request.SetRequestHeader("Authorization", "Bearer secret-token");
        request.SetRequestHeader("Accept", "application/json");

        Run(request);

        var seen = _server.Single();
        Assert.Equal("GET", seen.Method);
        Assert.Equal("//api/me/x?player_chicken_id=5&b=two", seen.RawTarget);
        Assert.Equal("Bearer secret-token", seen.Header("Authorization"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Null(seen.Header("Cookie"));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"ok\":true} ✓", request.Text);
        // The tick mark takes three bytes in UTF-8, so text and bytes differ in length and a wrong
        // encoding would show in one of them.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"ok\":true} ✓"), request.Bytes);
        // Response header names are matched without regard to case, and a missing one gives null.
        Assert.Equal("Sun, 01 Mar 2026 12:00:00 GMT", request.GetResponseHeader("date"));
        Assert.Equal("a", request.GetResponseHeader("x-EXTRA"));
        Assert.Null(request.GetResponseHeader("X-Missing"));
    }

    /// <summary>
    /// Only the first row yields a value: the others are JSON cut short, a JSON null, and a good
    /// body under a failing status. In those cases Parsed is null, while Text still holds the body.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"eggs\":4}", 4)]
    [InlineData(200, "{\"eggs\":", null)]
    [InlineData(200, "null", null)]
    [InlineData(500, "{\"eggs\":4}", null)]
    public void A_reply_asked_to_be_read_as_a_record_is_read_on_its_worker_only_when_it_succeeds_and_is_one(int status, string body, int? eggs)
    {
        _server.Script = _ => new ScriptedReply(status, body);
        var type = System.Text.Json.JsonSerializerOptions.Default.GetTypeInfo(typeof(Dictionary<string, int>));

        var request = Run(WebRequest.Get(_server.Origin + "/api/me").ParseAs(type));

        Assert.Same(type, request.ParsedAs);
        // The conditional index turns a null Parsed into a null number, which is what the failing
        // rows expect.
        Assert.Equal(eggs, (request.Parsed as Dictionary<string, int>)?["eggs"]);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void Dot_segments_and_unsafe_characters_are_not_rewritten_beyond_escaping()
    {
        Run(WebRequest.Get(_server.Origin + "/m/avatars/../a b/ж.png?q=1 2"));
        // The space becomes %20 and ж its two UTF-8 bytes, %D0%B6, while the ".." stays, although
        // Uri would normally fold it into the segment before.
        Assert.Equal("/m/avatars/../a%20b/%D0%B6.png?q=1%202", _server.Single().RawTarget);
    }

    [Fact]
    public void Post_form_sends_fields_in_order_and_an_empty_form_as_an_empty_body()
    {
        var form = new Form();
        form.AddField("email", "hen@farm.example");
        form.AddField("password", "p&ss=word +ü");
        // The same name a second time adds another field and does not replace the first.
        form.AddField("email", "second");
        var request = Run(WebRequest.Post(_server.Origin + "/api/sign-in", form));
        Run(WebRequest.Post(_server.Origin + "/api/empty", new Form()));

        var (first, empty) = (_server.Requests[0], _server.Requests[1]);
        Assert.Equal("POST", first.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", first.Header("Content-Type"));
        Assert.Equal(
            [new("email", "hen@farm.example"), new("password", "p&ss=word +ü"), new("email", "second")],
            first.Fields);
        Assert.Equal(form.Fields, first.Fields);
        Assert.Equal(WebRequestResult.Success, request.Result);

        Assert.Equal("POST", empty.Method);
        // An empty form still states a length of 0, so the server need not wait for a body.
        Assert.Equal("0", empty.Header("Content-Length"));
        Assert.Empty(empty.Body);
    }

    [Fact]
    public void A_forms_encoded_length_is_the_length_of_the_body_it_sends()
    {
        // These cover reserved characters, two-byte and four-byte UTF-8, marks that encoders treat
        // differently, half a surrogate pair with no UTF-8 form of its own, and nothing at all.
        // The empty value gives "items=&k=v", which is 10 bytes.
        string[] values = ["hen@farm.example", "p&ss=word +ü", "Жж 🐔 a+b/c= ~._-*", "broken \ud800 surrogate", ""];
        foreach (var value in values)
        {
            var form = new Form();
            form.AddField("items", value);
            form.AddField("k", "v");
            Run(WebRequest.Post(_server.Origin + "/api/form", form));
            Assert.Equal(_server.Requests[^1].Body.Length, form.EncodedLength);
        }
        Assert.Equal(0, new Form().EncodedLength);
    }

    [Fact]
    public void Multipart_sends_fields_then_files_with_a_content_length()
    {
        // The 0, the 255 and the closing 13, 10 catch a body handled as text or trimmed at a line
        // break, because a multipart boundary is itself preceded by 13, 10.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255, 13, 10 };
        var form = new MultipartForm();
        // Added before the fields on purpose: the parts must still arrive as the two fields and
        // then the file.
        form.AddBinaryData("avatar", png, "avatar.png", "image/png");
        form.AddField("player_id", "42");
        form.AddField("note", "привет");

        Run(WebRequest.Post(_server.Origin + "/player/save-avatar", form));

        var seen = _server.Single();
        Assert.StartsWith("multipart/form-data; boundary=", seen.Header("Content-Type"));
        Assert.Equal(seen.Body.Length.ToString(), seen.Header("Content-Length"));
        // A stated length and no Transfer-Encoding together mean that the body was not sent in
        // chunks.
        Assert.Null(seen.Header("Transfer-Encoding"));
        Assert.Equal(["player_id", "note", "avatar"], seen.Parts.Select(p => p.Name));
        Assert.Equal("42", seen.Parts[0].Text);
        Assert.Equal("привет", seen.Parts[1].Text);
        Assert.Null(seen.Parts[0].FileName);
        Assert.Equal("avatar.png", seen.Parts[2].FileName);
        Assert.Equal("image/png", seen.Parts[2].ContentType);
        Assert.Equal(png, seen.Parts[2].Data);
    }

    [Fact]
    public void Status_400_and_above_is_a_protocol_error_that_keeps_the_body()
    {
        // One script serves both requests: a path ending in 401 gets the refusal and anything else
        // the 404.
        _server.Script = r => r.RawTarget.EndsWith("401")
            ? new ScriptedReply(401, "{\"message\":\"Unauthenticated.\"}")
            : new ScriptedReply(404, "no such chicken");

        var missing = Run(WebRequest.Get(_server.Origin + "/api/x/404"));
        var denied = Run(WebRequest.Get(_server.Origin + "/api/x/401"));

        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Equal(404, missing.ResponseCode);
        // Error is built from the status line, and the server's own words stay in Text.
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Equal("no such chicken", missing.Text);
        Assert.Equal(401, denied.ResponseCode);
        Assert.Equal("HTTP/1.1 401 Unauthorized", denied.Error);
        Assert.Contains("Unauthenticated", denied.Text);
    }

    [Fact]
    public void Redirects_are_handed_over_as_they_came()
    {
        _server.Script = _ => new ScriptedReply(302) { Headers = { ["Location"] = "/elsewhere" } };
        var request = Run(WebRequest.Get(_server.Origin + "/moved"));
        Assert.Equal(302, request.ResponseCode);
        // Errors begin at 400, so a 302 counts as a success. The single recorded request shows
        // that the Location was not followed.
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("/elsewhere", request.GetResponseHeader("location"));
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error_without_a_code()
    {
        // Port 0 lets the system pick a free port. Once the listener stops nothing answers there,
        // so the connection is refused at once and no time-out is needed.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/api/ping"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// An empty address, one that is not an address, one without a host, and one with a scheme
    /// other than HTTP. Send must not throw for them: the failure arrives through Result, as for
    /// any other request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/api/relative")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Bad_urls_end_as_connection_errors_instead_of_throwing(string url)
    {
        var request = Run(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("no answer at all")]
    [InlineData("a byte every half second")]
    public void A_stalled_server_ends_as_a_network_error_once_the_time_out_passes(string how)
    {
        // Completed once the server is handling the request, so the clock is not moved before the
        // request has arrived. Continuations run elsewhere and do not hold up the server's writer.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Script = _ => new ScriptedReply
        {
            Writer = async (body, gone) =>
            {
                if (how == "no answer at all")
                {
                    started.SetResult();
                    await Task.Delay(Timeout.Infinite, gone);
                }
                // Trickling in real time while the game's clock stands still: only the time-out can end it.
                for (var i = 0; ; i++)
                {
                    await body.WriteAsync("x"u8.ToArray(), gone);
                    await body.FlushAsync(gone);
                    // Only on the first pass, as a second SetResult would throw and end the
                    // trickle.
                    if (i == 0) started.SetResult();
                    await Task.Delay(500, gone);
                }
            },
        };
        var request = WebRequest.Get(_server.Origin + "/api/me");
        request.Timeout = TimeSpan.FromSeconds(10);
        request.Send();
        // Waits in real time, because the clock of the test is not moving yet; the 60 seconds only
        // keep a broken run from hanging.
        Assert.True(SpinWait.SpinUntil(() => started.Task.IsCompleted, TimeSpan.FromSeconds(60)));

        // 9 of the 10 seconds leave the request open, and the tenth ends it.
        Clock.Advance(TimeSpan.FromSeconds(9));
        Host.Step(0);
        Assert.False(request.IsDone);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Host.Settle();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // Bytes that had already trickled in are not handed over as a reply.
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_larger_than_the_limit_is_a_network_error_whether_or_not_it_says_its_length(bool declared)
    {
        // The declared reply is one array whose length is known beforehand. The other arrives as
        // three flushed pieces of 1000, so its size shows only while reading.
        var big = new byte[3000];
        _server.Script = _ => declared
            ? new ScriptedReply { BodyBytes = big }
            : new ScriptedReply { Writer = async (body, gone) => { for (var i = 0; i < 3; i++) { await body.WriteAsync(big.AsMemory(0, 1000), gone); await body.FlushAsync(gone); } } };

        var fits = WebRequest.Get(_server.Origin + "/fits");
        // The limit is inclusive: 3000 bytes pass a limit of 3000 and fail one of 2999.
        fits.MaxReplyBytes = 3000;
        var over = WebRequest.Get(_server.Origin + "/over");
        over.MaxReplyBytes = 2999;
        Run(fits);
        Run(over);

        Assert.Equal((WebRequestResult.Success, 3000), (fits.Result, fits.Bytes.Length));
        Assert.Equal(WebRequestResult.ConnectionError, over.Result);
        Assert.Equal("Reply larger than 2999 bytes", over.Error);
        Assert.Empty(over.Bytes);
    }

    private sealed class Caller : Component
    {
        public string Url = "";
        public readonly List<string> Steps = new();

        public IEnumerator Fetch()
        {
            // The request has to outlive the yield, since its reply is read after it. The using
            // disposes it when the routine runs to its end.
            using var request = WebRequest.Get(Url);
            Steps.Add("sent");
            yield return request.Send();
            Steps.Add($"{request.ResponseCode} {request.Text}");
        }
    }

    [Fact]
    public void A_routine_resumes_on_the_main_thread_in_the_frame_that_hands_the_reply_over()
    {
        _server.Script = _ => new ScriptedReply(200, "pong");
        var caller = new GameObject("Caller").AddComponent<Caller>();
        caller.Url = _server.Origin + "/api/ping";
        // Runs the routine as far as its first yield within this call, which is why "sent" is
        // already noted on the next line.
        caller.StartCoroutine(caller.Fetch());
        Assert.Equal(["sent"], caller.Steps);

        // Waits for the background work without running a frame, so the reply is in but the
        // routine has had no chance to resume.
        Assert.True(Runtime.Work.WaitIdle(TimeSpan.FromSeconds(60)));
        Assert.Equal(["sent"], caller.Steps); // the reply waits for the main thread

        // The work is already done, so a few frames must be enough.
        Assert.True(Host.RunUntil(() => caller.Steps.Count == 2, maxFrames: 3));
        Assert.Equal(["sent", "200 pong"], caller.Steps);
    }
}
