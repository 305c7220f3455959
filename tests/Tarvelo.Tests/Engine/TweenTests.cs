/*
 * Checks the tweens a scope runs on a view's scale, position and alpha. Each test starts them on
 * the loop fixture, advances the manual clock and reads the view's property back.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Engine;

public class TweenTests
{
    [Theory]
    [InlineData(0.0, 1.5f)]
    [InlineData(0.25, 1.25f)]
    [InlineData(0.5, 1.0f)]
    [InlineData(2.0, 1.0f)]
    public void Scale_tween_is_linear_over_its_duration(double after, float expected)
    {
        // Halfway, at 0.25 of 0.5 seconds, the scale is 1.5 - 0.5 * 0.5 = 1.25; past the end it
        // stays at 1.0.
        var f = new LoopFixture();
        var v = new View();
        f.Root.TweenScale(v, 1.5f, 1f, 0.5);

        f.Clock.Advance(after);

        Assert.Equal(expected, v.Scale, 3);
    }

    [Fact]
    public void Completion_runs_once_at_the_end_and_not_when_killed()
    {
        var f = new LoopFixture();
        var v = new View();
        var done = 0;
        var killed = 0;
        f.Root.TweenPosition(v, new Vec2(10, 20), 1.0, () => done++);
        var other = f.Root.TweenAlpha(new View(), 0f, 1.0, () => killed++);

        f.Clock.Advance(0.5);
        Assert.Equal(new Vec2(5, 10), v.Position);
        // Killed at half its time, so its completion must stay silent although the clock then
        // passes its end.
        other.Kill();
        f.Clock.Advance(2);

        Assert.Equal(1, done);
        Assert.Equal(0, killed);
        Assert.Equal(new Vec2(10, 20), v.Position);
    }

    [Fact]
    public void Alpha_tween_keeps_the_colour_channels()
    {
        var f = new LoopFixture();
        var v = new View { Tint = new Rgba(0.2f, 0.4f, 0.6f, 1f) };
        f.Root.TweenAlpha(v, 0f, 1.0);

        f.Clock.Advance(1);

        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0f), v.Tint);
    }
}
