using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>
/// The test track's shape: a loop of two long straights joined by half circles, driven anticlockwise seen from
/// above (up the +x straight, down the -x one). Points run along the centre line, one every couple of metres.
/// </summary>
public static class TestTrackLayout
{
    public const float StraightLength = 340f;
    public const float TurnRadius = 70f;
    public const float RoadWidth = 16f;
    public const float RoadHeight = 0.03f;
    const float Spacing = 2f;

    /// <summary>Centre-line points and their unit headings, starting at the near end of the +x straight.</summary>
    public static (Vector3[] points, Vector3[] headings) CentreLine()
    {
        var points = new List<Vector3>();
        var headings = new List<Vector3>();
        float half = StraightLength / 2f;
        int straight = (int)(StraightLength / Spacing);
        int turn = (int)(MathF.PI * TurnRadius / Spacing);

        void Straight(float x, float fromZ, float dir)
        {
            for (int i = 0; i < straight; i++)
            {
                points.Add(new Vector3(x, RoadHeight, fromZ + dir * i * Spacing));
                headings.Add(new Vector3(0, 0, dir));
            }
        }

        void Turn(float centreZ, float startAngle)
        {
            for (int i = 0; i < turn; i++)
            {
                float a = startAngle + MathF.PI * i / turn;
                points.Add(new Vector3(TurnRadius * MathF.Cos(a), RoadHeight, centreZ + TurnRadius * MathF.Sin(a)));
                headings.Add(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)));
            }
        }

        Straight(TurnRadius, -half, 1f);
        Turn(half, 0f);
        Straight(-TurnRadius, half, -1f);
        Turn(-half, MathF.PI);
        return (points.ToArray(), headings.ToArray());
    }

    /// <summary>Where the grid starts: near the start of the +x straight, facing +z.</summary>
    public static Vector3 GridStart => new(TurnRadius, 0f, -StraightLength / 2f + 30f);

    /// <summary>A closed strip of the given width around the centre line, lifted by <paramref name="lift"/>.</summary>
    public static (Vector3[] vertices, Vector2[] uv, int[] triangles) Strip(Vector3[] points, Vector3[] headings,
        float leftOffset, float rightOffset, float lift)
    {
        int n = points.Length;
        var vertices = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var right = Vector3.Cross(Vector3.UnitY, headings[i]);
            var p = points[i] + new Vector3(0, lift, 0);
            vertices[2 * i] = p + right * leftOffset;
            vertices[2 * i + 1] = p + right * rightOffset;
            if (i > 0) along += Vector3.Distance(points[i], points[i - 1]);
            uv[2 * i] = new Vector2(0, along / 8f);
            uv[2 * i + 1] = new Vector2(1, along / 8f);
        }
        var triangles = new int[6 * n];
        for (int i = 0; i < n; i++)
        {
            int l0 = 2 * i, r0 = 2 * i + 1, l1 = 2 * ((i + 1) % n), r1 = l1 + 1;
            // clockwise seen from above: the face points up
            int k = 6 * i;
            triangles[k] = l0; triangles[k + 1] = l1; triangles[k + 2] = r1;
            triangles[k + 3] = l0; triangles[k + 4] = r1; triangles[k + 5] = r0;
        }
        return (vertices, uv, triangles);
    }

    /// <summary>A dashed strip: every other stretch of <paramref name="dash"/> points is left out.</summary>
    public static int[] Dashed(int[] triangles, int pointCount, int dash)
    {
        var kept = new List<int>();
        for (int i = 0; i < pointCount; i++)
            if ((i / dash) % 2 == 0)
                for (int k = 0; k < 6; k++) kept.Add(triangles[6 * i + k]);
        return kept.ToArray();
    }
}
