using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>The pieces a stunt course is put together from.</summary>
public enum CoursePiece
{
    /// <summary>Flat and straight.</summary>
    Straight,

    /// <summary>A flat turn of <see cref="PieceSpec.Turn"/> degrees on <see cref="PieceSpec.Radius"/>.</summary>
    Curve,

    /// <summary>A climb or a descent of <see cref="PieceSpec.Rise"/> metres over <see cref="PieceSpec.Length"/>.</summary>
    Ramp,

    /// <summary>A kicker, an open gap of <see cref="PieceSpec.Length"/> metres and a landing that runs down again.</summary>
    Gap,

    /// <summary>A turn whose outer edge is raised by <see cref="PieceSpec.Bank"/> degrees, held by a down-force zone.</summary>
    Bank,

    /// <summary>A straight that narrows to <see cref="PieceSpec.Width"/> metres and widens again.</summary>
    Narrow,

    /// <summary>A straight lined with loose bottles.</summary>
    BottleAlley,
}

/// <summary>One piece of a course and its measures; which measures count depends on the kind.</summary>
public readonly record struct PieceSpec(CoursePiece Kind, float Length = 0f, float Turn = 0f, float Radius = 0f, float Rise = 0f, float Bank = 0f, float Width = 0f, float Gravity = 0f);

/// <summary>What a course is made of, before it is laid out in space.</summary>
public sealed record CoursePlan(int Index, float Width, Rgba TrackColor, Rgba SideColor, IReadOnlyList<PieceSpec> Pieces);

/// <summary>
/// The 22 stunt courses, drawn from a course grammar with a seed of their own, so the same build always
/// gives the same courses. Difficulty grows with the index: the first course is wide and gentle, later
/// ones bring gaps, banks, narrow bridges and bottle alleys, and the gaps grow longer.
/// </summary>
public static class CoursePlans
{
    public const int Count = 22;

    private static readonly (Rgba Track, Rgba Side)[] Themes =
    [
        (new Rgba(255, 140, 30), new Rgba(150, 70, 20)),
        (new Rgba(20, 190, 180), new Rgba(10, 100, 100)),
        (new Rgba(225, 50, 160), new Rgba(120, 25, 90)),
        (new Rgba(70, 120, 240), new Rgba(30, 55, 130)),
        (new Rgba(250, 200, 30), new Rgba(140, 100, 15)),
        (new Rgba(150, 90, 235), new Rgba(70, 40, 120)),
    ];

    private static readonly CoursePlan[] All = [.. Enumerable.Range(0, Count).Select(Make)];

    /// <summary>The plan of course <paramref name="index"/> (0 to 21).</summary>
    public static CoursePlan For(int index) => All[index];

    private static CoursePlan Make(int index)
    {
        var random = new GameRandom(7919 + (index * 104729));
        float t = index / (float)(Count - 1);
        float width = 10f - (3f * t);
        (Rgba track, Rgba side) = Themes[index % Themes.Length];
        var pieces = new List<PieceSpec> { new(CoursePiece.Straight, Length: 40f) };
        if (index == 0)
        {
            // The first course teaches turning and a hill: nothing can throw the car off.
            pieces.Add(new PieceSpec(CoursePiece.Curve, Turn: 45f, Radius: 45f));
            pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 30f));
            pieces.Add(new PieceSpec(CoursePiece.Ramp, Length: 40f, Rise: 4f));
            pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 25f));
            pieces.Add(new PieceSpec(CoursePiece.Curve, Turn: -60f, Radius: 45f));
            pieces.Add(new PieceSpec(CoursePiece.Ramp, Length: 40f, Rise: -4f));
            pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 30f));
            pieces.Add(new PieceSpec(CoursePiece.Curve, Turn: 15f, Radius: 45f));
        }
        else
        {
            Grow(pieces, random, index, t);
        }

        pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 35f));
        return new CoursePlan(index, width, track, side, pieces);
    }

    private static void Grow(List<PieceSpec> pieces, GameRandom random, int index, float t)
    {
        int count = 5 + (index / 2);
        float heading = 0f;
        float height = 0f;
        int gaps = 0;
        for (int n = 0; n < count; n++)
        {
            // Every course has at least one jump; later ones have more, further apart than they are long.
            bool wantGap = (n == count / 2 && gaps == 0) || (index >= 4 && random.Value() < 0.25f + (0.2f * t));
            if (wantGap)
            {
                float gap = 5f + (9f * t) + random.Range(0f, 2f);
                pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 45f + (gap * 1.5f)));
                pieces.Add(new PieceSpec(CoursePiece.Gap, Length: gap));
                pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 20f));
                gaps++;
                continue;
            }

            int roll = random.Range(0, 9);
            switch (roll)
            {
                case 0 or 1 or 2:
                    {
                        float turn = random.Range(35f, 80f) * TurnSign(random, heading);
                        heading += turn;
                        pieces.Add(new PieceSpec(CoursePiece.Curve, Turn: turn, Radius: random.Range(40f, 55f) - (12f * t)));
                        break;
                    }

                case 3 when index >= 3:
                    {
                        float turn = random.Range(60f, 100f) * TurnSign(random, heading);
                        heading += turn;
                        float bank = 12f + (18f * t) + random.Range(0f, 4f);
                        pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 15f));
                        pieces.Add(new PieceSpec(CoursePiece.Bank, Turn: turn, Radius: random.Range(38f, 50f), Bank: bank, Gravity: 3f + (4f * t)));
                        pieces.Add(new PieceSpec(CoursePiece.Straight, Length: 15f));
                        break;
                    }

                case 4 or 5:
                    {
                        float rise = random.Range(3f, 6f + (4f * t));
                        if (height + rise > 22f || (height > 6f && random.Value() < 0.5f))
                        {
                            rise = -rise;
                        }

                        height += rise;
                        pieces.Add(new PieceSpec(CoursePiece.Ramp, Length: 40f + (MathF.Abs(rise) * 3f), Rise: rise));
                        break;
                    }

                case 6 when index >= 5:
                    pieces.Add(new PieceSpec(CoursePiece.Narrow, Length: 30f + (25f * t), Width: 5.2f - (0.8f * t)));
                    break;

                case 7 when index >= 2:
                    pieces.Add(new PieceSpec(CoursePiece.BottleAlley, Length: 36f + (14f * t)));
                    break;

                default:
                    pieces.Add(new PieceSpec(CoursePiece.Straight, Length: random.Range(20f, 35f)));
                    break;
            }
        }
    }

    // Turns lean back toward the course's overall direction, so a course never curls into itself.
    private static float TurnSign(GameRandom random, float heading)
    {
        if (heading > 40f)
        {
            return -1f;
        }

        if (heading < -40f)
        {
            return 1f;
        }

        return random.Value() < 0.5f ? -1f : 1f;
    }
}
