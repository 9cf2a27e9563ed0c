/*
 * Builds a hidden overlay that lists a folder's pictures and hands the chosen path to a callback.
 * Create builds the node tree and wires the buttons, and must run before Open, which fills the
 * list and shows the overlay. A tap on a row or on cancel ends in Close, which hides the overlay
 * and reports the path, or null for cancel.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Pictures;

namespace Tasino.App.Ludo;

/// <summary>The in-app picture chooser: the picture files of a folder as rows; a tap picks one, cancel picks none.</summary>
public sealed class PictureChooser : Behaviour
{
    private ListView<string> _files = null!;
    private Node _empty = null!;
    /// <summary>
    /// Set only between Open and Close; null means nobody is waiting for an answer.
    /// </summary>
    private Action<string?>? _picked;

    public IReadOnlyList<string> Files => _files.Items;

    public static Node Create(out PictureChooser chooser)
    {
        // The local copy is needed because a lambda cannot capture an out parameter, and the
        // cancel handler below uses it.
        var c = chooser = new PictureChooser();
        Button cancel;
        ListView<string> files;
        Node empty;
        var node = new Node("PictureChooser")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = new Color(0, 0, 0, 190) }, c],
            Children =
            [
                new Node("Card")
                {
                    Rect = Rect.Inset(60, 260, 60, 260),
                    Behaviours = [new Image { Color = new Color(40, 30, 70), CornerRadius = 40 }],
                    Children =
                    [
                        new Node("Title") { Rect = Rect.Row(0.05f, 90), Behaviours = [new Label { Text = ChatTexts.ChooserTitle, FontSize = 48, Bold = true }] },
                        new Node("Files")
                        {
                            Rect = Rect.Inset(30, 140, 30, 150),
                            Behaviours = [files = new ListView<string>(c.FileRow) { RowHeight = 90, Spacing = 8 }],
                        },
                        empty = new Node("Empty") { Rect = Rect.Row(0.45f, 100, 40), Active = false, Behaviours = [new Label { Text = ChatTexts.ChooserEmpty, FontSize = 38 }] },
                        new Node("Cancel")
                        {
                            Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.93f), new System.Numerics.Vector2(340, 100)),
                            Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 30 }, cancel = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Cancel, FontSize = 42 }] }],
                        },
                    ],
                },
            ],
        };
        c._files = files;
        c._empty = empty;
        cancel.Click += () => c.Close(null);
        return node;
    }

    private ListRow<string> FileRow()
    {
        Label name;
        Button button;
        // Shared by the click handler and the bind function of this one row.
        var path = "";
        var node = new Node("File")
        {
            Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 24 }, button = new Button()],
            Children = [new Node("Name") { Rect = Rect.Inset(24, 0, 24, 0), Behaviours = [name = new Label { FontSize = 34, Wrap = false }] }],
        };
        // Subscribed once per row; it reads the path at the moment of the tap, so binding the row
        // to another file needs no new handler.
        button.Click += () => Close(path);
        return new ListRow<string>(node, p =>
        {
            path = p;
            name.Text = Path.GetFileName(p);
        });
    }

    /// <summary>
    /// Opening again before a choice replaces the earlier callback without calling it.
    /// </summary>
    public void Open(string folder, Action<string?> picked)
    {
        _picked = picked;
        var files = PictureFolder.List(folder);
        _files.SetItems(files);
        _empty.SetActive(files.Count == 0);
        Node.SetActive(true);
    }

    /// <summary>
    /// Null reports that nothing was picked.
    /// </summary>
    public void Close(string? path)
    {
        Node.SetActive(false);
        // The callback is cleared before it runs, so a second Close reports nothing, and a
        // callback that calls Open again keeps its new registration and its visible overlay.
        var picked = _picked;
        _picked = null;
        picked?.Invoke(path);
    }
}
