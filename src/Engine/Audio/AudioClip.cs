using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;

namespace Engine;

/// <summary>
/// A sound: 16-bit PCM samples with a name, loaded from a WAV file of the resources or made by code. The platform's
/// sound object is made on first play, and only when there is an audio device.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly byte[] pcm;
    private SoundEffect? effect;

    private AudioClip(string name, byte[] pcm16, int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"Sound {name}: {channels} channels (1 or 2 are supported).");
        }
        if (frequency < 8000 || frequency > 48000)
        {
            throw new InvalidDataException($"Sound {name}: sample rate {frequency} (8000 to 48000 are supported).");
        }
        this.name = name;
        pcm = pcm16;
        this.channels = channels;
        this.frequency = frequency;
        samples = pcm16.Length / (2 * channels);
    }

    public string name { get; }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>A clip from samples in -1..1, interleaved by channel.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        var bytes = new byte[data.Length / channels * channels * 2];
        for (int i = 0; i < bytes.Length / 2; i++)
        {
            short s = (short)MathF.Round(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), s);
        }
        return new AudioClip(name, bytes, channels, frequency);
    }

    /// <summary>A clip from the bytes of a 16-bit PCM WAV file.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file of that kind.</exception>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        var span = wav.AsSpan();
        if (wav.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Sound {name} is not a WAV file.");
        }
        int channels = 0, frequency = 0, bits = 0, format = 0;
        byte[]? data = null;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = span.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            int body = at + 8;
            int available = (int)Math.Min(size, wav.Length - body);
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                frequency = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(body + 4)..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated last chunk keeps the whole samples it has.
                int frame = Math.Max(1, channels) * 2;
                data = span.Slice(body, available / frame * frame).ToArray();
            }
            at = (int)Math.Min(wav.Length, body + size + (size & 1));
        }
        if (format != 1 || bits != 16)
        {
            throw new InvalidDataException($"Sound {name}: only 16-bit PCM WAV files are supported.");
        }
        if (data == null)
        {
            throw new InvalidDataException($"Sound {name} has no sample data.");
        }
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] EncodeToWav()
    {
        var wav = new byte[44 + pcm.Length];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + pcm.Length));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)pcm.Length);
        pcm.CopyTo(s[44..]);
        return wav;
    }

    /// <summary>The largest sound file read: a minute of CD-quality stereo, far above any effect the game plays.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The clip "Music/{name}" of the resources (a .wav file), or null with an error line when missing or unreadable.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        string? file = Resources.Resolve(resourcePath, new[] { ".wav", "" });
        if (file == null)
        {
            Log.Error($"[IO] sound {resourcePath} not found");
            return null;
        }
        return TryRead(file);
    }

    /// <summary>Every WAV clip of a resource folder ("Music"), named by file name without extension, in name order.</summary>
    public static List<AudioClip> LoadAll(string resourceFolder)
    {
        var clips = new List<AudioClip>();
        string folder = Path.Combine(Resources.root, resourceFolder.Replace('\\', '/').TrimEnd('/'));
        if (!Directory.Exists(folder))
        {
            return clips;
        }
        var files = Directory.GetFiles(folder, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var clip = TryRead(file);
            if (clip != null)
            {
                clips.Add(clip);
            }
        }
        return clips;
    }

    private static AudioClip? TryRead(string file)
    {
        try
        {
            return FromWav(Path.GetFileNameWithoutExtension(file), BoundedFile.ReadAllBytes(file, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
        {
            Log.Error($"[IO] sound {file} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The platform sound, made once; null when sound is silent.</summary>
    internal SoundEffect? Effect()
    {
        // A closed window releases its sounds; the clip then makes its sound again for the next one.
        if ((effect == null || effect.IsDisposed) && AudioSystem.available)
        {
            effect = AudioSystem.Track(AudioSystem.TryCreate(() => new SoundEffect(pcm, frequency, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo)));
        }
        return effect is { IsDisposed: false } ? effect : null;
    }

    public void Dispose()
    {
        effect?.Dispose();
        effect = null;
    }

    public override string ToString() => name;
}
