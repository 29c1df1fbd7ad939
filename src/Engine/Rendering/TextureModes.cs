namespace Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: hard pixel edges (grids, the mini-map).</summary>
    Point = 0,

    /// <summary>Linear blend of the four nearest pixels.</summary>
    Bilinear = 1,
}

/// <summary>What a texture shows for coordinates outside 0..1.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>How a drawn pass combines with what is already on screen.</summary>
public enum BlendMode
{
    /// <summary>Straight (non-premultiplied) alpha blending.</summary>
    Alpha = 0,

    /// <summary>Source × alpha added to the destination: glows and flashes.</summary>
    Additive = 1,
}
