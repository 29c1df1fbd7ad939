/*
 * Checks how the static Input class turns successive InputState snapshots into axes, held keys and
 * press or release edges. Each test passes one snapshot per frame to NextFrame and then queries
 * Input, so an answer can depend on the snapshot before as well. Because that state is static, the
 * constructor resets it, and xUnit builds a new instance for each test case.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class InputTests
{
    public InputTests() => Input.Reset();

    /// <summary>
    /// Opposite keys cancel: LeftArrow (-1) with D (+1) gives horizontal 0, while S alone leaves
    /// vertical at -1.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, -1f, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.D, KeyCode.S }, 0f, -1f)]
    public void AxesReadArrowsAndWasd(KeyCode[] held, float horizontal, float vertical)
    {
        var state = new InputState();
        state.keysHeld.UnionWith(held);
        Input.NextFrame(state);
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void PressesAreEdgesBetweenFrames()
    {
        var down = new InputState();
        down.buttonsHeld[0] = true;
        down.keysHeld.Add(KeyCode.Escape);
        Input.NextFrame(down);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.BackKeyDown);

        // Same keys and button in a new frame: still held, so no longer a press.
        Input.NextFrame(down.Clone());
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.BackKeyDown);

        Input.NextFrame(new InputState());
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void AUsedPressIsGoneForTheRestOfTheFrameOnly()
    {
        var down = new InputState();
        down.keysHeld.Add(KeyCode.Escape);
        down.keysHeld.Add(KeyCode.Return);
        Input.NextFrame(down);

        Input.UseKey(KeyCode.Escape);
        Assert.False(Input.BackKeyDown);
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetKeyDown(KeyCode.Return));

        // The empty frame releases Escape; without it the next snapshot would be a continued hold,
        // not a new press.
        Input.NextFrame(new InputState());
        Input.NextFrame(down.Clone());
        Assert.True(Input.BackKeyDown);
    }

    [Fact]
    public void UnknownAxisIsAnError() => Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
}
