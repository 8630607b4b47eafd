using System.Globalization;

namespace Coaster.Runtime.Ui;

/// <summary>
/// The texts of small whole numbers, made once: a speedometer or counter that shows a new value most frames
/// then builds no string per frame. Outside the table a number is formatted as usual.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (exclusive) are kept.</summary>
    public const int Kept = 1000;

    private static readonly string[] Texts = Enumerable.Range(0, Kept).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The number in invariant digits, as <c>ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value) => value is >= 0 and < Kept ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
