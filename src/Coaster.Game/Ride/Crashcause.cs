namespace Coaster.Game.Ride;

/// <summary>Why a ride ended badly, carried from the check that found it to the crash and fail screens.</summary>
public enum Crashcause
{
    None,
    /// <summary>Thrown out sideways: a curve taken too fast.</summary>
    Curve,
    /// <summary>Lifted off the rails over a crest.</summary>
    Crest,
    /// <summary>Ran off the end of a trap route: the wrong way at a switch.</summary>
    Wrongswitch,
    /// <summary>Hit by a hazard's obstacle.</summary>
    Hazard,
    /// <summary>Hit by a rival train or mover.</summary>
    Rival,
    /// <summary>The level's time ran out.</summary>
    Timeup,
    /// <summary>Off the track for another reason.</summary>
    Offtrack,
}

/// <summary>The text-table keys of the causes, as the crash and fail screens show them.</summary>
public static class Crashcausetexts
{
    public static readonly IReadOnlyList<string> Keys =
        ["CauseCurve", "CauseCrest", "CauseSwitch", "CauseHazard", "CauseRival", "CauseTimeup", "CauseOfftrack"];

    public static string? KeyOf(Crashcause cause) => cause switch
    {
        Crashcause.Curve => "CauseCurve",
        Crashcause.Crest => "CauseCrest",
        Crashcause.Wrongswitch => "CauseSwitch",
        Crashcause.Hazard => "CauseHazard",
        Crashcause.Rival => "CauseRival",
        Crashcause.Timeup => "CauseTimeup",
        Crashcause.Offtrack => "CauseOfftrack",
        _ => null,
    };
}
