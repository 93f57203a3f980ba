/*
 * Checks the format of the text files through LocalizationManager.Parse, which fills a table from
 * the whole text of a file. A valid line is an id, one space and the text; blank lines and lines
 * starting with # are passed over quietly, and other lines are reported with their place. The last
 * test also goes through Load, to cover a file with a byte order mark.
 */
using System.Text;
using Game.Localization;

namespace DuskHouse.Game.Tests.Localization;

public class TextFileTests
{
    static Dictionary<int, string> Parse(string text)
    {
        var table = new Dictionary<int, string>();
        LocalizationManager.Parse(text, "Texts/test.txt", table);
        return table;
    }

    /// <summary>
    /// Only the first space separates: "12 Hello  there" keeps both inner spaces, and "7 " defines
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("12 Hello  there", 12, "Hello  there")]
    [InlineData("7 ", 7, "")]
    [InlineData("-3 minus", -3, "minus")]
    [InlineData("+4 plus", 4, "plus")]
    [InlineData("101 Attempt {0}", 101, "Attempt {0}")]
    [InlineData("5 tab\there", 5, "tab\there")]
    public void A_text_line_is_an_id_one_space_and_the_rest_kept_exactly(string line, int id, string text)
    {
        var table = Parse(line);

        Assert.Equal(text, Assert.Single(table, e => e.Key == id).Value);
    }

    /// <summary>
    /// A missing space, a space before the id, a tab in place of the space or an id too large for
    /// an int makes the line define nothing.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData(" 12 leading space")]
    [InlineData("twelve text")]
    [InlineData("99999999999 too big")]
    [InlineData("12\ttabbed")]
    [InlineData("# 12 a note")]
    public void Lines_of_any_other_form_define_nothing(string line)
    {
        Assert.Empty(Parse(line));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\n\r")]
    public void Every_kind_of_line_break_reads_the_same_table(string newline)
    {
        // The empty entries put several breaks in a row, so blank lines are tested with each kind
        // of break too.
        var text = string.Join(newline, "1 One", "", "2 Two words", "", "", "3 ") + newline;

        var table = Parse(text);

        Assert.Equal(new Dictionary<int, string> { [1] = "One", [2] = "Two words", [3] = "" }, table);
    }

    [Fact]
    public void Faulty_lines_are_reported_with_file_and_line_and_the_first_duplicate_wins()
    {
        using var t = new TestHost();
        var table = Parse("# notes are quiet\r\n1 First\r\n\r\noops\r\n1 Second\r\n2 Fine");

        Assert.Equal("First", table[1]);
        Assert.Equal("Fine", table[2]);
        Assert.Contains(t.Problems, p => p.StartsWith("Texts/test.txt:4:"));
        Assert.Contains(t.Problems, p => p.StartsWith("Texts/test.txt:5:") && p.Contains("id 1"));
        Assert.Equal(2, t.Problems.Count());
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads_its_first_id()
    {
        using var t = new TestHost();
        // Write creates the file and returns its path; it is then written again with the mark in
        // front of the first id.
        File.WriteAllText(t.Write("Resources/Texts/en.txt", ""), "1 Hello\n2 World\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var manager = LocalizationManager.Instance;

        manager.Load("en");

        Assert.Equal("Hello", manager.GetText(1));
        // The parser must also skip the mark when it is still the first character of the text it
        // is given.
        Assert.Equal("Hello", Parse("\uFEFF1 Hello")[1]);
        Assert.Empty(t.Problems);
    }
}
