using Cellarium.App;
using Engine;
using Myra.Graphics2D.UI;
using OrvikMethod;
using Item = Cellarium.UI.LogItem;

namespace Cellarium.UI;

/// <summary>
/// Short messages near the top of the screen that fade out by themselves ("保存成功", "再次按下 Esc 退出游戏" ...).
/// Each argument of an open is one message; messages still fading stay, and the newest is placed last.
/// The view is never closed: each item hides itself when its fade ends.
/// </summary>
public class LogView : BaseView
{
    /// <summary>Extra width of an item around its text, in pixels.</summary>
    public const int TextMargin = 100;

    /// <summary>
    /// Pixels between the lowest message and the bottom of the screen, and between two messages: the messages stand
    /// above the world's bottom bar (the placement panel) and the start menu's footer, whose buttons they would cover.
    /// </summary>
    public const int BottomMargin = 96;
    private const int ItemGap = 10;

    /// <summary>The template message item.</summary>
    public SceneObject LogItem = null!;

    /// <summary>The message items, children of the view itself.</summary>
    public GameObjectPool pool = null!;

    public static LogView Create()
    {
        var obj = new SceneObject(nameof(LogView));
        obj.SetActive(false);
        // Messages rise from the bottom edge, clear of the start menu's title and the world's top bar; the newest is
        // the lowest. No spacing: finished items stay in the stack hidden, and hidden widgets still take a stack's
        // spacing, so each item keeps its distance with its own margin instead.
        obj.AddComponent(new UIElement(new VerticalStackPanel
        {
            ZIndex = 200,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Bottom,
            Margin = new Myra.Graphics2D.Thickness(0, 0, 0, BottomMargin),
        }));
        return obj.AddComponent<LogView>();
    }

    public override void Init()
    {
        base.Init();
        LogItem = SceneObject.CreateTemplate("LogItem", BuildItem);
        pool = new GameObjectPool(LogItem, gameObject, LogItemInit);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        foreach (var arg in args)
        {
            string text = arg as string ?? arg?.ToString() ?? string.Empty;
            var item = pool.Get();
            item.GetComponent<Item>()!.message = text;
            var first = item.GetChild(0);
            if (first.GetComponent<UIElement>()?.widget is Label label)
            {
                label.Text = RichText.ToUI(text);
                item.GetComponent<UIElement>()!.widget.Width = (int)MathF.Ceiling(ViewStyle.TextWidth(text, ViewStyle.TextSize)) + TextMargin;
            }
        }
    }

    /// <summary>The pool's hand-out step: every item handed out starts its show-and-fade.</summary>
    public SceneObject LogItemInit(SceneObject item)
    {
        item.GetComponent<Item>()!.Open();
        return item;
    }

    /// <summary>The messages on screen, oldest first.</summary>
    public List<Item> Shown()
    {
        var shown = new List<Item>();
        foreach (var child in gameObject.Children)
        {
            if (child.activeSelf && child.GetComponent<Item>() is { } item)
            {
                shown.Add(item);
            }
        }
        return shown;
    }

    private static SceneObject BuildItem()
    {
        var obj = new SceneObject("LogItem");
        // The height includes the margin.
        // Messages stand over the world: presses go through them to whatever lies beneath.
        var box = new ClickThroughPanel { Height = 50 + ItemGap, HorizontalAlignment = HorizontalAlignment.Center, Margin = new Myra.Graphics2D.Thickness(0, ItemGap, 0, 0) };
        obj.AddComponent(new UIElement(box));
        var item = obj.AddComponent<Item>();
        item.anim = obj.AddComponent<Tween>();
        var text = new SceneObject("Text", obj);
        if (ViewStyle.HasUI)
        {
            ViewStyle.Frame(box, ViewStyle.ToastColor, padding: 0);
            var label = new ClickThroughLabel { Font = UIFonts.GetFont(ViewStyle.TextSize), TextColor = ViewStyle.TextColor.ToUI() };
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Center;
            text.AddComponent(new UIElement(label));
        }
        return obj;
    }
}
