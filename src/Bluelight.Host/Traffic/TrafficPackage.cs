using Bluelight.Host.Core;
using Bluelight.Host.Roads;

namespace Bluelight.Host.Traffic;

/// <summary>Builds the traffic system into a scene: a root object that holds the cars and the spawner object.</summary>
public static class TrafficPackage
{
    /// <summary>Name of the root object; the cars are its children.</summary>
    public const string RootName = "TrafficSystem";

    /// <summary>Name of the object carrying the <see cref="TrafficSpawner"/>.</summary>
    public const string SpawnerName = "traficspawner";

    /// <summary>Creates both objects, shown; the caller hides them until a mode with traffic starts.</summary>
    public static (SceneObject Root, TrafficSpawner Spawner) Create(Engine engine, RoadGraph roads, Template[] templates, int count = 24)
    {
        SceneObject root = engine.CreateObject(RootName);
        SceneObject spawnerObject = engine.CreateObject(SpawnerName);
        TrafficSpawner spawner = null!;
        engine.Build(() =>
        {
            spawner = spawnerObject.AddComponent<TrafficSpawner>();
            spawner.Roads = roads;
            spawner.Templates = templates;
            spawner.Root = root;
            spawner.Count = count;
        });
        return (root, spawner);
    }
}
