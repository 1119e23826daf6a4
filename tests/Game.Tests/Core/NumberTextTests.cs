/*
 * Fixes how numbers become text and which system language codes select Russian. The number cases
 * cover general formatting, half-to-even rounding and the "value/max" text that uses such
 * rounding, and one test switches the thread's culture to show that the output ignores it.
 */
using Game.core;

namespace Game.Tests.Core;

public class NumberTextTests
{
    /// <summary>
    /// With eight digits, 1234567.8 is rounded to seven and loses its fraction, negative zero drops
    /// its sign, and 0.0001 stays out of exponent form.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0.8f, "0.8")]
    [InlineData(33.33333f, "33.33333")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(-1f, "-1")]
    [InlineData(-0f, "0")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(57.9f, "57.9")]
    public void Numbers_print_in_the_shortest_general_form_with_at_most_seven_digits(float value, string text) =>
        Assert.Equal(text, NumberText.Format(value));

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(99.5f, 100f)]
    [InlineData(98.5f, 98f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(7.49f, 7f)]
    public void Rounding_goes_half_to_even(float value, float expected) =>
        Assert.Equal(expected, NumberText.RoundHalfEven(value));

    /// <summary>
    /// Both halves round to the even neighbour, 50.5 to 50 and 33.5 to 34, and a negative value is
    /// printed, not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "100/100")]
    [InlineData(-1f, 100f, "-1/100")]
    [InlineData(50.5f, 150f, "50/150")]
    [InlineData(33.5f, 100f, "34/100")]
    public void Count_texts_join_rounded_values_with_a_slash(float v, float max, string text) =>
        Assert.Equal(text, NumberText.CountText(v, max));

    [Fact]
    public void Formatting_does_not_follow_the_machine_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Russian culture writes a decimal comma, so culture-dependent formatting would give
            // "12,5".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
            Assert.Equal("12.5", NumberText.Format(12.5f));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A region after "_" or "-" is ignored, yet "rus" fails, so matching the first two letters is
    /// not enough. Null and empty codes give false.
    /// </summary>
    [Theory]
    [InlineData("ru", true)]
    [InlineData("ru_RU.UTF-8", true)]
    [InlineData("be", true)]
    [InlineData("ro-RO", true)]
    [InlineData("uk_UA", true)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("de", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("rus", false)]
    public void Russian_texts_for_russian_belarusian_romanian_and_ukrainian(string? code, bool russian) =>
        Assert.Equal(russian, LanguageRule.IsRussianSystemLanguage(code));
}
