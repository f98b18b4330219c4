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

    // A block stands clear of the junction beyond it, where cars would come round its ends.
    private const float JunctionRoom = 25f;

    // Travel closer than this to the street's line counts as going along it (about 35 degrees).
    private const float AlongTheStreet = 0.82f;

    /// <summary>
    /// A block across the street <paramref name="position"/> is on, about <paramref name="ahead"/>
    /// metres on in the way of <paramref name="travel"/> and never nearer than <paramref name="least"/>,
    /// before the next junction, so that a car driving on meets it whichever way it would turn there;
    /// <paramref name="gapSlot"/> (any number) picks where the gap is. Null off the roads, when the car
    /// goes across the street rather than along it, when the junction ahead is too near for a block
    /// before it (the next street will do), or on a street too narrow for both cars and a gap.
    /// </summary>
    public static RoadblockPlan? Ahead(RoadGraph roads, Vector3 position, Vector3 travel, float ahead, float least, int gapSlot)
    {
        ArgumentNullException.ThrowIfNull(roads);
        if (roads.Nearest(position) is not { } here)
        {
            return null;
        }

        RoadEdge edge = here.Edge;
        var flat = new Vector3(travel.X, 0f, travel.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return null;
        }

        float along = Vector3.Dot(edge.Direction, Vector3.Normalize(flat));
        if (MathF.Abs(along) < AlongTheStreet)
        {
            return null;
        }

        float sign = along >= 0f ? 1f : -1f;
        float room = (sign > 0f ? edge.Length - here.Along : here.Along) - JunctionRoom;
        if (room < least)
        {
            return null;
        }

        Vector3 centre = edge.PointAt(here.Along + sign * Math.Clamp(ahead, least, room));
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
}
