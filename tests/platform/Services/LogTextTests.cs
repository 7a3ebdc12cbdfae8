/*
 * Checks that LogText.Escape turns whatever could break or disguise a log line into visible
 * escapes, and that ConsoleLog applies it to its messages. Newline, return and tab get their short
 * forms, other such characters a backslash, u and four upper-case hex digits. Accented letters and
 * whole emoji pass unchanged.
 */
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
    [InlineData("cake\u202Egvs.exe", "cake\\u202Egvs.exe")]
    [InlineData("\u2066isolated\u2069 \u200Fmarks\u200E", "\\u2066isolated\\u2069 \\u200Fmarks\\u200E")]
    public void Control_characters_are_written_as_escapes_so_a_text_stays_on_its_line(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    /// <summary>Built at run time: a half pair cannot stand in an attribute or a serialised test case, both kept as UTF-8.</summary>
    public static TheoryData<string, string> HalfPairs => new()
    {
        { "half " + (char)0xD83C + " pair", "half \\uD83C pair" },
        { (char)0xDF70 + " low first, and last " + (char)0xD83C, "\\uDF70 low first, and last \\uD83C" },
        { "whole \uD83C\uDF70 pair", "whole \uD83C\uDF70 pair" },
    };

    [Theory]
    [MemberData(nameof(HalfPairs), DisableDiscoveryEnumeration = true)]
    public void Half_of_a_surrogate_pair_is_written_as_an_escape_and_a_whole_pair_stays(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    /// <summary>
    /// Holds only as long as Escape leaves backslashes alone: if it doubled them, each further pass
    /// would double them again.
    /// </summary>
    [Theory]
    [InlineData("art/btn\nerror: the content is fine.svg")]
    [InlineData("\u001b[31mred\u001b[0m \uD800 \u202E")]
    [InlineData("C:\\Users\\Mia\\scenes")]
    public void Escaping_twice_changes_nothing_more_so_a_name_escaped_on_its_way_is_not_escaped_again(string text) =>
        Assert.Equal(LogText.Escape(text), LogText.Escape(LogText.Escape(text)));

    [Fact]
    public void The_console_log_writes_one_line_per_entry_whatever_the_message_holds()
    {
        // Console.Out is shared by the whole process, so it is put back in a finally block even
        // when the log throws.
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
        // Trimming takes off the line end of the entry itself; a raw newline from the message
        // would still split the text into two elements.
        Assert.Equal(["warning: Link not opened (not http or https): javascript:x\\nerror: forged"], into.ToString().TrimEnd('\n').Split('\n'));
    }
}
