using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// One shot of the mission intro: a camera gliding over the city. The five shots take turns, a
/// second each, by raising their camera above the chase camera in their second.
/// </summary>
public sealed class IntroCamera : Component
{
    public int Shot;
    public float ShotSeconds = 1f;
    public Vector3 From;
    public Vector3 To;
    public Vector3 LookAt;

    public const int OnAir = 20;
    public const int OffAir = -10;

    private double shownAt;

    protected override void OnEnabled() => shownAt = Time.GameTime;

    protected override void OnFrame()
    {
        float t = (float)(Time.GameTime - shownAt) - Shot * ShotSeconds;
        bool live = t >= 0f && t < ShotSeconds;
        if (GetComponent<Camera>() is { } cam)
        {
            cam.Priority = live ? OnAir : OffAir;
        }

        float k = Math.Clamp(t / ShotSeconds, 0f, 1f);
        Transform.Position = Vector3.Lerp(From, To, k);
        Transform.LookAt(LookAt);
    }
}
