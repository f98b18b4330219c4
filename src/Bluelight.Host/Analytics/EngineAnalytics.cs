using Bluelight.Host.Core;

namespace Bluelight.Host.Analytics;

/// <summary>The analytics SDK as a member of the engine.</summary>
public static class EngineAnalytics
{
    extension(Engine engine)
    {
        /// <summary>The analytics SDK: named events, kept in a ring and appended to a file once it has a data folder.</summary>
        public AnalyticsSdk Analytics => engine.Service<AnalyticsSdk>();
    }
}
