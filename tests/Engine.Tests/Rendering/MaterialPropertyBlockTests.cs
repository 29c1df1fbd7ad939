/*
 * Checks that a property block returns what was stored under a name or its numeric id, gives
 * defaults for what is absent, and can be rewritten and copied without allocating. The allocation
 * test first fills both blocks, then measures only repeated writes and copies, since first use may
 * need to grow storage.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class MaterialPropertyBlockTests
{
    [Fact]
    public void ValuesAreReadBackByNameAndMissingOnesGiveDefaults()
    {
        var block = new MaterialPropertyBlock();
        var texture = new Texture2D(1, 1);
        block.SetColor("_CellColor", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        block.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        block.SetFloat("_Rand", 0.225f);
        block.SetTexture("_MainTex", texture);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), block.GetColor("_CellColor"));
        // A colour can be read as a vector with the same four components, because both accessors
        // reach the same property.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), block.GetVector("_CellColor"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), block.GetVector("_Offset"));
        Assert.Equal(0.225f, block.GetFloat("_Rand"));
        Assert.Same(texture, block.GetTexture("_MainTex"));
        Assert.Equal(MaterialPropertyBlock.PropertyToID("_Rand"), MaterialPropertyBlock.PropertyToID("_Rand"));

        Assert.Equal(0f, block.GetFloat("_Missing"));
        Assert.Equal(Color.clear, block.GetColor("_Missing"));
        // "_Offset" exists but holds a vector, so asking for it as a texture gives null.
        Assert.Null(block.GetTexture("_Offset"));
        Assert.False(block.HasProperty("_Missing"));
    }

    [Fact]
    public void SettingKnownPropertiesAgainAllocatesNothing()
    {
        var block = new MaterialPropertyBlock();
        var texture = new Texture2D(1, 1);
        int color = MaterialPropertyBlock.PropertyToID("_CellColor");
        // Twelve floats plus the colour and the texture make the 14 entries expected at the end.
        // The names are joined here, outside the measured part, because that allocates strings.
        for (int i = 0; i < 12; i++)
        {
            block.SetFloat("_P" + i, i);
        }
        block.SetColor(color, Color.white);
        block.SetTexture("_MainTex", texture);
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(block);

        // Counts the current thread only, so work on other threads doesn't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            block.SetColor(color, new Color(i, 0f, 0f, 1f));
            // Writes by name over the value just written by id; the copy reading red at the end
            // shows that both reach one entry.
            block.SetColor("_CellColor", Color.red);
            block.SetFloat("_P3", i);
            block.SetTexture("_MainTex", texture);
            copy.CopyFrom(block);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(14, block.Count);
        Assert.Equal(Color.red, copy.GetColor("_CellColor"));
    }
}
