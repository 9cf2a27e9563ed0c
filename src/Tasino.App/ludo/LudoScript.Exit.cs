/*
 * Builds a hidden confirmation panel and switches it on and off around the decision to leave.
 * ConfirmScreenNode creates the tree once and must run before the other members, which read
 * _confirmScreen. From there ExitMethod shows the panel, the "Yes" button hides it and hands over
 * to the host's closeButton, and noMethod hides it with nothing else changed. PlaySound sits here
 * too, but the board's dice and explosion code goes through it as well.
 */
using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.State;

namespace Tasino.App.Ludo;

/// <summary>The exit confirmation: leaving a running game counts as a loss, so the leave button asks first.</summary>
public sealed partial class LudoScript
{
    /// <summary>
    /// Null until ConfirmScreenNode has run; reading ExitConfirmShown or calling ExitMethod or
    /// noMethod before that would throw.
    /// </summary>
    private Node _confirmScreen = null!;

    public bool ExitConfirmShown => _confirmScreen.ActiveSelf;

    private Node ConfirmScreenNode()
    {
        // Assigned inside the initializer below, so the Click handlers can be attached once the
        // whole tree exists.
        Button yes, no;
        _confirmScreen = new Node("confirmScreen")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = Palette.Shade }],
            Children =
            [
                new Node("Card")
                {
                    Rect = Rect.Box(860, 460),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 44 }],
                    Children =
                    [
                        new Node("Title") { Rect = Rect.Row(0.2f, 90, 40), Behaviours = [new Label { Text = LudoTexts.ExitQuestion, FontSize = 50, MinFontSize = 28, Bold = true }] },
                        new Node("Text") { Rect = Rect.Row(0.45f, 80, 40), Behaviours = [new Label { Text = LudoTexts.LeaveIsLoss, FontSize = 38, MinFontSize = 22, Color = new Color(255, 200, 120) }] },
                        new Node("Yes")
                        {
                            Rect = Rect.Box(new(0.72f, 0.78f), new(320, 110), pivot: Anchors.Centre),
                            Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 40 }, yes = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Inset(10), Behaviours = [new Label { Text = LudoTexts.Leave, FontSize = 44, MinFontSize = 24, Bold = true }] }],
                        },
                        new Node("No")
                        {
                            Rect = Rect.Box(new(0.28f, 0.78f), new(320, 110), pivot: Anchors.Centre),
                            Behaviours = [new Image { Color = Palette.Track, CornerRadius = 40 }, no = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Inset(10), Behaviours = [new Label { Text = LudoTexts.Cancel, FontSize = 44, MinFontSize = 24 }] }],
                        },
                    ],
                },
            ],
        };
        // The panel closes before the host is asked to leave, so it does not stay up while
        // closeButton runs. The task is not awaited, and with no host the press only closes the
        // panel.
        yes.Click += () =>
        {
            _confirmScreen.SetActive(false);
            if (host is { } h)
                EventGuard.Forget(h.closeButton(), "leave button");
        };
        no.Click += noMethod;
        return _confirmScreen;
    }

    /// <summary>The leave button during the game: the confirmation opens.</summary>
    public void ExitMethod()
    {
        PlaySound(ButtonSound);
        _confirmScreen.SetActive(true);
    }

    public void noMethod()
    {
        PlaySound(ButtonSound);
        _confirmScreen.SetActive(false);
    }

    /// <summary>The board's sounds (button, dice, steps, explosion) play unless the player switched them off.</summary>
    private void PlaySound(string clip)
    {
        // The flag is read at each call, so switching sounds off or on takes effect from the next
        // clip.
        if (!soundBlock)
            Guard(() => Tasino.Engine.Audio.AudioManager.Current.Play(clip));
    }
}
