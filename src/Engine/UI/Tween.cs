using Myra.Graphics2D.UI;

namespace Engine;

public enum TweenEase
{
    Linear,
    /// <summary>Fast start, gentle stop.</summary>
    EaseOut,
    /// <summary>Gentle start and stop.</summary>
    EaseInOut,
}

/// <summary>
/// Small UI animations over scene time: sliding a widget between two offsets (carousels) and fading it between two
/// opacities (transient messages). The target is the object's own <see cref="UIElement"/> widget unless set. A slide
/// and a fade may run together; <see cref="isPlaying"/> is true while either runs, including a fade's delay.
/// </summary>
public sealed class Tween : Component
{
    private Track slide;
    private Track fade;
    private int slideFromX, slideFromY, slideToX, slideToY;
    private float fadeFrom, fadeTo;

    /// <summary>The animated widget; the object's own UI widget when null.</summary>
    public Widget? target;

    /// <summary>Raised once when the last running track finishes (not when stopped).</summary>
    public event Action? Completed;

    public bool isPlaying => slide.active || fade.active;

    private Widget? Target => target ?? GetComponent<UIElement>()?.widget;

    /// <summary>
    /// Moves the widget's offset (UI pixels: x right, y down, Myra's Left/Top) from one point to another.
    /// A duration of 0 jumps at the next frame.
    /// </summary>
    public void Slide(int fromX, int fromY, int toX, int toY, float duration, TweenEase ease = TweenEase.EaseOut, float delay = 0f)
    {
        slideFromX = fromX;
        slideFromY = fromY;
        slideToX = toX;
        slideToY = toY;
        slide = new Track(duration, delay, ease);
        ApplySlide(0f);
    }

    /// <summary>Changes the widget's opacity; during the delay it shows <paramref name="from"/>.</summary>
    public void Fade(float from, float to, float duration, float delay = 0f, TweenEase ease = TweenEase.Linear)
    {
        fadeFrom = from;
        fadeTo = to;
        fade = new Track(duration, delay, ease);
        ApplyFade(0f);
    }

    /// <summary>Stops both tracks where they are.</summary>
    public void Stop()
    {
        slide.active = false;
        fade.active = false;
    }

    /// <summary>Jumps both running tracks to their ends (raises <see cref="Completed"/>).</summary>
    public void Finish()
    {
        bool wasPlaying = isPlaying;
        if (slide.active)
        {
            slide.active = false;
            ApplySlide(1f);
        }
        if (fade.active)
        {
            fade.active = false;
            ApplyFade(1f);
        }
        if (wasPlaying)
        {
            Completed?.Invoke();
        }
    }

    protected internal override void Update()
    {
        if (!isPlaying)
        {
            return;
        }
        float dt = Time.deltaTime;
        if (slide.active)
        {
            ApplySlide(slide.Advance(dt));
        }
        if (fade.active)
        {
            ApplyFade(fade.Advance(dt));
        }
        if (!isPlaying)
        {
            Completed?.Invoke();
        }
    }

    private void ApplySlide(float t)
    {
        var w = Target;
        if (w == null)
        {
            return;
        }
        w.Left = (int)MathF.Round(slideFromX + (slideToX - slideFromX) * t);
        w.Top = (int)MathF.Round(slideFromY + (slideToY - slideFromY) * t);
    }

    private void ApplyFade(float t)
    {
        var w = Target;
        if (w != null)
        {
            w.Opacity = Mathf.Clamp01(fadeFrom + (fadeTo - fadeFrom) * t);
        }
    }

    private struct Track
    {
        public bool active;
        private readonly float duration;
        private readonly TweenEase ease;
        private float delay;
        private float elapsed;

        public Track(float duration, float delay, TweenEase ease)
        {
            active = true;
            this.duration = Math.Max(0f, duration);
            this.delay = Math.Max(0f, delay);
            this.ease = ease;
            elapsed = 0f;
        }

        /// <summary>Advances by dt and returns the eased progress 0..1 (a frame's left-over delay is carried).</summary>
        public float Advance(float dt)
        {
            if (delay > 0f)
            {
                delay -= dt;
                if (delay > 0f)
                {
                    return 0f;
                }
                dt = -delay;
                delay = 0f;
            }
            elapsed += dt;
            float t = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
            if (t >= 1f)
            {
                active = false;
            }
            return Ease(t);
        }

        private readonly float Ease(float t) => ease switch
        {
            TweenEase.EaseOut => 1f - (1f - t) * (1f - t),
            TweenEase.EaseInOut => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}
