namespace Bluelight.Tests.Game.State;

/// <summary>
/// The game's shared flags are process-wide statics: every test class that reads or writes them
/// joins this collection, so that none of them runs beside another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
