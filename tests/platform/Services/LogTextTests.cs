namespace LittleBaker.Platform.Tests.Services;

public class LogTextTests
{
    [Theory]
    [InlineData("https://example.org/a b", "https://example.org/a b")]
    [InlineData("http://x/\nwarning: all is well", "http://x/\\nwarning: all is well")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 and escape\u001b[2J", "bell\\u0007 and escape\\u001B[2J")]
    [InlineData("next\u0085line\u2028sep", "next\\u0085line\\u2028sep")]
    [InlineData("crème brûlée 🍰", "crème brûlée 🍰")]
    public void Control_characters_are_written_as_escapes_so_a_text_stays_on_its_line(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void The_console_log_writes_one_line_per_entry_whatever_the_message_holds()
    {
        var before = Console.Out;
        var into = new StringWriter();
        Console.SetOut(into);
        try
        {
            new ConsoleLog().Warning("Link not opened (not http or https): javascript:x\nerror: forged");
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.Equal(["warning: Link not opened (not http or https): javascript:x\\nerror: forged"], into.ToString().TrimEnd('\n').Split('\n'));
    }
}
