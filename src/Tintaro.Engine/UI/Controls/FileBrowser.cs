using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>What a file browser picks.</summary>
public enum FileBrowserMode
{
    File,
    Folder,
}

/// <summary>
/// The browsing behind <see cref="FileBrowser"/>: the folder shown, its entries (folders first, then the
/// files the filters let through, each sorted by name), going up and into folders. A start folder that is
/// empty or missing falls back to the user's home folder, never to the filesystem's root. Folders that
/// cannot be listed show as empty.
/// </summary>
public sealed class FileBrowserModel
{
    private readonly IReadOnlyList<string> _extensions;

    public FileBrowserModel(FileBrowserMode mode, string? start, IReadOnlyList<string>? extensions = null)
    {
        Mode = mode;
        _extensions = extensions ?? Array.Empty<string>();
        Current = StartFolder(start);
        Refresh();
    }

    public FileBrowserMode Mode { get; }
    public string Current { get; private set; }
    public IReadOnlyList<(string Name, string Path, bool IsFolder)> Entries { get; private set; } = Array.Empty<(string, string, bool)>();

    /// <summary>The folder a dialog opens in: <paramref name="start"/> when it exists (a file's folder for a file), else the home folder.</summary>
    public static string StartFolder(string? start)
    {
        if (!string.IsNullOrWhiteSpace(start))
        {
            var full = Path.GetFullPath(start);
            if (Directory.Exists(full)) return full;
            if (File.Exists(full) && Path.GetDirectoryName(full) is { } parent) return parent;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(home) ? home : Directory.GetCurrentDirectory();
    }

    /// <summary>Shows <paramref name="folder"/> when it exists; false (nothing changes) otherwise.</summary>
    public bool Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return false;
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full)) return false;
        Current = full;
        Refresh();
        return true;
    }

    /// <summary>Shows the parent folder (stays at a root).</summary>
    public bool Up() => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Current)) is { } parent && Open(parent);

    private void Refresh()
    {
        var list = new List<(string, string, bool)>();
        try
        {
            foreach (var d in Directory.GetDirectories(Current).OrderBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase))
                list.Add((Path.GetFileName(d), d, true));
            if (Mode == FileBrowserMode.File)
                foreach (var f in Directory.GetFiles(Current).OrderBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase))
                    if (_extensions.Count == 0 || _extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                        list.Add((Path.GetFileName(f), f, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[files] cannot list " + Current + ": " + e.Message);
        }
        Entries = list;
    }
}

/// <summary>
/// A small file dialog drawn in the window: a title, the folder shown (typed paths are accepted), "Up", the
/// quick links, a page of entries with the previous and next pages, and the chosen path with the action button
/// and "Cancel". A click on a folder opens it; in file mode a click on a file chooses it, in folder mode the
/// action button takes the folder shown. <see cref="OpenAsync"/> gives the chosen path, or none when cancelled.
/// </summary>
public sealed class FileBrowser : Behaviour
{
    public const int RowsPerPage = 10;
    private static readonly Dictionary<string, string> QuickLinks = new(StringComparer.Ordinal);

    private FileBrowserModel? _model;
    private TaskCompletionSource<string?>? _result;
    private InputField? _path;
    private Text? _chosen;
    private readonly List<(Button Button, Text Label)> _rows = new();
    private RectTransform? _links;
    private int _page;
    private string? _selected;

    /// <summary>The dialog open now, if any.</summary>
    public static FileBrowser? Current { get; private set; }

    /// <summary>Adds or replaces a quick link shown by the dialogs.</summary>
    public static void AddQuickLink(string name, string folder) => QuickLinks[name] = folder;

    public static IReadOnlyDictionary<string, string> Links => QuickLinks;

    public FileBrowserModel? Model => _model;

    /// <summary>Opens the dialog; the task ends with the chosen path, or none when cancelled.</summary>
    public static Task<string?> OpenAsync(string title, string? start, FileBrowserMode mode, string buttonText, IReadOnlyList<string>? extensions = null)
    {
        Current?.Finish(null);
        var canvas = UIBuilder.CreateCanvas("[FileBrowser]", 30000);
        var browser = canvas.GameObject.AddComponent<FileBrowser>();
        browser._model = new FileBrowserModel(mode, start, extensions);
        browser._result = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        browser.Build(canvas.Transform, title, buttonText);
        Current = browser;
        browser.Show();
        return browser._result.Task;
    }

    private static Text Label(Transform parent, string name, string value, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = anchor;
        text.Value = value;
        text.RichText = false;
        text.Ellipsis = true;
        text.RaycastTarget = false;
        return text;
    }

    private static (Button, Text) MakeButton(Transform parent, string name, string label, Color fill, Color ink, float w, float h)
    {
        var image = UIBuilder.CreatePill(parent, name, fill);
        image.RectTransform.WithSize(w, h);
        var b = image.GameObject.AddComponent<Button>();
        b.TargetGraphic = image;
        var t = Label(image.RectTransform, "Label", label, 22, ink, TextAnchor.MiddleCenter);
        t.RectTransform.Stretch(12, 0, 12, 0);
        return (b, t);
    }

