namespace Engine;

/// <summary>
/// What one drawn frame asked of the graphics device and where its main-thread time went, so the bench can tell
/// batching faults (many calls, re-uploaded textures, too many triangles) from filling pixels.
/// </summary>
/// <param name="sceneMilliseconds">The scene: collecting, sorting, material passes, the draw calls.</param>
/// <param name="interfaceMilliseconds">The interface after it.</param>
/// <param name="sceneRenderers">Renderers the scene drew.</param>
/// <param name="sceneDrawCalls">The scene's draw calls (the rest of <paramref name="drawCalls"/> is the interface's).</param>
/// <param name="drawCalls">Device draw calls of the frame.</param>
/// <param name="primitives">Triangles sent.</param>
/// <param name="textureBinds">Texture changes.</param>
/// <param name="textureUploads">Engine textures whose pixels went to the device (each a full copy).</param>
/// <param name="uploadedBytes">Their bytes.</param>
/// <param name="width">The back buffer's width in pixels.</param>
/// <param name="height">Its height.</param>
/// <param name="sceneDriverMilliseconds">The part of <paramref name="sceneMilliseconds"/> inside the device's draw calls.</param>
public readonly record struct FrameDrawStats(
    double sceneMilliseconds,
    double interfaceMilliseconds,
    int sceneRenderers,
    int sceneDrawCalls,
    int drawCalls,
    long primitives,
    long textureBinds,
    int textureUploads,
    long uploadedBytes,
    int width,
    int height,
    double sceneDriverMilliseconds);
