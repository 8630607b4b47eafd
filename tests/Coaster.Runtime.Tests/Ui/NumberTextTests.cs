/*
 * Checks that NumberText.Of matches invariant formatting and reuses strings only for the numbers
 * it keeps.
 */
using System.Globalization;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tests.Ui;

public class NumberTextTests
{
    /// <summary>
    /// The cases lie on both sides of Kept and below zero, down to int.MinValue, which has no
    /// positive counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(NumberText.Kept - 1)]
    [InlineData(NumberText.Kept)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(123456)]
    public void Writes_a_number_as_invariant_formatting_does_inside_and_outside_the_table(int value) =>
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), NumberText.Of(value));

    [Fact]
    public void A_kept_number_is_the_same_string_each_time_and_others_are_not_shared()
    {
        Assert.Same(NumberText.Of(42), NumberText.Of(42));
        Assert.NotSame(NumberText.Of(NumberText.Kept + 1), NumberText.Of(NumberText.Kept + 1));
    }
}
