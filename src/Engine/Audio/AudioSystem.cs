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
