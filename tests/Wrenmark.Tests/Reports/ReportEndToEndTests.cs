/*
 * Runs the real client screens against a real reference server, both on one fake clock and in a
 * temporary folder. Set-up starts the server first, because the host needs its addresses and
 * certificate, and then starts the game. Tests register accounts through Call, sign in with LogIn,
 * press the menu's report entry and step the host with RunUntil or RunSeconds until the screen
 * shows the outcome. The full story goes from a player's capture and message to an administrator's
 * list and a ban; the others cover the moderator's menu, the size limits and the refusals shown to
 * the player.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Server;
using Wrenmark.Server.Portico;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Reports;

/// <summary>Abuse reports from the game's menu to the administration scene, against the reference server.</summary>
public sealed class ReportEndToEndTests : IAsyncLifetime
{
    private const string Player = "bob@farm.test";
    private const string AdminName = "admin@farm.test";
    private const string ReportWindow = Holder + "ReportPopUp(Clone)";
    private const string Rows = "AdminCanvas/PlaceCanvas/Reports/ReportsList/Content";
    /// <summary>
    /// The second line is long enough to wrap inside the box, so a wrapped line and a typed line
    /// break are both present and must not be confused.
    /// </summary>
    private const string Complaint = "He took my eggs.\nThen he laughed at me in the chat and told everyone there to do the same.";

    /// <summary>
    /// A fresh name for each test instance keeps the data of one test out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wrenmark-reports-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private ReferenceServer _server = null!;
    private TestHost _host = null!;

    public async Task InitializeAsync()
    {
        // The low iteration count keeps password hashing quick, since nearly every test registers
        // an account.
        _server = await ReferenceServer.StartAsync(new ServerOptions { DataDir = Path.Combine(_dir, "server"), Clock = _clock, PasswordIterations = 1000 });
        _host = new TestHost(_server.BaseUrl, "device-report", _clock);
        // The account server has its own address and certificate, and these must be in the options
        // before Start is called.
        _host.Options = _host.Options with { AccountUrl = _server.AccountUrl, AccountCertificate = _server.AccountCertificate };
        _host.Start();
        _host.Frames();
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to, and the folder is deleted last, when the
        // server has stopped using it.
        _host.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Runs an account-server operation to its answer: the items, or the error text.</summary>
    private (string[]? Answer, string? Error) Call(Action<Portico_Manager, Action<string[]>, Action<string>> operation)
    {
        (string[]? Answer, string? Error)? outcome = null;
        // Exactly one side of the pair is filled: the answer on success, the text on failure. The
        // outer null means that neither callback has run yet, which lets the loop below tell
        // waiting from a finished call.
        operation(Portico.Manager!, a => outcome = (a, null), e => outcome = (null, e));
        Assert.True(_host.RunUntil(() => outcome is not null));
        return outcome!.Value;
    }

    private void LogIn(string name)
    {
        // Signs in without the login screen and copies the answer into the session: item 1 is the
        // session id, item 2 the role, item 3 the mail. The password follows the "secret-" + name
        // pattern used at registration. It expects success; a login that should be refused has to
        // go through Call.
        Portico.Session.ClearSession();
        var answer = Call((m, ok, err) => m.Login(name, "secret-" + name, ok, err)).Answer!;
        var s = Portico.Session;
        (s.Session_id, s.LoggedIn, s.Username, s.Mail) = (answer[1], true, name, answer[3]);
        s.Role = Portico_Security.ToEnum(answer[2], Portico_UserRole.Player);
    }

    /// <summary>The host's capture: a small picture of the game, as a window would write it.</summary>
    private static bool WriteCapture(string path)
    {
        // Two halves of different colours at 64 by 48, a size the administrator's viewer is later
        // checked against.
        var frame = new Texture2D(64, 48);
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 64; x++) frame.SetPixel(x, y, x < 32 ? Palette.GrassDark : Palette.Hay);
        // The capture is written as PNG, yet the report carries a JPEG, so the client has to
        // decode and encode it again.
        File.WriteAllBytes(path, TextureCodec.EncodePng(frame));
        frame.Release();
        return true;
    }

    /// <summary>
    /// Looked up again on each call, so no test holds on to a component across a scene change. It
    /// can only be used once the administration scene is there.
    /// </summary>
    private Portico_Administration Admin() => TestHost.Find("AdminCanvas/PlaceCanvas").GetComponent<Portico_Administration>()!;

    /// <summary>
    /// The text sits on the first child of the named cell, not on the cell itself.
    /// </summary>
    private static string Cell(int row, string name) =>
        TestHost.Find(Rows).Transform.GetChild(row).Find(name)!.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public async Task A_player_reports_with_a_capture_and_an_administrator_sees_it_marks_it_done_and_bans_the_player()
    {
        // The scene was built in the set-up's flow.
        _host.Runtime.MakeCurrent();
        foreach (var name in new[] { Player, AdminName })
            Assert.Null(Call((m, ok, err) => m.Register(name, name, "secret-" + name, "Name", ok, err)).Error);
        // The role is set on the server side and must be in place before the administrator signs
        // in, because the session takes its role from the login answer.
        Assert.True(await _server.Accounts.SetRoleByMailAsync(AdminName, PorticoRole.Admin));

        LogIn(Player);
        // The capture is taken on the way to the report window, so the hook has to be set before
        // the menu entry is pressed.
        _host.Host.Capture = WriteCapture;
        _host.PressAndSettle(MenuButton);
        _host.Press(Menu + "/Body/Column/ReportButton");
        Assert.True(_host.RunUntil(() => _host.IsOpen(PopUpType.Report)));
        // Base64 of a JPEG starts with these characters, which shows that the PNG was converted.
        Assert.StartsWith("/9j/", Portico_ShowReport.ScreenshotTaken);
        Assert.False(_host.IsOpen(PopUpType.Menu));
        // The player sees the capture that goes with the report, fitted inside its box.
        var attached = _host.Window<ReportPopUp>(PopUpType.Report).Attached!;
        Assert.NotNull(attached.Texture);
        var shown = ((RectTransform)attached.Transform).Size;
        // The margin of 0.01 allows for rounding in the scaled size.
        Assert.True(shown.X <= ReportPopUp.AttachedBox.X + 0.01f && shown.Y <= ReportPopUp.AttachedBox.Y + 0.01f);
        var alert = TestHost.Find("ReportCanvas/PlaceCanvas/ReportMessage/Text").GetComponent<Text>()!;
        Assert.Equal("A screenshot has been taken, please explain the situation to the administrator.", alert.Value);
        _host.RunSeconds(0.6);
        // Several lines, one wrapped in the box: Shift+Enter breaks the line, Enter sends, and the text goes as typed.
        _host.Type(ReportWindow + "/Body/MessageField", "He took my eggs.");
        // Shift is held only around this one Enter; were it still down later, the final Enter
        // would break the line instead of sending.
        _host.Host.Input.KeyDown(Key.LeftShift);
        _host.Host.PressKey(Key.Enter);
        _host.Host.Input.KeyUp(Key.LeftShift);
        // Starts one character after the line break, since Shift+Enter has already put that break
        // into the field.
        _host.Host.Type(Complaint[(Complaint.IndexOf('\n') + 1)..]);
        Assert.Equal(Complaint, _host.Window<ReportPopUp>(PopUpType.Report).Sender!.MessageField!.Text);
        _host.Host.PressKey(Key.Enter);
        Assert.True(_host.RunUntil(() => alert.Value == "Abuse reported, an administrator will study the case."));
        _host.RunSeconds(0.6);
        Assert.False(_host.IsOpen(PopUpType.Report));

        // The administrator's menu entry leads to the administration scene, without a capture.
        LogIn(AdminName);
        // With the old capture gone, the file's absence further down proves that the
        // administrator's way in took no new one. The capture hook is still set, so a capture
        // would have left a file.
        File.Delete(Portico_ShowReport.ScreenshotPath);
        _host.PressAndSettle(MenuButton);
        Assert.Equal("Administration", TestHost.Find(Menu + "/Body/Column/ReportButton").GetComponentInChildren<Text>()!.Value);
        _host.Press(Menu + "/Body/Column/ReportButton");
        // Find gives null until the new scene exists, so the pattern waits for both the scene and
        // the one listed row.
        Assert.True(_host.RunUntil(() => GameObject.Find(Rows) is { Transform.ChildCount: 1 }));
        Assert.False(File.Exists(Portico_ShowReport.ScreenshotPath));
        Assert.Equal(Player, Cell(0, "Reporter"));
        Assert.Equal("1 report(s).", Admin().AlertField!.Value);

        var row = Rows + "/ReportRow(Clone)";
        _host.RunSeconds(1);
        _host.Press(row + "/ShowMessage");
        Assert.Equal(Complaint, Admin().MessageText!.Value);
        // The message window is shown by its scale: one on each axis means open. The screenshot
        // window is checked in the same way.
        Assert.Equal(Vector3.One with { Z = 1 }, Admin().DisplayMessage!.Transform.LocalScale);
        Admin().HideMessageWindow();
        _host.Press(row + "/ShowScreenshot");
        // The picture arrives after the press, so the test steps the host until a texture is set.
        Assert.True(_host.RunUntil(() => Admin().ScreenshotImage!.Texture is not null));
        Assert.Equal((64, 48), (Admin().ScreenshotImage!.Texture!.Width, Admin().ScreenshotImage!.Texture!.Height));
        Assert.Equal(1, Admin().DisplayWindow!.Transform.LocalScale.X);
        Admin().HideScreenshotWindow();

        _host.Press(row + "/IsDone");
        _host.Press("AdminCanvas/PlaceCanvas/Reports/SaveButton");
        Assert.True(_host.RunUntil(() => Admin().AlertField!.Value == "1 report(s)." && Admin().reports.Count == 1));
        // The report carries no removal mark, so saving keeps it in the list with its done tick.
        Assert.True(Admin().reports[0].IsDoneCheckbox!.IsOn);

        Admin().Username!.Text = Player;
        _host.Press("AdminCanvas/PlaceCanvas/Tools/Users/Column/Actions/BanButton");
        Assert.True(_host.RunUntil(() => Admin().AlertField!.Value == Player + " is banned."));

        Portico.Session.ClearSession();
        // Uses Call because a refusal is the expected outcome here. The session is cleared first,
        // so the administrator's login plays no part in it.
        var refused = Call((m, ok, err) => m.Login(Player, "secret-" + Player, ok, err));
        Assert.NotNull(refused.Error);
    }

    [Fact]
    public async Task A_moderators_menu_entry_is_the_report_with_a_capture_not_the_administration()
    {
        const string moderator = "mod@farm.test";
        _host.Runtime.MakeCurrent();
        Assert.Null(Call((m, ok, err) => m.Register(moderator, moderator, "secret-" + moderator, "Name", ok, err)).Error);
        Assert.True(await _server.Accounts.SetRoleByMailAsync(moderator, PorticoRole.Moderator));
        LogIn(moderator);
        // Checked before the menu is opened: had the role come through as Player, the menu would
        // show the same entry and the test would prove nothing about moderators.
        Assert.Equal(Portico_UserRole.Moderator, Portico.Session.Role);
        _host.Host.Capture = WriteCapture;

        _host.PressAndSettle(MenuButton);
        Assert.Equal("Report abuse", TestHost.Find(Menu + "/Body/Column/ReportButton").GetComponentInChildren<Text>()!.Value);
        _host.Press(Menu + "/Body/Column/ReportButton");

        Assert.True(_host.RunUntil(() => _host.IsOpen(PopUpType.Report)));
        Assert.StartsWith("/9j/", Portico_ShowReport.ScreenshotTaken);
        Assert.Null(GameObject.Find("AdminCanvas"));
    }

    /// <summary>A picture of noise, which no encoder can shrink, whose Base64 is just within <paramref name="chars"/>.</summary>
    private static string NoisePng(int chars)
    {
        // A fixed seed gives the same noise, and so the same picture size, on each run.
        var random = new Random(26);
        // Each step removes 4 columns of 512 pixels, about 6,144 bytes of colour noise or 8,192
        // Base64 characters, so the first picture that fits lands close under the limit.
        for (var width = 800; ; width -= 4)
        {
            var picture = new Texture2D(width, 512);
            random.NextBytes(picture.Pixels);
            // Every fourth byte is the pixel's alpha, set to opaque so that only the colours are
            // noise.
            for (var i = 3; i < picture.Pixels.Length; i += 4) picture.Pixels[i] = 255;
            var base64 = Convert.ToBase64String(TextureCodec.EncodePng(picture));
            picture.Release();
            if (base64.Length <= chars) return base64;
        }
    }

    [Fact]
    public void The_largest_screenshot_the_client_sends_reaches_the_account_server_and_a_body_it_refuses_is_said_to_be_too_large()
    {
        _host.Runtime.MakeCurrent();
        Assert.Null(Call((m, ok, err) => m.Register(Player, Player, "secret-" + Player, "Name", ok, err)).Error);
        LogIn(Player);
        // The client's limit and the server's are separate constants and must stay equal;
        // otherwise the client would send bodies the server refuses or hold back ones it would
        // take.
        Assert.Equal(PorticoRoutes.MaxRequestBytes, Portico_Manager.MaxRequestBytes);
        var largest = NoisePng(Portico_Manager.MaxScreenshotChars);
        // Guards the test itself: a picture well under the limit would pass without showing that
        // the largest size gets through.
        Assert.True(largest.Length > Portico_Manager.MaxScreenshotChars * 0.98, $"only {largest.Length} characters");

        // The longest message the server takes, in letters of two bytes each.
        var sent = Call((m, ok, err) => m.Report(new string('ж', 2000), largest, ok, err));
        Assert.True(sent.Error is null, sent.Error);
        Assert.Equal(["Success", "Abuse reported, an administrator will study the case."], sent.Answer!);
        // Larger is refused before it leaves; a body the server will not read is called what it is.
        var larger = largest + new string('A', Portico_Manager.MaxScreenshotChars - largest.Length + 4);
        // The padded text is MaxScreenshotChars + 4 long whatever the noise came to, so it is only
        // just over the limit.
        Assert.Equal(Portico_Manager.TooLarge, Call((m, ok, err) => m.Report("He took my eggs", larger, ok, err)).Error);
        // Calling ExecuteOnServer directly goes past the check in Report, so a body of nearly
        // twice the limit is put to the request itself.
        Assert.Equal(Portico_Manager.TooLarge, Call((m, ok, err) => m.ExecuteOnServer("Report", ok, err, "He took my eggs", largest + largest)).Error);

        // The player reads it in the report window's own words.
        var alert = TestHost.Find("ReportCanvas/PlaceCanvas/ReportMessage/Text").GetComponent<Text>()!;
        // Set by hand in place of a capture, before the window opens and shows it.
        Portico_ShowReport.ScreenshotTaken = larger;
        _host.Open(PopUpType.Report);
        var sender = _host.Window<ReportPopUp>(PopUpType.Report).Sender!;
        sender.MessageField!.Text = "He took my eggs";
        sender.Report();
        Assert.True(_host.RunUntil(() => alert.Value == "Report failed: The screenshot is too large to send."));
    }

    [Fact]
    public void A_capture_of_a_busy_screen_too_large_for_a_report_is_shrunk_until_it_fits()
    {
        var random = new Random(9);
        var capture = new Texture2D(2400, 1600);
        random.NextBytes(capture.Pixels);
        // Makes sure shrinking is really needed; if the full-size JPEG fitted, the checks below
        // would say nothing.
        Assert.True(Convert.ToBase64String(TextureCodec.EncodeJpeg(capture, 75)).Length > Portico_Manager.MaxScreenshotChars);

        var jpeg = Portico_ShowReport.FittingJpeg(capture);

        Assert.NotNull(jpeg);
        // The limit counts Base64 characters, not the bytes of the picture.
        Assert.InRange(jpeg.Length, 1, Portico_Manager.MaxScreenshotChars);
        Assert.True(TextureCodec.TryDecode(Convert.FromBase64String(jpeg), out var shrunk));
        // 2400 by 1600 is 1.5, and the shrunk picture must keep that shape to two decimals.
        Assert.Equal(1.5, (double)shrunk!.Width / shrunk.Height, 2);
        // More than a quarter of the original width has to remain, so shrinking may not go much
        // further than the limit demands.
        Assert.True(shrunk.Width > 600, $"shrunk to {shrunk.Width} wide");
        shrunk.Release();
        capture.Release();
    }

    [Fact]
    public void A_missed_capture_and_refused_reports_are_shown_on_the_message_panel()
    {
        _host.Runtime.MakeCurrent();
        Assert.Null(Call((m, ok, err) => m.Register(Player, Player, "secret-" + Player, "Name", ok, err)).Error);
        LogIn(Player);
        var alert = TestHost.Find("ReportCanvas/PlaceCanvas/ReportMessage/Text").GetComponent<Text>()!;

        // No window writes the capture: the flow waits its 0.2 and 2 seconds, then says so.
        Portico_ShowReport.Instance!.Launch();
        // The two waits add up to 2.2 seconds: at 1.5 the panel must still be empty, and at 2.5
        // the message must be there.
        _host.RunSeconds(1.5);
        Assert.Equal("", alert.Value);
        _host.RunSeconds(1);
        Assert.Equal("Screenshot missed. Please retry.", alert.Value);
        Assert.False(_host.IsOpen(PopUpType.Report));

        // A server refusal has its prefix replaced; the client's own text has none to replace.
        Portico_ShowReport.ScreenshotTaken = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAgGBgcGBQgHBwcJCQgKDBQNDAsLDBkSEw8UHR8eHR0f";
        _host.Open(PopUpType.Report);
        // A capture that does not decode leaves the picture empty; the report is still the server's to refuse.
        Assert.Null(_host.Window<ReportPopUp>(PopUpType.Report).Attached!.Texture);
        var sender = _host.Window<ReportPopUp>(PopUpType.Report).Sender!;
        sender.MessageField!.Text = "He took my eggs";
        sender.Report();
        Assert.True(_host.RunUntil(() => alert.Value == "Report failed: The screenshot is not a JPEG or PNG picture."));
        Assert.True(_host.Logged(alert.Value));
        // A refusal by the server also closes the window, which is why it is opened again for the
        // next case.
        Assert.True(_host.RunUntil(() => !_host.IsOpen(PopUpType.Report)));

        _host.Open(PopUpType.Report);
        sender.MessageField.Text = "no";
        sender.Report();
        // No frame is run between Report and this check: the client turns down so short a message
        // at once, without asking the server.
        Assert.Equal("Please explain the situation to report an abuse.", alert.Value);
    }
}
