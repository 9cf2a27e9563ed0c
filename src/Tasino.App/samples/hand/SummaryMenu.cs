/*
 * Shows the result of a battle, with a header, a picture and the gems earned. Build creates the
 * labels and the image and stores them in the fields that Show fills. Init only stores the
 * outcome, so it has to come before Show, and calling it while the menu is open changes nothing on
 * screen until the next Show.
 */
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Engine.Rendering;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>The end of a battle: won or lost, and the gems it paid.</summary>
public sealed class SummaryMenu : Tasino.App.Widgets.Menu
{
    public Label _rewardText = null!, _header = null!;
    public Image _resultImage = null!;
    public string _winHeader = SampleTexts.WinHeader, _loseHeader = SampleTexts.LoseHeader;
    public PictureTexture? _winSprite, _loseSprite;
    private int _gems, _score;
    private MatchEndPlacement _placement;

    public int Score => _score;

    /// <summary>
    /// The menu is part of the scene from the start, so it hides itself until Show is called.
    /// </summary>
    protected override void Awake() => Group.SetVisible(false);

    public void Init(int gems, MatchEndPlacement placement, int score) => (_gems, _placement, _score) = (gems, placement, score);

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        // Any placement other than Winner gets the losing header and picture.
        var won = _placement == MatchEndPlacement.Winner;
        _header.Text = won ? _winHeader : _loseHeader;
        _resultImage.Texture = won ? _winSprite : _loseSprite;
        _rewardText.Text = string.Format(SampleTexts.RewardFormat, _gems);
    }

    /// <summary>
    /// The assignments inside the initialisers set _header, _resultImage and _rewardText; Show
    /// would fail on null fields if the nodes had not been built.
    /// </summary>
    protected override IEnumerable<EngineNode> Build() =>
    [
        new EngineNode("Card")
        {
            Rect = Rect.Box(760, 700),
            Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 30 }],
            Children =
            [
                new EngineNode("Header") { Rect = Rect.Row(0.12f, 100), Behaviours = [_header = new Label { FontSize = 60, Bold = true, Align = TextAlign.Center }] },
                new EngineNode("Result") { Rect = Rect.Box(260, 260), Behaviours = [_resultImage = new Image { PreserveAspect = true }] },
                new EngineNode("Reward") { Rect = Rect.Row(0.86f, 90), Behaviours = [_rewardText = new Label { FontSize = 56, Color = SampleArt.Gold, Align = TextAlign.Center }] },
            ],
        },
    ];
}
