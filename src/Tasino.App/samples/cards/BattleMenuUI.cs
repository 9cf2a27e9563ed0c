/*
 * Joins the matchmaker when the menu is shown and leaves it when the menu is hidden. Init must
 * supply the connection before the first Show. Show and Hide start asynchronous work and keep its
 * task in Operation, so the menu appears or disappears only after the server call has finished or
 * failed. The ticket from joining is kept in _ticket because leaving needs it.
 */
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Realtime;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>The card battle's lobby: while shown it waits in the matchmaker under a turning symbol.</summary>
public sealed class BattleMenuUI : Tasino.App.Widgets.Menu
{
    public Image _rotatingSymbol = null!;
    /// <summary>
    /// At 180 the symbol makes a full turn in two seconds; Update scales by frame time, so the
    /// frame rate does not matter.
    /// </summary>
    public float _degreesPerSecond = 180;
    private MatchmakerTicket? _ticket;
    private ISampleConnection? _connection;

    public MatchmakerTicket? Ticket => _ticket;

    /// <summary>The last show or hide, for callers that wait for it.</summary>
    public Task Operation { get; private set; } = Task.CompletedTask;

    protected override void Awake() => Group.SetVisible(false);

    public void Init(ISampleConnection connection)
    {
        _connection = connection;
        SetBackButtonHandler(() => Hide(false));
    }

    public override void Show(bool isMuteButtonClick = false) => Operation = ShowAsync(isMuteButtonClick);

    private async Task ShowAsync(bool isMuteButtonClick)
    {
        try
        {
            // Subscribing before the join request means that a match reported right after joining
            // is not missed.
            _connection!.ReceivedMatchmakerMatched += OnMatchmakerMatched;
            _ticket = await _connection.AddMatchmakerAsync("*", 2, 2);
        }
        catch (Exception error)
        {
            Log.Warn("An error has occured while joining the matchmaker: " + error.Message);
        }
        // Runs after the catch as well, so the menu opens even when joining failed.
        base.Show(isMuteButtonClick);
    }

    public override void Hide(bool isMuteButtonClick = false)
    {
        // Before Init there is no matchmaker to leave, so the menu just closes and Operation keeps
        // its earlier task.
        if (_connection is null)
        {
            base.Hide(isMuteButtonClick);
            return;
        }
        Operation = HideAsync(isMuteButtonClick);
    }

    private async Task HideAsync(bool isMuteButtonClick)
    {
        try
        {
            await _connection!.RemoveMatchmakerAsync(_ticket?.Ticket!);
        }
        catch (Exception error)
        {
            Log.Warn("An error has occured while removing from matchmaker: " + error.Message);
        }
        // A failed removal still reaches this cleanup. If a match has already removed the handler,
        // removing it again does nothing.
        _connection!.ReceivedMatchmakerMatched -= OnMatchmakerMatched;
        _ticket = null;
        base.Hide(isMuteButtonClick);
    }

    public void OnMatchmakerMatched(MatchmakerMatched matched)
    {
        // The handler removes itself, so one Show reacts to one match; the next Show subscribes
        // again.
        _connection!.ReceivedMatchmakerMatched -= OnMatchmakerMatched;
        Log.Info("matchmaker matched called");
    }

    // the engine turns a node clockwise on screen for a positive angle
    protected override void Update() =>
        _rotatingSymbol.Node.Rotation += _degreesPerSecond * GameHost.Instance.Time.DeltaTime;

    protected override IEnumerable<EngineNode> Build() =>
    [
        new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = SampleArt.Sea }] },
        new EngineNode("Symbol") { Rect = Rect.Box(220, 220), Behaviours = [_rotatingSymbol = new Image { Texture = new Tasino.Engine.Rendering.PictureTexture(SampleCards.Picture(CardType.Fireball, SampleArt.Gold)) }] },
        new EngineNode("Searching") { Rect = Rect.Row(0.62f, 90), Behaviours = [new Label { Text = SampleTexts.Searching, FontSize = 52, Align = TextAlign.Center }] },
        CardsMenuUI.Button("Back", Rect.FromEnd(30, 40, 220, 90), SampleTexts.Back, SampleArt.Paper, b => _backButton = b),
    ];
}
