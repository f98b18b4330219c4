namespace Bluelight.Game.Analytics;

public static class Logging
{
    /// <summary>The developer log that <see cref="Log"/> writes to; the ad manager binds its engine's log when it is created.</summary>
    public static Serilog.ILogger Target { get; set; } = Serilog.Core.Logger.None;

    public static void Log(object message) => Target.Information("{Message}", message);
}
