/*
 * Checks the message dialog, the toast log and the line breaker. The dialog and toast tests each
 * build their own MenuHarness and run one frame before opening views through the shared
 * GameApp.Instance. What a test opened is then read back through ui.Dialog and ui.Toasts, with
 * Wait or Frame moving time on where fading or key presses matter. The line-break test needs no
 * harness, because it calls a static method with its own measuring function.
 */
using Cellarium.App;
using Cellarium.UI;
using Engine;

namespace Game.Tests.UI;

public class DialogTests
{
    /// <summary>
    /// Arguments go by position: title, then body, then any buttons. With no button given, the
    /// dialog supplies a confirm button of its own.
    /// </summary>
    private static void Open(params object[] args) => GameApp.Instance.ViewManager.ViewOpen(ViewKey.MessageView, args);

    /// <summary>
    /// Each argument becomes a message of its own, so one call can add several.
    /// </summary>
    private static void Toast(params object[] args) => GameApp.Instance.ViewManager.ViewOpen(ViewKey.LogView, args);

    [Fact]
    public void ATitleAndBodyShowOneConfirmButtonThatJustCloses()
    {
        using var ui = new MenuHarness();
        ui.Frame();

        Open("提示", "内容");

        Assert.True(ui.Dialog.ViewVisible());
        Assert.Equal(("提示", "内容", false), (ui.Dialog.TitleText, ui.Dialog.InfoText, ui.Dialog.InputMode));
        var only = Assert.Single(ui.Dialog.Buttons());
        Assert.Equal(MessageView.ConfirmText, only.text);
        only.Click();
        Assert.False(ui.Dialog.ViewVisible());
        Assert.Empty(ui.Dialog.Buttons());
    }

    [Fact]
    public void OptionsShowInArgumentOrderAndEachClosesTheDialogBeforeItsAction()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var calls = new List<(string, bool)>();

        // Each action records whether the dialog was visible while it ran; false shows that the
        // close came first.
        Open("退出游戏", "", new MessageView.Option("确定", () => calls.Add(("ok", ui.Dialog.ViewVisible()))),
            new MessageView.Option("取消", () => calls.Add(("cancel", ui.Dialog.ViewVisible()))));

        Assert.Equal(new[] { "确定", "取消" }, ui.Dialog.Buttons().Select(b => b.text));
        ui.ClickDialog("取消");
        Assert.Equal(new[] { ("cancel", false) }, calls);

