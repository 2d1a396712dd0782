using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>Where the desktop program hands the engine to the game.</summary>
internal static class GameEntry
{
    /// <summary>
    /// The game's start-up: builds the main scene into the engine, with the data folder for saved
    /// progress. Null while the game is not plugged in; the showcase scene runs instead.
    /// </summary>
    public static readonly Action<Engine, string>? Start = null;
}
