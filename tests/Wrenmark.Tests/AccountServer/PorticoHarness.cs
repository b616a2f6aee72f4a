using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Tests.AccountServer;

/// <summary>
/// A runtime with only the account-server manager on it, a fresh session, and the log captured.
/// <see cref="Run"/> starts an operation and steps frames until it has answered, then a few more, so a
/// second callback would be seen.
/// </summary>
public sealed class PorticoHarness : IDisposable
{
    private readonly Action<LogMessage> _onLog;

    public PorticoHarness(string scriptUrl, string? certificate, FakeTimeProvider? clock = null)
    {
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        Runtime = new Runtime(Clock).MakeCurrent();
        Host = new HeadlessHost(Runtime, 0.1f, Clock.Advance) { SettleLimit = TimeSpan.FromMinutes(2) };
        Log.WriteToStderr = false;
        _onLog = m => Logs.Add(m);
        Log.MessageReceived.Add(_onLog);
        Portico.ResetSession();
        Portico_LocalSettings.URLtoServer = scriptUrl;
        Portico_LocalSettings.PublicCertificate = certificate;
        Portico_LocalSettings.PublicCertificateFile = null;
        Manager = new GameObject("Portico_Manager").AddComponent<Portico_Manager>();
    }

    public FakeTimeProvider Clock { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Portico_Manager Manager { get; }
    public List<LogMessage> Logs { get; } = new();
    public Portico_Session Session
    {
        get
        {
            Runtime.MakeCurrent();
            return Wrenmark.Portico.Session;
        }
    }

    public Outcome Run(Action<Portico_Manager, Action<string[]>, Action<string>> operation)
    {
        // Made in a fixture's set-up, the runtime is not current in the test's own flow.
        Runtime.MakeCurrent();
        var outcome = new Outcome();
        operation(Manager, outcome.Answers.Add, outcome.Errors.Add);
        Host.RunUntil(() => outcome.Calls > 0, 50);
        Host.Settle();
        Host.Step(3);
        return outcome;
    }

    /// <summary>Logs in and copies the answer into the session, as the chat does.</summary>
    public string[] LogIn(string username, string password)
    {
        var login = Run((m, ok, err) => m.Login(username, password, ok, err)).Answer;
        Session.Session_id = login[1];
        Session.LoggedIn = true;
        Session.Role = Portico_Security.ToEnum(login[2], Portico_UserRole.Trial);
        Session.Username = username;
        Session.Mail = login[3];
        return login;
    }

    public void Dispose()
    {
        Runtime.MakeCurrent();
        Log.MessageReceived.Remove(_onLog);
        Portico.ResetSession();
        Portico_LocalSettings.URLtoServer = "";
        Portico_LocalSettings.PublicCertificate = null;
    }

    public sealed class Outcome
    {
        public List<string[]> Answers { get; } = new();
        public List<string> Errors { get; } = new();
        public int Calls => Answers.Count + Errors.Count;

        public string[] Answer
        {
            get
            {
                Assert.True(Calls == 1 && Answers.Count == 1, $"expected one answer, got {Answers.Count} answers and errors [{string.Join(" | ", Errors)}]");
                return Answers[0];
            }
        }

        public string Error
        {
            get
            {
                Assert.True(Calls == 1 && Errors.Count == 1, $"expected one error, got {Answers.Count} answers and {Errors.Count} errors");
                return Errors[0];
            }
        }
    }
}
