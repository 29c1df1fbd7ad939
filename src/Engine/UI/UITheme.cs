using System.Collections;
using System.Reflection;
using FontStashSharp;
using Myra.Graphics2D.UI.Styles;

namespace Engine;

/// <summary>
/// The look of the UI: Myra's own dark skin (light text on dark grey controls) with every style's font replaced by
/// the engine's font chain, so Chinese text shows in labels, buttons, text boxes, lists and dialogs alike.
/// </summary>
public static class UITheme
{
    /// <summary>Gives every style of the sheet (nested styles included) a font of the chain.</summary>
    public static void ApplyFonts(Stylesheet sheet, Func<int, SpriteFontBase> fontOfSize, int size = UIFonts.DefaultSize)
    {
        var font = fontOfSize(size);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var property in typeof(Stylesheet).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0)
            {
                continue;
            }
            object? value = property.GetValue(sheet);
            if (value is IDictionary styles && value is not IDictionary<string, SpriteFontBase>)
            {
                foreach (var style in styles.Values)
                {
                    Visit(style, font, seen);
                }
            }
            else if (IsStyle(property.PropertyType))
            {
                Visit(value, font, seen);
            }
        }
    }

    private static bool IsStyle(Type type) => type.Namespace == typeof(WidgetStyle).Namespace;

    private static void Visit(object? style, SpriteFontBase font, HashSet<object> seen)
    {
        if (style == null || !IsStyle(style.GetType()) || !seen.Add(style))
        {
            return;
        }
        foreach (var property in style.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0)
            {
                continue;
            }
            if (property.PropertyType == typeof(SpriteFontBase))
            {
                if (property.CanWrite)
                {
                    property.SetValue(style, font);
                }
            }
            else if (IsStyle(property.PropertyType))
            {
                Visit(property.GetValue(style), font, seen);
            }
        }
    }
}
