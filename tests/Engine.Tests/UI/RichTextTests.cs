/*
 * Pins how RichText.ToUI rewrites colour and size tags as slash commands with matching closers,
 * drops bold and italic tags, and leaves other angle brackets as typed.
 */
namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain 3/10", "plain 3/10")]
    [InlineData("<color=#80FF80>绿</color>色", "/c[#80FF80]绿/cd色")]
    [InlineData("<color=red>a</color><color=\"#FF000080\">b</color>", "/c[red]a/cd/c[#FF000080]b/cd")]
    [InlineData("<size=40>大</size>小", "/f[40]大/fd小")]
    [InlineData("<b>粗</b><i>斜</i>", "粗斜")]
    [InlineData("a < b <unknown>", "a < b <unknown>")]
    public void TagsBecomeLabelCommands(string markup, string expected)
    {
        Assert.Equal(expected, RichText.ToUI(markup));
    }
}
