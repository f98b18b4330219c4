using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>The wanted level, its stars, and the police cars it calls in.</summary>
public sealed class PoliceStars : Component
{
    public int starNum;
    public SceneObject[] Stars = [];
    private GamePlay? game;
    public List<SceneObject> activecars = [];

    protected override void OnStart()
    {
        game = FindRunning<GamePlay>();
    }

    public void StarUpdate()
    {
    }

    private void Spawn()
    {
        game?.SpawnPoliceCar();
    }
}
