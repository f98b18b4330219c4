using Bluelight.Game.Gameplay.Records;

namespace Bluelight.Game.Gameplay;

// What happened to the player on top of the results, as the pursuit and the courses report it: the
// bot's summary counts these, and anything else that wants to know can listen.
public sealed partial class GamePlay
{
    /// <summary>The player's car came up to a roadblock standing across its street (once a block).</summary>
    public event Action? RoadblockMet;

    /// <summary>The player's car ran over a spike strip.</summary>
    public event Action? SpikesHit;

    /// <summary>The helicopter's searchlight found the player's car, after a while off it.</summary>
    public event Action? HelicopterSighting;

    /// <summary>A finished stunt course won a medal (by its time, whether or not it was a new best).</summary>
    public event Action<Medal>? MedalWon;

    /// <summary>An instant replay ended, played through or skipped.</summary>
    public event Action? ReplayWatched;

    internal void ReportRoadblockMet() => RoadblockMet?.Invoke();

    internal void ReportSpikesHit() => SpikesHit?.Invoke();

    internal void ReportHelicopterSighting() => HelicopterSighting?.Invoke();

    internal void ReportMedal(Medal medal) => MedalWon?.Invoke(medal);

    internal void ReportReplayWatched() => ReplayWatched?.Invoke();
}
