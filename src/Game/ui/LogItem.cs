using Engine;

namespace Cellarium.UI;

/// <summary>
/// One transient message: shown on top of the others, it holds for a moment, fades out and then hides itself, which
/// hands it back to the log's pool.
/// </summary>
public class LogItem : Component
{
    /// <summary>How long a message stays fully visible, then how long it takes to fade out (seconds).</summary>
    public const float HoldSeconds = 1.6f;
    public const float FadeSeconds = 0.6f;

    /// <summary>The item's fade-out.</summary>
    public Tween anim = null!;

    /// <summary>The message the item shows.</summary>
    public string message = string.Empty;

    public void Open()
    {
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        anim.Fade(1f, 0f, FadeSeconds, HoldSeconds);
    }

    protected override void Update()
    {
        if (!anim.isPlaying)
        {
            gameObject.SetActive(false);
        }
    }
}
