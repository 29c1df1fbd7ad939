/*
 * Checks that Tween moves and fades the widget of the UIElement on the same object. Time advances
 * only through the headless host, 0.125 seconds a frame, so each expected value follows from a
 * frame count. Scene, time and input are process-wide and are reset before each test.
 */
using Myra.Graphics2D.UI;

namespace Engine.Tests.UI;

public sealed class TweenTests
{
    private readonly HeadlessHost host;
    private readonly Panel panel = new();
    private readonly Tween tween;

    public TweenTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        var obj = new SceneObject("item");
        // The element goes on before the tween, which drives this panel.
        obj.AddComponent(new UIElement(panel));
        tween = obj.AddComponent<Tween>();
        host = new HeadlessHost(Scene.Active, 0.125f);
    }

    [Fact]
    public void ASlideMovesTheWidgetOverItsDurationAndEndsExactlyAtTheTarget()
    {
        int completed = 0;
        tween.Completed += () => completed++;
        tween.Slide(0, 0, -400, 80, duration: 0.5f, ease: TweenEase.Linear);
        Assert.Equal((0, 0), (panel.Left, panel.Top));

        // Two frames are 0.25 of 0.5 seconds, so half the way: -200 and 40.
        host.RunFrames(2);
        Assert.Equal((-200, 40), (panel.Left, panel.Top));
        Assert.True(tween.isPlaying);
        host.RunFrames(2);
        Assert.Equal((-400, 80), (panel.Left, panel.Top));
        Assert.False(tween.isPlaying);
        // Further frames must not raise Completed again.
        host.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AFadeHoldsDuringItsDelayThenFadesOut()
    {
        // The delay takes two frames and the fade four, so the end comes at frame six.
        tween.Fade(1f, 0f, duration: 0.5f, delay: 0.25f);
        host.RunFrames(2);
        Assert.Equal(1f, panel.Opacity);
        Assert.True(tween.isPlaying);
        host.RunFrames(2);
        Assert.Equal(0.5f, panel.Opacity, 3);
        host.RunFrames(2);
        Assert.Equal(0f, panel.Opacity);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void StopFreezesAndFinishJumpsToTheEnd()
    {
        tween.Slide(0, 0, 100, 0, 1f, TweenEase.Linear);
        tween.Fade(0f, 1f, 1f);
        host.RunFrames(2);
        tween.Stop();
        host.RunFrames(2);
        // Two of eight frames had run at the stop: a quarter of 100.
        Assert.Equal(25, panel.Left);
        Assert.False(tween.isPlaying);

        int completed = 0;
        tween.Completed += () => completed++;
        tween.Slide(0, 0, 100, 0, 1f);
        // Finish sets the target and raises Completed at once, with no frame run.
        tween.Finish();
        Assert.Equal(100, panel.Left);
        Assert.Equal(1, completed);
    }
}
