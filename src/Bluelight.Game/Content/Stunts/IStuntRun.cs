using Bluelight.Host.Core;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// The run a car on the courses belongs to: what the finish and the fall volumes report to, and where
/// a fallen car is put back. The gameplay controller is one; a course driven on its own has none.
/// </summary>
public interface IStuntRun
{
    /// <summary>The car the player drives, or null before it is spawned.</summary>
    SceneObject? PoliceCar { get; }

    /// <summary>The start of each stunt level, by level index.</summary>
    Transform[] StuntPositions { get; }

    void Level_Completed();

    void Level_Failed();
}
