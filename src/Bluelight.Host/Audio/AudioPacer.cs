namespace Bluelight.Host.Audio;

/// <summary>
/// Keeps the making of sound in step with time. A sound card takes samples as fast as they play, so
/// the thread that fills it waits on the card; a device that never blocks (a null device) would have
/// it mix on and on, a whole core's worth. Asked before each buffer, the pacer tells how long to wait
/// so that no more than <see cref="LeadSeconds"/> of sound is ever made ahead of the time it plays.
/// </summary>
/// <param name="sampleRate">Frames per second of the stream.</param>
/// <param name="leadSeconds">How far ahead of time sound may be made; more than the device's own buffering, so a real card never waits here.</param>
public sealed class AudioPacer(int sampleRate, double leadSeconds)
{
    // A device that fell this far behind (a stalled machine) starts counting again, rather than being fed a burst.
    private const double ResyncSeconds = 0.5;

    private long frames;
    private double start = double.NaN;

    /// <summary>Seconds of sound allowed ahead of time.</summary>
    public double LeadSeconds { get; } = leadSeconds;

    /// <summary>
    /// Seconds to wait, at time <paramref name="now"/> (any steady clock, in seconds), before making the next
    /// <paramref name="framesAsked"/> frames; 0 when they are due.
    /// </summary>
    public double WaitBefore(double now, int framesAsked)
    {
        if (double.IsNaN(start))
        {
            start = now;
        }

        double ahead = start + (double)frames / sampleRate - now;
        if (ahead < -ResyncSeconds)
        {
            start = now - (double)frames / sampleRate;
            ahead = 0;
        }

        frames += Math.Max(0, framesAsked);
        return ahead > LeadSeconds ? ahead - LeadSeconds : 0;
    }
}
