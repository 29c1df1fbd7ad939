using Engine;

namespace Cellarium.WorldScene;

/// <summary>One pooled sound player; it hides itself (back to the pool) when its sound has ended.</summary>
public class AudioItem : Component
{
    public AudioSource? source;

    public void SetAudio(AudioClip clip, Vector2 position, float volume)
    {
        source ??= gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        gameObject.position = new Vector3(position.x, position.y, 0f);
        source.clip = clip;
        source.volume = volume;
        source.Play();
    }

    protected override void Update()
    {
        if (source == null || !source.isPlaying)
        {
            gameObject.SetActive(false);
        }
    }

    protected override void OnCloned(Component original)
    {
        // The copied reference would be the template's own source; the copy finds its own on first use.
        source = null;
    }
}
