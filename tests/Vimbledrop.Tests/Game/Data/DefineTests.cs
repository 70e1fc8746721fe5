/*
 * Pins down the shared constants in Define: the suffix table by position and size, the number
 * format by what it prints, and the addresses by their form. The tests don't depend on each other;
 * the address test enters a host state before it reads the URLs.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Game.Data;

public sealed class DefineTests
{
    /// <summary>
    /// Single letters fill 6 to 31 and pairs 32 to 707, so a pair sits at 32 + 26 * first + second:
    /// "kz" is 32 + 260 + 25 = 317. L is a capital alone or in first place, but small in second
    /// place.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "K")]
    [InlineData(2, "M")]
    [InlineData(3, "B")]
    [InlineData(4, "T")]
    [InlineData(5, "Q")]
    [InlineData(6, "a")]
    [InlineData(16, "k")]
    [InlineData(17, "L")]
    [InlineData(18, "m")]
    [InlineData(31, "z")]
    [InlineData(32, "aa")]
    [InlineData(43, "al")]
    [InlineData(57, "az")]
    [InlineData(58, "ba")]
    [InlineData(317, "kz")]
    [InlineData(318, "La")]
    [InlineData(329, "Ll")]
    [InlineData(343, "Lz")]
    [InlineData(344, "ma")]
    [InlineData(707, "zz")]
    public void NumberSuffix_entries(int index, string expected)
    {
        Assert.Equal(expected, Define.NumberSuffix[index]);
    }

    [Fact]
    public void NumberSuffix_has_708_distinct_entries()
    {
        // 1 + 5 + 26 + 676 = 708. The comparison is case-sensitive, so "M" and "m" count as two
        // entries.
        Assert.Equal(708, Define.NumberSuffix.Count);
        Assert.Equal(708, Define.NumberSuffix.Distinct().Count());
    }

    [Fact]
    public void NumFormat_writes_invariant_numbers_without_grouping()
    {
        Assert.Equal("1234567.50", 1234567.5.ToString("N2", Define.numFormat));
        Assert.Equal("-1234", (-1234).ToString("N0", Define.numFormat));
        Assert.True(Define.numFormat.IsReadOnly);
    }

    [Fact]
    public void Server_url_is_a_base_address()
    {
        using var host = HostState.EnterNew();
        Assert.True(Uri.TryCreate(Define.ServerUrl, UriKind.Absolute, out var uri));
        Assert.Equal("https", uri!.Scheme);
        Assert.EndsWith("/", Define.ServerUrl);
        Assert.StartsWith("https://", Define.ReviewUrl);
    }
}
