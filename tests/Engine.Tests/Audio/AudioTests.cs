/*
 * Tests sound clips and their playback with no audio device, on real files in a temporary folder.
 * xUnit builds a new instance for each test, so the constructor and Dispose bracket every one:
 * global engine state is reset, the resource root points into the folder, and afterwards the root
 * is put back and the folder deleted. Clips come from Tone, pass through the WAV encoder and
 * reader or a Music folder, and playback tests advance time by hand with a HeadlessHost at 0.1 s a
 * frame.
 */
namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test redirects it.
    /// </summary>
    private readonly string oldRoot = Resources.root;

    public AudioTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(Path.Combine(folder, "data"));
        Resources.root = Path.Combine(folder, "Resources");
        Directory.CreateDirectory(Path.Combine(Resources.root, "Music"));
        AudioSystem.Reset();
    }

    public void Dispose()
    {
        Resources.root = oldRoot;
        AudioSystem.Reset();
        // Closed before the delete, because on Windows a file still open under the folder would
        // make the removal fail.
        Log.CloseFile();
        Directory.Delete(folder, true);
    }

    private static AudioClip Tone(string name, float seconds, int channels = 1, int rate = 22050)
    {
        // The cast comes before the multiplication by channels, so the array always holds whole
        // frames: 0.25 s at 44100 Hz in stereo gives 11025 * 2 = 22050 values.
        var data = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }
        return AudioClip.Create(name, data, channels, rate);
    }

    [Theory]
    [InlineData(1, 22050, 0.5f)]
    [InlineData(2, 44100, 0.25f)]
    public void ClipsSurviveAWavRoundTrip(int channels, int rate, float seconds)
    {
        var clip = Tone("t", seconds, channels, rate);
        var wav = clip.EncodeToWav();
        var back = AudioClip.FromWav("t", wav);

        Assert.Equal((channels, rate, clip.samples), (back.channels, back.frequency, back.samples));
        Assert.Equal(seconds, back.length, 3);
        // Bytes are compared, not floats: the first encoding may round the samples, but encoding
        // the decoded clip again must change nothing more.
        Assert.Equal(wav, back.EncodeToWav());
    }

    [Fact]
    public void WavFilesWithExtraChunksAndATruncatedEndStillLoad()
    {
        var wav = Tone("t", 0.1f).EncodeToWav().ToList();
        // A "LIST" chunk of odd size (padded) between "fmt " and "data", as editors write them.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        wav.InsertRange(36, list);
        var bytes = wav.ToArray();
        // The RIFF size at offset 4 counts everything after its first 8 bytes, so it has to grow
        // with the 12 bytes inserted.
        BitConverter.GetBytes((uint)(bytes.Length - 8)).CopyTo(bytes, 4);
        Assert.Equal(2205, AudioClip.FromWav("t", bytes).samples);

        // Cut after 2001 bytes of sample data: at two bytes a sample that is 1000 whole samples,
        // and the odd byte is dropped.
        Assert.Equal(1000, AudioClip.FromWav("t", bytes[..(44 + list.Length + 2001)]).samples);
    }

    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void BadWavDataIsRefused(string text)
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void AllClipsOfAFolderLoadByNameAndUnreadableOnesAreReported()
    {
        string music = Path.Combine(Resources.root, "Music");
        File.WriteAllBytes(Path.Combine(music, "cellDeath.wav"), Tone("x", 0.2f).EncodeToWav());
        File.WriteAllBytes(Path.Combine(music, "cellCreate.wav"), Tone("x", 0.1f).EncodeToWav());
        File.WriteAllText(Path.Combine(music, "broken.wav"), "nope");
        File.WriteAllText(Path.Combine(music, "notes.txt"), "not a sound");
        using var log = Log.Capture();

        var clips = AudioClip.LoadAll("Music/");

        // Names come from the files, not from the "x" given to Tone, and are sorted although
        // cellDeath was written first.
        Assert.Equal(new[] { "cellCreate", "cellDeath" }, clips.Select(c => c.name));
        Assert.Single(log.Texts, t => t.StartsWith("[IO] sound ") && t.Contains("broken.wav"));
        Assert.Equal("cellDeath", AudioClip.Load("Music/cellDeath")!.name);
        Assert.Null(AudioClip.Load("Music/missing"));
        Assert.Empty(AudioClip.LoadAll("NoSuchFolder"));
    }

    [Fact]
    public void WithoutADeviceSourcesPlaySilentlyForTheClipsLengthAndSayItOnce()
    {
        using var log = Log.Capture();
        var host = new HeadlessHost(Scene.Active, 0.1f);
        var a = new SceneObject("a").AddComponent<AudioSource>();
        var b = new SceneObject("b").AddComponent<AudioSource>();
        a.clip = Tone("short", 0.25f);
        b.clip = Tone("long", 1f);

        a.Play();
        b.Play();
        Assert.True(a.isPlaying && b.isPlaying);
        host.RunFrames(2);
        Assert.True(a.isPlaying);
        // Third frame: 0.3 s have passed, beyond the 0.25 s clip but well within the 1 s one.
        host.RunFrames(1);
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);

        a.Play();
        Assert.True(a.isPlaying);
        a.Stop();
        Assert.False(a.isPlaying);
        b.gameObject.SetActive(false);
        Assert.False(b.isPlaying);

        // Play was called three times on two sources, yet the notice appears once.
        Assert.Single(log.Texts, t => t.StartsWith("[Info] sound is silent"));
        Assert.False(AudioSystem.available);
    }

    [Fact]
    public void APooledCopyDoesNotShareItsTemplatesPlayback()
    {
        var host = new HeadlessHost(Scene.Active, 0.1f);
        var template = new SceneObject("player");
        var source = template.AddComponent<AudioSource>();
        source.clip = Tone("t", 0.5f);
        source.Play();
        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Same(source.clip, copy.clip);
        host.RunFrame();
        Assert.True(source.isPlaying);
    }
}
