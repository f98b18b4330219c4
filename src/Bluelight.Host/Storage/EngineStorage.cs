using Bluelight.Host.Core;

namespace Bluelight.Host.Storage;

/// <summary>The progress store as a member of the engine.</summary>
public static class EngineStorage
{
    extension(Engine engine)
    {
        /// <summary>The key-value store of the player's progress (in memory unless the front end gives the file store).</summary>
        public IKeyValueStore Store
        {
            get => engine.Service<IKeyValueStore>();
            set => engine.AddService(value);
        }

        /// <summary>The player's settings; the front end loads them from the data folder before the first scene.</summary>
        public PlayerSettings Settings
        {
            get => engine.Service<PlayerSettings>();
            set => engine.AddService(value);
        }
    }
}
