namespace Bluelight.Host.Vehicle;

/// <summary>What a tyre puts on the road in one step, along and across its wheel, and how fast it slides.</summary>
internal readonly record struct TyreForce(float Longitudinal, float Lateral, float Slide);

/// <summary>
/// A tyre's grip: drive and brakes along the wheel, cornering force across it, both within one
/// friction circle of the load on the wheel.
/// </summary>
internal static class Tyre
{
    /// <summary>A locked wheel keeps this share of its cornering grip, which is what lets the handbrake swing the tail.</summary>
    public const float LockedLateralGrip = 0.45f;

    /// <summary>
    /// The forces for a wheel moving at <paramref name="vLong"/> along and <paramref name="vLat"/> across
    /// itself under <paramref name="load"/>: <paramref name="drive"/> from the engine and
    /// <paramref name="brake"/> from the brakes; a locked wheel is dragged at least at nine tenths of its grip.
    /// Brakes and rolling resistance stop the wheel but never push it back.
    /// </summary>
    public static TyreForce Forces(
        float vLong, float vLat, float load, float mu, float drive, float brake, bool locked, float wheelMass, float dt)
    {
        float stopLong = MathF.Abs(vLong) * wheelMass / dt;
        if (locked)
        {
            brake = MathF.Max(brake, 0.9f * mu * load);
        }

        float rolling = 0.015f * load;
        float fLong = drive - MathF.Sign(vLong) * MathF.Min(brake + rolling, stopLong);

        float latGrip = locked ? LockedLateralGrip : 1f;
        float fLat = -vLat * wheelMass / dt * 0.6f;
        float limit = mu * load;
        float latLimit = limit * latGrip;
        fLat = Math.Clamp(fLat, -latLimit, latLimit);
        float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
        float slide = 0f;
        if (total > limit && total > 0f)
        {
            float scale = limit / total;
            fLong *= scale;
            fLat *= scale;
            slide = MathF.Abs(vLat);
        }

        if (MathF.Abs(fLat) >= latLimit * 0.999f)
        {
            slide = MathF.Max(slide, MathF.Abs(vLat));
        }

        if (locked)
        {
            slide = MathF.Max(slide, MathF.Abs(vLong));
        }

        return new TyreForce(fLong, fLat, slide);
    }
}
