using Bluelight.Host.Core;

namespace Bluelight.Host.Rendering;

/// <summary>The scene's light, sky and fog as a member of the engine.</summary>
public static class EngineRendering
{
    extension(Engine engine)
    {
        /// <summary>Light, sky and fog of the loaded scene; reset to defaults at each scene load.</summary>
        public SceneEnvironment Environment => engine.Service<EnvironmentSlot>().Current;
    }

    /// <summary>Plugs the scene environment in. Add it first, so that it is fresh before anything else hears of a scene load.</summary>
    public static void AddEnvironment(Engine engine)
    {
        var slot = new EnvironmentSlot();
        engine.AddService(slot);
        engine.SceneLoading += _ => slot.Current = new SceneEnvironment();
    }

    private sealed class EnvironmentSlot
    {
        public SceneEnvironment Current { get; set; } = new();
    }
}
