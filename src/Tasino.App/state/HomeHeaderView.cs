/*
 * Carries the header's widgets from HomeHeaderLayout.Build, which creates them, to the SetAccount
 * loader, which takes the record in its constructor. Every property is required, so adding one
 * here breaks the build until Build supplies it. The references are init-only, but the widgets
 * behind them stay mutable.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>The widgets of the home header that the account loader writes and whose buttons it binds.</summary>
public sealed record HomeHeaderView
{
    public required Label Level { get; init; }
    public required Image LevelImage { get; init; }
    public required Label Score { get; init; }
    public required PictureView imageProfile { get; init; }
    public required Label displayName { get; init; }
    public required Label coinText { get; init; }
    /// <summary>
    /// The coin label inside the player card; coinText is the one in the wallet bar. The gem labels
    /// are paired in the same way.
    /// </summary>
    public required Label _coinText { get; init; }
    public required Label gemText { get; init; }
    public required Label _gemText { get; init; }
    public required Node vip { get; init; }
    public required Node noVip { get; init; }
    public required Button vipButton { get; init; }
    public required Button noVipButton { get; init; }
    /// <summary>
    /// Background of the subscription card, whereas vip is the badge on the avatar.
    /// </summary>
    public required Node _vip { get; init; }
    public required Node _noVip { get; init; }
    public required Button _vipButton { get; init; }
    public required Button _noVipButton { get; init; }
    public required Label _vipText { get; init; }
    public required Label _removeADText { get; init; }
    public required Node signaturePanel { get; init; }
    public required Button signatureButton { get; init; }
    public required Node fCodePanel { get; init; }
    public required InputField fCodeInput { get; init; }
    public required Button fCodeSetButton { get; init; }
    public required Button fCodeCloseButton { get; init; }
    public required Button wheelButton { get; init; }
    public required Button websiteButton { get; init; }
    public required Node mobileObject { get; init; }
    public required Button mobileButton { get; init; }
    public required Label mobileText { get; init; }
}
