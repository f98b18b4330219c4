using Bluelight.Host.Core;

namespace Bluelight.Host.Ads;

/// <summary>The ad simulation as a member of the engine.</summary>
public static class EngineAds
{
    extension(Engine engine)
    {
        /// <summary>The two simulated ad networks, pumped at the start of every frame.</summary>
        public AdSimulation Ads => engine.Service<AdSimulation>();
    }

    /// <summary>Plugs the ad simulation in; its pump is the first work of every frame, suspended or not.</summary>
    public static AdSimulation AddAds(Engine engine)
    {
        var ads = new AdSimulation(engine);
        engine.AddService(ads);
        return ads;
    }
}
