using System.Globalization;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>A course medal, worst to best.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}

/// <summary>The times that win each course's medals, and how a time is written on screen.</summary>
public static class CourseMedals
{
    // Seconds the self-driving tour takes over each course, from rest to the finish, measured with
    // the first garage car (the course test re-drives them and fails when a course drifts away).
    // The tour drives each line at the speeds it was laid out for, so gold sits just above it: a
    // player has to drive nearly as cleanly as the line itself.
    private static readonly float[] TourSeconds =
    [
        22.8f, 20.8f, 25.3f, 28.9f, 45.2f, 41.5f, 40.5f, 40.7f, 39.5f, 36.5f, 48.4f,
        55.7f, 57.5f, 46.0f, 57.6f, 56.1f, 64.7f, 62.8f, 74.5f, 61.9f, 81.6f, 73.4f,
    ];

    private const float GoldMargin = 1.04f, SilverMargin = 1.2f, BronzeMargin = 1.45f;

    /// <summary>Courses that have medal times.</summary>
    public static int Count => TourSeconds.Length;

    /// <summary>The tour's time over course <paramref name="course"/>.</summary>
    public static float Tour(int course) => TourSeconds[course];

    /// <summary>The slowest time that still wins <paramref name="medal"/> on <paramref name="course"/>; 0 for no medal.</summary>
    public static float Time(int course, Medal medal) => medal switch
    {
        Medal.Gold => HalfUp(TourSeconds[course] * GoldMargin),
        Medal.Silver => HalfUp(TourSeconds[course] * SilverMargin),
        Medal.Bronze => HalfUp(TourSeconds[course] * BronzeMargin),
        _ => 0f,
    };

    /// <summary>The medal a finish in <paramref name="seconds"/> wins on <paramref name="course"/>; none for a course without medal times.</summary>
    public static Medal For(int course, float seconds)
    {
        if ((uint)course >= (uint)TourSeconds.Length || !float.IsFinite(seconds) || seconds <= 0f)
        {
            return Medal.None;
        }

        for (Medal m = Medal.Gold; m > Medal.None; m--)
        {
            if (seconds <= Time(course, m))
            {
                return m;
            }
        }

        return Medal.None;
    }

    /// <summary>The colour a medal is drawn in.</summary>
    public static Rgba Colour(Medal medal) => medal switch
    {
        Medal.Gold => new Rgba(255, 204, 40),
        Medal.Silver => new Rgba(206, 216, 228),
        Medal.Bronze => new Rgba(214, 128, 62),
        _ => new Rgba(90, 100, 124),
    };

    /// <summary>A course time as the screens write it: "0:41.3", tenths cut, never rounded up past the time driven.</summary>
    public static string Format(float seconds)
    {
        int tenths = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f + 1e-3f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    // Medal times are whole or half seconds, which read well on a small plate.
    private static float HalfUp(float seconds) => MathF.Ceiling(seconds * 2f) / 2f;
}
