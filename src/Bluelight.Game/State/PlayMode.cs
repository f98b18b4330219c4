namespace Bluelight.Game.State;

/// <summary>The four ways to play, as the command line names them.</summary>
public enum PlayMode
{
    Free,
    Mission,
    Stunt,
    Escape,
}
