using Myra;
using Myra.Graphics2D;
using Texture2D = Engine.Texture2D;

namespace Cellarium.UI;

/// <summary>
/// Lets a Myra image show one of the engine's CPU textures (the mini-map of a save, painted placeholders). The GPU
/// copy is made on the first draw and follows later pixel changes.
/// </summary>
public sealed class TextureImage : IImage
{
    public TextureImage(Texture2D texture)
    {
        this.texture = texture;
    }

    public Texture2D texture { get; }

    public Microsoft.Xna.Framework.Point Size => new(texture.width, texture.height);

    public void Draw(RenderContext context, Microsoft.Xna.Framework.Rectangle dest, Microsoft.Xna.Framework.Color color)
    {
        var native = texture.GetNativeTexture(MyraEnvironment.GraphicsDevice);
        context.Draw(native, dest, null, color);
    }
}
