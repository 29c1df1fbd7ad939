using Microsoft.Xna.Framework.Audio;

namespace Engine;

/// <summary>
/// Plays a clip at a volume. <see cref="isPlaying"/> is true from <see cref="Play"/> until the clip has ended (or is
/// stopped); without an audio device it is true for the clip's length in scene time, so pooled players are held and
/// returned exactly as when sound is heard. Deactivating the object stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private SoundEffectInstance? instance;
    private float silentEnd = float.NegativeInfinity;

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    public bool isPlaying
    {
        get
        {
            if (instance != null)
            {
                return !instance.IsDisposed && instance.State == SoundState.Playing;
            }
            return Time.time < silentEnd;
        }
    }

    public void Play()
    {
        Stop();
        if (clip == null)
        {
            return;
        }
        var effect = clip.Effect();
        if (effect != null)
        {
            instance = AudioSystem.Track(AudioSystem.TryCreate(effect.CreateInstance));
        }
        if (instance != null)
        {
            instance.Volume = Mathf.Clamp01(volume);
            if (AudioSystem.TryCreate(() => { instance.Play(); return instance; }) != null)
            {
                return;
            }
            instance.Dispose();
            instance = null;
        }
        silentEnd = Time.time + clip.length;
    }

    public void Stop()
    {
        silentEnd = float.NegativeInfinity;
        // A closed window may have released the voice already.
        if (instance != null && !instance.IsDisposed)
        {
            instance.Stop();
            instance.Dispose();
        }
        instance = null;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected override void OnCloned(Component original)
    {
        instance = null;
        silentEnd = float.NegativeInfinity;
    }
}
