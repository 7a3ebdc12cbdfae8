namespace LittleBaker.Game;

/// <summary>
/// Where an oven scene is, in the order a child plays it: the door tapped open, the tin carried in, the door
/// tapped shut, the bake, the door tapped open again, the baked tin carried to the plate, the door tapped shut.
/// </summary>
public enum OvenStage
{
    /// <summary>The door is shut and the tin waits off the table: a tap opens the door.</summary>
    Shut,
    /// <summary>The door opens and the tin slides onto the table.</summary>
    OpeningForTin,
    /// <summary>The filled tin stands on the table, to be carried into the oven.</summary>
    TinOnTable,
    /// <summary>The tin is in the oven: a tap shuts the door on it.</summary>
    TinInOven,
    /// <summary>The door shuts on the batter.</summary>
    ShuttingOnBatter,
    /// <summary>The oven bakes: the timer ticks and the window glows.</summary>
    Baking,
    /// <summary>The bake is done: a tap opens the door.</summary>
    Baked,
    /// <summary>The door opens on the baked tin.</summary>
    OpeningOnBaked,
    /// <summary>The baked tin waits in the oven, to be carried to the plate.</summary>
    TinToServe,
    /// <summary>The layer is on the plate: a tap shuts the door.</summary>
    Served,
    /// <summary>The door shuts for the last time.</summary>
    ShuttingServed,
    /// <summary>The scene is over: on to the next oven, or stars and Next after the last.</summary>
    Done,
}
