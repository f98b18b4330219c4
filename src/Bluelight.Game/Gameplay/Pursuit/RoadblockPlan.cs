using System.Numerics;
using Bluelight.Host.Roads;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// Where a roadblock goes: police cars broadside across the street ahead of the player, kerb to kerb,
/// with one gap a car can thread.
/// </summary>
/// <param name="Centre">The middle of the street where the block stands.</param>
/// <param name="Across">The unit direction across the street.</param>
/// <param name="Cars">Where each car stands, on the road.</param>
/// <param name="Facing">How every car stands: broadside to the traffic.</param>
/// <param name="GapCentre">The middle of the gap.</param>
/// <param name="Gap">The gap's width, metres.</param>
internal sealed record RoadblockPlan(Vector3 Centre, Vector3 Across, IReadOnlyList<Vector3> Cars, Quaternion Facing, Vector3 GapCentre, float Gap)
{
    /// <summary>The road a police car takes up broadside, metres (a car's length and a little).</summary>
    public const float CarRoom = 5f;

    /// <summary>The narrowest gap left: a car and a hand's breadth each side.</summary>
    public const float LeastGap = 3.4f;

    // A block stands clear of the junctions, where cars would come round its ends.
    private const float JunctionRoom = 25f;

    // Turns up to this far from straight on still count as the street ahead.
    private const float StraightOn = 0.9f;

    /// <summary>
    /// A block about <paramref name="ahead"/> metres along the road from <paramref name="position"/>
    /// in the way of <paramref name="heading"/>; <paramref name="gapSlot"/> (any number) picks where
    /// the gap is. Null off the roads, past a turn, or on a street too narrow for both cars and a gap.
    /// </summary>
    public static RoadblockPlan? Ahead(RoadGraph roads, Vector3 position, Vector3 heading, float ahead, int gapSlot)
    {
        ArgumentNullException.ThrowIfNull(roads);
        if (roads.Nearest(position) is not { } here)
        {
            return null;
        }

        RoadEdge edge = here.Edge;
        float sign = Vector3.Dot(edge.Direction, heading) >= 0f ? 1f : -1f;
        float along = here.Along + sign * ahead;
        Vector3 centre;
        if (along >= JunctionRoom && along <= edge.Length - JunctionRoom)
        {
            centre = edge.PointAt(along);
        }
        else
        {
            // Past the junction ahead: on the street that goes straight on from it.
            RoadNode node = sign > 0f ? edge.To : edge.From;
            float beyond = sign > 0f ? along - edge.Length : -along;
            Vector3 way = edge.Direction * sign;
            RoadEdge? next = null;
            foreach (RoadEdge e in node.Edges)
            {
                if (e != edge && Vector3.Dot(Leaving(e, node), way) >= StraightOn)
                {
                    next = e;
                }
            }

            if (next is null || next.Length < 2f * JunctionRoom)
            {
                return null;
            }

            edge = next;
            centre = node.Position + Leaving(next, node) * Math.Clamp(beyond, JunctionRoom, next.Length - JunctionRoom);
        }

        float width = edge.Width;
        int cars = (int)((width - LeastGap) / CarRoom);
        if (cars < 2)
        {
            return null;
        }

        float gap = width - cars * CarRoom;
        int slot = (int)((uint)gapSlot % (uint)(cars + 1));
        Vector3 across = edge.Right;
        var spots = new List<Vector3>(cars);
        float at = -width / 2f;
        Vector3 gapCentre = centre;
        for (int i = 0; i <= cars; i++)
        {
            if (i == slot)
            {
                gapCentre = centre + across * (at + gap / 2f);
                at += gap;
            }

            if (i < cars)
            {
                spots.Add(centre + across * (at + CarRoom / 2f));
                at += CarRoom;
            }
        }

        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(across.X, across.Z));
        return new RoadblockPlan(centre, across, spots, facing, gapCentre, gap);
    }

    private static Vector3 Leaving(RoadEdge e, RoadNode node) => e.From == node ? e.Direction : -e.Direction;
}
