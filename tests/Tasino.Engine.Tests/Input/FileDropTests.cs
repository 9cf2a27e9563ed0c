/*
 * Builds stretched sibling nodes, each with a CanvasGroup and a handler that logs its name and the
 * paths it was offered, then simulates one drop. All handlers write to one shared list, so the
 * final comparison checks which of them were asked, in what order and how often.
 */
using Tasino.Engine.Input;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

/// <summary>Files dropped onto the window go once to the topmost shown taker; hidden and declining ones are passed over.</summary>
public sealed class FileDropTests : IDisposable
{
    private sealed class Taker(string name, bool takes, List<string> log) : Behaviour, IFileDropHandler
    {
        public bool OnFilesDropped(IReadOnlyList<string> paths)
        {
            log.Add(name + ":" + string.Join(",", paths));
            return takes;
        }
    }

    private readonly UiHarness _ui = new();
    private readonly List<string> _log = [];

    public void Dispose() => _ui.Dispose();

    private void Add(string name, bool takes, bool shown = true)
    {
        var group = new CanvasGroup();
        _ui.Root.AddChild(new Node(name) { Rect = Rect.Stretch, Behaviours = [group, new Taker(name, takes, _log)] });
        group.SetVisible(shown);
    }

    [Fact]
    public void A_drop_reaches_the_top_taker_once_past_hidden_and_declining_ones()
    {
        Add("Below", takes: true);
        Add("Declines", takes: false);
        Add("Hidden", takes: true, shown: false);
        _ui.Steps(1);

        _ui.Step("drop two files", () => _ui.Test.Drop("/home/a.png", "/home/b.jpg"));
        _ui.Steps(1);

        // Hidden was added last but leaves no entry. Declines is asked next and returns false, so
        // the drop moves on to Below, whose true ends it.
        Assert.Equal(["Declines:/home/a.png,/home/b.jpg", "Below:/home/a.png,/home/b.jpg"], _log);
    }
}
