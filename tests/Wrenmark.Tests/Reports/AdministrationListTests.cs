/*
 * Drives the administration panel directly, without a server: the tests hand it the answers and
 * pictures a server would send and read the results from its public fields and the scene objects.
 * The constructor builds the smallest scene the panel needs, a canvas with a grid for the rows and
 * an alert text. Each test then starts from a fresh, empty panel.
 */
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Reports;

/// <summary>The administration panel's list: answer to rows, removal marks, the saved items, screenshots decoded safely.</summary>
public sealed class AdministrationListTests
{
    private readonly Portico_Administration _admin;

    public AdministrationListTests()
    {
        // The runtime is made current and given a host before the first GameObject is created, and
        // the scene below is built on it.
        var runtime = new Runtime(new FakeTimeProvider()).MakeCurrent();
        _ = new HeadlessHost(runtime);
        var canvas = new GameObject("Canvas", rect: true);
        GameCanvas.Add(canvas);
        var grid = new GameObject("Grid", canvas.Transform, rect: true);
        _admin = canvas.AddComponent<Portico_Administration>();
        _admin.reportRowPrefab = AdminScene.ReportRow;
        _admin.ReportsGrid = grid.Transform;
        _admin.AlertField = new GameObject("Alert", canvas.Transform, rect: true).AddComponent<Text>();
    }

    /// <summary>
    /// Rows are found by position, so the index follows the order of the reports in the answer.
    /// </summary>
    private Image RowImage(int i) => _admin.ReportsGrid!.GetChild(i).GameObject.GetComponent<Image>()!;

    [Fact]
    public void Lists_complete_groups_of_five_keeps_removal_marks_local_and_saves_three_items_a_report()
    {
        // A trailing group one item short of a report is left out.
        _admin.ListReports(["2 report(s).", "7", "2026-03-01 12:00:00", "bob", "rude", "True", "9", "2026-03-02 08:30:00", "ann", "spam", "False", "11", "x", "y", "z"]);

        // The first item of the answer is the alert text; after it each report takes five: id,
        // time, reporter, message and done.
        Assert.Equal("2 report(s).", _admin.AlertField!.Value);
        Assert.Equal(["7", "9"], _admin.reports.Select(r => r.Id));
        Assert.Equal([true, false], _admin.reports.Select(r => r.IsDoneCheckbox!.IsOn));
        Assert.Equal("ann", _admin.ReportsGrid!.GetChild(1).Find("Reporter")!.GetChild(0).GameObject.GetComponent<Text>()!.Value);

        // Marking is a toggle: report 7 is pressed twice and ends cleared, report 9 once and ends
        // marked.
        _admin.SetRemoveFlag("7", RowImage(0));
        _admin.SetRemoveFlag("7", RowImage(0));
        _admin.SetRemoveFlag("9", RowImage(1));
        Assert.Equal(Portico_Administration.RemoveCleared, RowImage(0).Color);
        Assert.Equal(Portico_Administration.RemoveMarked, RowImage(1).Color);
        // Each report is saved as its id, its done flag and its removal flag, in that order.
        Assert.Equal(["7", "True", "False", "9", "False", "True"], _admin.SavedItems());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAgGBgcGBQgHBwcJCQgKDBQNDAsLDBkSEw8UHR8eHR0f")]
    public void A_screenshot_that_is_not_a_whole_picture_is_refused_and_said_so(string base64)
    {
        Assert.False(Portico_Administration.TryDecodeScreenshot(base64, out _));
        _admin.DisplayScreenshot(base64);
        Assert.Equal("The screenshot of this report is not a picture that can be shown.", _admin.AlertField!.Value);
    }

    [Fact]
    public void A_picture_is_decoded_and_fitted_to_the_viewer()
    {
        var image = new GameObject("Shot", _admin.Transform, rect: true).AddComponent<RawImage>();
        _admin.ScreenshotImage = image;
        _admin.ScreenshotBox = new(400, 400);
        _admin.DisplayScreenshot(Convert.ToBase64String(TextureCodec.EncodePng(new Texture2D(200, 100))));
        Assert.Equal((200, 100), (image.Texture!.Width, image.Texture.Height));
        // The box allows a factor of 2 across and 4 down; the smaller one wins, giving 400 by 200.
        // Small pictures are thus enlarged, while the texture keeps its own size.
        Assert.Equal(new System.Numerics.Vector2(400, 200), ((RectTransform)image.Transform).Size);
    }
}
