/*
 * Checks that UiText reads back whichever was set last, a text or a number written as plain
 * digits, including zero and the largest uint.
 */
using Featherfall.Engine.Ui;

namespace Featherfall.Engine.Tests;

public class UiTextTests
{
    [Fact]
    public void The_last_of_a_number_and_a_text_given_is_what_reads()
    {
        var text = new UiText { Text = "Rage" };
        text.SetNumber(1234567);
        Assert.Equal("1234567", text.Text);
        text.SetNumber(0);
        Assert.Equal("0", text.Text);
        text.Text = "Best";
        Assert.Equal("Best", text.Text);
        text.SetNumber(uint.MaxValue);
        Assert.Equal("4294967295", text.Text);
    }
}
