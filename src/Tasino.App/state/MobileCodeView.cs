/*
 * Carries the panel's widgets from MobileCodeLayout.Build to MobileCode; as each property is
 * required, a widget left out of the initializer is a compile error.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>The widgets of the phone verification panel.</summary>
public sealed record MobileCodeView
{
    /// <summary>
    /// The shaded root, so toggling it shows or hides the card too.
    /// </summary>
    public required Node Panel { get; init; }
    public required Label mobilePanelText { get; init; }
    public required ScrollView _scrollbar { get; init; }
    public required InputField mobileNumberInput { get; init; }
    public required Button mobileNumberSend { get; init; }
    public required Label sendButtonText { get; init; }
    public required InputField mobileCodeInput { get; init; }
    public required Button mobileCodeSend { get; init; }
    public required Label sendCodeButtonText { get; init; }
    public required Label mobilePanelTime { get; init; }
    public required Button mobilePanelClose { get; init; }
}
