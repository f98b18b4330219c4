using Bluelight.Game.Sound;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// The wanted level, its stars, and the police cars it calls in: the first one shortly after the
/// start, and more after each take-down while few are about.
/// </summary>
public sealed class PoliceStars : Component, IWantedLevel
{
    public int starNum;
    int IWantedLevel.WantedStars => starNum;
    public SceneObject[] Stars = [];
    private GamePlay? game;
    public List<SceneObject> activecars = [];

    protected override void OnStart()
    {
        game = FindRunning<GamePlay>();
        // Started higher up on request: the stars lit at once, and the police cars come as usual.
        starNum = Math.Clamp(State.PlayChoice.For(Engine).EscapeStars - 1, 0, 4);
        for (int i = 0; i <= starNum && i < Stars.Length; i++)
        {
            Stars[i].Show();
        }

        Invoke(nameof(Spawn), 2f);
    }

    public void StarUpdate()
    {
        starNum = Math.Clamp(starNum + 1, 0, 4);
        Engine.Audio.PlayCue("star");
        if (starNum < Stars.Length)
        {
            Stars[starNum].Show();
        }

        // The limit is looked at only here: the car called in 5 s later comes whatever the count is then.
        if (activecars.Count < 3)
        {
            CallIn();
            Invoke(nameof(Spawn), 5f);
        }
    }

    private void Spawn() => CallIn();

    private void CallIn()
    {
        if (game is null)
        {
            Log.Warning("{Stars} found no gameplay controller; no police car called in", this);
            return;
        }

        game.SpawnPoliceCar();
        if (game.SpawnedCar is { } car)
        {
            activecars.Add(car);
        }
    }

    public override string ToString() => $"{base.ToString()} ({starNum} stars, {activecars.Count} cars)";
}
