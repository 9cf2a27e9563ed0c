/*
 * Plays tween chains on a TestHost in fixed 0.05 s frames and reads the node's state at chosen
 * times. Steps added one after another start together, while Delay and Then push back the start of
 * what follows. The tests cover that timing, the completion callback and Kill.
 */
using System.Numerics;
using Tasino.Engine.Tests.Core;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Tweens;

public class TweenChainTests
{
    /// <summary>FadeOut().ScaleTo(0.9).Delay(0.6).FadeIn(0.8, OutQuint) read after whole 0.05 s frames.</summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.9f)]
    [InlineData(0.6f, 0f, 0.9f)]
    [InlineData(1.0f, 0.96875f, 0.9f)]
    [InlineData(1.4f, 1f, 0.9f)]
    [InlineData(3f, 1f, 0.9f)]
    public void A_chain_plays_as_the_timeline_it_reads(float seconds, float alpha, float scale)
    {
        using var t = new TestHost();
        var panel = t.AddNode("Panel");
        var group = panel.AddBehaviour(new CanvasGroup());
        panel.Animate().FadeOut().ScaleTo(0.9f).Delay(0.6f).FadeIn(0.8f, Ease.OutQuint);

        // Rounds because a float quotient can land just under a whole number, and a plain cast
        // would then lose a frame. At 1.0 s the fade is 0.4 s into its 0.8, and OutQuint(0.5) =
        // 0.96875.
        t.Steps((int)MathF.Round(seconds / 0.05f), 0.05f);

        Assert.Equal(alpha, group.Alpha, 3);
        Assert.Equal(scale, panel.Scale.X, 3);
    }

    [Fact]
    public void Then_waits_for_the_longest_step_and_completion_follows_the_last_one()
    {
        using var t = new TestHost();
        var piece = t.AddNode("Piece");
        bool done = false;
        // The move and rotation share the first second; the scale starts at 1 s, when the longer
        // of them ends, and finishes at 2 s.
        var chain = piece.Animate()
            .MoveTo(new Vector2(100, 0), 1).RotateTo(90, 0.5f)
            .Then().ScaleTo(2, 1)
            .OnComplete(() => done = true);

        t.Steps(10, 0.05f);
        Assert.Equal((50f, 90f, 1f), (piece.Position.X, piece.Rotation, piece.Scale.X));
        t.Steps(20, 0.05f);
        Assert.Equal((100f, 1.5f), (piece.Position.X, piece.Scale.X));
        Assert.False(done);
        t.Steps(10, 0.05f);
        Assert.Equal(2f, piece.Scale.X, 3);
        Assert.True(done);
        Assert.Equal(3, chain.Steps.Count);
    }

    [Fact]
    public void Killing_the_chain_stops_the_steps_still_waiting()
    {
        using var t = new TestHost();
        var piece = t.AddNode("Piece");
        var chain = piece.Animate().Delay(0.5f).MoveTo(new Vector2(100, 0), 1);
        t.Steps(5, 0.05f);
        chain.Kill();
        // The 2 s played here would have covered the rest of the delay and the whole move.
        t.Steps(40, 0.05f);
        Assert.Equal(Vector2.Zero, piece.Position);
    }
}
