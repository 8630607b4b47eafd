namespace Coaster.Runtime.Services;

/// <summary>
/// The sane range of a number in the settings file: a value outside it is brought to the nearer end
/// (and logged), so a typo such as 1e300 seconds cannot overflow whatever uses it.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
