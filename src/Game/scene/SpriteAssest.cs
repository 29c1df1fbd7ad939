using Engine;

namespace Cellarium.WorldScene;

/// <summary>A named set of pictures; the cell body keeps its organelle images in one.</summary>
public class SpriteAssest
{
    public struct SpriteItem
    {
        public Sprite? sprite;
        public string key;

        public SpriteItem(Sprite? sprite, string key)
        {
            this.sprite = sprite;
            this.key = key;
        }
    }

    public SpriteItem[] sprites = Array.Empty<SpriteItem>();

    public Sprite? this[int i] => sprites[i].sprite;

    /// <summary>The sprite filed under <paramref name="key"/>; an unknown key falls back to the first sprite.</summary>
    public Sprite? this[string key]
    {
        get
        {
            for (int i = 0; i < sprites.Length; i++)
            {
                if (string.Equals(sprites[i].key, key, StringComparison.Ordinal))
                {
                    return sprites[i].sprite;
                }
            }
            return sprites[0].sprite;
        }
    }
}
