using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Engine;

/// <summary>
/// Myra keeps one rasterizer state for all its drawing in a private field, bound to the first device that used it;
/// a later window in the same process (tests) has a new device, so the state is dropped and made again. The field is
/// looked up by name: a Myra version that renames it is reported once, and a test checks it is there.
/// </summary>
internal static class UIDeviceState
{
    private static readonly FieldInfo? StateField =
        typeof(Myra.Graphics2D.RenderContext).GetField("_uiRasterizerState", BindingFlags.NonPublic | BindingFlags.Static);
    private static bool reported;

    /// <summary>Whether this Myra version keeps the state in the field this class works on.</summary>
    public static bool Supported => StateField != null && typeof(RasterizerState).IsAssignableFrom(StateField.FieldType);

    /// <summary>Disposes and drops the state left by an earlier device; Myra makes a new one on its next draw.</summary>
    public static void Forget()
    {
        if (!Supported)
        {
            if (!reported)
            {
                reported = true;
                Log.Error("[Render] Myra's rasterizer state was not found; a second window in this process may draw its UI wrongly");
            }
            return;
        }
        if (StateField!.GetValue(null) is IDisposable state)
        {
            state.Dispose();
            StateField.SetValue(null, null);
        }
    }
}
