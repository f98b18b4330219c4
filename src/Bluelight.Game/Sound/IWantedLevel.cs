namespace Bluelight.Game.Sound;

/// <summary>How hot a Police Escape chase is, for the music to follow: the stars the police have given the player.</summary>
public interface IWantedLevel
{
    /// <summary>Stars earned so far, 0 before the first.</summary>
    int WantedStars { get; }
}
