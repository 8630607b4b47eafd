using System.Numerics;
using Coaster.Game.Content.Tools;

namespace Coaster.Game.Tests.Content.Hazards;

/// <summary>
/// The box-to-box measure the level check reports for each hazard: a gap is a gap, an overlap is an overlap,
/// and a turned box is measured by its real corners, not by the box it would be unturned.
/// </summary>
public sealed class OrientedboxTests
{
    // A car-sized box at the origin: 1.5 wide, 1.2 high, 2.6 long.
    private static readonly Orientedbox Car = new(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.75f, 0.6f, 1.3f));

    public static TheoryData<string, Vector3, float, float> Cases() => new()
    {
        // name, centre of a 1 m cube, its turn about the vertical (degrees), the separation expected
        { "beside, 1 m gap", new Vector3(2.25f, 0f, 0f), 0f, 1f },
        { "above, 0.4 m gap", new Vector3(0f, 1.5f, 0f), 0f, 0.4f },
        { "just touching", new Vector3(1.25f, 0f, 0f), 0f, 0f },
        { "into its side by 0.3 m", new Vector3(0.95f, 0f, 0f), 0f, -0.3f },
        { "through its middle", Vector3.Zero, 0f, -1.1f },
        // Turned 45 degrees, the cube's edge reaches 0.707 from its centre: 0.2 m into the car from 1.25 m away.
        { "turned, its edge in the car", new Vector3(1.25f, 0f, 0f), 45f, 0.5f - MathF.Sqrt(0.5f) },
        // Diagonally off the car's corner: clear although each box's shadow on x and on z alone overlaps the other's.
        { "turned, off a corner", new Vector3(1.3f, 0f, 1.8f), 45f, 1.05f * MathF.Sqrt(0.5f) - 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Separation_of_a_cube_from_a_car_box(string name, Vector3 centre, float turn, float expected)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var cube = new Orientedbox(centre, Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q), new Vector3(0.5f));
        var s = Orientedbox.Separation(Car, cube);
        Assert.True(MathF.Abs(s - expected) < 0.01f, $"{name}: {s:0.000}, expected {expected:0.000}");
        // The measure does not depend on which box is asked first.
        Assert.True(MathF.Abs(Orientedbox.Separation(cube, Car) - s) < 1e-4f, name);
    }
}
