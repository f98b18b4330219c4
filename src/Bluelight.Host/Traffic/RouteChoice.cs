using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;

namespace Bluelight.Host.Traffic;

/// <summary>Which road a driver takes at a junction, and when it turns round, for each thing it may be doing.</summary>
internal static class RouteChoice
{
    /// <summary>Cruising: any road on, at random.</summary>
    public static RoadEdge Cruise(IReadOnlyList<RoadEdge> options, GameRandom random) => options[random.Range(0, options.Count - 1)];

    /// <summary>
    /// Pursuing: the first road of the route to the goal, or else the road whose far end is nearest it.
    /// A driver who does not know the map takes the road that sets off most nearly towards the goal.
    /// </summary>
    public static RoadEdge Pursue(RoadGraph roads, RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 goal, bool knowsMap = true)
    {
        if (!knowsMap)
        {
            return Pointing(at, options, goal);
        }

        if (roads.Nearest(goal) is { } rp)
        {
            RoadEdge ge = rp.Edge;
            RoadNode goalNode = rp.Along < ge.Length / 2f ? ge.From : ge.To;
            if (roads.FindRoute(at, goalNode) is { Count: > 0 } route && options.Contains(route[0]))
            {
                return route[0];
            }
        }

        RoadEdge best = options[0];
        float bestD = float.PositiveInfinity;
        foreach (RoadEdge e in options)
        {
            float d = Planar.Distance(e.Other(at).Position, goal);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }

        return best;
    }

    /// <summary>The road that sets off most nearly towards <paramref name="goal"/>.</summary>
    private static RoadEdge Pointing(RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 goal)
    {
        Vector3 towards = Planar.Flat(goal - at.Position);
        RoadEdge best = options[0];
        float bestDot = float.NegativeInfinity;
        foreach (RoadEdge e in options)
        {
            float dot = Vector3.Dot(Planar.Flat(e.Other(at).Position - at.Position), towards);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = e;
            }
        }

        return best;
    }

    /// <summary>Fleeing: a road leading away from the threat and far from it, never one that passes close by it; a little chance decides between near equals.</summary>
    public static RoadEdge Flee(RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 threat, GameRandom random)
    {
        RoadEdge best = options[0];
        float bestScore = float.NegativeInfinity;
        Vector3 away = Planar.Flat(at.Position - threat);
        foreach (RoadEdge e in options)
        {
            RoadNode far = e.Other(at);
            Vector3 dir = Planar.Flat(far.Position - at.Position);
            float score = Vector3.Dot(dir, away) * 50f + Planar.Distance(far.Position, threat)
                - MathF.Max(0f, 40f - RoadGraph.Project(e, threat).Distance) * 20f
                + random.Range(0f, 10f);
            if (score > bestScore)
            {
                bestScore = score;
                best = e;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether to turn round on a two-way road: a fleeing car whose road leads to its threat, or a
    /// pursuing car whose target lies behind it not far off.
    /// </summary>
    public static bool TurnRound(AiMode mode, RoadLane lane, Vector3 pos, Vector3 other)
    {
        bool ahead = Vector3.Dot(other - pos, lane.Direction) > 0f;
        return mode == AiMode.Flee
            ? ahead && (RoadGraph.Project(lane.Edge, other).Distance < 25f || Planar.Distance(lane.EndNode.Position, other) < 40f)
            : !ahead && Planar.Distance(pos, other) < 250f && Planar.Distance(lane.StartNode.Position, other) < Planar.Distance(lane.EndNode.Position, other);
    }
}
