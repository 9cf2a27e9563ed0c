/*
 * Exercises the tween system by running real frames: each test creates a TestHost, starts tweens
 * on nodes, on small alpha or colour holders or through a setter callback, then calls Step or
 * Steps with a fixed frame time and compares the result with a hand-computed value. Time only
 * moves through those calls, so frame count times frame length gives the exact elapsed time. The
 * host has to exist before the first tween is made, and it is disposed when the test ends. Most
 * checks use Ease.Linear, which makes progress equal to elapsed time over duration.
 */
using System.Numerics;
using Tasino.Engine.Tests.Core;

namespace Tasino.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Starts fully opaque, so a linear fade to 0 over 0.4 s must read 0.5 after 0.2 s.
    /// </summary>
    private sealed class Faded : IHasAlpha
    {
        public float Alpha { get; set; } = 1;
    }

    /// <summary>
    /// Black has zero in its red, green and blue channels, so half of a tween to (200, 100, 0) is
    /// exactly (100, 50, 0) with no rounding to allow for.
    /// </summary>
    private sealed class Tinted : IHasColor
    {
        public Color Color { get; set; } = Color.Black;
    }

    /// <summary>
    /// Being both a Behaviour and an alpha holder, it is a fade target whose life ends with its
    /// node, which Faded cannot stand in for.
    /// </summary>
    private sealed class FadingWidget : Behaviour, IHasAlpha
    {
        public float Alpha { get; set; } = 1;
    }

    /// <summary>MoveTo from x = 0 to x = 100 over 1 s, read after <c>seconds</c> of 0.05 s frames.</summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 25f)]
    [InlineData(Ease.Linear, 0.5f, 50f)]
    [InlineData(Ease.Linear, 1f, 100f)]
    [InlineData(Ease.Linear, 3f, 100f)]
    [InlineData(Ease.OutQuad, 0.5f, 75f)]
    [InlineData(Ease.InQuad, 0.5f, 25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 12.5f)]
    [InlineData(Ease.OutQuint, 0.5f, 96.875f)]
    [InlineData(Ease.OutBack, 0.5f, 108.76975f)]
    [InlineData(Ease.OutBack, 1f, 100f)]
    public void Move_follows_its_ease_and_lands_on_the_end(Ease ease, float seconds, float expectedX)
    {
        using var t = new TestHost();
        var node = t.AddNode("Piece");
        node.MoveTo(new Vector2(100, 40), 1).SetEase(ease);

        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.25 /
        // 0.05 must give 5 steps. At half time OutQuad gives 1 - 0.5² = 0.75, so x = 75, while
        // OutBack passes the end (108.77) before settling on 100.
        t.Steps((int)MathF.Round(seconds / 0.05f), 0.05f);

        Assert.Equal(expectedX, node.Position.X, 3);
    }

    [Fact]
    public void Completion_runs_once_with_the_exact_end_value_in_place()
    {
        using var t = new TestHost();
        var node = t.AddNode("Piece");
        var seen = new List<Vector2>();
        var tween = node.MoveTo(new Vector2(30, 70), 0.3f).OnComplete(() => seen.Add(node.Position));

        // The 0.3 s tween ends inside the fifth frame (0.35 s), so the end value must be clamped,
        // and five more frames follow in which a second callback would show up in the list.
        t.Steps(10, 0.07f);

        Assert.Equal([new Vector2(30, 70)], seen);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_target_is_when_the_delay_ends()
    {
        using var t = new TestHost();
        var node = t.AddNode("Piece");
        node.MoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear).SetDelay(0.5f);

        // After 0.3 s the 0.5 s delay is still running, so the node can be moved to x = 50 by
        // hand. Two more frames end the delay with no progress yet, and 0.5 s of movement from 50
        // towards 100 then gives 75. A start captured at creation would give 50 instead.
        t.Steps(3, 0.1f);
        Assert.Equal(Vector2.Zero, node.Position);
        node.Position = new Vector2(50, 0);

        t.Steps(2, 0.1f);
        Assert.Equal(50, node.Position.X, 3);
        t.Steps(5, 0.1f);
        Assert.Equal(75, node.Position.X, 3);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        using var t = new TestHost();
        var node = t.AddNode("Piece");
        Tween? tween = null;
        // The ??= makes a single tween, on the first frame only, although the handler runs on
        // later frames too.
        t.Host.FrameUpdate += () => tween ??= node.MoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear);

        t.Step(0.1f);
        Assert.Equal(0, node.Position.X);
        t.Step(0.1f);
        Assert.Equal(10, node.Position.X, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0.5f, 50f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 25f)]
    [InlineData(LoopType.Restart, 3, 5f, 100f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 75f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 100f)]
    [InlineData(LoopType.Yoyo, -1, 10.25f, 25f)]
    public void Loops_repeat_or_swing_back(LoopType type, int loops, float seconds, float expected)
    {
        using var t = new TestHost();
        // Lies outside the 0 to 100 range, so a setter that was never called cannot satisfy the
        // row that expects 0.
        float value = -1;
        // At 1.25 s the second pass is a quarter done: Restart reads 25, Yoyo is on its way back
        // and reads 75. A Yoyo with an even count finishes at 0, with an odd count at 100. With -1
        // it never finishes, and 10.25 s falls in the eleventh pass, which runs forward.
        Tasino.Engine.Tweens.Value(0, 100, 1, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);

        t.Steps((int)MathF.Round(seconds / 0.05f), 0.05f);

        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void An_endless_spin_keeps_turning_until_killed()
    {
        using var t = new TestHost();
        var dice = t.AddNode("Dice");
        var spin = dice.RotateBy(360, 1).SetEase(Ease.Linear).SetLoops(-1);

        // 205 frames make 10.25 s, ten full turns and a quarter, and the rotation must read 90
        // rather than 3690.
        t.Steps(205, 0.05f);
        Assert.True(spin.IsActive);
        Assert.Equal(90, dice.Rotation, 2);

        spin.Kill();
        t.Steps(5, 0.05f);
        Assert.Equal(90, dice.Rotation, 2);
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_while_plain_kill_does_neither()
    {
        using var t = new TestHost();
        var a = t.AddNode("A");
        var b = t.AddNode("B");
        int completions = 0;
        var finished = a.ScaleTo(2, 1).OnComplete(() => completions++);
        // Adding 10 here and 1 above lets the total tell which callback ran: 1 means only the
        // completed kill called back.
        var dropped = b.ScaleTo(2, 1).SetEase(Ease.Linear).OnComplete(() => completions += 10);
        t.Steps(10, 0.05f);

        finished.Kill(complete: true);
        dropped.Kill();
        t.Steps(10, 0.05f);

        Assert.Equal(new Vector2(2), a.Scale);
        Assert.Equal(1.5f, b.Scale.X, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_a_target_stops_all_of_its_tweens_and_only_those()
    {
        using var t = new TestHost();
        var a = t.AddNode("A");
        var b = t.AddNode("B");
        a.MoveTo(new Vector2(100, 0), 1);
        a.RotateTo(90, 1);
        b.MoveTo(new Vector2(100, 0), 1);

        // Killed before any frame has run, so both properties of the first node must still hold
        // their starting values; the returned number counts the tweens stopped.
        Assert.Equal(2, Tasino.Engine.Tweens.Kill(a));
        t.Steps(30, 0.05f);

        Assert.Equal(Vector2.Zero, a.Position);
        Assert.Equal(0, a.Rotation);
        Assert.Equal(new Vector2(100, 0), b.Position);
        Assert.False(Tasino.Engine.Tweens.IsTweening(a));
    }

    [Fact]
    public void Tweens_on_destroyed_nodes_and_behaviours_stop_quietly()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var node = t.AddNode("Piece");
        var widget = t.AddNode("Panel").AddBehaviour(new FadingWidget());
        bool completed = false;
        node.MoveTo(new Vector2(100, 0), 0.5f).OnComplete(() => completed = true);
        widget.FadeOut(0.5f).OnComplete(() => completed = true);
        float lastValue = -1;
        // A value tween has only a setter and no node of its own, so SetLink ties its life to the
        // node.
        Tasino.Engine.Tweens.Value(0, 1, 0.5f, v => lastValue = v).SetEase(Ease.Linear).SetLink(node);
        t.Steps(2, 0.05f);

        node.Destroy();
        widget.Node.Destroy();
        // Read after the destruction, so any later setter call would change lastValue away from
        // it. The 20 frames that follow last 1 s, twice the tweens' duration.
        float frozen = lastValue;
        t.Steps(20, 0.05f);

        Assert.False(completed);
        Assert.Equal(frozen, lastValue);
        Assert.Equal(0, t.Host.TweenRunner.ActiveCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Tween", StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_is_travelled_at_even_speed_through_each_point()
    {
        using var t = new TestHost();
        var piece = t.AddNode("Piece");
        // The node's own position (0, 0) is the start, giving two legs of 100 units: a quarter of
        // the time is halfway along the first, half the time is the corner.
        Vector2[] path = [new(100, 0), new(100, 100)];
        piece.MovePath(path, 1).SetEase(Ease.Linear);

        t.Steps(5, 0.05f);
        Assert.Equal(new Vector2(50, 0), piece.Position);
        t.Steps(5, 0.05f);
        Assert.Equal(new Vector2(100, 0), piece.Position);
        t.Steps(5, 0.05f);
        Assert.Equal(100, piece.Position.X, 3);
        Assert.Equal(50, piece.Position.Y, 3);
        t.Steps(10, 0.05f);
        Assert.Equal(new Vector2(100, 100), piece.Position);
    }

    [Fact]
    public void Fade_and_colour_reach_their_targets_through_the_interfaces()
    {
        using var t = new TestHost();
        var panel = new Faded();
        var tint = new Tinted();
        panel.FadeTo(0, 0.4f).SetEase(Ease.Linear);
        tint.ColorTo(new Color(200, 100, 0, 255), 0.4f).SetEase(Ease.Linear);

        t.Steps(4, 0.05f);
        Assert.Equal(0.5f, panel.Alpha, 3);
        Assert.Equal(new Color(100, 50, 0, 255), tint.Color);

        t.Steps(4, 0.05f);
        Assert.Equal(0, panel.Alpha);
        Assert.Equal(new Color(200, 100, 0, 255), tint.Color);
    }

    [Fact]
    public void Pausing_holds_scaled_tweens_while_unscaled_ones_keep_going()
    {
        using var t = new TestHost();
        var scaled = t.AddNode("Scaled");
        var unscaled = t.AddNode("Unscaled");
        scaled.MoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear);
        unscaled.MoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear).SetUnscaled();
        t.Steps(5, 0.1f);

        t.Host.Pause();
        // Both nodes stood at 50 when the pause began; these 0.3 s reach only the unscaled tween,
        // taking it to 80.
        t.Steps(3, 0.1f);

        Assert.Equal(50, scaled.Position.X, 3);
        Assert.Equal(80, unscaled.Position.X, 3);
    }

    [Fact]
    public void A_failing_setter_ends_its_tween_with_a_logged_error()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var tween = Tasino.Engine.Tweens.Value(0, 1, 1, _ => throw new InvalidOperationException("setter-boom-8802"));

        // The exception must not escape from a frame, or the test would fail here before reaching
        // its checks.
        t.Steps(3);

        Assert.False(tween.IsActive);
        Assert.True(log.Contains(LogLevel.Error, "setter-boom-8802"));
    }
}
