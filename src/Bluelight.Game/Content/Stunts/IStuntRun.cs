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

    /// <summary>Fails the level, saying why.</summary>
    void Level_Failed(FailCause cause);
}

/// <summary>Why a game was lost: the failure dialog words it.</summary>
public enum FailCause
{
    /// <summary>The clock ran out (a mission's, or a course's).</summary>
    TimeUp,

    /// <summary>The car fell off a course with no put-back left.</summary>
    LeftCourse,

    /// <summary>The police boxed the car in.</summary>
    Busted,
}
