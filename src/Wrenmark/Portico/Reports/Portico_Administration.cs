/*
 * Lists the abuse reports for an administrator, lets rows be marked, and sends all marks back in
 * one save. Start calls RefreshReports, which empties the list and grid and asks the manager; the
 * answer reaches ListReports, which builds one row and one Report for every five items. Done
 * toggles and removal marks stay local until SaveReports posts SavedItems, whose answer reloads
 * the list. Every request goes through Manager(), so without a manager nothing is sent and the
 * alert field says so.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>
/// The administration panel: the abuse reports with their messages and screenshots, done and removal
/// marks saved together, news, bans and role changes. The server checks the rights on every action.
/// </summary>
public sealed class Portico_Administration : Component
{
    public static readonly Color RemoveMarked = new(1, 0, 0.16f, 1);
    public static readonly Color RemoveCleared = new(1, 1, 1, 0.3921f);
    // Base64 of the largest screenshot the server keeps, with room to spare.
    private const int MaxScreenshotChars = 4 * 1024 * 1024;
    /// <summary>
    /// Passed to the decoder as its pixel limit, 16,777,216 pixels. The text length alone does not
    /// bound the decoded size, since a well-compressed picture can be short and still unpack into a
    /// huge texture.
    /// </summary>
    private const long MaxScreenshotPixels = 4096L * 4096;
    /// <summary>
    /// AddRow logs an error for each of these that the template lacks, yet still builds the row.
    /// "Remove" is looked up as well but is not checked here.
    /// </summary>
    private static readonly string[] RowParts = ["ReportId", "ReportDate", "Reporter", "ShowMessage", "ShowScreenshot", "IsDone"];

    public Template? reportRowPrefab;
    public Text? AlertField;
    public Transform? ReportsGrid;
    public GameObject? DisplayMessage, DisplayWindow;
    public InputField? NewTitle, NewText, Username, Role;
    /// <summary>Where a visitor who is not logged in is sent; below 0 the scene offers its own sign-in instead.</summary>
    public int PreviousScene = -1;
    public Text? MessageText;
    public RawImage? ScreenshotImage;
    /// <summary>The largest box the screenshot is shown in, in canvas units.</summary>
    public Vector2 ScreenshotBox = new(1600, 900);

    /// <summary>
    /// Rebuilt together with the grid's rows; its order is the order in which SavedItems sends the
    /// reports.
    /// </summary>
    public readonly List<Report> reports = new();

    protected override void Start()
    {
        if (!Portico.Session.LoggedIn)
        {
            if (PreviousScene >= 0) Runtime.Current.Scenes.LoadScene(PreviousScene);
            return;
        }
        RefreshReports();
    }

    /// <summary>
    /// The panel owns the texture it decoded, so it releases it when it goes.
    /// </summary>
    protected override void OnDestroy() => ReleaseScreenshot();

    private void Show(string text)
    {
        if (AlertField is not null) AlertField.Value = text;
    }

    private void Failed(string error)
    {
        Log.Info(error);
        Show(error);
    }

    private Portico_Manager? Manager()
    {
        if (Portico.Manager is { } manager) return manager;
        Log.Info("ADMIN : Manager is null !!");
        Show("ADMIN : Manager is null !!");
        return null;
    }

    public void RefreshReports()
    {
        reports.Clear();
        // Iterates over a copy, so destroying rows cannot disturb the enumeration.
        if (ReportsGrid is not null)
            foreach (var row in ReportsGrid.Children.ToArray()) Destroy(row.GameObject);
        // The rows and their unsaved marks are already gone here, so a failed request leaves an
        // empty grid with the error in the alert field.
        Manager()?.ReportsList(ListReports, Failed);
    }

    /// <summary>Item 0 is the status; then five items a report: id, date, reporter, message, done flag.</summary>
    internal void ListReports(string[] items)
    {
        // The answer can arrive after the panel was destroyed; nothing may be touched then.
        if (!IsAlive) return;
        Show(items.Length > 0 ? items[0] : "");
        // Only whole groups are read. With 11 items, i is 1 and 6, giving two reports; with 9
        // items the second group would end at 11, so the trailing items are ignored.
        for (var i = 1; i + 5 <= items.Length; i += 5)
            AddRow(items[i], items[i + 1], items[i + 2], items[i + 3], items[i + 4] == "True");
    }

    private void AddRow(string id, string date, string reporter, string message, bool done)
    {
        if (reportRowPrefab is null || ReportsGrid is null) return;
        var row = Instantiate(reportRowPrefab, ReportsGrid);
        Transform? Part(string name) => row.Transform.Find(name);
        foreach (var name in RowParts)
            if (Part(name) is null) Log.Error($"The report row template must contain a child named \"{name}\".");

        // Each listener captures this row's own message or id, so the buttons need no lookup of
        // the row they sit in.
        Part("ShowMessage")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => ShowMessage(message));
        Part("ShowScreenshot")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => GetScreenshot(id));
        var image = row.GetComponent<Image>();
        Part("Remove")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => SetRemoveFlag(id, image));
        SetFirstText(Part("ReportId"), id);
        SetFirstText(Part("ReportDate"), date);
        SetFirstText(Part("Reporter"), reporter);
        var toggle = Part("IsDone")?.GameObject.GetComponent<Toggle>();
        // Set without notifying, so filling in the server's value does not count as a change by
        // the user.
        toggle?.SetIsOnWithoutNotify(done);
        if (image is not null) image.Color = RemoveCleared;
        // Added even when the row has no toggle; SavedItems then reports it as not done.
        reports.Add(new Report(id, toggle));
    }

    private static void SetFirstText(Transform? part, string value)
    {
        // The text belongs to the part's first child, not the part itself; a part built
        // differently is left unchanged.
        if (part is { ChildCount: > 0 } && part.GetChild(0).GameObject.GetComponent<Text>() is { } text) text.Value = value;
    }

    public void SetRemoveFlag(string id, Image? reportRowImage)
    {
        // Works by id and takes the first match; an id no longer listed is ignored and its row
        // keeps its colour. A second click takes the mark back.
        if (reports.FirstOrDefault(r => r.Id == id) is not { } report) return;
        report.ToBeRemoved = !report.ToBeRemoved;
        if (reportRowImage is not null) reportRowImage.Color = report.ToBeRemoved ? RemoveMarked : RemoveCleared;
    }

    /// <summary>Id, done flag and removal mark of every listed report, in list order.</summary>
    public string[] SavedItems() =>
        reports.SelectMany(r => new[] { r.Id, Flag(r.IsDoneCheckbox?.IsOn ?? false), Flag(r.ToBeRemoved) }).ToArray();

    /// <summary>
    /// Must stay the exact spelling that ListReports compares the done flag with.
    /// </summary>
    private static string Flag(bool on) => on ? "True" : "False";

    /// <summary>
    /// The list is reloaded only once the save was answered; on failure the rows and marks stay, so
    /// the save can be repeated.
    /// </summary>
    public void SaveReports() => Manager()?.SaveReportsList(SavedItems(), answer =>
    {
        Show(First(answer));
        RefreshReports();
    }, Failed);

    public void GetScreenshot(string reportId) => Manager()?.GetScreenshot(reportId, answer =>
    {
        Show(First(answer));
        // An answer without a second item becomes an empty string, which DisplayScreenshot
        // refuses, replacing the status just shown with its own message.
        DisplayScreenshot(answer.Length > 1 ? answer[1] : "");
    }, Failed);

    public void ShowScreenshot(string reportId) => GetScreenshot(reportId);

    public void AddNew() => Manager()?.AddNew(NewTitle?.Text ?? "", NewText?.Text ?? "", Answered, Failed);

    public void BanUser() => Manager()?.BanUser(Username?.Text ?? "", Answered, Failed);

    public void UnBanUser() => Manager()?.UnBanUser(Username?.Text ?? "", Answered, Failed);

    public void ChangeUserRole() => Manager()?.ChangeUserRole(Username?.Text ?? "", Role?.Text ?? "", Answered, Failed);

    private void Answered(string[] answer) => Show(First(answer));

    private static string First(string[] answer) => answer.Length > 0 ? answer[0] : "";

    public void ShowMessage(string message)
    {
        if (MessageText is not null) MessageText.Value = message;
        ShowMessageWindow();
    }

    /// <summary>Shows a screenshot sent as Base64; one that is too large or not a picture is refused and said so.</summary>
    public void DisplayScreenshot(string base64)
    {
        // Decoding comes before the release, so a refused picture leaves the one already shown in
        // place.
        if (!TryDecodeScreenshot(base64, out var texture))
        {
            Failed("The screenshot of this report is not a picture that can be shown.");
            return;
        }
        ReleaseScreenshot();
        if (ScreenshotImage is not null)
        {
            ScreenshotImage.Texture = texture;
            FitScreenshot();
        }
        else texture!.Release();
        ShowScreenshotWindow();
    }

    /// <summary>Sizes the shown screenshot to the largest that fits <see cref="ScreenshotBox"/>, keeping its shape.</summary>
    public void FitScreenshot()
    {
        if (ScreenshotImage?.Texture is not { Width: > 0, Height: > 0 } texture || ScreenshotImage.Transform is not RectTransform rt) return;
        // The smaller ratio wins so both sides fit: 800 x 1200 in 1600 x 900 gives min(2, 0.75) =
        // 0.75, thus 600 x 900. Smaller pictures are enlarged, as 800 x 450 becomes 1600 x 900.
        var scale = MathF.Min(ScreenshotBox.X / texture.Width, ScreenshotBox.Y / texture.Height);
        rt.Size = new Vector2(texture.Width, texture.Height) * scale;
    }

    internal static bool TryDecodeScreenshot(string base64, out Texture2D? texture)
    {
        texture = null;
        if (string.IsNullOrEmpty(base64) || base64.Length > MaxScreenshotChars) return false;
        // Four characters carry at most three bytes; the extra 3 covers the rounding down of the
        // division. The length check above keeps the multiplication within int range.
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        // Returns false on malformed Base64 instead of throwing. On success the caller owns the
        // texture and must release it.
        if (!Convert.TryFromBase64String(base64, bytes, out var length)) return false;
        return TextureCodec.TryDecode(bytes.AsSpan(0, length).ToArray(), out texture, MaxScreenshotPixels) && texture is not null;
    }

    private void ReleaseScreenshot()
    {
        if (ScreenshotImage?.Texture is { } old)
        {
            // Detached first, so the image never refers to a released texture.
            ScreenshotImage.Texture = null;
            old.Release();
        }
    }

    public void ShowScreenshotWindow() => Scale(DisplayWindow, 1);
    public void HideScreenshotWindow() => Scale(DisplayWindow, 0);
    public void ShowMessageWindow() => Scale(DisplayMessage, 1);
    public void HideMessageWindow() => Scale(DisplayMessage, 0);

    /// <summary>
    /// Windows are shown and hidden by scale alone, 1 or 0; their objects are not deactivated.
    /// </summary>
    private static void Scale(GameObject? viewer, float scale)
    {
        if (viewer is not null) viewer.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
