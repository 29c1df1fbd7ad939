using Cellarium.App;
using Engine;
using Myra.Graphics2D.UI;
using OrvikMethod;

namespace Cellarium.UI;

/// <summary>
/// The game's dialog: a title, a body and a row of option buttons, or a text field with option buttons. Opened with
/// its content in the arguments: (title, body) shows one "确定" button; (title, body, Option...) one button per
/// option; (title, initial text, InputOption...) a text field whose text each option receives. Every button closes
/// the dialog before its action runs, so an action may open the next dialog. Keys: Enter presses the first button
/// (the default), Escape the "取消" button, or the only button when that is "确定"; any other dialog just closes.
/// A key the dialog acted on is used up, so it does not also reach the screen behind.
/// </summary>
public class MessageView : BaseView
{
    /// <summary>A button of the dialog: its label and what it does after the dialog has closed.</summary>
    public struct Option
    {
        public Action action;
        public string text;

        public Option(string text, Action action)
        {
            this.text = text;
            this.action = action;
        }
    }

    /// <summary>A button of an input dialog: its label and what it does with the entered text.</summary>
    public struct InputOption
    {
        public Action<string> action;
        public string text;

        public InputOption(string text, Action<string> action)
        {
            this.text = text;
            this.action = action;
        }
    }

    public static string ConfirmText => Luang.Text("Common.OK");

    public static string CancelText => Luang.Text("Common.Cancel");

    /// <summary>Pixels above the body (or the text field) and above the row of buttons.</summary>
    private const int BodyGap = 18;
    private const int OptionsGap = 40;

    /// <summary>The template option button.</summary>
    public SceneObject perfab = null!;

    public Label? title;
    public Label? info;
    public TextBox? input;

    /// <summary>The option buttons, children of the dialog panel's "Options".</summary>
    public GameObjectPool pool = null!;

    private SceneObject panel = null!;
    private SceneObject infoObject = null!;
    private SceneObject inputObject = null!;
    private string inputText = string.Empty;

    /// <summary>The title and body of the dialog as last opened.</summary>
    public string TitleText { get; private set; } = string.Empty;

    public string InfoText { get; private set; } = string.Empty;

    /// <summary>Whether the dialog shows its text field (input mode) rather than its body.</summary>
    public bool InputMode => inputObject.activeSelf;

    /// <summary>The text field's current text.</summary>
    public string InputText
    {
        get => input?.Text ?? inputText;
        set
        {
            inputText = value;
            if (input != null)
            {
                input.Text = value;
            }
        }
    }

    /// <summary>The view's object: a shade over the whole screen holding the centred dialog panel.</summary>
    public static MessageView Create()
    {
        var obj = new SceneObject(nameof(MessageView));
        obj.SetActive(false);
        var shade = new Panel { ZIndex = 100 };
        if (ViewStyle.HasUI)
        {
            shade.Background = ViewStyle.Brush(ViewStyle.Shade);
        }
        obj.AddComponent(new UIElement(shade));
        return obj.AddComponent<MessageView>();
    }

    /// <summary>The dialog's width and its padding on each side, in UI pixels.</summary>
    private const int DialogWidth = 600;
    private const int DialogPadding = 30;

    /// <summary>The width the body's lines are broken to, a little inside the label so that it breaks none itself.</summary>
    private const int BodyWidth = DialogWidth - (2 * DialogPadding) - 4;

    public override void Init()
    {
        base.Init();
        var dialog = new VerticalStackPanel
        {
            // Body and text field are shown one at a time (a question may have neither), and hidden widgets still
            // take a stack's spacing: the parts keep their distances with their own top margins instead.
            Width = DialogWidth,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        panel = new SceneObject("Panel", gameObject);
        panel.AddComponent(new UIElement(dialog));

        var titleObject = new SceneObject("Title", panel);
        infoObject = new SceneObject("Info", panel);
        inputObject = new SceneObject("Input", panel);
        var options = new SceneObject("Options", panel);
        // No spacing: the pool's spare buttons stay in the row hidden, and hidden widgets still take a stack's
        // spacing, which pushed a lone button off centre. The buttons keep their distance with their own margins.
        options.AddComponent(new UIElement(new HorizontalStackPanel
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            Margin = new Myra.Graphics2D.Thickness(0, OptionsGap, 0, 0),
        }));
        if (ViewStyle.HasUI)
        {
            ViewStyle.Frame(dialog, padding: DialogPadding);
            title = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.Accent);
            title.HorizontalAlignment = HorizontalAlignment.Center;
            titleObject.AddComponent(new UIElement(title));
            info = ViewStyle.Label(string.Empty, ViewStyle.TextSize, wrap: true);
            info.Margin = new Myra.Graphics2D.Thickness(0, BodyGap, 0, 0);
            infoObject.AddComponent(new UIElement(info));
            input = new TextBox { Font = UIFonts.GetFont(ViewStyle.TextSize), Multiline = true, Wrap = true, MinHeight = 44 };
            input.Margin = new Myra.Graphics2D.Thickness(0, BodyGap, 0, 0);
            inputObject.AddComponent(new UIElement(input));
        }

