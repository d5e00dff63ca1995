using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

public sealed class NumberTextTests
{
    // Both sides of the largest kept number, asked twice so a kept entry is read back too.
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(7u, "7")]
    [InlineData(1023u, "1023")]
    [InlineData(1024u, "1024")]
    [InlineData(uint.MaxValue, "4294967295")]
    public void A_number_reads_as_its_digits_every_time(uint value, string digits)
    {
        Assert.Equal(digits, NumberText.Of(value));
        Assert.Equal(digits, NumberText.Of(value));
    }
}
