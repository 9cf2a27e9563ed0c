using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

/// <summary>
/// The help menu: a tab and a text per topic, and under the text the topic's video when the "HELP" setting names
/// one. The desktop plays no video inside the app: the web view stand-in shows a link that opens it in the browser.
/// </summary>
public sealed class HelpMenuUI : Menu
{
    public const string HelpKey = "HELP";
    private const int TabsPerRow = 7;

    public static HelpMenuUI? Instance => Live<HelpMenuUI>.Instance;

    public List<Button> helpButton { get; } = [];
    public List<Node> helpText { get; } = [];
    public Button? close { get; set; }
    public WebViewPlayer webViewObject { get; set; } = new();

    /// <summary>The remote settings' text, the state object's unless set.</summary>
    public Func<string?> RemoteSettingsText { get; set; } = () => GameStorage.Instance?.RemoteSettings;

    /// <summary>The open topic, −1 before any.</summary>
    public int OpenTopic { get; private set; } = -1;

    /// <summary>The tab bar's scroll position (1 at the first tab).</summary>
    public float tabScrollbar { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Live<HelpMenuUI>.Claim(this);
        Tasino.App.Widgets.helpButton.Asked.Listen(this, topic => setHelp(topic, true));
        webViewObject.Listen(this);
        Hide(false);
        for (var i = 0; i < helpButton.Count; i++)
        {
            var index = i;
            helpButton[i].Click += () => setHelp(index, false);
        }
        if (close is { } button)
            button.Click += () =>
            {
                closeWebView();
                Hide(false);
            };
    }

    /// <summary>Opens topic <paramref name="index"/>; <paramref name="x"/> also scrolls the tab bar to it.</summary>
    public void setHelp(int index, bool x)
    {
        foreach (var tab in helpButton)
            tab.Interactable = true;
        foreach (var text in helpText)
            text.SetActive(false);
        closeWebView();
        setAdBanner(ShellTexts.HelpTopics[index].Key);
        if (index < helpButton.Count)
            helpButton[index].Interactable = false;
        if (index < helpText.Count)
            helpText[index].SetActive(true);
        OpenTopic = index;
        Show(false);
        if (x)
            tabScrollbar = 1 - (float)index / ShellTexts.HelpTopics.Length;
    }

    /// <summary>Closes the help video, then tells every other open web view to close.</summary>
    public void closeWebView()
    {
        webViewObject.close();
        Backend.NakamaManager.Instance?.closeWebViewEvent();
    }

    /// <summary>Shows the topic's video link when the remote settings name one.</summary>
    public void setAdBanner(string key)
    {
        closeWebView();
        var url = JsonRead.ParseObject(RemoteSettingsText()).GetObject(HelpKey).GetString(key);
        if (url.Length > 0)
            webViewObject.ShowVideo(url);
    }

    /// <summary>The menu's panel: tabs on top, the topic texts, the video link and the close button.</summary>
    public static HelpMenuUI Build(Node parent, Func<string?, bool> openUrl)
    {
        var menu = new HelpMenuUI { webViewObject = new WebViewPlayer(openUrl) };
        Button closeButton;
        var tabs = new Node("Tabs") { Rect = Rect.Band(new(0, 0.02f), new(1, 0.12f)) };
        var texts = new Node("Texts") { Rect = Rect.Band(new(0.05f, 0.14f), new(0.95f, 0.7f)) };
        var count = ShellTexts.HelpTopics.Length;
        for (var i = 0; i < count; i++)
        {
            var (key, tab, text) = ShellTexts.HelpTopics[i];
            Button button;
            // two rows of seven tabs, read from the right
            var column = i % TabsPerRow;
            var top = i / TabsPerRow * 0.5f;
            var start = 1 - (column + 1f) / TabsPerRow;
            tabs.AddChild(new Node("Tab" + i)
            {
                Rect = Rect.Band(new(start + 0.004f, top + 0.02f), new(start + 1f / TabsPerRow - 0.004f, top + 0.48f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 16 }, button = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = tab, FontSize = 26, Align = TextAlign.Center, Wrap = false }] }],
            });
            var body = new Node(key) { Rect = Rect.Stretch, Active = false, Behaviours = [new Label { Text = text, FontSize = 46, Wrap = true }] };
            texts.AddChild(body);
            menu.helpButton.Add(button);
            menu.helpText.Add(body);
        }
        var node = new Node("HelpMenu")
        {
            Rect = Rect.Stretch,
            Behaviours = [new Image { Color = Palette.Background }, new CanvasGroup(), menu],
            Children =
            [
                tabs,
                texts,
                menu.webViewObject.videoPanel,
                AppWidgets.Button("Close", ShellTexts.Close, Palette.ButtonColor, Rect.Band(new(0.3f, 0.9f), new(0.7f, 0.97f)), out closeButton, back: true),
            ],
        };
        // the close button is the menu's before it wakes and binds it
        menu.close = closeButton;
        parent.AddChild(node);
        return menu;
    }
}

/// <summary>The web view stand-in: the video's address as a link that opens it in the desktop's browser.</summary>
public sealed class WebViewPlayer
{
    private readonly Func<string?, bool> _openUrl;
    private readonly Label _link;
    private string? _url;

    public WebViewPlayer(Func<string?, bool>? openUrl = null)
    {
        _openUrl = openUrl ?? (url => GameStorage.Instance?.Device?.OpenUrl(url) ?? false);
        Button button;
        videoPanel = new Node("VideoPanel")
        {
            Rect = Rect.Band(new(0.1f, 0.72f), new(0.9f, 0.86f)), Active = false,
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, button = new Button()],
            Children = [new Node("Link") { Rect = Rect.Stretch, Behaviours = [_link = new Label { Text = ShellTexts.HelpOpenVideo, FontSize = 44, Align = TextAlign.Center }] }],
        };
        button.Click += () => _openUrl(_url);
    }

    /// <summary>The rectangle the video would fill.</summary>
    public Node videoPanel { get; }

    /// <summary>The address shown, or null when no video is open.</summary>
    public string? webViewObject => _url;

    public void ShowVideo(string videoUrl)
    {
        _url = videoUrl;
        videoPanel.SetActive(true);
        Log.Info("WebView started: " + videoUrl);
    }

    public void close()
    {
        _url = null;
        videoPanel.SetActive(false);
    }

    /// <summary>Closes on the connection's close-web-view event until <paramref name="owner"/> goes.</summary>
    public void Listen(Behaviour owner)
    {
        if (Backend.NakamaManager.Instance is not { } connection)
            return;
        connection.onCloseWebView += close;
        owner.WhenDestroyed(() => connection.onCloseWebView -= close);
    }
}