    private void Build(Transform root, string title, string buttonText)
    {
        var shade = UIBuilder.CreateImage(root, "Shade", new Color(0, 0, 0, 0.55f));
        shade.RectTransform.Stretch();
        var card = UIBuilder.CreatePanel(root, "Card", Color.White, 24).RectTransform;
        card.WithAnchor(AnchorPreset.MiddleCenter).WithSize(700, 1120);
        var ink = new Color(0.15f, 0.14f, 0.17f, 1f);
        var accent = new Color(1f, 0.435f, 0.38f, 1f);
        var pale = new Color(0.95f, 0.94f, 0.92f, 1f);
        var t = Label(card, "Title", title, 28, ink);
        t.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(640, 48).WithPosition(30, -20);

        var pathBg = UIBuilder.CreatePanel(card, "Path", pale, 12);
        pathBg.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(500, 56).WithPosition(30, -80);
        var pathText = Label(pathBg.RectTransform, "Text", "", 20, ink);
        pathText.RectTransform.Stretch(10, 0, 10, 0);
        _path = pathBg.GameObject.AddComponent<InputField>();
        _path.TargetGraphic = pathBg;
        _path.TextComponent = pathText;
        _path.CharacterLimit = 1024;
        _path.OnSubmit.AddListener(p => { if (_model!.Open(p)) { _page = 0; Show(); } });
        var (up, _) = MakeButton(card, "Up", "Up", pale, ink, 130, 56);
        up.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(544, -80);
        up.OnClick.AddListener(() => { if (_model!.Up()) { _page = 0; Show(); } });

        _links = UIBuilder.CreateRect(card, "Links");
        _links.WithAnchor(AnchorPreset.TopLeft).WithSize(640, 52).WithPosition(30, -148);

        for (var i = 0; i < RowsPerPage; i++)
        {
            var (row, label) = MakeButton(card, "Row" + i, "", pale, ink, 640, 60);
            row.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(30, -212 - i * 66);
            label.Alignment = TextAnchor.MiddleLeft;
            var index = i;
            row.OnClick.AddListener(() => Pick(index));
            _rows.Add((row, label));
        }
        var (prev, _) = MakeButton(card, "Prev", "<", pale, ink, 120, 56);
        prev.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(30, -880);
        prev.OnClick.AddListener(() => { if (_page > 0) { _page--; Show(); } });
        var (next, _) = MakeButton(card, "Next", ">", pale, ink, 120, 56);
        next.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(550, -880);
        next.OnClick.AddListener(() => { if ((_page + 1) * RowsPerPage < _model!.Entries.Count) { _page++; Show(); } });

        _chosen = Label(card, "Chosen", "", 20, ink);
        _chosen.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(640, 48).WithPosition(30, -950);
        var (ok, _) = MakeButton(card, "Ok", buttonText, accent, Color.White, 300, 72);
        ok.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(30, -1020);
        ok.OnClick.AddListener(Confirm);
        var (cancel, _) = MakeButton(card, "Cancel", "Cancel", pale, ink, 300, 72);
        cancel.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(370, -1020);
        cancel.OnClick.AddListener(() => Finish(null));
    }

    private void Show()
    {
        if (_model is null) return;
        _path?.SetTextWithoutNotify(_model.Current);
        if (_links is not null)
        {
            foreach (var child in _links.Children.ToList()) Destroy(child.GameObject);
            var x = 0f;
            foreach (var (name, folder) in QuickLinks)
            {
                var (b, _) = MakeButton(_links, "Link " + name, name, new Color(0.9f, 0.93f, 1f, 1f), new Color(0.15f, 0.14f, 0.17f, 1f), 150, 48);
                b.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(x, 0);
                b.OnClick.AddListener(() => { if (_model.Open(folder)) { _page = 0; Show(); } });
                x += 160;
            }
        }
        var entries = _model.Entries;
        for (var i = 0; i < _rows.Count; i++)
        {
            var at = _page * RowsPerPage + i;
            var (row, label) = _rows[i];
            row.GameObject.SetActive(at < entries.Count);
            if (at < entries.Count) label.Value = (entries[at].IsFolder ? "[ ] " : "    ") + entries[at].Name;
        }
        if (_model.Mode == FileBrowserMode.Folder) _selected = _model.Current;
        else if (_selected is not null && Path.GetDirectoryName(_selected) != _model.Current) _selected = null;
        if (_chosen is not null) _chosen.Value = _selected ?? "";
    }

    private void Pick(int index)
    {
        if (_model is null) return;
        var at = _page * RowsPerPage + index;
        if (at >= _model.Entries.Count) return;
        var entry = _model.Entries[at];
        if (entry.IsFolder)
        {
            _model.Open(entry.Path);
            _page = 0;
        }
        else _selected = entry.Path;
        Show();
    }

    /// <summary>Takes the chosen file, or in folder mode the folder shown.</summary>
    public void Confirm()
    {
        if (_model is null) return;
        if (_model.Mode == FileBrowserMode.Folder) Finish(_model.Current);
        else if (_selected is not null) Finish(_selected);
    }

    /// <summary>Chooses a path directly (a typed path or a script); a folder in file mode opens it.</summary>
    public void Choose(string path)
    {
        if (_model is null) return;
        if (_model.Mode == FileBrowserMode.Folder || Directory.Exists(path))
        {
            if (_model.Open(path)) { _page = 0; Show(); }
            if (_model.Mode == FileBrowserMode.Folder) Confirm();
            return;
        }
        if (File.Exists(path)) Finish(Path.GetFullPath(path));
    }

    public void Cancel() => Finish(null);

    private void Finish(string? path)
    {
        if (ReferenceEquals(Current, this)) Current = null;
        var result = _result;
        _result = null;
        if (!IsDestroyed) Destroy(GameObject);
        result?.TrySetResult(path);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        _result?.TrySetResult(null);
    }
}
