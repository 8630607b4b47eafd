using System.Text.Json;

namespace Coaster.Game.Content.Data;

/// <summary>One selectable train: looks, length, price, and the driving values it overrides.</summary>
public sealed record TrainData
{
    public string Name { get; init; } = "";
    public int Cars { get; init; } = 3;
    public string Body { get; init; } = "#E84A3C";
    public string Trim { get; init; } = "#FFFFFF";

    /// <summary>"classic", "wedge", "round", "mine", "dragon", "rocket": the lead car's nose.</summary>
    public string Shape { get; init; } = "classic";
    public int Price { get; init; }
    public int Videos { get; init; }

    /// <summary>Overrides of the train's driving strength and top speed; absent keeps the class defaults.</summary>
    public float? Speed { get; init; }
    public float? Maxspeed { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static List<TrainData> ParseList(string json) =>
        JsonSerializer.Deserialize<List<TrainData>>(json, Options) ?? throw new InvalidDataException("Empty train list.");
}
