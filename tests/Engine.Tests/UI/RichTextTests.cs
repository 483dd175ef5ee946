
/*
 * Checks how a string with size tags is split into runs of text, each with one font size.
 * RichText.Parse is tested directly, and Text.Runs is tested for following changes to the text's
 * properties. Show turns the runs into one string so that a whole result can be compared at once.
 */
namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    static string Show(TextRun[] runs) => string.Join(" ", runs.Select(r => $"[{r.Text}|{r.FontSize}]"));

    /// <summary>
    /// The base size is 30. Neighbouring runs of equal size merge, empty ones vanish, and a closing
    /// tag pairs with the nearest open one.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain|30]")]
    [InlineData("", "")]
    [InlineData("<size=55>1</size><size=9> </size>st", "[1|55] [ |9] [st|30]")]
    [InlineData("a<size=20>b<size=40>c</size>d</size>e", "[a|30] [b|20] [c|40] [d|20] [e|30]")]
    [InlineData("<SIZE=12.5>x</Size>", "[x|12.5]")]
    [InlineData("<size=30>same</size> size", "[same size|30]")]
    [InlineData("<size=20></size>", "")]
    // Anything that is not a matched pair shows as written.
    [InlineData("<size=55>open", "[<size=55>open|30]")]
    [InlineData("stray</size>", "[stray</size>|30]")]
    [InlineData("<size=big>x</size>", "[<size=big>x</size>|30]")]
    [InlineData("<size=-5>x</size>", "[<size=-5>x</size>|30]")]
    [InlineData("<size=0>x</size>", "[<size=0>x</size>|30]")]
    [InlineData("<b>bold</b>", "[<b>bold</b>|30]")]
    [InlineData("1 < 2 > 0", "[1 < 2 > 0|30]")]
    [InlineData("<size=10>a</size></size>", "[a|10] [</size>|30]")]
    [InlineData("<size=10><size=20>a</size>", "[<size=10>|30] [a|20]")]
    public void Size_tags_make_runs_and_anything_else_stays_text(string text, string runs) =>
        Assert.Equal(runs, Show(RichText.Parse(text, 30)));

    [Fact]
    public void A_text_parses_tags_only_with_rich_text_on()
    {
        var text = new Text { Value = "<size=55>1</size>st", FontSize = 30 };
        Assert.Equal("[<size=55>1</size>st|30]", Show(text.Runs));
        text.RichText = true;
        Assert.Equal("[1|55] [st|30]", Show(text.Runs));
        // Only the untagged run follows the font size; the tagged one keeps its 55.
        text.FontSize = 20;
        Assert.Equal("[1|55] [st|20]", Show(text.Runs));
        text.Value = null!;
        Assert.Empty(text.Runs);
    }
}