        perfab = OptionButton.CreateTemplate();
        pool = new GameObjectPool(perfab, options);
        inputObject.SetActive(false);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        // A dialog opened over an open one replaces it: the earlier buttons go back to the pool first.
        pool.CloseAll();
        TitleText = args.Length > 0 ? args[0] as string ?? string.Empty : string.Empty;
        InfoText = args.Length > 1 ? args[1] as string ?? string.Empty : string.Empty;
        if (title != null)
        {
            title.Text = RichText.ToUI(TitleText);
        }
        if (info != null)
        {
            // Descriptions end with a line break; a trailing empty line would only push the buttons down. Plain text
            // is broken into lines here, so that no line of it begins with a lone "。".
            string body = InfoText.TrimEnd('\n');
            info.Text = body.Contains('<', StringComparison.Ordinal)
                ? RichText.ToUI(body)
                : LineBreaks.Wrap(body, static t => ViewStyle.TextWidth(t, ViewStyle.TextSize), BodyWidth);
        }

        if (args.Length <= 2)
        {
            ShowBody();
            AddButton(ConfirmText, () => { });
            return;
        }
        if (args[2] is InputOption)
        {
            infoObject.SetActive(false);
            inputObject.SetActive(true);
            InputText = InfoText;
            for (int i = 2; i < args.Length; i++)
            {
                if (args[i] is InputOption option)
                {
                    AddButton(option.text, () => option.action(InputText));
                }
                else
                {
                    LogUnknownArgument(i, args[i]);
                }
            }
            return;
        }
        ShowBody();
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] is Option option)
            {
                AddButton(option.text, option.action);
            }
            else
            {
                LogUnknownArgument(i, args[i]);
            }
        }
    }

    public override void ViewClose()
    {
        base.ViewClose();
        pool.CloseAll();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Cancel();
        }
        else if (Input.GetKeyDown(KeyCode.Return))
        {
            Input.UseKey(KeyCode.Return);
            Confirm();
        }
    }

    /// <summary>What Escape does: the "取消" button, or the only button when it just acknowledges; else closes.</summary>
    public void Cancel()
    {
        var shown = Buttons();
        foreach (var button in shown)
        {
            if (button.text == CancelText)
            {
                button.Click();
                return;
            }
        }
        if (shown.Count == 1 && shown[0].text == ConfirmText)
        {
            shown[0].Click();
            return;
        }
        ViewClose();
    }

    /// <summary>What Enter does: the first button, the dialog's default answer.</summary>
    public void Confirm()
    {
        var shown = Buttons();
        if (shown.Count > 0)
        {
            shown[0].Click();
        }
        else
        {
            ViewClose();
        }
    }

    /// <summary>The option buttons shown, in order.</summary>
    public List<OptionButton> Buttons()
    {
        var shown = new List<OptionButton>();
        foreach (var child in pool.parent.Children)
        {
            if (child.activeSelf && child.GetComponent<OptionButton>() is { } button)
            {
                shown.Add(button);
            }
        }
        return shown;
    }

    private void ShowBody()
    {
        // A question with no body (the exit dialog) is its title and its buttons, without an empty line between.
        infoObject.SetActive(InfoText.Length > 0);
        inputObject.SetActive(false);
    }

    private void AddButton(string text, Action action)
    {
        var button = pool.Get<OptionButton>();
        // Buttons are placed in argument order whatever their earlier pool positions were.
        button.transform.SetAsLastSibling();
        button.Set(text, () =>
        {
            ViewClose();
            action();
        });
    }

    private static void LogUnknownArgument(int index, object? arg) =>
        Log.Error($"[View] MessageView: argument {index} ({arg?.GetType().Name ?? "null"}) is not an option; skipped");
}
