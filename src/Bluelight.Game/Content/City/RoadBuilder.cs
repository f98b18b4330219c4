/*
 * Lays each road as a flat strip between its two junctions, paints crossings and lines on it, then
 * fills the junctions with one rectangle per grid node. Positions along a road are distances from
 * its From node, and offsets across it are measured from the centre line, positive to the right.
 * Strip and Paint turn these into world corners; Line, Dashes and Zebra only decide which
 * stretches to paint.
 */
using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Roads;

namespace Bluelight.Game.Content.City;

/// <summary>Asphalt, lane markings and zebra crossings for every road of the layout.</summary>
internal static class RoadBuilder
{
    // Paint sits a few centimetres proud of the asphalt so that it does not flicker at a distance.
    private const float PaintHeight = 0.03f;
    private const float LineWidth = 0.15f;
    private const float DashLength = 3f;
    private const float DashGap = 6f;
    private const float ZebraDepth = 3.2f;
    private const float ZebraStripe = 0.6f;

    public static void Build(CityLayout layout, CityMeshes meshes)
    {
        foreach (RoadEdge e in layout.Graph.Edges)
        {
            // The strip stops at the junctions, which are filled further down. With a length of
            // 100 and halves of 8, asphalt runs from 8 to 92, the zebras cover 8.8 to 12 and 88 to
            // 91.2, and the lines run from 13.7 to 86.3.
            float s0 = CityLayout.JunctionHalf(e.From, e);
            float s1 = e.Length - CityLayout.JunctionHalf(e.To, e);
            // The whole road is filed under the district of its midpoint, even where it crosses
            // into another.
            Vector3 mid = e.PointAt(e.Length / 2f);
            MeshBuilder asphalt = meshes.At(CityMeshKind.Asphalt, mid.X, mid.Z);
            Strip(asphalt, e, s0, s1, -e.Width / 2f, e.Width / 2f, 0f);

            MeshBuilder paint = meshes.At(CityMeshKind.Markings, mid.X, mid.Z);
            Zebra(paint, e, s0 + 0.8f);
            Zebra(paint, e, s1 - 0.8f - ZebraDepth);
            float l0 = s0 + ZebraDepth + 2.5f;
            float l1 = s1 - ZebraDepth - 2.5f;
            float edgeOffset = e.Width / 2f - 0.4f;
            Line(paint, e, l0, l1, -edgeOffset);
            Line(paint, e, l0, l1, edgeOffset);
            if (e.OneWay)
            {
                for (int i = 1; i < e.LanesForward; i++)
                {
                    // Lane borders count from the left edge here, as a one-way road has no centre
                    // line to start from: three 3.5 m lanes on 10.5 m give -1.75 and 1.75.
                    Dashes(paint, e, l0, l1, -e.Width / 2f + i * e.LaneWidth);
                }
            }
            else
            {
                if (e.LanesForward + e.LanesBackward >= 4)
                {
                    // A double line down the middle of an avenue.
                    Line(paint, e, l0, l1, -0.18f);
                    Line(paint, e, l0, l1, 0.18f);
                }
                else
                {
                    Dashes(paint, e, l0, l1, 0f);
                }

                // Forward lanes lie right of the centre and backward lanes left. Counting starts
                // at 1 because the centre line is already painted.
                for (int i = 1; i < e.LanesForward; i++)
                {
                    Dashes(paint, e, l0, l1, i * e.LaneWidth);
                }

                for (int i = 1; i < e.LanesBackward; i++)
                {
                    Dashes(paint, e, l0, l1, -i * e.LaneWidth);
                }
            }
        }

        int n = layout.Columns.Length;
        for (int j = 0; j < layout.Rows.Length; j++)
        {
            for (int i = 0; i < n; i++)
            {
                Vector3 c = layout.Node(i, j).Position;
                float hx = layout.Columns[i].HalfWidth;
                float hz = layout.Rows[j].HalfWidth;
                // The column gives the half width in X and the row the half width in Z. The height
                // is 0, like the strips', so that road and junction are level.
                meshes.At(CityMeshKind.Asphalt, c.X, c.Z).FlatRect(c.X - hx, c.Z - hz, c.X + hx, c.Z + hz, 0f, CityPalette.Asphalt);
            }
        }
    }

    /// <summary>A strip along the edge between two distances and two side offsets (right of the edge's direction is positive).</summary>
    private static void Strip(MeshBuilder b, RoadEdge e, float s0, float s1, float o0, float o1, float y)
    {
        Vector3 P(float s, float o) => e.From.Position + e.Direction * s + e.Right * o + new Vector3(0, y, 0);
        b.UpQuad(P(s0, o0), P(s1, o0), P(s1, o1), P(s0, o1), CityPalette.Asphalt);
    }

    private static void Paint(MeshBuilder b, RoadEdge e, float s0, float s1, float o0, float o1)
    {
        Vector3 P(float s, float o) => e.From.Position + e.Direction * s + e.Right * o + new Vector3(0, PaintHeight, 0);
        b.UpQuad(P(s0, o0), P(s1, o0), P(s1, o1), P(s0, o1), CityPalette.Marking);
    }

    private static void Line(MeshBuilder b, RoadEdge e, float s0, float s1, float offset)
    {
        // On a short road the crossings can leave no room between l0 and l1; then no line is
        // painted.
        if (s1 > s0)
        {
            Paint(b, e, s0, s1, offset - LineWidth / 2f, offset + LineWidth / 2f);
        }
    }

    private static void Dashes(MeshBuilder b, RoadEdge e, float s0, float s1, float offset)
    {
        // Only whole dashes are painted, one every 9 m: a 20 m stretch gets 0 to 3 and 9 to 12,
        // but not 18 to 21.
        for (float s = s0; s + DashLength <= s1; s += DashLength + DashGap)
        {
            Paint(b, e, s, s + DashLength, offset - LineWidth / 2f, offset + LineWidth / 2f);
        }
    }

    private static void Zebra(MeshBuilder b, RoadEdge e, float s)
    {
        float half = e.Width / 2f - 0.6f;
        // Stripes run along the road and step across it from the left, and one that would pass the
        // right margin is dropped. A 7 m road has a half of 2.9 and gets five, starting at -2.9,
        // -1.7, -0.5, 0.7 and 1.9.
        for (float o = -half; o + ZebraStripe <= half; o += ZebraStripe * 2f)
        {
            Paint(b, e, s, s + ZebraDepth, o, o + ZebraStripe);
        }
    }
}
