using Microsoft.Xna.Framework.Audio;

namespace Engine;

/// <summary>
/// Whether sounds reach a device. Sound starts on the first play: headless runs and machines without an audio device
/// stay silent and say so in one log line; sources then still play for their clip's length, unheard.
/// </summary>
public static class AudioSystem
{
    private static bool? ready;

    /// <summary>True when sounds are played on a device.</summary>
    public static bool available
    {
        get
        {
            ready ??= Start();
            return ready.Value;
        }
    }

    /// <summary>Makes sound silent from now on (with the one log line, if sound had not started yet).</summary>
    public static void Silence(string reason)
    {
        if (ready != false)
        {
            ready = false;
            Log.Info($"[Info] sound is silent: {reason}");
        }
    }

    /// <summary>Forgets the device state (tests start sound afresh).</summary>
    internal static void Reset() => ready = null;

    /// <summary>
    /// Keeps a weak hold on a platform sound so <see cref="EndSession"/> can release it. Returns it (null stays null).
    /// </summary>
    internal static T? Track<T>(T? sound) where T : class, IDisposable
    {
        if (sound == null)
        {
            return null;
        }
        lock (Live)
        {
            if (Live.Count >= pruneAt)
            {
                Live.RemoveAll(static w => !w.TryGetTarget(out _));
                pruneAt = Math.Max(64, Live.Count * 2);
            }
            Live.Add(new WeakReference<IDisposable>(sound));
        }
        return sound;
    }

    /// <summary>
    /// A closing window shuts the platform's sound down. Its sounds are released first, while their device still
    /// exists: a buffer or voice freed later would name one of the next window's (names are reused), and clips kept
    /// across windows (tests run several in one process) make their sound again for the new device.
    /// </summary>
    internal static void EndSession()
    {
        IDisposable[] sounds;
        lock (Live)
        {
            sounds = Live.Select(static w => w.TryGetTarget(out var s) ? s : null).OfType<IDisposable>().ToArray();
            Live.Clear();
        }
        // Voices before the sounds they play.
        foreach (var sound in sounds.OrderBy(static s => s is SoundEffect))
        {
            try
            {
                sound.Dispose();
            }
            catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
            {
                Log.Error($"[IO] releasing a sound failed: {e.Message}");
            }
        }
        ready = null;
    }

    private static readonly List<WeakReference<IDisposable>> Live = new();
    private static int pruneAt = 64;

    private static bool Start()
    {
        if (Application.isHeadless)
        {
            Silence("no window");
            return false;
        }
        try
        {
            SoundEffect.Initialize();
            // Initialising swallows its own failure; making a sound is what shows whether a device opened.
            new SoundEffect(new byte[4], 22050, AudioChannels.Mono).Dispose();
            return true;
        }
        catch (Exception e)
        {
            Silence($"no audio device ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    /// <summary>Runs a platform sound call; a device failure turns sound silent instead of stopping the game.</summary>
    internal static T? TryCreate<T>(Func<T> create) where T : class
    {
        try
        {
            return create();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException)
        {
            Silence($"{e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