        // A recycled button runs only its newest action, and an action may open the next dialog.
        Open("第二个", "", new MessageView.Option("继续", () => Open("第三个", "")), new MessageView.Option("取消", () => calls.Add(("second", false))));
        Assert.Equal(new[] { "继续", "取消" }, ui.Dialog.Buttons().Select(b => b.text));
        // Closing first matters here: in the other order the close would hide the dialog that the
        // action has just opened.
        ui.ClickDialog("继续");
        Assert.Equal("第三个", ui.Dialog.TitleText);
        Assert.Equal(new[] { MessageView.ConfirmText }, ui.Dialog.Buttons().Select(b => b.text));
        Assert.Single(calls);
    }

    [Fact]
    public void AnInputDialogHandsTheEnteredTextToTheChosenOption()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        string? entered = null;

        // With an InputOption the second argument is the text to edit instead of a body.
        Open("物种名称", "原名", new MessageView.InputOption("确定", s => entered = s), new MessageView.InputOption("取消", _ => { }));

        Assert.True(ui.Dialog.InputMode);
        Assert.Equal("原名", ui.Dialog.InputText);
        ui.Dialog.InputText = "新名字";
        ui.ClickDialog("确定");
        Assert.Equal("新名字", entered);
        Assert.False(ui.Dialog.ViewVisible());

        // The same view is used again, so a plain opening has to switch input mode back off.
        Open("提示", "回到正文");
        Assert.False(ui.Dialog.InputMode);
    }

    [Theory]
    // Escape presses "取消", or a lone "确定"; a dialog with neither just closes. Enter presses the first button.
    [InlineData(KeyCode.Escape, new[] { "删除", "取消" }, "取消")]
    [InlineData(KeyCode.Escape, new[] { "保存并退出", "不保存", "取消" }, "取消")]
    [InlineData(KeyCode.Escape, new[] { "确定" }, "确定")]
    [InlineData(KeyCode.Escape, new[] { "继续" }, null)]
    [InlineData(KeyCode.Return, new[] { "删除", "取消" }, "删除")]
    [InlineData(KeyCode.Return, new[] { "确定" }, "确定")]
    public void EscapeCancelsAndEnterTakesTheDefaultOption(KeyCode key, string[] labels, string? pressed)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var ran = new List<string>();
        // The cast gives both sequences the element type object, so Concat can join them. The
        // finished array becomes the argument list itself, not one argument inside it.
        Open(new object[] { "问题", "正文" }.Concat(labels.Select(l => (object)new MessageView.Option(l, () => ran.Add(l)))).ToArray());

        var down = new InputState();
        down.keysHeld.Add(key);
        ui.Frame(input: down);

        Assert.False(ui.Dialog.ViewVisible());
        Assert.Equal(pressed == null ? Array.Empty<string>() : new[] { pressed }, ran);
    }

    [Fact]
    public void OpeningOverAnOpenDialogReplacesItsButtons()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        bool firstRan = false;

        Open("开始游戏", "", new MessageView.Option("确定", () => firstRan = true));
        Open("读取存档失败", "原因");

        // This label is also that of the first dialog's button, so an action left over from it
        // would run here.
        ui.ClickDialog(MessageView.ConfirmText);
        Assert.False(firstRan);
    }

    [Fact]
    public void LogMessagesStackNewestLastFadeAwayAndTheirItemsAreReused()
    {
        using var ui = new MenuHarness();
        ui.Frame();

        Toast("保存成功");
        ui.Wait(1f);
        Toast("第二条", "第三条");
        Assert.Equal(new[] { "保存成功", "第二条", "第三条" }, ui.Toasts.Shown().Select(i => i.message));

        // The first message is now HoldSeconds + FadeSeconds + 0.1 old and gone; the other two are
        // one second younger, and the next wait of 1.1 ends them too.
        ui.Wait(LogItem.HoldSeconds + LogItem.FadeSeconds - 1f + 0.1f);
        Assert.Equal(new[] { "第二条", "第三条" }, ui.Toasts.Shown().Select(i => i.message));
        ui.Wait(1.1f);
        Assert.Empty(ui.Toasts.Shown());

        int items = ui.Toasts.gameObject.childCount;
        Toast("又一条");
        Assert.Equal(items, ui.Toasts.gameObject.childCount);
        var shown = Assert.Single(ui.Toasts.Shown());
        Assert.Equal("又一条", shown.message);
        // The reused item has to move to the last place, or the newest message would show above
        // older ones.
        Assert.Same(shown.gameObject, ui.Toasts.gameObject.Children[^1]);
    }

    /// <summary>Lines broken at a width of 10 characters, each character one unit wide.</summary>
    [Theory]
    [InlineData("短句。", "短句。")]
    [InlineData("这个世界在上次保存之后有了变化。", "这个世界在上次保存之\n后有了变化。")]
    [InlineData("一二三四五六七八九十。", "一二三四五六七八九\n十。")]
    [InlineData("一二三四五六七八九十？！", "一二三四五六七八九\n十？！")]
    [InlineData("Save the world now?", "Save the\nworld now?")]
    [InlineData("第一行。\n一二三四五六七八九十。", "第一行。\n一二三四五六七八九\n十。")]
    [InlineData("abcdefghijklmno", "abcdefghij\nklmno")]
    public void DialogTextNeverStartsALineWithClosingPunctuation(string text, string lines)
    {
        // In "一二三四五六七八九十。" the full stop is the 11th character, so 十 moves down with it. Latin
        // text breaks at a space, which is dropped, and a word longer than the line is cut at 10.
        Assert.Equal(lines, LineBreaks.Wrap(text, t => t.Length, 10));
    }
}
