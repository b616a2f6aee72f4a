/*
 * Lets the player walk through folders and choose one picture, then passes its path, or null, to
 * the callback of the request. Init stores the request, Show picks the starting folder, and
 * OpenFolder replaces the entries and tiles and starts a background task for the thumbnails. Those
 * come back to the main thread one by one through OnThumbnail. The number in _listing ties each
 * thumbnail to the folder it was loaded for, so late ones are dropped. Init has to come before
 * Show, which uses up the requested start folder.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>
/// The in-game picture browser, for a system without a file chooser: folders and pictures with
/// thumbnails, moved through with the pointer, the wheel or the keys. Closing it without a choice
/// answers "cancelled".
/// </summary>
public sealed partial class PictureBrowserPopUp : PopUpBase
{
    /// <summary>
    /// Shared by the grid, the Up and Down keys and the row arithmetic of KeepInView, which must
    /// agree on it.
    /// </summary>
    public const int Columns = 4;
    public const int ThumbnailSize = 160;

    /// <summary>A folder with more entries shows the first ones only.</summary>
    public const int MaxEntries = 240;

    public Template? EntryTemplate;
    public Transform? Holder;
    public ScrollRect? Scroll;
    public Text? FolderText;
    public GameObject? Empty;

    /// <summary>
    /// Null while no request waits. It is cleared before it is called, so a request gets one answer
    /// at most.
    /// </summary>
    private Action<string?>? _onPicked;
    private string? _startFolder;
    /// <summary>
    /// Full path of the last folder listed, empty until one opens. It outlives hiding, so the next
    /// showing resumes there.
    /// </summary>
    private string _folder = "";
    /// <summary>
    /// A position in this list is also the index that a tile's click reports and that _selected
    /// holds.
    /// </summary>
    private readonly List<PictureEntry> _entries = new();
    /// <summary>
    /// Textures this window owns and must release; ClearEntries does so.
    /// </summary>
    private readonly List<Texture2D> _thumbnails = new();
    private int _selected;
    // A new folder makes thumbnails still on their way for the old one stale.
    private int _listing;

    public string Folder => _folder;
    public IReadOnlyList<PictureEntry> Entries => _entries;
    public int Selected => _selected;

    /// <summary>The fallback of the gallery picker: opens the browser for one picture.</summary>
    public static void Open(string title, Action<string?> onPicked) =>
        PopUpManager.Instance?.ShowPopUp(PopUpType.PictureBrowser, new PictureRequest(onPicked));

    public static string HomeFolder => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The fallback folder may be missing too. Show checks for that, while the Pictures button
    /// leaves it to OpenFolder, which logs the failure and keeps the current list.
    /// </summary>
    public static string PicturesFolder
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures) || !Directory.Exists(pictures)) pictures = Path.Combine(HomeFolder, "Pictures");
            return pictures;
        }
    }

    public override void Init(object? args)
    {
        if (args is not PictureRequest request) return;
        // A request still waiting is told "cancelled" before the new one takes its place, so its
        // caller is not left without an answer.
        Answer(null);
        _onPicked = request.OnPicked;
        _startFolder = request.Folder;
    }

    public override void Show()
    {
        base.Show();
        // Opened over the avatar window, whatever order the windows were made in.
        Transform.SetAsLastSibling();
        // The order is the requested folder, the last one shown, the pictures folder if it exists,
        // then home. Even a remembered folder is listed again, so its tiles match the disk.
        var start = _startFolder ?? (_folder.Length > 0 ? _folder : Directory.Exists(PicturesFolder) ? PicturesFolder : HomeFolder);
        _startFolder = null;
        OpenFolder(start);
    }

    public override void Hide()
    {
        base.Hide();
        Answer(null);
    }

    public void OnHomeClick() => OpenFolder(HomeFolder);
    public void OnPicturesClick() => OpenFolder(PicturesFolder);
    public void OnDataClick() => OpenFolder(DataPaths.DataDir);

    public void OnUpClick()
    {
        // At the root of a drive there is no parent, and nothing happens.
        if (Directory.GetParent(_folder) is { } parent) OpenFolder(parent.FullName);
    }

    public void OnEntryClick(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var entry = _entries[index];
        if (entry.IsFolder)
        {
            OpenFolder(entry.Path);
            return;
        }
        // The callback is taken out before hiding, and the base Hide is used because this class's
        // own would answer null. The window is already hidden when the callback runs, so it can
        // open another one.
        var answer = _onPicked;
        _onPicked = null;
        base.Hide();
        answer?.Invoke(entry.Path);
    }

    protected override void Update()
    {
        // Keys belong to the topmost window only, so a window opened over the browser does not
        // move its selection too.
        if (PopUpManager.Instance?.Topmost() != this) return;
        var input = Runtime.Current.Input;
        if (input.IsPressed(Key.Backspace))
        {
            OnUpClick();
            return;
        }
        if (_entries.Count == 0) return;
        var move = 0;
        if (input.IsPressed(Key.Right)) move = 1;
        else if (input.IsPressed(Key.Left)) move = -1;
        else if (input.IsPressed(Key.Down)) move = Columns;
        else if (input.IsPressed(Key.Up)) move = -Columns;
        else if (input.IsPressed(Key.Home)) move = -_selected;
        else if (input.IsPressed(Key.End)) move = _entries.Count - 1 - _selected;
        // Steps past either end stop there: with 10 entries and 7 selected, Down asks for 11 and
        // lands on 9. The move comes before the Enter check, so both keys in one frame open the
        // newly selected entry.
        if (move != 0) Select(Math.Clamp(_selected + move, 0, _entries.Count - 1));
        // The manager leaves Enter alone: this window has no default button.
        if (input.IsPressed(Key.Enter)) OnEntryClick(_selected);
    }

    /// <summary>Lists a folder: its folders first, then its PNG and JPEG files, each sorted by name.</summary>
    public void OpenFolder(string folder)
    {
        string[] folders, pictures;
        // The folder is read in full before any field changes, so one that fails to open leaves
        // the present list usable.
        try
        {
            folder = Path.GetFullPath(folder);
            // Names starting with a dot are left out. Sorting whole paths amounts to sorting by
            // name, since the entries share one parent.
            folders = Directory.GetDirectories(folder).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase).ToArray();
            pictures = Directory.GetFiles(folder).Where(GalleryPicker.LooksLikePicture).Order(StringComparer.OrdinalIgnoreCase).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The picture browser cannot open " + folder + ": " + e.Message);
            // Only a first opening falls back to home, as there is no earlier list to keep. The
            // comparison with HomeFolder stops endless recursion when home itself cannot be read.
            if (_folder.Length == 0 && folder != HomeFolder) OpenFolder(HomeFolder);
            return;
        }

        // Raised before the old entries go, so the running loader stops at its next check and
        // thumbnails already posted are recognised as stale.
        _listing++;
        ClearEntries();
        _folder = folder;
        if (Exists(FolderText)) FolderText!.Value = Shown(folder);
        // The limit counts folders first: 230 folders and 50 pictures leave room for 10 pictures.
        foreach (var path in folders.Concat(pictures).Take(MaxEntries))
            _entries.Add(new PictureEntry(path, Directory.Exists(path)));
        for (var i = 0; i < _entries.Count; i++) AddTile(i);
        if (Exists(Empty)) Empty!.SetActive(_entries.Count == 0);
        // Select first unmarks the entry at _selected, so an index from the previous folder must
        // not remain. It also returns early on an empty list and would not reset the index itself.
        _selected = 0;
        Select(0);
        if (Exists(Scroll)) Scroll!.VerticalNormalizedPosition = 1;
        // The task gets its own array of paths, so it never reads _entries while the main thread
        // changes it.
        LoadThumbnails(_listing, _entries.Where(e => !e.IsFolder).Select(e => e.Path).ToArray());
    }

    private void AddTile(int index)
    {
        if (EntryTemplate is null || Holder is null) return;
        var tile = Instantiate(EntryTemplate, Holder).GetComponent<PictureTile>();
        if (tile is null) return;
        var entry = _entries[index];
        tile.Show(Path.GetFileName(entry.Path), entry.IsFolder);
        // The lambda captures this call's own index, so each tile keeps its number. Called
        // straight from a loop over a shared variable, the clicks would all report the last one.
        tile.Button?.OnClick.AddListener(() => OnEntryClick(index));
        entry.Tile = tile;
    }

    // Decoded one after another off the main thread; each arrives in a frame of its own.
    private void LoadThumbnails(int listing, string[] paths)
    {
        if (paths.Length == 0) return;
        var runtime = Runtime.Current;
        // Begin is paired with the End in the finally block, which also runs when a stale listing
        // returns early or a decode throws.
        runtime.Work.Begin();
        _ = Task.Run(() =>
        {
            try
            {
                foreach (var path in paths)
                {
                    // Spares decoding for a folder already left. OnThumbnail checks again, because
                    // the folder may change between here and the posted call.
                    if (listing != _listing) return;
                    var thumbnail = GalleryPicker.LoadImageAtPath(path, ThumbnailSize, out _);
                    runtime.MainThread.Post(() => OnThumbnail(listing, path, thumbnail));
                }
            }
            finally { runtime.Work.End(); }
        });
    }

    private void OnThumbnail(int listing, string path, Texture2D? thumbnail)
    {
        if (thumbnail is null) return;
        var entry = listing == _listing && IsAlive ? _entries.FirstOrDefault(e => e.Path == path) : null;
        // Without a living tile the texture has no owner, so it is released here. Otherwise
        // _thumbnails takes it over.
        if (entry?.Tile is not { } tile || !Exists(tile))
        {
            thumbnail.Release();
            return;
        }
        _thumbnails.Add(thumbnail);
        tile.SetPicture(Sprite.FromTexture(thumbnail));
    }

    private void Select(int index)
    {
        if (_entries.Count == 0) return;
        if (_selected < _entries.Count) _entries[_selected].Tile?.SetSelected(false);
        _selected = index;
        _entries[index].Tile?.SetSelected(true);
        KeepInView(index);
    }

    /// <summary>Scrolls just enough for the selected row to be whole in view.</summary>
    private void KeepInView(int index)
    {
        // Example with 20 entries and a view 700 high: entry 9 is in row 2, with top 10 + 2 * 258
        // = 526 and bottom 766. From the top of the list the target is 66. The content is 1292
        // high, so 592 is hidden and the position becomes 1 - 66 / 592, about 0.89.
        if (!Exists(Scroll) || Scroll!.Content is not { } content || Scroll.Transform is not RectTransform view) return;
        var position = Scroll.VerticalNormalizedPosition;
        var hidden = content.Size.Y - view.Size.Y;
        // Everything fits, so there is nothing to scroll, and the division by hidden below never
        // meets zero.
        if (hidden <= 0) return;
        var top = PictureTile.Padding + index / Columns * (PictureTile.Size.Y + PictureTile.Spacing);
        var bottom = top + PictureTile.Size.Y;
        var scrolled = (1 - position) * hidden;
        var target = top < scrolled ? top : bottom > scrolled + view.Size.Y ? bottom - view.Size.Y : scrolled;
        if (Math.Abs(target - scrolled) > 0.5f) Scroll.VerticalNormalizedPosition = 1 - Math.Clamp(target / hidden, 0, 1);
    }

    private void ClearEntries()
    {
        // Tiles are switched off and destroyed before the textures they show are released.
        foreach (var entry in _entries)
            if (entry.Tile is { } tile && Exists(tile))
            {
                tile.GameObject.SetActive(false);
                Destroy(tile.GameObject);
            }
        _entries.Clear();
        foreach (var thumbnail in _thumbnails) thumbnail.Release();
        _thumbnails.Clear();
    }

    private static string Shown(string folder)
    {
        var home = HomeFolder;
        // For display only: with home /home/me, /home/me/Pictures reads ~/Pictures, while _folder
        // keeps the full path.
        return home.Length > 0 && folder.StartsWith(home, StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }

    private void Answer(string? path)
    {
        // Cleared first, so a callback that opens the browser again does not have its new request
        // wiped.
        var answer = _onPicked;
        _onPicked = null;
        answer?.Invoke(path);
    }

    protected override void OnDestroy()
    {
        // Makes a loader still at work stop, and thumbnails that arrive later are released.
        _listing++;
        ClearEntries();
    }
}

/// <summary>One file or folder of the picture browser.</summary>
public sealed class PictureEntry(string path, bool isFolder)
{
    public string Path { get; } = path;
    public bool IsFolder { get; } = isFolder;
    /// <summary>
    /// Null when no tile could be built; the entry still counts for the keys, but its thumbnail is
    /// dropped.
    /// </summary>
    public PictureTile? Tile { get; set; }
}
