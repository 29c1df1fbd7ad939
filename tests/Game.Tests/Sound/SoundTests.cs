/*
 * Drives the sound controller through the message bus of a test application and looks at which of
 * its pooled players are active. Start builds the application, then the controller, then runs one
 * frame; each test posts its requests after that and disposes the application itself. Playing
 * reads the pool from outside: a player is in use while its scene object is active, so counting
 * active children counts voices.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;

namespace Game.Tests.Sound;

public class SoundTests
{
    /// <summary>The harness camera sits at (100, 100): these points are measured from there.</summary>
    private static AudioController.AudioPlayData At(float dx, float dy, string name = "cellDeath", float volume = 1f) =>
        new(name, new Vector2(100f + dx, 100f + dy), volume);

    private static (AppHarness app, AudioController audio) Start()
    {
        var app = new AppHarness();
        var audio = AudioController.Create();
        app.Frame();
        return (app, audio);
    }

    /// <summary>
    /// Inactive children, such as players waiting for reuse, are left out. An active child is
    /// expected to carry an AudioItem.
    /// </summary>
    private static List<AudioItem> Playing(AudioController audio) =>
        audio.gameObject.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<AudioItem>()!).ToList();

    [Fact]
    public void TheFourSynthesisedClipsLoadFromTheMusicFolder()
    {
        var (app, audio) = Start();
        using var _ = app;

        Assert.Equal(new[] { "cellCreate", "cellDamaged", "cellDeath", "cellShoot" }, audio.audios.Keys.Order(StringComparer.Ordinal));
        foreach (var clip in audio.audios.Values)
        {
            Assert.InRange(clip.length, 0.05f, 1f);
        }
        Assert.DoesNotContain(app.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void WithSoundOffRequestsAreDroppedAndNoPlayerIsActivated()
    {
        var (app, audio) = Start();
        using var _ = app;

        app.Bus.PostEvent(MsgEvent.ActivateAudio, false);
        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(0f, 0f));
        Assert.Empty(Playing(audio));

        app.Bus.PostEvent(MsgEvent.ActivateAudio, true);
        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(0f, 0f));
        // Exactly one player shows that the request made while sound was off was dropped, not kept
        // for later.
        Assert.Single(Playing(audio));
    }

    /// <summary>
    /// The limit is a circle and includes its edge: (30, 40) lies exactly 50 away and plays, while
    /// (36, 36) lies about 50.9 away and does not, though each offset alone is below 50.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, true)]
    [InlineData(0f, -50f, true)]
    [InlineData(30f, 40f, true)]
    [InlineData(50.1f, 0f, false)]
    [InlineData(36f, 36f, false)]
    public void OnlySoundsWithinFiftyUnitsOfTheCameraPlay(float dx, float dy, bool plays)
    {
        var (app, audio) = Start();
        using var _ = app;

        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(dx, dy));

        Assert.Equal(plays ? 1 : 0, Playing(audio).Count);
    }

    [Fact]
    public void TwoRequestsInOneFrameUseTwoPlayersThatReturnWhenTheirSoundsEnd()
    {
        var (app, audio) = Start();
        using var _ = app;

        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(1f, 2f, "cellShoot", 0.1f));
        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(-3f, 0f, "cellDamaged"));

        var players = Playing(audio);
        Assert.Equal(2, players.Count);
        Assert.NotSame(players[0].source, players[1].source);
        Assert.Equal(("cellShoot", 0.1f), (players[0].source!.clip!.name, players[0].source!.volume));
        // The player is moved to the requested point: offset (1, 2) from the camera at (100, 100)
        // gives (101, 102).
        Assert.Equal(new Vector3(101f, 102f, 0f), players[0].transform.position);
        Assert.True(players.All(p => p.source!.isPlaying));

        app.Frame(0.5f);
        app.Frame(0.02f);
        Assert.Empty(Playing(audio));

        // With both players back in the pool, a further request must reuse one, so the number of
        // children stays the same.
        int objects = audio.gameObject.childCount;
        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(0f, 0f));
        Assert.Equal(objects, audio.gameObject.childCount);
    }

    [Fact]
    public void ABurstOfRequestsStartsAFewVoicesAFrameAndNeverMoreThanTheVoicesAtOnce()
    {
        var (app, audio) = Start();
        using var _ = app;

        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < 1000; i++)
            {
                app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(0f, 0f, "cellCreate"));
            }
            // Requests beyond the frame's allowance are dropped or held back, and each new frame
            // allows more until the voices run out. The frames last 0.001 s, ten of them far less
            // than the shortest permitted clip of 0.05 s, so no voice ends and the count can only
            // rise.
            Assert.Equal(Math.Min((frame + 1) * AudioController.MaxStartsPerFrame, AudioController.MaxVoices), Playing(audio).Count);
            app.Frame(0.001f);
        }
        // The pool never grew past the voices (and its template).
        Assert.InRange(audio.gameObject.childCount, AudioController.MaxVoices, AudioController.MaxVoices + 1);
    }

    [Fact]
    public void AnUnknownClipIsReportedByTheBusAndPlaysNothing()
    {
        var (app, audio) = Start();
        using var _ = app;

        app.Bus.PostEvent(SceneEvent.PlayAudioAtPoint, At(0f, 0f, "cellSing"));

        Assert.Empty(Playing(audio));
        // The failure does not reach the caller of PostEvent; the bus logs it with the event's
        // name, and the text includes the clip asked for.
        Assert.Contains(app.Log.Texts, t => t.StartsWith("[Event]  PLAY_AUDIO_AT_POINT", StringComparison.Ordinal) && t.Contains("cellSing"));
    }

    [Fact]
    public void TheSoundButtonStartsFromTheSavedSettingAndSwitchesTheControllerAndTheFile()
    {
        // The settings file has to exist before the application starts, because the button and the
        // controller take their first state from it.
        var app = new AppHarness(prepareFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "Config.xml"), "<GameConfig><cellMax>2000</cellMax><openAudio>false</openAudio></GameConfig>"));
        using var _ = app;
        var audio = AudioController.Create();
        var buttonObject = new SceneObject("AudioSetting");
        var button = buttonObject.AddComponent<AudioSetting>();
        button.Build(buttonObject);
        app.Frame();

        Assert.False(audio.OpenAudio);
        Assert.False(button.open);

        button.OnClick();

        // One click changes three places together: the button, the running controller and the
        // stored setting.
        Assert.True(button.open);
        Assert.True(audio.OpenAudio);
        Assert.Contains("<openAudio>true</openAudio>", File.ReadAllText(Path.Combine(app.Folder, "Config.xml")));
    }
}
