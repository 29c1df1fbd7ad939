using System.Collections;
using Engine.Tests.Hosting;
using Myra.Graphics2D.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Text is rasterised at the size it is shown at: a label drawn at UI scale 0.83 or 2 has glyph edges as sharp as at
/// 1. Glyphs made at one size and drawn scaled lose strokes when shrunk (the desktop samples them pixel by pixel, so
/// "新物种" read as "新物和") and turn blocky when grown. Screenshots: TestResults/screenshots/sharpness-*.png, and
/// four times enlarged crops of the label, sharpness-*-crop.png.
/// </summary>
public sealed class TextSharpnessWindowTests
{
    private const string Text = "新物种 创建基因 Species 128";

    [WindowFact]
    public void TextAtUIScales083And2IsAsSharpAsAt1()
    {
        var shares = new Dictionary<float, double>();
        Label? label = null;
        using var host = new GameHost(h =>
        {
            new SceneObject("camera").AddComponent<Camera>().backgroundColor = new Color(0f, 0f, 0f, 1f);
            var canvas = new SceneObject("canvas");
            canvas.AddComponent(new UIElement());
            label = new Label { Text = Text, Font = UIFonts.GetFont(20), TextColor = Microsoft.Xna.Framework.Color.White, Left = 40, Top = 40 };
            new SceneObject("label", canvas).AddComponent(new UIElement(label));
        });
        host.FixedFrameTime = 1f / 60f;
        host.Script = Script;
        host.Run();
        Assert.Null(host.Failure);

        double sharp = shares[1f];
        Assert.InRange(sharp, 0.05, 0.9);
        Assert.True(shares[0.83f] <= sharp * 1.15 + 0.02, $"at 0.83 {shares[0.83f]:0.000} of the ink is grey, at 1 {sharp:0.000}");
        // Drawn up from glyphs of the size at 1, each texel would be a block of four pixels with the same grey edges;
        // glyphs made at twice the size have edges of one pixel.
        Assert.True(shares[2f] < sharp * 0.8, $"at 2 {shares[2f]:0.000} of the ink is grey, at 1 {sharp:0.000}");

        IEnumerator Script(GameHost h)
        {
            foreach (float scale in new[] { 1f, 0.83f, 2f })
            {
                UIRoot.scale = scale;
                yield return 3;
                h.RequestScreenshot(GameHostWindowTests.ScreenshotFile(FormattableString.Invariant($"sharpness-{scale:0.00}.png")));
                yield return 2;
                shares[scale] = GreyShare(h.LastScreenshot!, label!);
                SaveCrop(h.LastScreenshot!, label!, GameHostWindowTests.ScreenshotFile(FormattableString.Invariant($"sharpness-{scale:0.00}-crop.png")));
            }
            UIRoot.scale = 1f;
        }
    }

    /// <summary>The label's part of the screenshot, four times as large, pixel for pixel, to look at the glyphs' edges.</summary>
    private static void SaveCrop(Texture2D shot, Label label, string file)
    {
        var from = label.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0));
        var to = label.ToGlobal(new Microsoft.Xna.Framework.Point(label.Bounds.Width, label.Bounds.Height));
        int w = Math.Min(to.X, shot.width) - from.X, h = Math.Min(to.Y, shot.height) - from.Y;
        const int zoom = 4;
        var pixels = new Color32[w * zoom * h * zoom];
        for (int y = 0; y < h * zoom; y++)
        {
            for (int x = 0; x < w * zoom; x++)
            {
                // Both images run bottom-up: the crop's row 0 is the label's bottom row.
                pixels[(y * w * zoom) + x] = shot.GetPixel32(from.X + (x / zoom), shot.height - to.Y + (y / zoom));
            }
        }
        var crop = new Texture2D(w * zoom, h * zoom);
        crop.SetPixels32(pixels);
        File.WriteAllBytes(file, crop.EncodeToPNG());
    }

    /// <summary>Of the pixels the text inks inside the label (white on black), the share that is neither near black nor near white.</summary>
    private static double GreyShare(Texture2D shot, Label label)
    {
        var b = label.Bounds;
        var from = label.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0));
        var to = label.ToGlobal(new Microsoft.Xna.Framework.Point(b.Width, b.Height));
        int ink = 0, grey = 0;
        for (int y = Math.Max(0, from.Y); y < Math.Min(shot.height, to.Y); y++)
        {
            for (int x = Math.Max(0, from.X); x < Math.Min(shot.width, to.X); x++)
            {
                var c = shot.GetPixel(x, shot.height - 1 - y);
                float l = (c.r + c.g + c.b) / 3f;
                if (l > 0.15f)
                {
                    ink++;
                    if (l < 0.85f)
                    {
                        grey++;
                    }
                }
            }
        }
        Assert.True(ink > 200, $"the text is drawn ({ink} inked pixels)");
        return grey / (double)ink;
    }
}
